using Brawnix.AI;
using Brawnix.Scenarios;
using Brawnix.Stickman;
using Brawnix.Tests.Combat;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.AI;

/// <summary>
/// The computer fighter's decisions in a scripted scene: real stickmen on a floor (top at y = 0), held
/// in place (every body kinematic, the fighter itself not frozen) so distances stay as set, with the
/// decisions recorded on their way to the fighter: where it walks, what it aims at, when it attacks.
/// </summary>
[Collection("Engine")]
public class AIControllerTests
{
    sealed class Recorder : IAIOutput
    {
        public readonly List<int> Moves = new();
        public readonly List<Vector2> Aims = new();
        public int Attacks, Jumps;
        public void Move(int direction) => Moves.Add(direction);
        public void Jump() => Jumps++;
        public void Attack() => Attacks++;
        public void Aim(Vector2 target) => Aims.Add(target);
    }

    sealed class Level(int level) : IFightLevel
    {
        public int GameSessionLevel => level;
    }

    static void Hold(CharacterInformation f)
    {
        foreach (var rb in f.rigidbodies) { rb.isKinematic = true; rb.velocity = Vector2.Zero; }
    }

    /// <summary>A computer fighter with its decisions recorded, ready to act at the next frame.</summary>
    static (AIController ai, Recorder rec) Brain(CharacterInformation f, CharacterInformation?[] roster)
    {
        var ai = f.gameObject.AddComponent<AIController>();
        var rec = new Recorder();
        ai.output = rec;
        ai.RegisterEnemies(roster);
        ai.startDelay = 0f;
        return (ai, rec);
    }

    static CharacterInformation Fighter(CombatWorld w, float x, int slot)
    {
        var f = w.Fighter(x, 0f, slot);
        Hold(f);
        return f;
    }

    // With a reach of 1.5 and a band of ±30 %: closer than 1.05 it backs off, farther than 1.95 it
    // closes in, and in between it stands; for half a second after a punch the band is 2.1 to 3.9.
    [Theory]
    [InlineData(1.0f, false, -1)]
    [InlineData(1.1f, false, 0)]
    [InlineData(1.9f, false, 0)]
    [InlineData(2.0f, false, 1)]
    [InlineData(2.0f, true, -1)]
    [InlineData(2.2f, true, 0)]
    [InlineData(3.8f, true, 0)]
    [InlineData(4.0f, true, 1)]
    public void An_unarmed_fighter_keeps_inside_its_band_and_backs_off_to_twice_it_after_a_punch(float gap, bool punched, int expected)
    {
        using var w = new CombatWorld();
        var a = Fighter(w, 0f, 0);
        var b = Fighter(w, gap, 1);
        var (ai, rec) = Brain(a, [a, b]);
        ai.punchRange = 1.5f;
        ai.rangeDelta = 0.3f;
        ai.targetEnemy = b;
        w.Frames(1);
        if (punched) Assert.True(CombatWorld.Fighting(a).Attack());   // a real punch, thrown at the air

        rec.Moves.Clear();
        rec.Attacks = 0;
        w.Frames(1);

        Assert.Equal(expected, rec.Moves[^1]);
        Assert.Equal(expected == 0, ai.canAttack);
        // fists are swung only within the reach itself
        Assert.Equal(gap < 1.5f, rec.Attacks > 0);
    }

    [Fact]
    public void A_fighter_walks_away_from_its_opponent_whichever_side_it_stands()
    {
        using var w = new CombatWorld();
        var a = Fighter(w, 0f, 0);
        var b = Fighter(w, -0.6f, 1);
        var (ai, rec) = Brain(a, [a, b]);
        ai.targetEnemy = b;
        w.Frames(1);
        Assert.Equal(1, rec.Moves[^1]);     // the opponent is on the −X side: away is +X
    }

    // A gun put away on a shelf (switched off) is not there to fetch; back in play it is, and one
    // removed from the match is gone from the search.
    [Fact]
    public void Guns_switched_off_or_removed_are_not_sought_and_a_gun_switched_back_on_is()
    {
        using var w = new CombatWorld();
        var a = Fighter(w, 0f, 0);
        var near = w.Pistol(new Vector2(1f, 0.3f));
        near.body!.isKinematic = true;
        var far = w.Pistol(new Vector2(-4f, 0.3f));
        far.body!.isKinematic = true;
        var (ai, _) = Brain(a, [a]);
        w.Frames(1);
        Assert.Same(near, ai.GetTargetWeapon());

        near.gameObject.SetActive(false);
        Assert.Same(far, ai.GetTargetWeapon());
        near.gameObject.SetActive(true);
        Assert.Same(near, ai.GetTargetWeapon());

        Brawnix.Platform.GameObject.Destroy(near.gameObject);
        w.Frames(1);
        Assert.Same(far, ai.GetTargetWeapon());
        Assert.DoesNotContain(near, WeaponCensus.Of(w.W.Scene));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Guns_in_someone_s_hand_or_fallen_out_of_the_arena_are_never_walked_to(bool freeOneFarAway)
    {
        using var w = new CombatWorld();
        var a = Fighter(w, 0f, 0);
        var holder = Fighter(w, 1.5f, 1);
        var held = w.Pistol(new Vector2(1.5f, 1f));
        CombatWorld.Fighting(holder).PickupWeapon(held, true);
        var fallen = w.Pistol(new Vector2(-0.5f, AIController.FallenWeaponHeight));
        fallen.body!.isKinematic = true;
        Weapon? free = null;
        if (freeOneFarAway)
        {
            free = w.Pistol(new Vector2(-6f, 0.3f));
            free.body!.isKinematic = true;
        }
        var (ai, rec) = Brain(a, [a, holder]);
        ai.punchRange = 1.5f;
        ai.rangeDelta = 0.3f;
        ai.targetEnemy = holder;
        w.Frames(1);

        Assert.Same(free, ai.targetWeapon);
        if (freeOneFarAway) Assert.Equal(-1, rec.Moves[^1]);   // off toward the free gun, away from the opponent's
        else Assert.Equal(0, rec.Moves[^1]);                    // no gun to fetch: it squares up with its fists (1.5 apart is inside its band)
    }

    // The vertical aim error is uniform in ±a: 4.25 with no ladder level, 3.25 at level 40, 1.75 at 100,
    // 0.5 above 100.
    [Theory]
    [InlineData(-1, 4.25f)]
    [InlineData(40, 3.25f)]
    [InlineData(100, 1.75f)]
    [InlineData(101, 0.5f)]
    public void The_aim_point_is_off_vertically_by_an_error_that_shrinks_up_the_ladder(int level, float half)
    {
        using var w = new CombatWorld();
        if (level >= 0) w.Scene.Services.Set<IFightLevel>(new Level(level));
        var a = Fighter(w, 0f, 0);
        var b = Fighter(w, 3f, 1);
        var (ai, rec) = Brain(a, [a, b]);
        ai.targetEnemy = b;
        w.Frames(1);
        var aimed = rec.Aims[^1] - b.mainRig!.position;
        Assert.Equal(0f, aimed.X, 4);
        Assert.InRange(aimed.Y, -half, half);

        float lo = float.MaxValue, hi = float.MinValue;
        double sum = 0;
        const int draws = 4000;
        for (int i = 0; i < draws; i++)
        {
            ai.InitNewDeltaAim();
            Assert.Equal(0f, ai.difficultDelta.X);
            lo = MathF.Min(lo, ai.difficultDelta.Y);
            hi = MathF.Max(hi, ai.difficultDelta.Y);
            sum += ai.difficultDelta.Y;
        }
        Assert.InRange(lo, -half, -0.98f * half);
        Assert.InRange(hi, 0.98f * half, half);
        Assert.InRange(sum / draws, -0.05 * half, 0.05 * half);
    }

    [Fact]
    public void The_aim_error_is_drawn_again_every_second_and_when_a_new_opponent_is_chosen()
    {
        using var w = new CombatWorld();
        var a = Fighter(w, 0f, 0);
        var b = Fighter(w, 3f, 1);
        var c = Fighter(w, -3f, 2);
        var (ai, rec) = Brain(a, [a, b, c]);
        ai.targetEnemy = b;
        ai.InitNewDeltaAim();
        w.Seconds(3.5f);
        var errors = rec.Aims.Select(p => MathF.Round(p.Y - b.mainRig!.position.Y, 5)).Distinct().Count();
        Assert.Equal(4, errors);            // the first draw, then one after each full second

        var before = ai.difficultDelta;
        CombatWorld.Health(b).Die(null);
        w.Frames(1);
        Assert.Same(c, ai.targetEnemy);     // the only one left alive
        Assert.NotEqual(before, ai.difficultDelta);
    }

    [Fact]
    public void Damage_by_a_fighter_outside_the_roster_or_by_nobody_is_not_counted_and_the_strongest_attacker_becomes_the_opponent()
    {
        using var w = new CombatWorld();
        var a = Fighter(w, 0f, 0);
        var b = Fighter(w, 3f, 1);
        var c = Fighter(w, -3f, 2);
        var stranger = Fighter(w, 6f, 3);
        var (ai, rec) = Brain(a, [a, b, c]);
        ai.targetEnemy = b;
        w.Seconds(0.6f);                    // past the spawn protection
        var health = CombatWorld.Health(a);

        health.TakeDamage(40f, stranger, false);
        w.Seconds(0.2f);
        health.TakeDamage(15f, null, false);
        w.Seconds(0.2f);
        Assert.All(ai.damageInfos, t => Assert.Equal(0f, t.totalDamage));
        Assert.Same(b, ai.targetEnemy);

        health.TakeDamage(10f, c, false);
        Assert.Equal(10f, ai.damageInfos[2].totalDamage);
        w.Seconds(3f);                      // the first check comes 3 s in

        Assert.Same(c, ai.targetEnemy);
        Assert.Equal(0f, ai.damageInfos[2].totalDamage);
        var aimed = rec.Aims[^1] - c.mainRig!.position;
        Assert.Equal(0f, aimed.X, 4);       // aiming at the one that hurt it
    }

    // Hurt by the player while the two other computer fighters are both on the player, a third one does
    // not join them; with one of the others busy elsewhere it turns on the player.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_fighter_does_not_turn_on_its_attacker_when_the_whole_pack_is_on_it_already(bool othersOnPlayer, bool turns)
    {
        using var w = new CombatWorld();
        var player = Fighter(w, 0f, 0);
        var a = Fighter(w, 3f, 1);
        var b = Fighter(w, -3f, 2);
        var c = Fighter(w, 6f, 3);
        CharacterInformation?[] roster = [player, a, b, c];
        var (ai, _) = Brain(a, roster);
        var (bi, _) = Brain(b, roster);
        var (ci, _) = Brain(c, roster);
        ai.targetEnemy = b;
        bi.targetEnemy = player;
        ci.targetEnemy = othersOnPlayer ? player : b;
        w.Seconds(0.6f);
        CombatWorld.Health(a).TakeDamage(20f, player, false);
        w.Seconds(3f);
        Assert.Equal(turns, ai.targetEnemy == player);
        Assert.Equal(turns ? 1 : 0, ai.Retaliations);
    }

    [Fact]
    public void A_gun_out_of_reach_is_left_alone_after_six_seconds_for_a_farther_one()
    {
        using var w = new CombatWorld();
        var a = Fighter(w, 0f, 0);
        var b = Fighter(w, 8f, 1);
        var high = w.Pistol(new Vector2(-1f, 6f));            // up where no jump gets
        high.body!.isKinematic = true;
        var far = w.Pistol(new Vector2(9f, 0.3f));
        far.body!.isKinematic = true;
        var (ai, rec) = Brain(a, [a, b]);
        ai.targetEnemy = b;
        w.Seconds(5.8f);
        Assert.Same(high, ai.targetWeapon);
        Assert.Equal(-1, rec.Moves[^1]);
        w.Seconds(0.4f);
        Assert.Same(far, ai.targetWeapon);
        Assert.Equal(1, rec.Moves[^1]);
    }

    [Fact]
    public void An_opponent_that_never_comes_into_reach_is_given_up_after_eight_seconds()
    {
        using var w = new CombatWorld();
        var a = Fighter(w, 0f, 0);
        var b = Fighter(w, 6f, 1);
        var c = Fighter(w, -6f, 2);
        var (ai, rec) = Brain(a, [a, b, c]);
        ai.targetEnemy = b;
        w.Seconds(7.9f);
        Assert.Same(b, ai.targetEnemy);
        Assert.Equal(0, rec.Attacks);
        w.Seconds(0.2f);
        Assert.Same(c, ai.targetEnemy);
    }

    [Fact]
    public void The_decision_step_allocates_nothing_once_running()
    {
        using var w = new CombatWorld();
        var a = Fighter(w, 0f, 0);
        var b = Fighter(w, 4f, 1);
        var c = Fighter(w, -4f, 2);
        var gun = w.Pistol(new Vector2(9f, 6f));             // out of reach: walked to, never taken
        gun.body!.isKinematic = true;
        CharacterInformation?[] roster = [a, b, c];
        foreach (var f in roster) Brain(f!, roster).ai.output = null;    // the fighters' own components
        w.Seconds(1f);
        long before = GC.GetAllocatedBytesForCurrentThread() - w.P.AetherAllocatedBytes;
        w.Frames(120);
        long own = GC.GetAllocatedBytesForCurrentThread() - w.P.AetherAllocatedBytes - before;
        Assert.Equal(0, own);
    }

    // 3 in 1000 frames for any hunting fighter, 6 in 1000 more for a menu-backdrop fighter: about 18 and
    // 54 jumps in 6000 frames (the bounds are about four standard deviations wide).
    [Theory]
    [InlineData(false, 6, 32)]
    [InlineData(true, 34, 78)]
    public void Jumps_for_no_reason_come_by_chance_per_frame(bool demo, int least, int most)
    {
        using var w = new CombatWorld();
        var a = Fighter(w, 0f, 0);
        var b = Fighter(w, 1.7f, 1);         // inside the band and out of reach: it only stands and aims
        a.isDemo = demo;
        var (ai, rec) = Brain(a, [a, b]);
        ai.punchRange = 1.5f;
        ai.rangeDelta = 0.3f;
        ai.targetEnemy = b;
        w.Frames(6000);
        Assert.Equal(0, rec.Attacks);
        Assert.InRange(rec.Jumps, least, most);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.1f, 0)]
    public void A_fighter_touching_a_wall_jumps_at_once_unless_it_just_jumped(float sinceJumped, int jumps)
    {
        using var w = new CombatWorld();
        var a = Fighter(w, 0f, 0);
        var b = Fighter(w, 1.7f, 1);
        var (ai, rec) = Brain(a, [a, b]);
        ai.punchRange = 1.5f;
        ai.rangeDelta = 0.3f;
        ai.targetEnemy = b;
        w.Frames(1);
        rec.Jumps = 0;
        a.wallNormal = new Vector2(1f, 0f);
        a.sinceJumped = sinceJumped;
        w.Frames(1);
        Assert.Equal(jumps, rec.Jumps);
    }

    [Fact]
    public void A_frozen_fighter_decides_nothing_and_its_waiting_time_does_not_run_down()
    {
        using var w = new CombatWorld();
        var a = Fighter(w, 0f, 0);
        var b = Fighter(w, 3f, 1);
        var (ai, rec) = Brain(a, [a, b]);
        ai.startDelay = 1f;
        a.freeze = true;
        w.Seconds(2f);
        Assert.Equal(1f, ai.startDelay);
        Assert.Empty(rec.Moves);
        Assert.Empty(rec.Aims);

        a.freeze = false;
        w.Seconds(0.9f);
        Assert.Empty(rec.Aims);             // still waiting out its delay
        w.Seconds(0.2f);
        Assert.NotEmpty(rec.Aims);
    }

    [Fact]
    public void A_walking_fighter_stops_at_a_drop_out_of_the_arena()
    {
        using var w = new CombatWorld(floor: false);
        w.Block("Ledge", new Vector2(-10f, -1f), new Vector2(20.5f, 2f), Brawnix.Stickman.Tags.Ground);   // ends at x = 0.25
        var a = Fighter(w, 0f, 0);
        var b = Fighter(w, 4f, 1);          // out over the drop
        var (ai, rec) = Brain(a, [a, b]);
        ai.targetEnemy = b;
        w.Frames(1);
        Assert.Equal(AIController.Footing.Drop, ai.FootingAhead(1));
        Assert.Equal(AIController.Footing.Ground, ai.FootingAhead(-1));
        Assert.Equal(0, rec.Moves[^1]);
        Assert.DoesNotContain(1, rec.Moves);
    }

    [Fact]
    public void Two_computer_fighters_with_a_gun_between_them_take_it_and_fight()
    {
        using var w = new CombatWorld();
        w.Scene.Services.Set<IFightLevel>(new Level(101));      // sure shots
        var a = w.Fighter(-2.5f, 0f, 0);
        var b = w.Fighter(2.5f, 0f, 1);
        var gun = w.Pistol(new Vector2(-1.2f, 0.3f));
        CharacterInformation?[] roster = [a, b];
        foreach (var f in roster)
        {
            var ai = f!.gameObject.AddComponent<AIController>();
            ai.RegisterEnemies(roster);
        }
        // the one with the gun backs off to its shooting range while the other keeps coming on: on this
        // endless floor the first shot comes anywhere from 10 to 16 s in, as the chase happens to go
        w.Seconds(20f);

        Assert.NotNull(gun.owner);                                  // somebody picked it up
        Assert.True(gun.ShotsFired > 0);                            // and fired it
        Assert.True(CombatWorld.Health(a).currentHealth < 100f || CombatWorld.Health(b).currentHealth < 100f || !a.isAlive || !b.isAlive);
    }
}
