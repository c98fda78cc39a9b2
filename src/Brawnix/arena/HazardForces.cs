using Brawnix.Platform.Physics;
using Brawnix.Stickman;

namespace Brawnix.Arena;

/// <summary>
/// Which body part a hazard's contact belongs to. How hard a hazard pushes is the ragdoll's one push
/// rule (<see cref="Brawnix.Data.RagdollTuning"/>): a saw's fling is a push on a whole fighter, shared
/// out by mass so the figure is thrown as one.
/// </summary>
public static class HazardForces
{
    /// <summary>The body part a collider belongs to: on its own object, or on its rigid body's.</summary>
    public static CharacterPart? PartOf(Collider? collider)
    {
        if (collider == null || collider.IsDestroyed) return null;
        return collider.GetComponent<CharacterPart>() ?? collider.attachedRigidbody?.GetComponent<CharacterPart>();
    }
}
