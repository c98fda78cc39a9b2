using Brawnix.Platform;

namespace Brawnix.Weapons;

/// <summary>What a grenade, a sticky grenade and a missile set off: a blast of its own template,
/// credited to the projectile's shooter with the projectile's damage.</summary>
public abstract class ExplosiveBullet : Bullet
{
    /// <summary>Seconds after it goes off that the blast object is given back (its effects have faded).</summary>
    public const float BlastSeconds = 4f;

    /// <summary>Template value: the blast it sets off.</summary>
    public Prefab? explode;

    /// <summary>Blasts set off by projectiles of this scene (for figures and tests).</summary>
    public Explosion? LastBlast { get; private set; }

    /// <summary>Sets off the blast where the projectile is, and removes the projectile.</summary>
    public void Boom()
    {
        if (IsRemoved) return;
        if (explode != null)
        {
            var go = WeaponPool.Of(gameObject.scene).Take(explode, transform.Position, 0f, gameObject.scene);
            var blast = go.GetComponent<Explosion>();
            if (blast != null)
            {
                blast.SetDamager(shooter, damage);
                blast.Explode();
                LastBlast = blast;
            }
            go.GetComponent<PooledObject>()?.ReleaseAfter(BlastSeconds);
        }
        Remove();
    }
}
