using System.Diagnostics;
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// Four stickmen walking back and forth in a closed box while <see cref="Count"/> projectiles of every
/// kind fly about: whenever fewer are out, new ones are sent from random points in random directions
/// (the kinds in turn), credited to nobody. The stickmen are tough enough never to die. Figures after
/// the warm-up, as in <c>four</c>: <c>stepMicros</c> (the whole frame loop per physics step),
/// <c>physicsMicros</c> (the engine's own step), <c>ownAllocatedBytesPerStep</c> (everything outside the
/// engine's step: our components, the pool, the particle effects) and <c>aetherAllocatedBytesPerStep</c>;
/// <c>projectilesAlive</c> (average out during measurement) and <c>aliveByKind</c> (the same per kind), <c>pooled</c> (instances ever made) and
/// <c>pooledDuringMeasurement</c> (made after the warm-up: the pool still growing to a new peak; every
/// template is reserved before the start, so none should be),
/// <c>poolPeak</c> (the most objects of one template out at once),
/// <c>blasts</c>, <c>bodies</c> (rigid bodies in the world at the end: the fighters' parts only, since
/// projectiles have none).
/// </summary>
public sealed class BulletstormScenario : SimScenario
{
    /// <summary>Projectiles kept out at once.</summary>
    public const int Count = 200;
    const float WarmUpSeconds = 30f, HalfWidth = 11f, Height = 9f;
    /// <summary>The push a grenade is thrown with (catalogue units, as the grenade launchers' 8-12).</summary>
    const float ThrowPush = 10f;
    public override string Name => "bulletstorm";
    public override float DefaultSeconds => 90f;

    readonly WalkDriver[] drivers = new WalkDriver[4];
    readonly CharacterInformation[] fighters = new CharacterInformation[4];
    readonly List<Bullet> alive = new(Count * 2);
    Prefab[] kinds = Array.Empty<Prefab>();
    PhysicsWorld physics = null!;
    Scene scene = null!;
    int next;
    float measureFrom = WarmUpSeconds;
    readonly StepCost cost = new();
    long aliveSum, frames, blasts0;
    readonly long[] kindSum = new long[Enum.GetValues<ProjectileKind>().Length];
    int made0;

    public override void Setup(SimContext context)
    {
        scene = context.Scene;
        measureFrom = MathF.Min(WarmUpSeconds, context.Seconds * 0.5f);
        physics = WeaponStage.Build(scene, context.Engine, HalfWidth, Height);
        for (int i = 0; i < 4; i++)
        {
            fighters[i] = CombatStage.Spawn(scene, new Vector2(-6f + 4f * i, 0f), i, Color.White, 1e9f);
            drivers[i] = WalkDriver.On(fighters[i]);
        }
        kinds = Kinds();
        // every template is ready for the whole storm before the clock starts: half the storm of any one
        // kind (seeds 1-3 peaked at 80, lingering grenades) and the whole storm's worth of blasts and
        // sparks (peaked at 140 hit sparks); poolPeak reports the highest
        var pool = WeaponPool.Of(scene);
        foreach (var k in kinds) ProjectileBuilder.Reserve(k, Count / 2, Count, pool, scene);
    }

    /// <summary>One template of each kind, with the shipped effects.</summary>
    static Prefab[] Kinds()
    {
        var blast = new BlastRecord { radius = 2f, force = 45f, effect = "Explosion" };
        var list = new List<ProjectileRecord>
        {
            new() { kind = ProjectileKind.Bullet, speed = 40f, aliveTime = 3f, reflectCount = 3, hitEffect = "BulletHit", destroyEffect = "BulletPuff" },
            new() { kind = ProjectileKind.BounceBullet, speed = 25f, bounceCount = 8, restitution = 1f, hitEffect = "BulletHit" },
            new() { kind = ProjectileKind.Grenade, speed = 8f, bounceCount = 4, restitution = 0.4f, radius = 0.1f, mass = 0.3f, explosion = blast },
            new() { kind = ProjectileKind.StickyGrenade, speed = 10f, aliveTime = 0.8f, radius = 0.1f, mass = 0.3f, explosion = blast },
            new() { kind = ProjectileKind.Missile, speed = 22f, aliveTime = 4f, radius = 0.09f, explosion = blast, destroyEffect = "BulletPuff" },
            new() { kind = ProjectileKind.OctoBullet, speed = 20f, aliveTime = 0.6f, destroyEffect = "BulletPuff",
                    fragment = new ProjectileRecord { kind = ProjectileKind.Bullet, speed = 20f, aliveTime = 0.3f, reflectCount = 1 } },
            new() { kind = ProjectileKind.SplitBullet, speed = 30f, aliveTime = 0.5f, splitAngle = 12f, hitEffect = "BulletHit" },
        };
        return list.ConvertAll(r => ProjectileBuilder.For(r, "Storm " + r.kind)).ToArray();
    }

    static float Pattern(float t)
    {
        float p = t % 6f;
        return p < 1f ? 0f : p < 3f ? 1f : p < 4f ? 0f : -1f;
    }

    public override void AfterFrame(SimContext context)
    {
        cost.FrameEnded();
        float t = (float)Time.GameTime;
        for (int i = 0; i < 4; i++) drivers[i].direction = Pattern(t + 0.25f * i);
        alive.Clear();
        scene.FindObjectsOfType(alive);
        int out_ = alive.Count;
        if (cost.Measuring) for (int i = 0; i < alive.Count; i++) kindSum[(int)alive[i].Kind]++;
        alive.Clear();
        var pool = WeaponPool.Of(scene);
        for (int n = out_; n < Count; n++) Send(pool);

        if (!cost.Measuring)
        {
            if (t < measureFrom) return;
            blasts0 = WeaponEvents.Of(scene).Explosions;
            made0 = WeaponPool.Of(scene).Made;
            cost.Start(physics);
            return;
        }
        cost.Resume();   // our own refill and counting are not part of the game's step
        aliveSum += out_;
        frames++;
    }

    void Send(WeaponPool pool)
    {
        var at = new Vector2(GameRandom.Range(-HalfWidth + 0.5f, HalfWidth - 0.5f), GameRandom.Range(2.2f, Height - 0.5f));
        float heading = GameRandom.Range(0f, MathF.Tau);
        var go = pool.Take(kinds[next], at, heading, scene);
        next = (next + 1) % kinds.Length;
        var b = go.GetComponent<Bullet>()!;
        b.SetBullet(1f, null);
        // each kind sent as the guns send it: grenades thrown (a push, under gravity), the rest at their speed
        if (b.Kind is ProjectileKind.Grenade or ProjectileKind.StickyGrenade) b.Launch(BulletLaunchType.Force, 0f, 0f, ThrowPush, ThrowPush);
        else b.Launch(BulletLaunchType.Velocity, b.speed, b.speed, 0f, 0f);
    }

    public override void Report(SimContext context)
    {
        cost.Report(context);
        context.Report("projectilesAlive", Math.Round(aliveSum / (double)Math.Max(1, frames), 1));
        var byKind = new List<KeyValuePair<string, object>>();
        foreach (var kind in Enum.GetValues<ProjectileKind>())
            byKind.Add(new(kind.ToString(), Math.Round(kindSum[(int)kind] / (double)Math.Max(1, frames), 1)));
        context.Report("aliveByKind", byKind);
        context.Report("pooled", WeaponPool.Of(scene).Made);
        context.Report("pooledDuringMeasurement", WeaponPool.Of(scene).Made - made0);
        context.Report("blasts", WeaponEvents.Of(scene).Explosions - blasts0);
        var shelves = new List<(Prefab prefab, int made, int peak)>();
        WeaponPool.Of(scene).Templates(shelves);
        int top = 0;
        foreach (var (_, _, peak) in shelves) top = Math.Max(top, peak);
        context.Report("poolPeak", top);   // the most of one template out at once: under the reserve
        int dead = 0;
        foreach (var f in fighters) if (!f.isAlive) dead++;
        context.Report("fightersDown", dead);
        context.Report("bodies", physics.BodyCount);
    }
}
