using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Weapons;

/// <summary>
/// The blast of a flame weapon: a trigger box in front of the muzzle that the weapon switches on for a
/// tenth of a second per trigger pull. Every body part that enters it takes <see cref="damage"/>
/// credited to <see cref="shooter"/> (no push); an exploding crate is set off. Without a shooter
/// (a flamer nobody holds) it hurts nobody. The weapon links the shooter and moves the blast to the
/// holder's layer on every pickup, and undoes both on a drop.
/// </summary>
public sealed class Flame : Component
{
    /// <summary>Template value: damage per part per blast.</summary>
    public float damage = 4f;
    /// <summary>Set by the weapon: who is credited.</summary>
    public IWeaponHolder? shooter;
    /// <summary>Template value: the blast's particle effect (the weapon plays it with each blast).</summary>
    public ParticleSystem? particles;

    /// <summary>Parts hurt so far (for figures).</summary>
    public int Hits { get; private set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (shooter == null) return;
        var rb = other.attachedRigidbody;
        var part = rb?.GetComponent<IHitTarget>();
        if (part != null)
        {
            part.TakeDamage(damage, shooter, Vector2.Zero);
            Hits++;
            return;
        }
        (rb?.GetComponent<IExplodable>() ?? other.gameObject.GetComponent<IExplodable>())?.Blow(shooter);
    }
}
