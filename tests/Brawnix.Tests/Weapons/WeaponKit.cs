using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Weapons;

/// <summary>A headless world with physics (gravity off unless asked) for guns and projectiles, with
/// small fixtures of its own: guns built from short records, a holder that is just a body, targets
/// that record what hit them, crates that record who blew them.</summary>
sealed class WeaponWorld : IDisposable
{
    public readonly TestWorld W;
    public readonly PhysicsWorld P;

    public WeaponWorld(bool gravity = false)
    {
        W = new TestWorld();
        MatchRules.Reset();
        P = PhysicsWorld.Attach(W.Engine);
        P.Gravity = gravity ? PhysicsWorld.DefaultGravity : Vector2.Zero;
    }

    public Scene Scene => W.Scene;

    public void Steps(int n) => W.Frames(n);

    public void Dispose() => W.Dispose();

    /// <summary>A static block with a tag.</summary>
    public GameObject Block(Vector2 centre, Vector2 size, string tag = "Ground")
    {
        var o = W.Object("Block");
        o.tag = tag;
        o.transform.Position = centre;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    /// <summary>A body part stand-in: a dynamic box that records every hit.</summary>
    public TestTarget Target(Vector2 at, float mass = 1f, int layer = 0, Vector2? size = null)
    {
        var o = W.Object("Target");
        o.Layer = layer;
        o.transform.Position = at;
        var rb = o.AddComponent<RigidBody>();
        rb.mass = mass;
        rb.useGravity = false;
        o.AddComponent<BoxCollider>().size = size ?? new Vector2(0.4f, 1f);
        return o.AddComponent<TestTarget>();
    }

    /// <summary>An exploding crate stand-in (a dynamic box) that records who blew it.</summary>
    public TestCrate Crate(Vector2 at)
    {
        var o = W.Object("Crate");
        o.transform.Position = at;
        var rb = o.AddComponent<RigidBody>();
        rb.mass = 5f;
        rb.useGravity = false;
        o.AddComponent<BoxCollider>().size = new Vector2(0.6f, 0.6f);
        return o.AddComponent<TestCrate>();
    }

    /// <summary>A holder that is a bare body of <paramref name="mass"/> on fighter layer <paramref name="layer"/>.</summary>
    public TestHolder Holder(Vector2 at, int layer = 10, float mass = 3f)
    {
        var o = W.Object("Holder");
        o.Layer = layer;
        o.transform.Position = at;
        var rb = o.AddComponent<RigidBody>();
        rb.mass = mass;
        rb.useGravity = false;
        o.AddComponent<CircleCollider>().radius = 0.2f;
        var h = o.AddComponent<TestHolder>();
        h.body = rb;
        return h;
    }

    /// <summary>A gun of <paramref name="record"/> lying at <paramref name="at"/>, pointing along +X.</summary>
    public Weapon Gun(WeaponTemplate record, Vector2 at)
    {
        var go = WeaponBuilder.PrefabFor(record).Instantiate(at, 0f, null, Scene);
        var w = go.GetComponent<Weapon>()!;
        w.body!.useGravity = false;
        return w;
    }

    /// <summary>A gun held by <paramref name="holder"/> (owner set, as a pickup does), free to fire.</summary>
    public Weapon HeldGun(WeaponTemplate record, TestHolder holder, Vector2 at)
    {
        var w = Gun(record, at);
        w.owner = holder;
        holder.weapon = w;
        Steps(1);
        w.sinceShoot = 100f;
        return w;
    }

    /// <summary>One projectile of <paramref name="record"/> at <paramref name="at"/> heading
    /// <paramref name="degrees"/>, armed and sent at its record's speed.</summary>
    public Bullet Shot(ProjectileRecord record, Vector2 at, float degrees, float damage = 10f, IWeaponHolder? shooter = null)
    {
        var go = WeaponPool.Of(Scene).Take(ProjectileBuilder.For(record), at, MathHelper.ToRadians(degrees), Scene);
        var b = go.GetComponent<Bullet>()!;
        b.SetBullet(damage, shooter);
        b.Launch(BulletLaunchType.Velocity, b.speed, b.speed, 0f, 0f);
        return b;
    }

    public List<Bullet> Flying()
    {
        var list = new List<Bullet>();
        Scene.FindObjectsOfType(list);
        return list;
    }

    /// <summary>A gun record of <paramref name="type"/> with a plain bullet (speed 20, no ricochet).</summary>
    public static WeaponTemplate Record(WeaponAttackType type, int ammo = 10, float spread = 0f, int count = 1, ProjectileRecord? projectile = null)
        => new()
        {
            itemName = "Test " + type,
            baseAmmo = ammo,
            upgradeAmmo = 1,
            damage = 10f,
            shootCooldown = 0.35f,
            recoilForce = 100f,
            spread = spread,
            attackType = type,
            bullet = "Bullet",
            bulletAliveTime = 5f,
            multipleShotCount = count,
            burstShotCount = count,
            burstDelay = 0.05f,
            speedMin = 20f,
            speedMax = 20f,
            projectile = projectile ?? new ProjectileRecord { speed = 20f },
            active = type == WeaponAttackType.Active ? new ActiveBlast { at = [0.8f, 0f], size = [1.2f, 0.5f], effect = "Flame" } : null,
            body = new WeaponBody
            {
                mass = 1f,
                colliders = [new WeaponCollider { at = [0.1f, 0.03f], size = [0.4f, 0.1f] }, new WeaponCollider { name = "Grip", at = [0f, -0.08f], size = [0.08f, 0.15f] }],
                silhouette = [new SilhouettePart { at = [0.1f, 0.03f], size = [0.4f, 0.1f] }],
                muzzle = [0.4f, 0.02f],
            },
        };
}

sealed class TestTarget : Component, IHitTarget
{
    public readonly List<(float damage, IWeaponHolder? by, Vector2 force)> hits = new();
    public void TakeDamage(float damage, IWeaponHolder? attacker, Vector2 force) => hits.Add((damage, attacker, force));
}

sealed class TestCrate : Component, IExplodable
{
    public readonly List<IWeaponHolder?> blownBy = new();
    /// <summary>Blown, it records by whom and is gone (as a real crate goes up).</summary>
    public void Blow(IWeaponHolder? by)
    {
        blownBy.Add(by);
        GameObject.Destroy(gameObject);
    }
}

sealed class TestHolder : Component, IWeaponHolder
{
    public RigidBody? body;
    public Weapon? weapon;
    public int drops;
    public bool menu;
    public Color gunMatToShow => Color.Orange;
    public RigidBody? MainBody => body;
    public RigidBody? HoldingBody => body;
    public bool IsMenuVisual => menu;
    public void DropWeapon()
    {
        drops++;
        if (weapon != null) weapon.owner = null;
        weapon = null;
    }
}
