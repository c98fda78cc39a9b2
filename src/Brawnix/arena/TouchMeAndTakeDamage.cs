using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Arena;

/// <summary>
/// A surface that hurts: a fighter's part that comes into contact takes <see cref="damage"/> once, and
/// a share of <see cref="damage"/> × 2 per second of the contact at every physics step. A health
/// counts no hit below 1, so the lasting share only bites from a <see cref="damage"/> of 30 on (at 60
/// steps a second); the default surface hurts once per contact.
/// </summary>
public sealed class TouchMeAndTakeDamage : Component
{
    /// <summary>Damage when a part comes into contact.</summary>
    public float damage = 10f;

    protected internal override void OnCollisionEnter(Collision collision)
        => HazardForces.PartOf(collision.collider)?.TakeDamage(damage, null, Vector2.Zero);

    protected internal override void OnCollisionStay(Collision collision)
        => HazardForces.PartOf(collision.collider)?.TakeDamage(damage * 2f * Time.FixedDeltaTime, null, Vector2.Zero);
}
