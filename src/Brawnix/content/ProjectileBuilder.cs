using System.Runtime.CompilerServices;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>
/// Arms a gun from its catalogue record and builds what it fires:
///
///   (projectile)   the kind's component and a rounded streak in the record's colour (every kind moves
///                  itself: no body, no collider)
///   (blast)        Explosion with its particle effect
///   (effect)       a pooled particle effect from a preset (hit sparks, end-of-life puffs)
///
/// and on the gun: the muzzle flash under the muzzle, the blast's trigger box for an active weapon (and
/// its drawn beam when the record gives a beam colour), a laser sight when the record asks for one.
/// One template per record (the scene's pool keeps the used ones by template).
/// </summary>
public static class ProjectileBuilder
{
    /// <summary>Particle preset of a muzzle flash when the record names none.</summary>
    public const string DefaultMuzzleFlash = "MuzzleFlash";

    static readonly ConditionalWeakTable<WeaponTemplate, Prefab> projectiles = new();
    static readonly ConditionalWeakTable<ProjectileRecord, Prefab> records = new();
    static readonly ConditionalWeakTable<Prefab, Prefab?[]> companions = new();   // fragment, blast, hit, end
    static readonly Dictionary<string, Prefab> effects = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>The projectile a shot of <paramref name="weapon"/> makes (its record, or a plain one of the
    /// kind its projectile name stands for); none for an active weapon.</summary>
    public static Prefab? For(WeaponTemplate weapon)
    {
        if (weapon.attackType == WeaponAttackType.Active) return null;
        lock (gate)
        {
            if (projectiles.TryGetValue(weapon, out var p)) return p;
            var record = weapon.projectile ?? new ProjectileRecord { kind = ProjectileRecord.KindFor(weapon.bullet) };
            p = For(record, weapon.bullet.Length > 0 ? weapon.bullet : record.kind.ToString());
            projectiles.Add(weapon, p);
            return p;
        }
    }

    /// <summary>The projectile template of <paramref name="record"/>.</summary>
    public static Prefab For(ProjectileRecord record, string name = "")
    {
        lock (gate)
        {
            if (records.TryGetValue(record, out var p)) return p;
            var fragment = record.fragment != null ? For(record.fragment, name + " fragment") : null;
            var blast = ProjectileRecord.Explodes(record.kind) ? Blast(record.explosion ?? new BlastRecord()) : null;
            var hit = Effect(record.hitEffect);
            var end = Effect(record.destroyEffect);
            p = new Prefab(name.Length > 0 ? name : record.kind.ToString(), root => Build(root, record, fragment, blast, hit, end));
            records.Add(record, p);
            companions.Add(p, [fragment, blast, hit, end]);
            return p;
        }
    }

    /// <summary>The grip of a grenade's ball on what it rolls over.</summary>
    public const float GrenadeFriction = 0.3f;

    static void Build(GameObject root, ProjectileRecord r, Prefab? fragment, Prefab? blast, Prefab? hit, Prefab? end)
    {
        Bullet b = r.kind switch
        {
            ProjectileKind.BounceBullet => new BounceBullet { bounceCount = r.bounceCount },
            ProjectileKind.Grenade => new Grenade { bounceCount = r.bounceCount, explode = blast, radius = r.radius, restitution = r.restitution, friction = GrenadeFriction },
            ProjectileKind.StickyGrenade => new StickyGrenade { explode = blast },
            ProjectileKind.Missile => new Missile { explode = blast },
            ProjectileKind.OctoBullet => new OctoBullet { bulletPrefab = fragment },
            ProjectileKind.SplitBullet => new SplitBullet { splitAngle = r.splitAngle, splitcount = r.splitCount },
            _ => new Bullet(),
        };
        b.speed = r.speed;
        b.pointMass = r.mass;
        b.aliveTime = r.aliveTime;
        b.reflectCount = r.reflectCount;
        b.hitpar = hit;
        b.destroyPar = end;

        var look = new GameObject("Look", root);
        var s = look.AddComponent<ShapeRenderer>();
        float len = MathF.Max(r.length, 2f * r.radius);
        s.shape = ShapeKind.Box;
        s.size = new Vector2(len, 2f * r.radius);
        s.cornerRadius = r.radius;
        s.offset = new Vector2(-(len - 2f * r.radius) / 2f, 0f);   // the streak trails behind the head
        s.color = ContentValues.Color(r.color);
        s.sortingLayerName = SortingLayers.Top;
        s.sortingOrder = 120;

        root.AddComponent(b);
        root.AddComponent<PooledObject>();
    }

    /// <summary>Makes idle pool objects up front for <paramref name="projectiles"/> projectiles of
    /// <paramref name="projectile"/> out at once (its fragments, and theirs, as many), and for
    /// <paramref name="leftovers"/> of what they leave behind: blasts, hit sparks and end-of-life puffs
    /// (shared by the kinds, and each outlives its projectile). A pool that has to make an object during
    /// play allocates it then; one reserved at load does not.</summary>
    public static void Reserve(Prefab projectile, int projectiles, int leftovers, WeaponPool pool, Scene scene)
    {
        pool.Reserve(projectile, projectiles, scene);
        Prefab?[]? more;
        lock (gate) companions.TryGetValue(projectile, out more);
        if (more == null) return;
        for (int i = 0; i < more.Length; i++)
        {
            var m = more[i];
            if (m == null) continue;
            if (i == 0) Reserve(m, projectiles, leftovers, pool, scene);
            else pool.Reserve(m, leftovers, scene);
        }
    }

    /// <summary>A blast template of <paramref name="record"/>.</summary>
    static Prefab Blast(BlastRecord record)
    {
        var preset = Preset(record.effect);
        return new Prefab("Explosion", root =>
        {
            var e = root.AddComponent<Explosion>();
            e.radius = record.radius;
            e.force = record.force;
            if (preset != null)
            {
                e.particle = [ParticlePresets.Create(root, preset)];
                e.holdSeconds = PlaysFor(root);
            }
            root.AddComponent<PooledObject>();
        });
    }

    /// <summary>Seconds until every particle system under <paramref name="root"/> has played out after
    /// being started: its emitting time plus its longest particle life, the longest of them, with a
    /// step to spare; a looping one keeps the blast out for the old 5 s.</summary>
    static float PlaysFor(GameObject root)
    {
        var systems = new List<ParticleSystem>();
        root.GetComponentsInChildren(systems, includeInactive: true);
        float longest = 0f;
        foreach (var ps in systems)
        {
            if (ps.loop) return 5f;
            longest = MathF.Max(longest, ps.duration + ps.startLifetime.max);
        }
        return longest + 0.05f;
    }

    /// <summary>The pooled effect of the preset called <paramref name="name"/> (none for an empty name).</summary>
    public static Prefab? Effect(string name)
    {
        var preset = Preset(name);
        if (preset == null) return null;
        lock (gate)
        {
            if (effects.TryGetValue(name, out var p)) return p;
            p = new Prefab(name, root =>
            {
                ParticlePresets.Create(root, preset);
                root.AddComponent<PooledEffect>();
                root.AddComponent<PooledObject>();
            });
            effects[name] = p;
            return p;
        }
    }

    static ParticlePreset? Preset(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return GameContent.Shipped.Preset(name);
    }

    /// <summary>Gives the gun on <paramref name="root"/> (its <see cref="Weapon"/> already added) what
    /// firing needs from <paramref name="weapon"/>.</summary>
    public static void Arm(GameObject root, Weapon w, WeaponTemplate weapon)
    {
        w.priceCoin = weapon.priceCoin;
        w.priceInapp = weapon.priceInapp;
        w.baseAmmo = weapon.baseAmmo;
        w.upgradeAmmo = weapon.upgradeAmmo;
        w.currentAmmo = weapon.baseAmmo;
        w.damage = weapon.damage;
        w.shootCooldown = weapon.shootCooldown;
        w.recoilForce = weapon.recoilForce;
        w.spread = weapon.spread;
        w.attackType = weapon.attackType;
        w.bulletAliveTime = weapon.bulletAliveTime;
        w.multipleShotCount = weapon.multipleShotCount;
        w.burstShotCount = weapon.burstShotCount;
        w.burstDelay = weapon.burstDelay;
        w.blType = weapon.blType;
        w.speedMin = weapon.speedMin;
        w.speedMax = weapon.speedMax;
        w.forceMin = weapon.forceMin;
        w.forceMax = weapon.forceMax;
        w.bulletPrefab = For(weapon);
        w.shootPitchJitter = weapon.shotSound?.pitchJitter ?? 0f;
        if (AudioOn()) w.shootSound = SoundBank.ShotSoundFor(weapon);

        var muzzle = w.muzzleTransform?.gameObject ?? root;
        if (weapon.attackType != WeaponAttackType.Active)
        {
            var flash = Preset(weapon.muzzleFlash.Length > 0 ? weapon.muzzleFlash : DefaultMuzzleFlash);
            if (flash != null) w.muzzleFlash = ParticlePresets.Create(muzzle, flash);
        }
        if (weapon.attackType == WeaponAttackType.Active && weapon.active != null)
        {
            var blast = new GameObject("Active", root);
            blast.transform.LocalPosition = ContentValues.Point(weapon.active.at);
            var box = blast.AddComponent<BoxCollider>();
            box.size = ContentValues.Point(weapon.active.size);
            box.isTrigger = true;
            box.density = 0f;                     // the blast weighs nothing: the gun rests as it would without it
            var fl = blast.AddComponent<Flame>();
            fl.damage = weapon.damage;
            var fx = Preset(weapon.active.effect);
            if (fx != null)
            {
                var ps = ParticlePresets.Create(muzzle, fx);
                fl.particles = ps;
            }
            w.activeObject = blast;
            if (weapon.active.beam.Length > 0)
            {
                // the beam reaches from the muzzle to the box's far end
                float reach = weapon.active.at[0] + weapon.active.size[0] / 2f - (w.muzzleTransform?.LocalPosition.X ?? 0f);
                var ray = LaserLine(muzzle, "Beam", MathF.Max(reach, 0.1f), weapon.active.beamWidth, ContentValues.Color(weapon.active.beam));
                var beam = ray.gameObject.AddComponent<Beam>();
                beam.weapon = w;
                beam.laser = ray;
            }
        }
        if (weapon.laserSight > 0f) LaserLine(muzzle, "Laser", weapon.laserSight, 0.025f, new Color(255, 40, 40, 150)).sightOf = w;
    }

    /// <summary>A ray from <paramref name="muzzle"/> along its forward axis, drawn as a line.</summary>
    static Laser LaserLine(GameObject muzzle, string name, float length, float width, Color color)
    {
        var go = new GameObject(name, muzzle);
        var line = go.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = width;
        line.SetColor(color);
        line.sortingLayerName = SortingLayers.Top;
        var laser = go.AddComponent<Laser>();
        laser.laserbeam = line;
        laser.startRaycastPoint = go.transform;
        laser.maxLaserDistance = length;
        return laser;
    }

    static bool AudioOn() => Platform.Audio.AudioSystem.IsOn;
}
