/*
 * Checks how projectiles fly, hit, bounce, split and go off, and how blasts damage and push what
 * lies around them. A test sets up a WeaponWorld, places walls, targets or crates in it, fires a
 * ProjectileRecord through Shot or triggers an Explosion directly, and then reads what the objects
 * recorded. Steps moves the world on by 1/60 s a step, so a speed of 30 covers 0.5 units per step,
 * and the step counts are chosen from the distances. WeaponEvents counts the blasts of a scene,
 * and TouchCounter counts the touches on a plain object.
 */
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Weapons;

[Collection("Engine")]
public class ProjectileTests
{
    [Fact]
    public void A_bullet_ricochets_twice_losing_a_fifth_each_time_and_goes_at_the_third_wall()
    {
        using var w = new WeaponWorld();
        w.Block(new Vector2(2f, 0f), new Vector2(0.5f, 6f));
        // The second wall carries another tag, and the bullet has to ricochet from it just the
        // same.
        w.Block(new Vector2(-2f, 0f), new Vector2(0.5f, 6f), "GameBound");
        var b = w.Shot(new ProjectileRecord { speed = 30f, reflectCount = 2 }, Vector2.Zero, 0f, damage: 10f);

        var seen = new List<float>();
        // The wall faces are 3.5 units apart, so the third wall is met after 1.75 + 3.5 + 3.5 =
        // 8.75 units, about 18 steps. The 120 is just a limit that ends the loop if the bullet is
        // never removed.
        for (int i = 0; i < 120 && !b.IsRemoved; i++)
        {
            w.Steps(1);
            // A damage is noted when it differs from the last one, which leaves one entry per leg
            // of the flight. A removed bullet is no longer read.
            if (!b.IsRemoved && (seen.Count == 0 || seen[^1] != b.damage)) seen.Add(b.damage);
        }
        // 10 · 0.8 = 8 and 8 · 0.8 = 6.4; rounding takes away the float error of the repeated
        // factor.
        Assert.Equal([10f, 8f, 6.4f], seen.Select(d => MathF.Round(d, 3)));
        Assert.True(b.IsRemoved);
        Assert.Empty(w.Flying());
    }

    [Fact]
    public void A_bullet_turned_by_game_code_or_sent_again_from_the_pool_flies_its_new_heading()
    {
        using var w = new WeaponWorld();
        // The long life keeps the bullet from ageing out while its heading is checked.
        var record = new ProjectileRecord { speed = 30f, aliveTime = 10f };
        var b = w.Shot(record, Vector2.Zero, 0f);
        w.Steps(2);
        Assert.True(Vector2.Distance(new Vector2(30f, 0f), b.Velocity) < 1e-3f, $"{b.Velocity}");

        b.transform.Rotation = MathHelper.PiOver2;                    // game code turns it
        var at = b.transform.Position;
        // The velocity follows the rotation at the next step, so turning the transform is enough
        // to steer a bullet in flight.
        w.Steps(1);
        Assert.True(Vector2.Distance(new Vector2(0f, 30f), b.Velocity) < 1e-3f, $"{b.Velocity}");
        // One step at speed 30 is 30/60 = 0.5 units, all of it along the new heading.
        Assert.True(Vector2.Distance(at + new Vector2(0f, 0.5f), b.transform.Position) < 1e-3f, $"{b.transform.Position}");

        b.Remove();
        var again = w.Shot(record, Vector2.Zero, 180f);                // the same one, or another, sent back the way
        // Heading and speed must be right straight after the shot, before any step has run; the
        // velocity is checked one step later.
        Assert.True(Vector2.Distance(new Vector2(-30f, 0f), again.Forward * again.speed) < 1e-3f);
        w.Steps(1);
        Assert.True(Vector2.Distance(new Vector2(-30f, 0f), again.Velocity) < 1e-3f, $"{again.Velocity}");
    }

    [Fact]
    public void A_hit_part_takes_the_damage_credited_to_the_shooter_and_a_push_along_the_heading()
    {
        using var w = new WeaponWorld();
        var shooter = w.Holder(new Vector2(-3f, 0f), layer: 10);
        var part = w.Target(new Vector2(2f, 0f), layer: 11);
        // The two ricochets are given on purpose: they apply to walls, and a hit on a part still
        // ends the bullet.
        var b = w.Shot(new ProjectileRecord { speed = 40f, reflectCount = 2 }, Vector2.Zero, 0f, damage: 12f, shooter: shooter);
        w.Steps(10);

        var hit = Assert.Single(part.hits);
        Assert.Equal(12f, hit.damage);
        Assert.Same(shooter, hit.by);
        // The push is the tuning value alone, directed along the flight; the damage of 12 does not
        // enter into it.
        Assert.Equal(RagdollTuning.BulletHit, hit.force.X, 3);
        Assert.Equal(0f, hit.force.Y, 3);
        Assert.True(b.IsRemoved);
        Assert.Equal(10, b.gameObject.Layer);           // it flew on its shooter's layer
    }

    [Fact]
    public void Projectiles_pass_through_guns_and_each_other_without_any_contact()
    {
        // The gun lies between the muzzle and the target, and the two bullets fly at each other
        // along the same line, so every pair that must not touch does cross.
        using var w = new WeaponWorld();
        var gun = w.Gun(WeaponWorld.Record(WeaponAttackType.Single), new Vector2(1.5f, 0f));
        var part = w.Target(new Vector2(4f, 0f));
        var a = w.Shot(new ProjectileRecord { speed = 30f }, Vector2.Zero, 0f);
        var other = w.Shot(new ProjectileRecord { speed = 30f, radius = 0.2f }, new Vector2(3f, 0f), 180f);
        w.Steps(12);

        // The shot names no damage, so 10 is what Shot gives by default. The predicate asks for
        // exactly one such hit.
        Assert.Single(part.hits, h => h.damage == 10f);
        Assert.True(a.IsRemoved);                       // it reached the part behind the gun
        // A gun still at rest shows that no impulse reached it, which a check of the bullet alone
        // could not tell.
        Assert.Equal(Vector2.Zero, gun.body!.velocity);
        Assert.InRange(gun.body.angularVelocity, -1e-4f, 1e-4f);
        // Twelve steps carry it from 3 to about -3 if nothing stops it; both outcomes mean it was
        // not held up on the way.
        Assert.True(other.IsRemoved || other.transform.Position.X < 0f);
    }

    /// <summary>
    /// At speed 115 a step is 1.92 units, far more than the 0.05 of a plate. The first bullet
    /// stands at 1.92 and then at 3.83, on either side of the plate at 3, so a check of its end
    /// positions would miss it. The path between them has to be tested.
    /// </summary>
    [Fact]
    public void A_fast_bullet_never_passes_a_thin_plate()
    {
        using var w = new WeaponWorld();
        w.Block(new Vector2(3f, 0f), new Vector2(0.05f, 3f), "Untagged");
        var behind = w.Target(new Vector2(5f, 0f));
        var plate = w.Target(new Vector2(8f, 0f), mass: 50f, size: new Vector2(0.05f, 3f));
        var b1 = w.Shot(new ProjectileRecord { speed = 115f }, Vector2.Zero, 0f);
        // 6.3 + 1.92 = 8.22, while the plate ends at 8.025.
        var b2 = w.Shot(new ProjectileRecord { speed = 115f }, new Vector2(6.3f, 0f), 0f);   // one step lands it past the plate
        w.Steps(20);

        Assert.Empty(behind.hits);
        Assert.True(b1.IsRemoved);
        Assert.Single(plate.hits);                      // a thin moving plate is hit, not crossed
        Assert.True(b2.IsRemoved);
    }

    [Fact]
    public void A_bullet_fired_from_inside_a_wall_stops_there_and_hurts_nothing_behind_it()
    {
        using var w = new WeaponWorld();
        // The wall reaches from 0.5 to 1.5, so a bullet starting at 0.8 never crosses its near
        // face. Starting inside has to count as meeting the wall.
        w.Block(new Vector2(1f, 0f), new Vector2(1f, 3f), "Untagged");
        var behind = w.Target(new Vector2(3f, 0f));
        var b = w.Shot(new ProjectileRecord { speed = 30f }, new Vector2(0.8f, 0f), 0f);   // the muzzle is in the wall
        w.Steps(10);
        Assert.True(b.IsRemoved);
        Assert.Empty(behind.hits);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_grenade_with_three_bounces_flies_on_twice_and_goes_off_at_the_third_or_at_once_on_a_fighter(bool fighterFirst)
    {
        using var w = new WeaponWorld();
        // the walls count the touches of the grenade they were met by before it went off
        var right = w.Block(new Vector2(2f, 0f), new Vector2(0.4f, 6f)).AddComponent<TouchCounter>();
        var left = w.Block(new Vector2(-2f, 0f), new Vector2(0.4f, 6f)).AddComponent<TouchCounter>();
        if (fighterFirst) w.Target(new Vector2(1f, 0f));
        // Restitution 1 keeps the speed up over the whole trip between the walls, and a force of 0
        // keeps the blast from pushing anything.
        var record = new ProjectileRecord { kind = ProjectileKind.Grenade, speed = 25f, bounceCount = 3, restitution = 1f, explosion = new BlastRecord { radius = 1f, force = 0f } };
        var g = (Grenade)w.Shot(record, Vector2.Zero, 0f);
        var blasts = WeaponEvents.Of(w.Scene);
        var at = new List<Vector2>();
        // Subscribed before the first step, because a blast raised earlier would not be reported
        // again.
        blasts.OnExplosion += (p, _) => at.Add(p);

        for (int i = 0; i < 120 && !g.IsRemoved; i++) w.Steps(1);

        Assert.True(g.IsRemoved);
        // The touch that sets the grenade off is counted by the wall too: right, left, right gives
        // (2, 1). With the fighter at x = 1 the grenade never gets to the wall face at 1.8.
        var blast = Assert.Single(at);
        // flown on after the right wall and the left one, gone off at the right one again
        Assert.Equal(fighterFirst ? (0, 0) : (2, 1), (right.count, left.count));
        if (fighterFirst) Assert.InRange(blast.X, 0f, 1f);      // at the fighter, before any wall
        else Assert.InRange(MathF.Abs(blast.X), 1.5f, 1.9f);    // at a wall
    }

    [Fact]
    public void A_grenade_at_rest_with_bounces_left_still_goes_off()
    {
        using var w = new WeaponWorld(gravity: true);
        w.Block(new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        // It drops 0.3 units and then lies still, so its five bounces are never used up and the
        // fuse alone has to end it.
        var g = (Grenade)w.Shot(new ProjectileRecord { kind = ProjectileKind.Grenade, speed = 0.1f, bounceCount = 5, explosion = new BlastRecord() }, new Vector2(0f, 0.3f), 0f);
        w.Steps(60);
        Assert.False(g.IsRemoved);                      // resting, its fuse burning
        // 60 steps are one second: the default fuse is still burning after the first and has run
        // out by the end of the second.
        w.Steps(60);
        Assert.True(g.IsRemoved);
        Assert.Equal(1, WeaponEvents.Of(w.Scene).Explosions);
    }

    /// <summary>
    /// Fires a grenade with 50 bounces, far more than these tests use, so that counting down never
    /// sets it off. 50 - bounceCount then tells how many contacts have been counted. Gravity is
    /// switched on after the shot; tests that want the grenade to hang still switch it off again.
    /// </summary>
    static Grenade Ball(WeaponWorld w, Vector2 at, float degrees, float speed, float restitution = 0.5f)
    {
        var record = new ProjectileRecord { kind = ProjectileKind.Grenade, speed = speed, bounceCount = 50, restitution = restitution, explosion = new BlastRecord { radius = 1f, force = 0f } };
        var g = (Grenade)w.Shot(record, at, degrees);
        g.UseGravity = true;
        return g;
    }

    [Fact]
    public void A_thrown_grenade_bounces_back_to_its_restitution_squared_then_lies_and_rolls_counting_no_more()
    {
        using var w = new WeaponWorld(gravity: true);
        var floor = w.Block(new Vector2(0f, -0.5f), new Vector2(40f, 1f)).GetComponent<Collider>()!;
        var g = Ball(w, new Vector2(0f, 2.06f), 0f, 3f);   // 2 units above the floor, 3 units/s along it
        float peak = 0f, lastVy = 0f;
        int steps = 0;
        // Ground stays null while the grenade bounces and is set once it lies on something. 300
        // steps bound the wait.
        while (g.Ground == null && steps++ < 300)
        {
            w.Steps(1);
            // A count of 49 means one contact so far, so this is the top of the first bounce: the
            // step at which the climb ends. Taking off the radius of 0.06 gives the height of the
            // lowest point above the floor.
            if (g.bounceCount == 49 && lastVy > 0f && g.Velocity.Y <= 0f) peak = g.transform.Position.Y - 0.06f;
            lastVy = g.Velocity.Y;
        }
        Assert.Same(floor, g.Ground);
        Assert.InRange(peak, 0.47f, 0.53f);                         // 0.5² × 2
        // The touch at which it comes to lie is counted as well, which makes four out of three
        // bounces.
        Assert.Equal(4, 50 - g.bounceCount);                        // three bounces (6.3, 3.1, 1.6 units/s in), then too slow to bounce: it lies
        Assert.InRange(g.transform.Position.Y, 0.06f, 0.08f);        // on the floor (its thin skin), not in it

        w.Steps(30);
        var v = g.Velocity;
        Assert.False(g.IsRemoved);
        Assert.Equal(4, 50 - g.bounceCount);                        // rolling is one long contact
        Assert.True(v.X > 0.5f && MathF.Abs(v.Y) < 0.05f);
        // Rolling without slipping means spin = speed / radius. The sign is negative because a
        // ball rolling to the right turns clockwise. The tolerance is 5 percent of the same value.
        Assert.Equal(-v.X / 0.06f, g.Spin, 0.05f * v.X / 0.06f);     // the grip turned the slide into a roll
    }

    [Fact]
    public void A_grenade_lying_on_the_floor_goes_off_when_a_body_moves_into_it()
    {
        using var w = new WeaponWorld(gravity: true);
        w.Block(new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        // The centre starts 0.07 up, a hair above the radius of 0.06, so the grenade settles
        // within the five steps.
        var g = Ball(w, new Vector2(0f, 0.07f), 0f, 0f);
        w.Steps(5);
        Assert.NotNull(g.Ground);
        var target = w.Target(new Vector2(1f, 0.6f));
        // Here the body moves and the grenade lies still, so a search along the grenade's own path
        // would find nothing. At 4 units/s the body covers the one unit between the centres in 15
        // steps.
        target.GetComponent<RigidBody>()!.velocity = new Vector2(-4f, 0f);
        w.Steps(30);                                                 // well before the fuse
        Assert.True(g.IsRemoved);
        Assert.Equal(1, WeaponEvents.Of(w.Scene).Explosions);
    }

    [Fact]
    public void A_blast_throws_a_grenade_in_its_reach_away_from_below_its_centre_and_leaves_one_beyond()
    {
        using var w = new WeaponWorld();
        var near = Ball(w, new Vector2(1f, 0f), 0f, 0f);
        var far = Ball(w, new Vector2(5f, 0f), 0f, 0f);
        // Without gravity the velocity afterwards is the push of the blast and nothing else.
        near.UseGravity = far.UseGravity = false;
        var blast = w.W.Object("Blast").AddComponent<Explosion>();
        blast.radius = 4f;
        blast.force = 10f;
        blast.Explode();

        // away from 1 unit below the centre, with the push × (1 − 1/4) over the grenade's mass
        var dir = Vector2.Normalize(new Vector2(1f, 1f));
        // The direction is taken from the lowered point, the fall-off from the true centre: at
        // distance 1 of radius 4 that leaves 0.75. Ball sets no mass, so the record's default
        // applies.
        var expected = dir * (RagdollTuning.Push(10f) * 0.75f / new ProjectileRecord().mass);
        // No step lies between the blast and this check: a grenade's velocity changes within
        // Explode itself.
        Assert.True(Vector2.Distance(expected, near.Velocity) < 1e-3f, $"{near.Velocity} is not {expected}");
        Assert.Equal(Vector2.Zero, far.Velocity);
    }

    [Fact]
    public void Grenades_gone_from_the_middle_of_those_out_leave_every_other_one_to_the_next_blast()
    {
        using var w = new WeaponWorld();
        var balls = new List<Grenade>();
        for (int i = 0; i < 5; i++) balls.Add(Ball(w, new Vector2(1f + 0.2f * i, 0f), 0f, 0f));
        foreach (var b in balls) b.UseGravity = false;
        balls[1].Remove();
        balls[3].Remove();
        // A grenade can leave by Remove and then by being switched off. The second must not count
        // as another departure, or a grenade still out could be dropped from the list.
        balls[1].gameObject.SetActive(false);   // switched off once more: still gone just once
        var list = Grenade.Out.Of(w.W.Scene).list;
        // The list promises no order, so both sides are sorted by the same key before they are
        // compared.
        Assert.Equal(new[] { balls[0], balls[2], balls[4] }.OrderBy(b => b.GetHashCode()), list.OrderBy(b => b.GetHashCode()));

        var blast = w.W.Object("Blast").AddComponent<Explosion>();
        blast.radius = 4f;
        blast.force = 10f;
        blast.Explode();
        // They all stand to the right of the blast, between x = 1 and 1.8, so a push away from it
        // has a positive X.
        foreach (int i in new[] { 0, 2, 4 }) Assert.True(balls[i].Velocity.X > 0f, $"grenade {i} was not pushed");
        foreach (int i in new[] { 1, 3 }) Assert.Equal(Vector2.Zero, balls[i].Velocity);
    }

    /// <summary>
    /// Damage falls off in a straight line: 100 · (1 - 1/4) = 75 at distance 1 and 0 at distance 4.
    /// The distance runs to the centre of the part; its near face at 0.9 would give 77.5.
    /// </summary>
    [Fact]
    public void A_blast_of_radius_four_and_damage_100_deals_75_at_one_unit_and_nothing_from_four_on()
    {
        using var w = new WeaponWorld();
        var near = w.Target(new Vector2(1f, 0f), size: new Vector2(0.2f, 0.2f));
        var edge = w.Target(new Vector2(0f, 4f), size: new Vector2(0.2f, 0.2f));
        var far = w.Target(new Vector2(-8f, 0f), size: new Vector2(0.2f, 0.2f));
        var crate = w.Crate(new Vector2(-2f, 0f));
        var damager = w.Holder(new Vector2(0f, -10f));
        var go = w.W.Object("Blast");
        var blast = go.AddComponent<Explosion>();
        blast.radius = 4f;
        // No push, so this test is about damage alone.
        blast.force = 0f;
        blast.SetDamager(damager, 100f);
        blast.Explode();

        Assert.Equal(75f, Assert.Single(near.hits).damage, 3);
        Assert.Same(damager, near.hits[0].by);
        // The near face of this part, at 3.9, is within the radius, so a hit may be recorded as
        // long as it does no damage. An empty list passes too.
        Assert.All(edge.hits, h => Assert.True(h.damage <= 0f));   // at the radius: no damage (the intake ignores it)
        Assert.Empty(far.hits);
        // A crate is told who set it off, once, instead of receiving a damage figure.
        Assert.Same(damager, Assert.Single(crate.blownBy));
        Assert.Equal(1, WeaponEvents.Of(w.Scene).Explosions);
    }

    [Fact]
    public void A_blast_pushes_bodies_away_by_the_scaled_force_with_its_fall_off()
    {
        using var w = new WeaponWorld();
        var part = w.Target(new Vector2(1f, 1f), mass: 2f, size: new Vector2(0.2f, 0.2f));
        var blast = w.W.Object("Blast").AddComponent<Explosion>();
        blast.radius = 4f;
        blast.force = 500f;
        blast.Explode();
        w.Steps(1);
        var v = part.GetComponent<RigidBody>()!.velocity;
        float distance = MathF.Sqrt(2f);
        // The distance is √2, so about 0.65 of the scaled force is left, and the mass of 2 halves
        // the resulting speed.
        float expected = RagdollTuning.Push(500f) * (1f - distance / 4f) / 2f;
        Assert.Equal(expected, v.Length(), 2);
        // The part lies on an even diagonal from the blast, so a push straight away from the
        // centre would make both components equal.
        Assert.True(v.X > 0f && v.Y > v.X);            // away, and thrown upward more
    }

    [Fact]
    public void A_missile_sets_off_a_crate_and_flies_on_then_goes_off_on_a_wall()
    {
        using var w = new WeaponWorld();
        var crate = w.Crate(new Vector2(2f, 0f));
        w.Block(new Vector2(6f, 0f), new Vector2(0.5f, 4f));
        var shooter = w.Holder(new Vector2(-5f, 0f), layer: 10);
        var m = w.Shot(new ProjectileRecord { kind = ProjectileKind.Missile, speed = 30f, aliveTime = 3f, explosion = new BlastRecord { radius = 1f, force = 0f } }, Vector2.Zero, 0f, shooter: shooter);
        // Eight steps carry the missile to x = 4, past the crate at 2 and short of the wall face
        // at 5.75.
        w.Steps(8);
        Assert.Same(shooter, Assert.Single(crate.blownBy));
        Assert.False(m.IsRemoved);
        Assert.True(m.transform.Position.X > 2f);
        w.Steps(15);
        Assert.True(m.IsRemoved);
        // Setting off the crate does not add to this count; the one blast is the missile's own at
        // the wall.
        Assert.Equal(1, WeaponEvents.Of(w.Scene).Explosions);
    }

    [Fact]
    public void A_missile_flies_on_through_a_loose_body_touching_it_once_and_goes_off_on_the_wall_behind()
    {
        using var w = new WeaponWorld();
        var box = w.W.Object("Loose");
        box.transform.Position = new Vector2(1.5f, 0f);
        var rb = box.AddComponent<RigidBody>();
        rb.useGravity = false;
        // The body spans x = 0.9 to 2.1, which takes the missile more than two steps to cross. A
        // touch reported at each step inside would count higher than 1.
        box.AddComponent<BoxCollider>().size = new Vector2(1.2f, 1f);   // thick: the missile is inside it for steps
        var touches = box.AddComponent<TouchCounter>();
        var crate = w.Crate(new Vector2(3.6f, 0f));
        w.Block(new Vector2(6f, 0f), new Vector2(0.5f, 4f));
        var m = w.Shot(new ProjectileRecord { kind = ProjectileKind.Missile, speed = 30f, aliveTime = 3f, explosion = new BlastRecord { radius = 0.5f, force = 0f } }, Vector2.Zero, 0f);
        // Nine steps end at x = 4.5, behind both the body and the crate and still before the wall.
        w.Steps(9);
        Assert.False(m.IsRemoved);
        Assert.True(m.transform.Position.X > 3.6f);
        Assert.Equal(1, touches.count);                // the loose body, once
        Assert.Single(crate.blownBy);                  // the crate behind it, once
        Assert.Equal(Vector2.Zero, rb.velocity);       // nothing pushed: a missile has no body
        w.Steps(10);
        Assert.True(m.IsRemoved);
        Assert.Equal(1, WeaponEvents.Of(w.Scene).Explosions);
    }

    [Fact]
    public void A_split_bullet_of_generation_zero_becomes_two_then_four_that_never_age_out()
    {
        using var w = new WeaponWorld();
        // A life of 0.2 s is 12 steps, so each run of 14 steps below takes in one split.
        var b = w.Shot(new ProjectileRecord { kind = ProjectileKind.SplitBullet, speed = 5f, aliveTime = 0.2f, splitAngle = 20f }, Vector2.Zero, 0f);
        w.Steps(14);
        Assert.True(b.IsRemoved);
        Assert.Equal(2, w.Flying().Count);
        w.Steps(14);
        var last = w.Flying().Cast<SplitBullet>().ToList();
        Assert.Equal(4, last.Count);
        Assert.All(last, s => Assert.Equal(2, s.splitcount));
        // 180 steps are fifteen lifetimes of 0.2 s, so a last generation that still aged would be
        // gone by now.
        w.Steps(180);
        Assert.Equal(4, w.Flying().Count);             // the last generation flies on
        // The first split turns the halves by ±20 degrees and the second does so again: 20 ± 20
        // gives 40 and 0, -20 ± 20 gives 0 and -40.
        var headings = last.Select(s => MathF.Round(MathHelper.ToDegrees(s.transform.Rotation))).OrderBy(d => d);
        Assert.Equal([-40f, 0f, 0f, 40f], headings);
    }

    [Fact]
    public void A_bursting_shell_throws_ten_fragments_evenly_round_with_five_times_its_life()
    {
        using var w = new WeaponWorld();
        // The fragment record asks for speed 9, but the fragments must leave with the shell's 4.
        var shell = w.Shot(new ProjectileRecord { kind = ProjectileKind.OctoBullet, speed = 4f, aliveTime = 0.1f, fragment = new ProjectileRecord { speed = 9f } }, Vector2.Zero, 0f, damage: 7f);
        w.Steps(8);
        Assert.True(shell.IsRemoved);
        var parts = w.Flying();
        Assert.Equal(OctoBullet.Fragments, parts.Count);
        // Adding 360 before the remainder brings negative angles into 0 to 360, so ten even parts
        // read 0, 36, 72 and so on up to 324.
        var turns = parts.Select(p => (MathF.Round(MathHelper.ToDegrees(p.transform.Rotation)) + 360f) % 360f).OrderBy(d => d);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i * 36f), turns);
        // The damage of 7 is passed on whole, not shared out, and the life is 5 · 0.1 = 0.5 s.
        Assert.All(parts, p => Assert.Equal((7f, 0.5f, 4f), (p.damage, p.aliveTime, p.speed)));   // the shell's top speed
    }

    [Fact]
    public void A_sticky_grenade_stops_where_it_lands_and_a_reused_one_is_back_to_its_template()
    {
        using var w = new WeaponWorld();
        w.Block(new Vector2(2f, 0f), new Vector2(0.5f, 4f));
        var record = new ProjectileRecord { kind = ProjectileKind.StickyGrenade, speed = 20f, aliveTime = 0.5f, explosion = new BlastRecord { radius = 0.5f, force = 0f } };
        // The shooter's layer 11 differs from the default 0, so a layer left over from this shot
        // would show up in the reuse check below.
        var shooter = w.Holder(new Vector2(-4f, 0f), layer: 11);
        var g = (StickyGrenade)w.Shot(record, Vector2.Zero, 0f, shooter: shooter);
        // At a third of a unit per step the wall face at 1.75 is met in the sixth step.
        w.Steps(10);
        Assert.True(g.IsStuck);
        var stuckAt = g.transform.Position;
        Assert.InRange(stuckAt.X, 1.6f, 1.76f);        // at the wall's face, not in it
        Assert.Equal(Vector2.Zero, g.Velocity);
        w.Steps(20);
        Assert.Equal(stuckAt, g.transform.Position);   // held there while its fuse burns
        // The 50 steps so far outlast the fuse of 0.5 s, which is 30 steps.
        w.Steps(20);
        Assert.True(g.IsRemoved);

        // Fired without a shooter and straight up, clear of the wall, so whatever is left of the
        // first shot would be seen.
        var again = (StickyGrenade)w.Shot(record, new Vector2(0f, 1f), 90f);
        Assert.Same(g, again);                          // the pool gave the same object back…
        Assert.False(again.IsStuck);                    // …reset to what its template set
        Assert.Equal(0, again.gameObject.Layer);
        Assert.Null(again.shooter);
        Assert.Equal((0f, 0.5f, 20f), (again.bTime, again.aliveTime, again.speed));
        // Two steps at speed 20 climb 0.67 units, from 1 to about 1.67.
        w.Steps(2);
        Assert.True(again.Velocity.Y > 15f);
        Assert.True(again.transform.Position.Y > 1.5f);  // flying again
    }

    [Fact]
    public void A_kill_on_touch_hazard_removes_a_missile_without_a_blast()
    {
        using var w = new WeaponWorld();
        w.Block(new Vector2(2f, 0f), new Vector2(0.5f, 4f), "KillOnTouch");
        var m = w.Shot(new ProjectileRecord { kind = ProjectileKind.Missile, speed = 30f, explosion = new BlastRecord() }, Vector2.Zero, 0f);
        w.Steps(10);
        Assert.True(m.IsRemoved);
        // The missile carries a blast record, yet a hazard takes it out without setting it off:
        // being removed and going off are separate outcomes.
        Assert.Equal(0, WeaponEvents.Of(w.Scene).Explosions);
    }

    [Fact]
    public void A_bouncing_bullet_keeps_its_speed_and_is_gone_harmless_at_its_last_bounce()
    {
        using var w = new WeaponWorld();
        w.Block(new Vector2(2f, 0f), new Vector2(0.4f, 6f));
        w.Block(new Vector2(-2f, 0f), new Vector2(0.4f, 6f));
        var b = (BounceBullet)w.Shot(new ProjectileRecord { kind = ProjectileKind.BounceBullet, speed = 20f, bounceCount = 3, restitution = 1f }, Vector2.Zero, 0f);
        // 15 steps cover 5 units. The first wall face is met at 1.8 and the second after 5.4, so
        // exactly one bounce has happened.
        w.Steps(15);
        Assert.False(b.IsRemoved);
        Assert.Equal(20f, b.Velocity.Length(), 2);
        Assert.True(b.Velocity.X < 0f);                // back from the first wall
        // The third contact comes after 1.8 + 3.6 + 3.6 = 9 units, about 27 steps in all, well
        // within these 75.
        w.Steps(60);
        Assert.True(b.IsRemoved);
    }
}

/// <summary>Counts the touches of projectiles on its object.</summary>
sealed class TouchCounter : Component, IProjectileTouch
{
    public int count;
    /// <summary>
    /// Called on the object a projectile meets. Which projectile it was does not matter here, so
    /// the argument is ignored.
    /// </summary>
    public void TouchedByProjectile(IProjectile projectile) => count++;
}

[Collection("Engine")]
public class BlastCameraTests
{
    [Fact]
    public void A_blast_kicks_the_camera_up()
    {
        using var w = new WeaponWorld();
        // The rig has to be in the scene before the blast, because the kick is given while Explode
        // runs.
        var rig = w.W.Object("CameraRig").AddComponent<Brawnix.Arena.CameraShakeController>();
        w.Steps(1);
        var blast = w.W.Object("Blast").AddComponent<Explosion>();
        blast.Explode();
        // Read without a step in between: the blast sets the velocity at once, straight up with no
        // sideways part.
        Assert.True(rig.Velocity.Y > 0f);
        Assert.Equal(0f, rig.Velocity.X, 4);
    }
}
