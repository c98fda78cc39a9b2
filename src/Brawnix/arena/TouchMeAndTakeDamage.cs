using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Arena;

/// <summary>
/// A surface that hurts: a fighter that comes into contact takes <see cref="damage"/> once, and a share
/// of <see cref="damage"/> × 2 per second of the contact at every physics step. A health counts no hit
/// below 1, so the lasting share only bites from a <see cref="damage"/> of 30 on (at 60 steps a second);
/// the default surface hurts once per touch.
///
/// A touch is the fighter's, not a part's: a standing fighter's feet lose and regain contact for a step
/// now and then (the solver pushes a resting part out and gravity sets it back), and that is no new
/// touch. A fighter whose parts were all off the surface for <see cref="newTouchAfter"/> touches anew.
/// </summary>
public sealed class TouchMeAndTakeDamage : Component
{
    /// <summary>Damage when a fighter comes into contact.</summary>
    public float damage = 10f;

    /// <summary>Seconds of game time off the surface after which a contact is a new touch.</summary>
    public float newTouchAfter = 0.25f;

    // the fighters in contact lately and when each last touched, game seconds (a few at most)
    readonly List<(CharacterHealth health, double at)> touching = new(4);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        var part = HazardForces.PartOf(collision.collider);
        if (part == null) return;
        if (!Touch(part.health)) part.TakeDamage(damage, null, Vector2.Zero);
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        var part = HazardForces.PartOf(collision.collider);
        if (part == null) return;
        Touch(part.health);
        part.TakeDamage(damage * 2f * Time.FixedDeltaTime, null, Vector2.Zero);
    }

    /// <summary>Notes a contact of <paramref name="health"/>'s fighter now; true when it was already in
    /// contact (or off for less than <see cref="newTouchAfter"/>).</summary>
    bool Touch(CharacterHealth? health)
    {
        if (health == null) return false;
        double now = Time.GameTime;
        for (int i = touching.Count - 1; i >= 0; i--)
        {
            var (h, at) = touching[i];
            if (h.IsDestroyed || now - at > newTouchAfter) { touching.RemoveAt(i); continue; }
            if (h == health) { touching[i] = (h, now); return true; }
        }
        touching.Add((health, now));
        return false;
    }
}
