using Brawnix.Data;
using Brawnix.Platform;
using Microsoft.Xna.Framework;

namespace Brawnix.Weapons;

/// <summary>
/// A projectile that splits in two when its life ends, ± <see cref="splitAngle"/> degrees from its
/// heading, each copy one generation on (<see cref="splitcount"/> + 1) with its damage, shooter, speed
/// and layer and a fresh life. From generation 2 on it no longer splits — nor does it age out: it
/// flies on until something removes it. A template of generation 0 gives 2, then 4 projectiles; one of
/// generation 1 gives 2. A hit removes it without splitting.
/// </summary>
public sealed class SplitBullet : Bullet
{
    /// <summary>Template value: degrees each copy turns away from the heading.</summary>
    public float splitAngle = 15f;
    /// <summary>Generation (template value; copies count on).</summary>
    public int splitcount;
    int templateSplit;

    public override ProjectileKind Kind => ProjectileKind.SplitBullet;

    protected override void TakeTemplate() => templateSplit = splitcount;
    protected override void ResetKind() => splitcount = templateSplit;

    public override void DestroyIt()
    {
        if (splitcount > 1) return;           // the last generation flies on
        var template = Pooled?.Template;
        if (template != null)
        {
            Copy(template, -MathHelper.ToRadians(splitAngle));
            Copy(template, MathHelper.ToRadians(splitAngle));
        }
        base.DestroyIt();
    }

    void Copy(Prefab template, float turn)
    {
        var scene = gameObject.scene;
        var go = WeaponPool.Of(scene).Take(template, transform.Position, transform.Rotation + turn, scene);
        var s = go.GetComponent<SplitBullet>();
        if (s == null) return;
        s.splitcount = splitcount + 1;
        s.speed = speed;
        s.aliveTime = aliveTime;
        s.bulletLaunchType = bulletLaunchType;
        s.minSpeed = minSpeed; s.maxSpeed = maxSpeed; s.minForce = minForce; s.maxForce = maxForce;
        s.SetBullet(damage, shooter);
        go.SetLayerRecursively(gameObject.Layer);
    }
}
