using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// How a grenade moves, with nobody about: the Grenade Launcher's grenade thrown in a few fixed ways onto
/// the weapon floor (and one onto a 20° slope), each alone in its own lane. Every throw is made twice:
/// once with bounces enough never to run out (how it bounces, rolls and comes to rest: the peak height
/// after each bounce, the contacts it counted, how far it went and when its fuse set it off) and once as
/// shipped (where and when it goes off). No randomness: the seed changes nothing.
/// Figures per throw: <c>name</c>, <c>peaks</c> (heights of the centre over the floor at the top of each
/// flight after the first contact), <c>contacts</c>, <c>restX</c> (distance along the ground from where
/// it was thrown to where it lay still), <c>restSeconds</c> (first time it stayed below the rest speed
/// until its fuse went), <c>boomSeconds</c>; and for the shipped one <c>shippedBoomSeconds</c>,
/// <c>shippedBoomX</c>.
/// </summary>
public sealed class GrenadesScenario : SimScenario
{
    const int Endless = 1000;
    const float Lane = 30f;

    sealed class Throw
    {
        public string name = "";
        public Vector2 from;
        public float headingDeg, push;
        public bool slope;
        // measured
        public Grenade? g, shipped;
        public readonly List<double> peaks = new();
        public float lastY, lastVy, restAt = -1f, boomAt = -1f, shippedBoomAt = -1f;
        public float restX, shippedX, startX, groundY;
        public bool touched;
        public Vector2 lastPos, lastShippedPos;
    }

    readonly List<Throw> throws = new();
    Scene scene = null!;
    float t0;

    public override string Name => "grenades";
    public override float DefaultSeconds => 20f;

    public override void Setup(SimContext context)
    {
        scene = context.Scene;
        StickmanStage.Build(scene, context.Engine, 800f);
        var record = Launcher();
        var endless = Copy(record, Endless);
        var endlessPrefab = ProjectileBuilder.For(endless, "Grenade endless");
        var shippedPrefab = ProjectileBuilder.For(record, "Grenade shipped");
        throws.Add(new Throw { name = "drop 3", from = new Vector2(0f, 3f), headingDeg = -90f, push = 0f });
        throws.Add(new Throw { name = "lob 45", from = new Vector2(0f, 1f), headingDeg = 45f, push = 10f });
        throws.Add(new Throw { name = "throw 20", from = new Vector2(0f, 1f), headingDeg = 20f, push = 10f });
        throws.Add(new Throw { name = "skim -10", from = new Vector2(0f, 0.3f), headingDeg = -10f, push = 8f });
        throws.Add(new Throw { name = "high 70", from = new Vector2(0f, 1f), headingDeg = 70f, push = 12f });
        throws.Add(new Throw { name = "slope drop", from = new Vector2(0f, 3.5f), headingDeg = -90f, push = 0f, slope = true });
        for (int i = 0; i < throws.Count; i++)
        {
            var th = throws[i];
            float lane = (i - throws.Count / 2) * 2f * Lane;
            if (th.slope)
            {
                var block = WeaponStage.Block(scene, "Slope", new Vector2(lane + 4f, 0.5f), new Vector2(16f, 1f));
                block.transform.Rotation = MathHelper.ToRadians(-20f);
                // the slope's top face right under the throw
                th.groundY = 0.5f + 0.5f / MathF.Cos(MathHelper.ToRadians(20f)) + 4f * MathF.Tan(MathHelper.ToRadians(20f));
            }
            th.startX = lane + th.from.X;
            th.g = Send(endlessPrefab, new Vector2(lane, 0f) + th.from, th.headingDeg, th.push);
            th.shipped = Send(shippedPrefab, new Vector2(lane + Lane, 0f) + th.from, th.headingDeg, th.push);
            if (th.slope)
            {
                var block = WeaponStage.Block(scene, "Slope", new Vector2(lane + Lane + 4f, 0.5f), new Vector2(16f, 1f));
                block.transform.Rotation = MathHelper.ToRadians(-20f);
            }
            th.lastY = th.g.transform.Position.Y;
        }
        t0 = (float)Time.GameTime;
    }

    static ProjectileRecord Launcher()
    {
        foreach (var w in GameContent.Shipped.Weapons)
            if (w.projectile?.kind == ProjectileKind.Grenade) return w.projectile;
        return new ProjectileRecord { kind = ProjectileKind.Grenade, radius = 0.09f, mass = 0.25f, restitution = 0.4f };
    }

    static ProjectileRecord Copy(ProjectileRecord r, int bounces) => new()
    {
        kind = r.kind, radius = r.radius, mass = r.mass, speed = r.speed, bounceCount = bounces,
        restitution = r.restitution, length = r.length, color = r.color, explosion = r.explosion,
    };

    Grenade Send(Prefab prefab, Vector2 at, float headingDeg, float push)
    {
        var go = WeaponPool.Of(scene).Take(prefab, at, MathHelper.ToRadians(headingDeg), scene);
        var g = go.GetComponent<Grenade>()!;
        g.SetBullet(1f, null);
        g.Launch(BulletLaunchType.Force, 0f, 0f, push, push);
        return g;
    }

    public override void AfterFrame(SimContext context)
    {
        float t = (float)Time.GameTime - t0;
        foreach (var th in throws)
        {
            var g = th.g!;
            if (th.boomAt < 0f)
            {
                if (g.IsRemoved) th.boomAt = t;
                else
                {
                    var p = g.transform.Position;
                    float vy = g.Velocity.Y;
                    if (g.bounceCount < Endless) th.touched = true;
                    if (th.touched && th.lastVy > 0f && vy <= 0f) th.peaks.Add(Math.Round(p.Y - Ground(th, p.X), 3));
                    th.lastVy = vy;
                    if (g.Velocity.Length() < Grenade.RestSpeed) { if (th.restAt < 0f) { th.restAt = t; th.restX = p.X - th.startX; } }
                    else th.restAt = -1f;
                    th.lastPos = p;
                }
            }
            var s = th.shipped!;
            if (th.shippedBoomAt < 0f)
            {
                if (s.IsRemoved) { th.shippedBoomAt = t; th.shippedX = th.lastShippedPos.X - th.startX - Lane; }
                else th.lastShippedPos = s.transform.Position;
            }
        }
    }

    static float Ground(Throw th, float x) => th.slope ? th.groundY - (x - th.startX) * MathF.Tan(MathHelper.ToRadians(20f)) : 0f;

    public override void Report(SimContext context)
    {
        var list = new List<object>();
        foreach (var th in throws)
        {
            list.Add(new List<KeyValuePair<string, object>>
            {
                new("name", th.name),
                new("peaks", (object)(th.peaks.Count > 8 ? th.peaks.GetRange(0, 8) : th.peaks)),
                new("contacts", Endless - th.g!.bounceCount),
                new("restX", Math.Round(th.restX, 2)),
                new("restSeconds", Math.Round(th.restAt, 2)),
                new("boomSeconds", Math.Round(th.boomAt, 2)),
                new("shippedBoomSeconds", Math.Round(th.shippedBoomAt, 2)),
                new("shippedBoomX", Math.Round(th.shippedX, 2)),
            });
        }
        context.Report("throws", list);
    }
}
