using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// A stickman thrown as hard as the strongest blast throws one (every body at 25 units/s or more) at
/// a platform of the practice arena: down onto it, up into it from below, or sideways into its end.
/// Fighter parts are not swept between steps, so only the platform's thickness stops them; this
/// watches every part's centre each step and counts one that crosses from one side of the platform
/// to the other while above or below it (through the solid), and one still inside it at the end.
/// Whether the arena's block holds the fighter is measured, not taken from contacts.
/// </summary>
public sealed class PlatformThrow
{
    public enum Approach { Down, Up, Side }

    /// <summary>One throw. <paramref name="AngleDegrees"/> turns the throw's direction away from
    /// straight down / straight up / level; <paramref name="End"/> (Side) is the end thrown into, +1 the
    /// +X end; <paramref name="Offset"/> moves the aim along the platform; <paramref name="Spin"/> turns
    /// the whole figure as it flies (rad/s); a fighter that is not alive is limp.</summary>
    public readonly record struct Case(string Platform, Approach From, float AngleDegrees, float Speed,
        float Spin = 0f, float Offset = 0f, int End = 1, bool Alive = true)
    {
        public override string ToString() =>
            $"{Platform} {From}{(From == Approach.Side ? (End > 0 ? " at the plus-X end" : " at the minus-X end") : "")} {AngleDegrees:0} deg {Speed:0.#} u/s spin {Spin:0.#} offset {Offset:0.##}{(Alive ? "" : " limp")}";
    }

    /// <summary>A platform as built: centre, half size.</summary>
    public readonly record struct Slab(Vector2 Centre, Vector2 Half)
    {
        public float Top => Centre.Y + Half.Y;
        public float Bottom => Centre.Y - Half.Y;
        public float Thickness => 2f * Half.Y;
    }

    /// <summary>The block named <paramref name="name"/> of the arena in <paramref name="scene"/>.</summary>
    public static Slab Find(Scene scene, string name)
    {
        var box = (scene.Find(name) ?? throw new InvalidOperationException($"no block '{name}'")).GetComponent<BoxCollider>()
                  ?? throw new InvalidOperationException($"'{name}' has no box");
        var t = box.transform;
        return new Slab(t.Position + box.offset, box.size * t.LossyScale / 2f);
    }

    const float Gap = 0.3f;          // clearance between the figure and the platform when thrown

    /// <summary>Slowest any part is thrown, units/s: what the strongest blast gives every body.</summary>
    public const float MinSpeed = 25f;

    public readonly Case Throw;
    public readonly Slab Platform;
    public readonly CharacterInformation Fighter;
    readonly List<RigidBody> parts = new(16);
    int[] side = [];
    bool thrown;

    /// <summary>Parts whose centre passed through the platform.</summary>
    public int PartsThrough { get; private set; }
    /// <summary>Names of the parts that went through (a part may appear more than once).</summary>
    public readonly List<string> Crossed = [];
    /// <summary>The hip or the torso passed through: the fighter ended up on the platform's far side.</summary>
    public bool FighterThrough { get; private set; }
    /// <summary>Slowest part right after the throw, units/s.</summary>
    public float SlowestAtThrow { get; private set; }

    /// <summary>Places a fighter for <paramref name="c"/> near the platform; call <see cref="Launch"/> once
    /// it has woken (after a frame), then <see cref="Watch"/> after every step.</summary>
    public PlatformThrow(Scene scene, Slab platform, Case c, int slot = 0)
    {
        Throw = c;
        Platform = platform;
        Fighter = StickmanTemplate.Create(scene, FeetAt(platform, c), slot, Color.White);
    }

    static Vector2 Direction(Case c)
    {
        var d = c.From switch
        {
            Approach.Down => -Vector2.UnitY,
            Approach.Up => Vector2.UnitY,
            _ => new Vector2(-c.End, 0f),
        };
        float a = MathHelper.ToRadians(c.AngleDegrees), cos = MathF.Cos(a), sin = MathF.Sin(a);
        return new Vector2(cos * d.X - sin * d.Y, sin * d.X + cos * d.Y);
    }

    /// <summary>Where the feet start so that the figure meets the platform near its aim point.</summary>
    static Vector2 FeetAt(Slab p, Case c)
    {
        var d = Direction(c);
        float aimX = p.Centre.X + c.Offset;
        switch (c.From)
        {
            case Approach.Down:
            {
                float rise = 2f * Gap;                           // feet this high above the top
                return new Vector2(aimX + d.X / -d.Y * rise, p.Top + rise);
            }
            case Approach.Up:
            {
                float drop = Gap;                                // head this far below the bottom
                return new Vector2(aimX - d.X / d.Y * drop, p.Bottom - drop - StickmanTemplate.Height);
            }
            default:
            {
                // the torso's middle level with the platform's, a hip's width beyond its end
                float endX = p.Centre.X + c.End * p.Half.X;
                float torsoMiddle = StickmanTemplate.SpineHeight + 0.225f;
                return new Vector2(endX + c.End * (Gap + 0.5f), p.Centre.Y - torsoMiddle);
            }
        }
    }

    /// <summary>Throws every part at the case's speed (a rigid spin added on top).</summary>
    public void Launch()
    {
        Fighter.gameObject.GetComponentsInChildren(parts);
        if (!Throw.Alive) Fighter.isAlive = false;
        float mass = 0f;
        var centre = Vector2.Zero;
        foreach (var rb in parts) { mass += rb.mass; centre += rb.WorldCenter * rb.mass; }
        centre /= mass;
        var v = Direction(Throw) * Throw.Speed;
        SlowestAtThrow = float.MaxValue;
        side = new int[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var r = parts[i].WorldCenter - centre;
            var vi = v + Throw.Spin * new Vector2(-r.Y, r.X);
            // the spin must not slow a part below the blast's speed
            float len = vi.Length();
            if (len < MinSpeed) vi = len > 1e-4f ? vi * (MinSpeed / len) : v;
            parts[i].velocity = vi;
            parts[i].angularVelocity = Throw.Spin;
            SlowestAtThrow = MathF.Min(SlowestAtThrow, vi.Length());
            side[i] = SideOf(parts[i].WorldCenter);
        }
        thrown = true;
    }

    /// <summary>+1 above the platform, −1 below it, 0 beside it or inside it.</summary>
    int SideOf(Vector2 c)
    {
        if (MathF.Abs(c.X - Platform.Centre.X) > Platform.Half.X) return 0;
        return c.Y > Platform.Top ? 1 : c.Y < Platform.Bottom ? -1 : 0;
    }

    bool Inside(Vector2 c) => MathF.Abs(c.X - Platform.Centre.X) < Platform.Half.X && MathF.Abs(c.Y - Platform.Centre.Y) < Platform.Half.Y;

    /// <summary>After each step: a part seen above the platform and now below it (or the other way)
    /// without having left the space over or under it went through the block.</summary>
    public void Watch()
    {
        if (!thrown) return;
        for (int i = 0; i < parts.Count; i++)
        {
            var c = parts[i].WorldCenter;
            bool overOrUnder = MathF.Abs(c.X - Platform.Centre.X) <= Platform.Half.X;
            if (!overOrUnder) { side[i] = 0; continue; }
            int now = SideOf(c);
            if (now == 0) continue;                      // inside the slab's band: the side seen last stands
            if (side[i] != 0 && now != side[i])
            {
                PartsThrough++;
                Crossed.Add(parts[i].name);
                if (parts[i] == Fighter.mainRig || parts[i].name == "Hip") FighterThrough = true;
            }
            side[i] = now;
        }
    }

    /// <summary>Parts whose centre is inside the platform now.</summary>
    public int PartsInside() => PartsInside(null);

    /// <summary>As above, adding their names to <paramref name="names"/>.</summary>
    public int PartsInside(List<string>? names)
    {
        int n = 0;
        foreach (var rb in parts)
            if (Inside(rb.WorldCenter)) { n++; names?.Add(rb.name); }
        return n;
    }

    /// <summary>The cases one seed throws: every platform, from above at five angles, from below at three,
    /// into both ends at three; speed 25–32 u/s, aim, spin and limpness drawn from the seed.</summary>
    public static List<Case> Cases()
    {
        var list = new List<Case>();
        int n = 0;
        Case Draw(string platform, Approach from, float angle, int end = 1)
        {
            float speed = GameRandom.Range(25f, 32f);
            float spin = GameRandom.Range(-6f, 6f);
            float offset = GameRandom.Range(-0.5f, 0.5f);
            return new Case(platform, from, angle, speed, spin, offset, end, Alive: n++ % 2 == 0);
        }
        foreach (var p in new[] { "PlatformLow", "PlatformHigh" })
        {
            foreach (var a in new[] { 0f, 30f, -30f, 60f, -60f }) list.Add(Draw(p, Approach.Down, a));
            foreach (var a in new[] { 0f, 30f, -30f }) list.Add(Draw(p, Approach.Up, a));
            foreach (var end in new[] { 1, -1 })
                foreach (var a in new[] { 0f, 20f, -20f }) list.Add(Draw(p, Approach.Side, a, end));
        }
        return list;
    }
}

/// <summary>
/// The practice arena's platforms against the hardest throws a fighter takes (<see cref="PlatformThrow"/>):
/// each case 2.5 s, one after the other. Figures: <c>cases</c>, <c>partsThrough</c>, <c>fightersThrough</c>,
/// <c>partsInside</c> (at the end of a case), <c>slowestThrow</c> (the slowest part of any throw, u/s),
/// <c>platformThickness</c>, and the cases that went wrong.
/// </summary>
public sealed class ThrowScenario : SimScenario
{
    const int FramesPerCase = 150;
    public override string Name => "throw";
    public override float DefaultSeconds => 80f;

    List<PlatformThrow.Case> cases = [];
    PlatformThrow? current;
    int index = -1, frame, partsThrough, fightersThrough, partsInside;
    float slowest = float.MaxValue, thinnest = float.MaxValue;
    readonly List<string> failed = [];
    Scene scene = null!;

    public override void Setup(SimContext context)
    {
        scene = context.Scene;
        PhysicsWorld.Attach(context.Engine);
        ArenaBuilder.Build(PracticeStage.ArenaId, null, scene);
        // the arena's own view (--sandbox throw shows every throw); nothing is drawn under sim
        new GameObject("Main Camera", null, scene).AddComponent<WorldCamera>();
        cases = PlatformThrow.Cases();
    }

    public override void AfterFrame(SimContext context)
    {
        if (current == null)
        {
            if (++index >= cases.Count) return;
            var c = cases[index];
            var slab = PlatformThrow.Find(scene, c.Platform);
            thinnest = MathF.Min(thinnest, slab.Thickness);
            current = new PlatformThrow(scene, slab, c);
            frame = 0;
            return;
        }
        if (frame++ == 0) { current.Launch(); slowest = MathF.Min(slowest, current.SlowestAtThrow); return; }
        current.Watch();
        if (frame < FramesPerCase) return;
        var insideNames = new List<string>();
        int inside = current.PartsInside(insideNames);
        partsThrough += current.PartsThrough;
        partsInside += inside;
        if (current.FighterThrough) fightersThrough++;
        if (current.PartsThrough > 0 || inside > 0)
            failed.Add($"{current.Throw}: through {Names(current.Crossed)}, inside {Names(insideNames)}");
        GameObject.Destroy(current.Fighter.gameObject);
        current = null;
    }

    static string Names(List<string> names) => names.Count == 0 ? "none" : string.Join(" ", names);

    public override bool Finished(SimContext context) => index >= cases.Count;

    public override void Report(SimContext context)
    {
        context.Report("cases", Math.Min(index, cases.Count));
        context.Report("partsThrough", partsThrough);
        context.Report("fightersThrough", fightersThrough);
        context.Report("partsInside", partsInside);
        context.Report("slowestThrow", Math.Round(slowest == float.MaxValue ? 0f : slowest, 2));
        context.Report("platformThickness", Math.Round(thinnest == float.MaxValue ? 0f : thinnest, 3));
        context.Report("failed", string.Join("; ", failed));
    }
}
