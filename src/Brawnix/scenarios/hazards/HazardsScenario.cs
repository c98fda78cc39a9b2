using Brawnix.Arena;
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// One station per hazard kind (two for the saw) on a long floor, 30 units apart (beyond any crate's reach), each with a
/// dummy of high health on it; the seed moves every dummy and hazard by up to a tenth of a unit.
///   saw        a blade sunk half into the floor, the dummy standing on top of it against a wall on the
///              side the blade flings toward, so the contact lasts;
///              and a second blade with nothing beside it, whose dummy on top is thrown off with the spin
///              (<c>sawTopThrowSpeed</c>, the torso's fastest sideways speed; <c>sawTopThrownOff</c>, how far from
///              the blade's centre its torso ends: a fighter thrown off a blade sunk in the floor lands
///              beside it, where the edge runs down, and is held there);
///   laser      a turret beaming level at the dummy's chest;
///   surface    a dummy set down on a hot plate, its spawn protection and hit cooldown over;
///   crate      a crate blown with no shooter beside a dummy; then a second dummy beside two touching
///              crates, the first blown: the second goes off in the same moment;
///   crumbling  a platform hanging over the floor, a dummy set down on it and a second one 0.4 s later.
/// Figures per kind: <c>damageTaken</c>, counted <c>hits</c>, <c>damagePerHit</c>, the rate (<c>stepsPerHit</c>
/// over steps of unbroken contact, <c>framesPerHit</c> for the beam), <c>damagePerSecond</c> of contact,
/// the expected figure and <c>…Ok</c> when within 10 % of it; <c>allOk</c>. Each station has its
/// moment in its own 2 s turn, when a window's camera (<c>--sandbox hazards</c>) stands over it.
/// </summary>
public sealed class HazardsScenario : SimScenario
{
    public override string Name => "hazards";
    public override float DefaultSeconds => 14f;

    const float Health = 100000f, Spacing = 30f, Tolerance = 0.1f;
    const float ThrowX = -Spacing, SawX = 0f, LaserX = Spacing, SurfaceX = 2 * Spacing, CrateX = 3 * Spacing, ChainX = 4 * Spacing, CrumbleX = 5 * Spacing;
    /// <summary>Seconds the camera spends on each station (in a window: <c>--sandbox hazards</c>); each
    /// station's moment falls in its own turn.</summary>
    const float Turn = 2f;
    const float SurfaceAt = 3 * Turn + 0.3f, CrateAt = 4 * Turn + 0.5f, ChainAt = 5 * Turn + 0.5f, CrumbleAt = 6 * Turn + 0.2f, SecondTouchDelay = 0.4f;
    static readonly float[] Stations = [ThrowX, SawX, LaserX, SurfaceX, CrateX, ChainX, CrumbleX];

    sealed class Tally
    {
        public float damage;
        public int hits;
        public int lastHitStep = -1;
        public readonly List<int> gaps = new();
        /// <summary>The physics step numbers of the counted hits.</summary>
        public readonly List<int> steps = new();
        public float firstHitAt = -1f;
    }

    /// <summary>Counts the physics steps in which a hazard touches a fighter's part (at most one per step).</summary>
    sealed class ContactProbe : Component
    {
        public int steps, lastStep = -1, touches;
        public float firstTouchAt = -1f;
        /// <summary>Steps of the current unbroken run of contact.</summary>
        public int runStart = -1;
        /// <summary>Whether each physics step (by number) had contact.</summary>
        public readonly List<bool> touched = new();

        /// <summary>True when every step after <paramref name="from"/> up to <paramref name="to"/> had contact.</summary>
        public bool Unbroken(int from, int to)
        {
            for (int i = from + 1; i <= to; i++) if (i >= touched.Count || !touched[i]) return false;
            return true;
        }

        protected internal override void OnCollisionEnter(Collision c)
        {
            if (HazardForces.PartOf(c.collider) == null) return;
            touches++;
            if (firstTouchAt < 0f) firstTouchAt = (float)Time.GameTime;
            Count();
        }

        protected internal override void OnCollisionStay(Collision c)
        {
            if (HazardForces.PartOf(c.collider) != null) Count();
        }

        void Count()
        {
            int step = (int)Time.PhysicsSteps;
            if (step == lastStep) return;
            if (step != lastStep + 1) runStart = step;
            lastStep = step;
            steps++;
            while (touched.Count <= step) touched.Add(false);
            touched[step] = true;
        }
    }

    readonly Tally saw = new(), laser = new(), surface = new(), crate = new(), chain = new();
    ContactProbe sawProbe = null!, crumbleProbe = null!, surfaceProbe = null!;
    Saw throwSaw = null!;
    CharacterInformation thrown = null!;
    float throwSpeed;
    CharacterInformation crateDummy = null!, chainDummy = null!, crumbleSecond = null!;
    BombCrate firstCrate = null!, chainA = null!, chainB = null!;
    UnstablePlatf platform = null!;
    Vector2 surfaceDummyAt, crumbleFirstAt;
    WorldCamera camera = null!;
    bool crumblePlaced;
    float crateExpected, chainExpected, fellAt = -1f, laserStart = -1f;
    int laserFrames;
    bool surfacePlaced, crateBlown, chainBlown, chainBothBlown, secondPlaced;
    GameObject root = null!;
    BlockLook look = null!;

    static float Jitter() => GameRandom.Range(-0.1f, 0.1f);

    public override void Setup(SimContext context)
    {
        var s = context.Scene;
        StickmanStage.Build(s, context.Engine);
        root = new GameObject("Hazards", null, s);
        look = GameContent.Shipped.Arena(PracticeStage.ArenaId).look.block;

        // saw: sunk half into the floor; the dummy stands on its top against a wall on its fling side
        var sawGo = Hazard(new HazardRecord { kind = HazardBuilder.SawKind, name = "Saw", at = [SawX + Jitter(), 0f], size = [1.2f, 1.2f] });
        var blade = sawGo.GetComponent<Saw>()!;
        // over the top the edge runs toward −x for side +1: the wall stands there
        float flingSide = -Math.Sign(blade.rotateSide);
        StickmanStage.Wall(s, SawX + flingSide * 0.25f - (flingSide > 0f ? 0f : 1f));
        sawProbe = sawGo.AddComponent<ContactProbe>();
        Watch(Dummy(new Vector2(SawX + Jitter() * 0.5f, 0.62f), 0), saw);

        // a second saw with nothing beside it: the dummy on its top is thrown off along the edge
        throwSaw = Hazard(new HazardRecord { kind = HazardBuilder.SawKind, name = "ThrowSaw", at = [ThrowX + Jitter(), 0f], size = [1.2f, 1.2f] }).GetComponent<Saw>()!;
        thrown = Dummy(new Vector2(ThrowX + Jitter() * 0.5f, 0.62f), 2);

        // laser: level at the dummy's chest, from 3 units away
        var turret = Hazard(new HazardRecord { kind = HazardBuilder.LaserKind, name = "Laser", at = [LaserX + 3f, 1.25f + Jitter()], size = [0.8f, 0.45f], angle = 180f, reach = 12f });
        Watch(Dummy(new Vector2(LaserX + Jitter(), 0f), 1), laser);
        _ = turret;

        // hot plate
        surfaceProbe = Hazard(new HazardRecord { kind = HazardBuilder.SurfaceKind, name = "HotPlate", at = [SurfaceX, 0.2f], size = [3f, 0.4f], damage = 10f }).AddComponent<ContactProbe>();
        surfaceDummyAt = new Vector2(SurfaceX + Jitter(), 0.45f);

        // one crate beside a dummy
        firstCrate = Hazard(new HazardRecord { kind = HazardBuilder.CrateKind, name = "BombCrate", at = [CrateX + 2f + Jitter() * 3f, 0.4f], size = [0.8f, 0.8f] }).GetComponent<BombCrate>()!;
        crateDummy = Dummy(new Vector2(CrateX + Jitter(), 0f), 3);
        Watch(crateDummy, crate);

        // two touching crates beside a dummy: the nearer one is blown
        chainA = Hazard(new HazardRecord { kind = HazardBuilder.CrateKind, name = "BombCrateA", at = [ChainX + 2.5f + Jitter() * 3f, 0.4f], size = [0.8f, 0.8f] }).GetComponent<BombCrate>()!;
        chainB = Hazard(new HazardRecord { kind = HazardBuilder.CrateKind, name = "BombCrateB", at = [ChainX + 3.35f + Jitter(), 0.4f], size = [0.8f, 0.8f] }).GetComponent<BombCrate>()!;
        chainDummy = Dummy(new Vector2(ChainX + Jitter(), 0f), 0);
        Watch(chainDummy, chain);

        // crumbling platform 2 units over the floor
        var plat = Hazard(new HazardRecord { kind = HazardBuilder.CrumblingKind, name = "Crumbling", at = [CrumbleX + Jitter(), 2f], size = [4f, 0.35f] });
        platform = plat.GetComponent<UnstablePlatf>()!;
        crumbleProbe = plat.AddComponent<ContactProbe>();
        crumbleFirstAt = new Vector2(CrumbleX - 0.8f + Jitter(), 2.2f);

        camera = new GameObject("Main Camera", null, s).AddComponent<WorldCamera>();
        camera.transform.Position = new Vector2(ThrowX, 2f);
    }

    GameObject Hazard(HazardRecord h) => HazardBuilder.Build(root, h, look);

    static CharacterInformation Dummy(Vector2 feet, int slot)
        => CombatStage.Spawn(Scene.Active!, feet, slot, new Color(200, 200, 210), Health);

    static void Watch(CharacterInformation dummy, Tally t)
    {
        CombatStage.Health(dummy).OnStickmanTakeDamage += (_, damage) =>
        {
            int step = (int)Time.PhysicsSteps;
            if (t.lastHitStep >= 0) t.gaps.Add(step - t.lastHitStep);
            else t.firstHitAt = (float)Time.GameTime;
            t.lastHitStep = step;
            t.steps.Add(step);
            t.damage += damage;
            t.hits++;
        };
    }

    public override void AfterFrame(SimContext context)
    {
        float t = (float)Time.GameTime;
        camera.transform.Position = new Vector2(Stations[Math.Clamp((int)(t / Turn), 0, Stations.Length - 1)], 2f);
        if (!crumblePlaced && t >= CrumbleAt)
        {
            crumblePlaced = true;
            Dummy(crumbleFirstAt, 1);
        }
        // a fighter already in play stepping onto the plate: set down with its spawn protection and
        // its hit cooldown over, so its first touch is one that counts
        if (!surfacePlaced && t >= SurfaceAt)
        {
            surfacePlaced = true;
            var dummy = Dummy(surfaceDummyAt, 2);
            var health = CombatStage.Health(dummy);
            health.sinceSpawn = CharacterHealth.SpawnProtection;
            health.sinceDamage = 1f;
            Watch(dummy, surface);
        }
        if (!crateBlown && t >= CrateAt)
        {
            crateBlown = true;
            crateExpected = Expected(crateDummy, firstCrate.transform.Position);
            firstCrate.Blow(null);
        }
        if (!chainBlown && t >= ChainAt)
        {
            chainBlown = true;
            chainExpected = Expected(chainDummy, chainA.transform.Position);

            chainA.Blow(null);
            chainBothBlown = chainB.Blown;
        }
        if (crumbleProbe.firstTouchAt >= 0f && !secondPlaced && t >= crumbleProbe.firstTouchAt + SecondTouchDelay)
        {
            secondPlaced = true;
            crumbleSecond = Dummy(new Vector2(platform.transform.Position.X + 1f, 2.4f), 2);
        }
        float vx = thrown.mainRig!.velocity.X;
        if (MathF.Abs(vx) > MathF.Abs(throwSpeed)) throwSpeed = vx;
        var body = platform.GetComponent<RigidBody>()!;
        if (fellAt < 0f && !body.isKinematic) fellAt = t;
        if (laser.firstHitAt >= 0f && laserStart < 0f) laserStart = t;
        if (laserStart >= 0f) laserFrames++;
    }

    /// <summary>The blast's damage on <paramref name="dummy"/>: its nearest part counts.</summary>
    static float Expected(CharacterInformation dummy, Vector2 centre)
    {
        float nearest = float.MaxValue;
        foreach (var rb in dummy.rigidbodies)
            if (rb.GetComponent<CharacterPart>() is { } part) nearest = MathF.Min(nearest, Vector2.Distance(part.transform.Position, centre));
        return BombCrate.CrateDamage * (BombCrate.BlastRadius - nearest) / BombCrate.BlastRadius;
    }

    static bool Near(double actual, double expected) => expected == 0 ? actual == 0 : Math.Abs(actual - expected) <= Tolerance * Math.Abs(expected);

    static double Mean(List<int> v) => v.Count == 0 ? 0 : v.Average();

    public override void Report(SimContext context)
    {
        bool all = true;
        void Ok(string key, bool ok) { context.Report(key, ok); all &= ok; }

        // saw: 15 a counted hit, one counted hit in about 7 steps of unbroken contact
        double sawPerHit = saw.hits > 0 ? saw.damage / saw.hits : 0;
        var held = new List<int>();
        for (int i = 1; i < saw.steps.Count; i++)
            if (sawProbe.Unbroken(saw.steps[i - 1], saw.steps[i])) held.Add(saw.steps[i] - saw.steps[i - 1]);
        double sawGap = Mean(held);
        double sawSeconds = sawProbe.steps * Time.NormalStep;
        context.Report("sawDamageTaken", Math.Round(saw.damage, 2));
        context.Report("sawHits", saw.hits);
        context.Report("sawContactSteps", sawProbe.steps);
        context.Report("sawDamagePerHit", Math.Round(sawPerHit, 3));
        context.Report("sawStepsPerHit", Math.Round(sawGap, 3));
        context.Report("sawHeldGaps", held.Count);
        context.Report("sawDamagePerSecond", Math.Round(sawSeconds > 0 ? saw.damage / sawSeconds : 0, 2));
        // over the top, a counter-clockwise blade's edge runs toward −x
        context.Report("sawTopThrowSpeed", Math.Round(throwSpeed, 2));
        bool withSpin = Math.Sign(throwSpeed) == -Math.Sign(throwSaw.rotateSide);
        context.Report("sawTopThrownWithSpin", withSpin);
        float off = MathF.Abs(thrown.mainRig!.position.X - throwSaw.transform.Position.X);
        context.Report("sawTopThrownOff", Math.Round(off, 2));
        Ok("sawOk", withSpin && MathF.Abs(throwSpeed) > 2f && held.Count >= 5 && Near(sawPerHit, 15) && Near(sawGap, 7));

        // laser: 3 a counted hit, one in about 7 frames
        double laserPerHit = laser.hits > 0 ? laser.damage / laser.hits : 0;
        double laserGap = Mean(laser.gaps);
        context.Report("laserDamageTaken", Math.Round(laser.damage, 2));
        context.Report("laserHits", laser.hits);
        context.Report("laserDamagePerHit", Math.Round(laserPerHit, 3));
        context.Report("laserFramesPerHit", Math.Round(laserGap, 3));
        context.Report("laserDamagePerSecond", Math.Round(laserFrames > 0 ? laser.damage / (laserFrames * Time.FrameSeconds) : 0, 2));
        Ok("laserOk", laser.hits >= 10 && Near(laserPerHit, 3) && Near(laserGap, 7));

        // damaging surface: 10 once, then nothing
        context.Report("surfaceDamageTaken", Math.Round(surface.damage, 2));
        context.Report("surfaceHits", surface.hits);
        context.Report("surfaceContactSteps", surfaceProbe.steps);
        Ok("surfaceOk", surface.hits == 1 && surfaceProbe.steps > 300 && Near(surface.damage, 10));

        // crates: 75 × (6 − d) / 6 once per fighter per blast (a chain in the same moment counts once)
        context.Report("crateDamageTaken", Math.Round(crate.damage, 2));
        context.Report("crateExpected", Math.Round(crateExpected, 2));
        context.Report("crateHits", crate.hits);
        context.Report("chainDamageTaken", Math.Round(chain.damage, 2));
        context.Report("chainExpected", Math.Round(chainExpected, 2));
        context.Report("chainHits", chain.hits);
        context.Report("chainSecondCrateBlown", chainBothBlown);
        Ok("crateOk", crate.hits == 1 && Near(crate.damage, crateExpected) && chain.hits == 1 && Near(chain.damage, chainExpected) && chainBothBlown);

        // crumbling platform: falls 0.8 s (± one step) after the first touch; later touches change nothing
        double fall = fellAt >= 0f && crumbleProbe.firstTouchAt >= 0f ? fellAt - crumbleProbe.firstTouchAt : -1;
        context.Report("crumbleTouches", crumbleProbe.touches);
        context.Report("crumbleSecondTouchAt", crumbleSecond != null ? Math.Round(SecondTouchDelay, 3) : -1.0);
        context.Report("crumbleFallSeconds", Math.Round(fall, 4));
        Ok("crumbleOk", crumbleProbe.touches >= 2 && crumbleSecond != null && Math.Abs(fall - UnstablePlatf.DropDelay) <= Time.NormalStep + 1e-4);

        context.Report("allOk", all);
    }
}
