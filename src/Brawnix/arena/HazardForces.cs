using Brawnix.Platform.Physics;
using Brawnix.Stickman;

namespace Brawnix.Arena;

/// <summary>
/// How hard the arena's hazards push what they touch (a saw's fling, a crate's blast), and which
/// body part a contact belongs to.
///
/// The push rule: a push of strength F reaches a body of mass m as F × clamp(m / <see cref="ReferenceMass"/>,
/// <see cref="MinShare"/>, 1). Below the reference mass that is a push in proportion to the mass, so every
/// part of a stickman — the 0.2-unit hand as much as the 3-unit torso — changes speed by the same
/// F / <see cref="ReferenceMass"/> and the figure is thrown as a whole instead of losing a limb to the
/// push; bodies at or above the reference mass get the whole push. Hazard strengths in the arena files
/// are written against that rule.
/// </summary>
public static class HazardForces
{
    /// <summary>Mass at which a push reaches its whole strength: one whole stickman (its thirteen parts
    /// weigh 13 mass units together). The stickman's tuning table keeps the same figure for pushes on
    /// fighters; this is the one place the hazards read it.</summary>
    public const float ReferenceMass = 13f;

    /// <summary>The smallest share of a push any body gets.</summary>
    public const float MinShare = 0.01f;

    /// <summary>The share of a push that a body of <paramref name="mass"/> gets.</summary>
    public static float Share(float mass) => Math.Clamp(mass / ReferenceMass, MinShare, 1f);

    /// <summary>The body part a collider belongs to: on its own object, or on its rigid body's.</summary>
    public static CharacterPart? PartOf(Collider? collider)
    {
        if (collider == null || collider.IsDestroyed) return null;
        return collider.GetComponent<CharacterPart>() ?? collider.attachedRigidbody?.GetComponent<CharacterPart>();
    }
}
