/*
 * Builds each kind of arena hazard in a small TestWorld, lets time pass, and reads what it did to
 * the bodies and fighters near it. Most hazards go from a HazardRecord through HazardBuilder, as
 * arena data does, while a few saws are put together by hand to control their spin or motion. A
 * Target stands in for a fighter and logs the hits its health reports, so damage, hit count and
 * credit are all checked from that log. Tests with physics attach the PhysicsWorld before they add
 * objects, and many switch gravity off so that distances stay as written. Crates set off by hand
 * get one frame before Blow is called.
 */
using Brawnix.Arena;
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Brawnix.Tests.Combat;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Arena;

/// <summary>A hit-taker for the hazards: a hub and health (past spawn protection and cooldown) with one
/// box part of mass 1 under it, with or without a rigid body of its own.</summary>
sealed class Target
{
    public readonly HealthRig Rig;
    public readonly GameObject Part;
    public readonly RigidBody? Body;
    /// <summary>
    /// The four logs are filled by one handler, so Damages[i] and Attackers[i] describe the same
    /// hit. A null attacker means a hit credited to nobody.
    /// </summary>
    public float Taken;
    public int Hits;
    public readonly List<CharacterInformation?> Attackers = new();
    public readonly List<float> Damages = new();

    /// <summary>
    /// The default health is far above what the hazards here deal, so the target survives and goes
    /// on logging; tests about kills pass 10 or 20 instead. With body false the collider has no
    /// rigid body and Body stays null.
    /// </summary>
    public Target(TestWorld w, Vector2 at, bool body = true, float health = 100000f, string name = "Target")
    {
        Rig = new HealthRig(w, name, health);
        // The part is a child of the hub's object: the hazard meets the part's collider, while the
        // damage is counted on the hub's health.
        Part = w.Object(name + "Part", Rig.Hub.gameObject);
        Part.transform.Position = at;
        if (body)
        {
            Body = Part.AddComponent<RigidBody>();
            Body.mass = 1f;
        }
        Part.AddComponent<BoxCollider>().size = new Vector2(0.4f, 0.4f);
        Part.AddComponent<CharacterPart>();
        // Logs what the health reports as taken, not what a hazard tried to deal; a hit dropped by
        // the cooldown or for being too small leaves no entry.
        Rig.Health.OnStickmanTakeDamage += (a, d) => { Taken += d; Hits++; Attackers.Add(a); Damages.Add(d); };
    }

    public CharacterInformation Hub => Rig.Hub;
}

[Collection("Engine")]
public class HazardTests
{
    static readonly BlockLook Look = new() { face = "#363E52", shadow = "#262C3C", edge = "#8492B0", lip = 0.08f };

    static GameObject Build(TestWorld w, HazardRecord h) => HazardBuilder.Build(w.Object("Arena"), h, Look);

    /// <summary>
    /// A timer of 0 means no fuse, so such a crate waits for Blow or another blast.
    /// </summary>
    static HazardRecord Crate(string name, float x, float y = 0.4f, float timer = 0f)
        => new() { kind = HazardBuilder.CrateKind, name = name, at = [x, y], size = [0.8f, 0.8f], timer = timer };

    // ---- saw ----

    [Fact]
    public void A_saw_left_to_chance_spins_either_way_evenly_and_the_two_sides_fling_opposite_ways()
    {
        // The side is read straight after AddComponent with no frame in between, so a saw must
        // choose it while being added. The choice may not replace a side that was already set.
        using var w = new TestWorld(seed: 7);
        int plus = 0, minus = 0;
        for (int i = 0; i < 400; i++)
        {
            var saw = w.Object("Saw" + i).AddComponent(new Saw());
            if (saw.rotateSide == 1) plus++;
            else if (saw.rotateSide == -1) minus++;
        }
        // Catches a saw left with any side other than 1 or -1, which neither counter would notice.
        Assert.Equal(400, plus + minus);
        // An even coin gives 200 with a standard deviation of 10, so the bounds are four
        // deviations wide.
        Assert.InRange(plus, 160, 240);

        var cw = w.Object("Set").AddComponent(new Saw { rotateSide = -1 });
        var ccw = w.Object("Set2").AddComponent(new Saw { rotateSide = 1 });
        Assert.Equal(-1, cw.rotateSide);
        // a body on top (the normal points down into the blade): thrown sideways, opposite ways
        var onTop = new Vector2(0f, -1f);
        var a = ccw.Fling(onTop, 1f);
        var b = cw.Fling(onTop, 1f);
        Assert.True(a.X < -1f && MathF.Abs(a.Y) < 1e-4f, $"a counter-clockwise blade throws toward -x over its top, got {a}");
        Assert.Equal(-a, b);
        // beside the blade the edge runs up or down: never toward or away from the blade
        Assert.Equal(0f, ccw.Fling(new Vector2(1f, 0f), 1f).X, 4);
    }

    [Fact]
    public void A_moving_saw_gets_a_back_and_forth_travel_of_one_to_two_seconds()
    {
        using var w = new TestWorld(seed: 3);
        var durations = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            var go = Build(w, new HazardRecord { kind = HazardBuilder.SawKind, name = "Saw" + i, at = [i * 3f, 0f], size = [1f, 1f], travel = [0f, 2f] });
            var tween = go.GetComponent<Brawnix.Platform.UI.TweenPosition>()!;
            Assert.Equal(Brawnix.Platform.UI.TweenStyle.PingPong, tween.style);
            durations.Add(tween.duration);
        }
        Assert.All(durations, d => Assert.InRange(d, 1f, 2f));
        // Up to four repeats among the twenty are tolerated; a shared fixed duration would give
        // one distinct value.
        Assert.True(durations.Distinct().Count() > 15, "each saw has its own period");
    }

    /// <summary>
    /// Proves that the blade and the part really met, so that zero hits in the case without a body
    /// is a result and not a miss. It adds one for the first contact and one for each step it
    /// lasts, so it is no count of separate touches.
    /// </summary>
    sealed class ContactCount : Component
    {
        public int contacts;
        protected internal override void OnCollisionEnter(Collision c) => contacts++;
        protected internal override void OnCollisionStay(Collision c) => contacts++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_saw_cuts_only_what_has_a_rigid_body(bool partHasBody)
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine).Gravity = Vector2.Zero;
        // the part is held still (kinematic, or static without a body of its own); the blade drifts into it
        var target = new Target(w, new Vector2(0f, 0f), body: partHasBody);
        if (target.Body != null) target.Body.isKinematic = true;
        var blade = w.Object("Saw");
        blade.transform.Position = new Vector2(1.2f, 0f);
        // The blade's edge starts at 1.2 - 0.5 = 0.7 and the part's face is at 0.2; at 2 units a
        // second the gap of 0.5 closes in about 0.25 s, well within the second that is run.
        var rb = blade.AddComponent<RigidBody>();
        rb.velocity = new Vector2(-2f, 0f);
        blade.AddComponent<CircleCollider>().radius = 0.5f;
        blade.AddComponent(new Saw { rotateSide = 1 });
        var touch = blade.AddComponent<ContactCount>();
        w.Seconds(1f);

        Assert.True(touch.contacts > 0, "the blade should have touched the part");
        if (partHasBody)
        {
            Assert.True(target.Hits >= 1);
            Assert.All(target.Damages, d => Assert.Equal(Saw.HitDamage, d));
            Assert.All(target.Attackers, Assert.Null);
        }
        else Assert.Equal(0, target.Hits);
    }

    [Fact]
    public void After_the_slide_in_saws_and_turrets_stay_put_crumbling_platforms_stay_held_and_crates_fall()
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine);
        var record = GameContent.Shipped.Arena(PracticeStage.ArenaId);
        var map = ArenaBuilder.Build(record, null, w.Scene);
        w.Frames(1);
        // Follows the order of a slide-in: prepare, let frames pass, finish. Positions are noted
        // after DoneTween, so movement of the slide itself is not counted.
        map.PrepareToTween();
        w.Frames(10);
        map.DoneTween();
        // Keyed by hazard name, so two hazards of one name in this arena would throw here.
        var before = record.hazards.ToDictionary(h => h.name, h => map.gameObject.FindDescendant(h.name)!.transform.Position);
        w.Seconds(1f);
        foreach (var h in record.hazards)
        {
            var go = map.gameObject.FindDescendant(h.name)!;
            var moved = Vector2.Distance(before[h.name], go.transform.Position);
            // A travelling saw must have moved, by 3.01 at most; a crate may settle by less than
            // 0.05. A saw without travel falls to the last case and must stay as still as a
            // turret.
            if (h.kind == HazardBuilder.SawKind && h.travel != null) Assert.InRange(moved, 0.01f, 3.01f);
            else if (h.kind == HazardBuilder.CrateKind) Assert.True(moved < 0.05f, $"{h.name} rests on the floor");
            else Assert.True(moved < 1e-4f, $"{h.name} moved {moved}");
        }
    }

    // ---- laser turret ----

    static LaserTurret Turret(TestWorld w, float reach)
    {
        // Placed at the origin at angle 0, the turret fires along +x, so the beam's expected X
        // values are also its lengths.
        var go = Build(w, new HazardRecord { kind = HazardBuilder.LaserKind, name = "Laser", at = [0f, 0f], size = [0.8f, 0.4f], angle = 0f, reach = reach });
        return go.GetComponent<LaserTurret>()!;
    }

    /// <summary>
    /// Reach limits what the beam can hit, not how long it is drawn: 5, 12 and 49 all end at 50
    /// when nothing is in the way.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(12f)]
    [InlineData(49f)]
    public void A_beam_that_meets_nothing_is_fifty_units_long_from_the_turret_whatever_its_reach(float reach)
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine);
        var laser = Turret(w, reach);
        w.Frames(2);
        Assert.Null(laser.hit.collider);
        Assert.Equal(new Vector2(50f, 0f), laser.endLaser!.Position);
        Assert.Equal(laser.startRaycastPoint!.Position, laser.laserbeam!.GetPosition(0));
        Assert.Equal(new Vector2(50f, 0f), laser.laserbeam.GetPosition(1));
    }

    [Fact]
    public void A_beam_stops_at_the_first_thing_in_reach_and_burns_a_part_there_three_at_a_time()
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine).Gravity = Vector2.Zero;
        var laser = Turret(w, 12f);
        var target = new Target(w, new Vector2(4f, 0f));
        target.Body!.isKinematic = true;
        var beyond = w.Object("Wall");
        beyond.transform.Position = new Vector2(8f, 0f);
        beyond.AddComponent<BoxCollider>().size = new Vector2(1f, 4f);
        // At 60 frames a second, 0.1 s plus a frame is 7 frames between counted hits, so 71 frames
        // give about 10.
        w.Frames(71);
        // The part is centred at 4 and 0.4 wide, so its face is at 3.8. The wall's face at 7.5 is
        // also within reach, which shows that the nearer thing wins.
        Assert.Equal(3.8f, laser.endLaser!.Position.X, 3);      // the part's near face
        Assert.All(target.Attackers, Assert.Null);
        Assert.Equal(3f, target.Taken / target.Hits);
        Assert.InRange(target.Hits, 9, 11);                        // one counted hit in each 0.1 s + a frame
    }

    // ---- damaging surface ----

    [Theory]
    [InlineData(10f, false)]   // each per-step share is 10 × 2 / 60 ≈ 0.33: below the smallest hit
    [InlineData(30f, true)]    // from 30 on the share reaches 1 and counts again after each cooldown
    public void A_damaging_surface_hurts_at_the_first_touch_and_after_only_from_thirty_on(float damage, bool lastingCounts)
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine);
        // The surface's top lies at y = 0 and the part's underside starts at 0.05, so the touch
        // comes almost at once and nearly all of the two seconds are lasting contact.
        Build(w, new HazardRecord { kind = HazardBuilder.SurfaceKind, name = "Hot", at = [0f, -0.2f], size = [4f, 0.4f], damage = damage });
        var target = new Target(w, new Vector2(0f, 0.25f));
        w.Seconds(2f);
        // The first touch deals the full damage at once; the small share per step applies to the
        // contact that follows.
        Assert.Equal(damage, target.Damages[0]);
        if (lastingCounts)
        {
            Assert.True(target.Hits > 10, $"the lasting share should count, {target.Hits} hits");
            // 30 × 2 / 60 = 1, so each hit after the first is exactly one share, not a sum saved
            // up during the cooldown.
            Assert.All(target.Damages.Skip(1), d => Assert.Equal(1f, d, 3));
        }
        else Assert.Single(target.Damages);
        Assert.All(target.Attackers, Assert.Null);
    }

    // ---- crumbling platform ----

    [Fact]
    public void A_crumbling_platform_falls_0_8_s_after_the_first_touch_and_a_second_touch_changes_nothing()
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine);
        var go = Build(w, new HazardRecord { kind = HazardBuilder.CrumblingKind, name = "Crumbly", at = [0f, 0f], size = [4f, 0.35f] });
        var body = go.GetComponent<RigidBody>()!;
        var platform = go.GetComponent<UnstablePlatf>()!;
        float touchedAt = -1f;
        platform.OnCrumble += () => touchedAt = (float)Time.GameTime;
        // The platform's top is at 0.175 and the target's underside at 0.2, so it lands within a
        // few frames.
        new Target(w, new Vector2(-1f, 0.4f));

        float fellAt = -1f;
        bool secondDropped = false;
        // Stops after 180 frames, about 3 s; a platform that stays up leaves fellAt at -1 and
        // fails the range check below.
        for (int f = 0; f < 180 && fellAt < 0f; f++)
        {
            w.Frames(1);
            float t = (float)Time.GameTime;
            // The second target is dropped half way through the 0.8 s. Had its touch restarted the
            // countdown, the fall would come about 1.2 s after the first touch, outside the
            // allowed range.
            if (touchedAt >= 0f && !secondDropped && t >= touchedAt + 0.4f)
            {
                secondDropped = true;
                new Target(w, new Vector2(1f, 0.4f), name: "Second");
            }
            if (!body.isKinematic) fellAt = t;
        }
        Assert.True(touchedAt > 0f && secondDropped);
        // The release is noticed once per frame, so it may be seen up to one step late, but not
        // early.
        Assert.InRange(fellAt - touchedAt, 0.8f - 1e-4f, 0.8f + Time.NormalStep + 1e-4f);
        Assert.True(platform.tryingToDrop);
        w.Seconds(0.5f);
        Assert.True(go.transform.Position.Y < -0.5f, "it falls once free");
    }

    /// <summary>
    /// An empty marker: carrying IProjectile is the one difference between the "projectile" and
    /// "crate" cases, which share the same body and collider.
    /// </summary>
    sealed class Pellet : Component, IProjectile { }

    [Theory]
    [InlineData("part", true)]
    [InlineData("projectile", true)]
    [InlineData("bullet", true)]            // a bullet has no body: it tells the platform it touched it
    [InlineData("crate", false)]
    public void A_crumbling_platform_gives_way_under_a_fighter_or_a_projectile_but_not_a_plain_body(string what, bool gives)
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine);
        var go = Build(w, new HazardRecord { kind = HazardBuilder.CrumblingKind, name = "Crumbly", at = [0f, 0f], size = [4f, 0.35f] });
        if (what == "part") new Target(w, new Vector2(0f, 0.5f));
        else if (what == "bullet")
        {
            // Fired straight down from y = 2 at 30 units a second, the bullet reaches the
            // platform's top in about 0.06 s.
            var shot = WeaponPool.Of(w.Scene).Take(ProjectileBuilder.For(new ProjectileRecord { speed = 30f }), new Vector2(0f, 2f), -MathF.PI / 2f, w.Scene);
            shot.GetComponent<Bullet>()!.SetBullet(5f, null);
        }
        else
        {
            var o = w.Object(what);
            o.transform.Position = new Vector2(0f, 0.5f);
            o.AddComponent<RigidBody>();
            o.AddComponent<CircleCollider>().radius = 0.1f;
            if (what == "projectile") o.AddComponent<Pellet>();
        }
        // Long enough for the object to land and for the 0.8 s delay to run out.
        w.Seconds(1.5f);
        Assert.Equal(gives, !go.GetComponent<RigidBody>()!.isKinematic);
    }

    // ---- exploding crates ----

    [Theory]
    [InlineData(false)]   // Blow with no shooter (a hazard set it off)
    [InlineData(true)]    // its own timer
    public void A_crate_blown_with_no_shooter_credits_nobody(bool timer)
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine).Gravity = Vector2.Zero;
        var crate = Build(w, Crate("BombCrate", 0f, 0f, timer ? 0.5f : 0f)).GetComponent<BombCrate>()!;
        var earlier = new HealthRig(w, "Earlier");
        // One unit from the crate the blast deals 75 × (6 - 1) / 6 = 62.5, so 10 health is sure to
        // be a kill.
        var victim = new Target(w, new Vector2(1f, 0f), health: 10f);
        // someone hit the victim long ago: outside the kill-credit window
        victim.Rig.Health.lastEnemyAttack = earlier.Hub;
        // Six seconds puts the earlier hit past the credit window; were it still inside, the kill
        // could go to Earlier instead of nobody.
        victim.Rig.Health.sinceLastEnemyAttack = 6f;
        w.Frames(1);
        if (!timer) crate.Blow(null);
        w.Seconds(1f);
        Assert.True(crate.IsDestroyed);
        Assert.Contains("die Target by none", victim.Rig.Events);
        Assert.Equal(0, earlier.Hub.kills);
        Assert.All(victim.Attackers, Assert.Null);
    }

    [Fact]
    public void A_crate_in_a_blast_goes_off_in_the_same_moment_with_the_same_credit()
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine).Gravity = Vector2.Zero;
        var shooter = new HealthRig(w, "Shooter");
        var first = Build(w, Crate("BombCrateA", 0f, 0f)).GetComponent<BombCrate>()!;
        var second = Build(w, Crate("BombCrateB", 4f, 0f)).GetComponent<BombCrate>()!;
        // beyond the first blast's 6 units, 4 from the second: 75 × (6 − 4) / 6 = 25
        var victim = new Target(w, new Vector2(8f, 0f), health: 20f);
        w.Frames(1);
        first.Blow(shooter.Hub);
        // Checked with no frame in between: the first Blow must set off the second crate before it
        // returns, and must hand its shooter on.
        Assert.True(second.Blown);
        Assert.Equal(25f, victim.Taken, 3);
        Assert.Equal([shooter.Hub], victim.Attackers);
        // The credited damage is the blast's full 25, not cut to the 20 health the victim had
        // left.
        Assert.Equal(25f, shooter.Hub.damage, 3);
        Assert.Equal(1, shooter.Hub.kills);
        w.Frames(1);
        Assert.True(first.IsDestroyed && second.IsDestroyed);
    }

    [Fact]
    public void A_fighter_beside_a_chain_takes_the_nearest_crates_blast()
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine).Gravity = Vector2.Zero;
        var near = Build(w, Crate("BombCrateA", 0f, 0f)).GetComponent<BombCrate>()!;
        var behind = Build(w, Crate("BombCrateB", -0.9f, 0f)).GetComponent<BombCrate>()!;
        var victim = new Target(w, new Vector2(2f, 0f));
        w.Frames(1);
        // The order inside Blow matters: a crate has to deal its own damage before it sets off its
        // neighbours, or the weaker blast from behind would land first and the cooldown would drop
        // the 50.
        near.Blow(null);
        Assert.True(behind.Blown);
        // the nearer crate's 75 × (6 − 2) / 6 = 50 lands first; the one behind it (38.75) is within the 0.1 s
        Assert.Equal([50f], victim.Damages);
    }

    [Theory]
    [InlineData(true)]    // the far, light hand made first
    [InlineData(false)]   // the near torso made first
    public void A_blast_hurts_a_fighter_once_by_its_nearest_part_and_pushes_each_part_by_the_same_impulse(bool handFirst)
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine).Gravity = Vector2.Zero;
        var crate = Build(w, Crate("BombCrate", 0f, 0f)).GetComponent<BombCrate>()!;
        // whichever part the physics lists first, the nearest one's damage is the one that counts
        var hub = new HealthRig(w, "Target");
        // Hangs each part under the same hub, so the blast meets two colliders that share one
        // health.
        RigidBody Part(string name, Vector2 at, float mass, float size)
        {
            var go = w.Object(name, hub.Hub.gameObject);
            go.transform.Position = at;
            var rb = go.AddComponent<RigidBody>();
            rb.mass = mass;
            go.AddComponent<BoxCollider>().size = new Vector2(size, size);
            go.AddComponent<CharacterPart>();
            return rb;
        }
        RigidBody hand, body;
        if (handFirst) { hand = Part("Hand", new Vector2(3f, 0f), 0.2f, 0.12f); body = Part("Torso", new Vector2(2f, 0f), 3f, 0.4f); }
        else { body = Part("Torso", new Vector2(2f, 0f), 3f, 0.4f); hand = Part("Hand", new Vector2(3f, 0f), 0.2f, 0.12f); }
        var damages = new List<float>();
        hub.Health.OnStickmanTakeDamage += (_, d) => damages.Add(d);
        w.Frames(1);
        crate.Blow(null);
        // Distance is taken to the part's centre, not its face: the torso at 2 gives 50, where its
        // face at 1.8 would give 52.5. The hand at 3 would give 37.5 and must not be the one that
        // counts.
        Assert.Equal([75f * (6f - 2f) / 6f], damages);
        // the crate's recorded push by the one rule, with the fall-off, over each part's own mass
        float Expected(float d, float mass) => RagdollTuning.Push(BombCrate.BlastForce) * (1f - d / 6f) / mass;
        // The fall-off leaves 2/3 of the push for the torso and 1/2 for the hand. Divided by
        // masses of 3 and 0.2, that makes the hand about 11 times as fast.
        Assert.Equal(Expected(2f, 3f), body.velocity.Length(), 2);
        Assert.Equal(Expected(3f, 0.2f), hand.velocity.Length(), 2);
        // The parts are level with the crate, so the upward motion comes from the blast's own
        // tilt. The speeds above still match the plain push, so the tilt turns the impulse without
        // adding to it.
        Assert.True(body.velocity.Y > 0f, "a blast throws upward");
    }
}
