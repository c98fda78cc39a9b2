using Brawnix.Data;
using Brawnix.Platform;

namespace Brawnix.Weapons;

/// <summary>
/// A shell that bursts when its life ends into ten fragments spread evenly round the circle (0°, 36°, …,
/// 324° from its heading), each with its damage and shooter, five times its life time and its launch's
/// top speed and push. A hit removes it without bursting.
/// </summary>
public sealed class OctoBullet : Bullet
{
    /// <summary>Fragments of one burst.</summary>
    public const int Fragments = 10;

    /// <summary>Template value: the fragments' template.</summary>
    public Prefab? bulletPrefab;

    public override ProjectileKind Kind => ProjectileKind.OctoBullet;

    public override void DestroyIt()
    {
        if (bulletPrefab != null)
        {
            var scene = gameObject.scene;
            var pool = WeaponPool.Of(scene);
            var at = transform.Position;
            float heading = transform.Rotation;
            for (int i = 0; i < Fragments; i++)
            {
                float turn = i / (float)Fragments * MathF.Tau;
                var go = pool.Take(bulletPrefab, at, heading + turn, scene);
                var b = go.GetComponent<Bullet>();
                if (b == null) continue;
                b.SetBullet(damage, shooter);
                b.aliveTime = 5f * aliveTime;
                b.Launch(bulletLaunchType, maxSpeed, maxSpeed, maxForce, maxForce);
            }
        }
        base.DestroyIt();
    }
}
