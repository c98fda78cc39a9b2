/*
 * Checks how a hit turns into lost health, events, kill credit, mission progress and what is
 * drawn, and how respawning, healing and immortality change that. Tests that need a whole fighter
 * build a CombatWorld and mostly hit a body part, whose TakeDamage leads to the fighter's
 * CharacterHealth; tests of the health rules alone use a HealthRig in a TestWorld and call
 * Health.TakeDamage directly. Timing matters: a fresh CombatWorld fighter must outlast its spawn
 * protection before a hit counts, and ordinary hits on the same fighter must be spaced wider than
 * the damage cooldown.
 */
using Brawnix.Data;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Combat;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because
/// MatchRules.TutorialDisplay is static, so tests running side by side would see each other's
/// display.
/// </summary>
[Collection("Engine")]
public class HealthTests
{
    /// <summary>
    /// The four numbers come from different stages of one hit: the head turns 10 into 18 (a factor
    /// of 1.8), the event reports that 18, the multiplier of 0.75 then leaves 13.5 to be lost, and
    /// the display shows it as the whole number 14.
    /// </summary>
    [Fact]
    public void A_head_hit_of_10_on_the_player_costs_13_5_shows_14_and_reports_18()
    {
        using var w = new CombatWorld();
        var player = w.Fighter(0f, slot: 0);
        var enemy = w.Fighter(5f, slot: 1);
        var match = w.StartMatch(player);
        var health = CombatWorld.Health(player);
        health.damageReduceMultiplier = 0.75f;
        w.Seconds(0.6f);                                    // past the spawn protection
        float reported = -1f;
        health.OnStickmanTakeDamage += (_, d) => reported = d;

        CombatWorld.Part(player, "Head").TakeDamage(10f, enemy, Vector2.Zero);

        // The attacker's tally takes the 10 that was passed in, with neither the head bonus nor
        // the victim's reduction.
        Assert.Equal(10f, enemy.damage);
        Assert.Equal(1, enemy.headShots);
        Assert.Equal(100f - 13.5f, health.currentHealth, 4);
        Assert.Equal(["-14"], CombatWorld.Shown(match.damageDisplay!));
        Assert.Equal(18f, reported, 4);
    }

    /// <summary>
    /// Missions are read by position, in the order given to StartMatch: index 0 is the damage
    /// mission, index 1 the headshot one. The damage mission gains 10 + 7 = 17; counting the head
    /// bonus would make it 25.
    /// </summary>
    [Fact]
    public void The_players_hits_move_the_damage_and_headshot_missions_by_the_damage_before_the_head_bonus()
    {
        using var w = new CombatWorld();
        var player = w.Fighter(0f, slot: 0);
        var enemy = w.Fighter(5f, slot: 1);
        var match = w.StartMatch(player, 35f, MissionType.DealDamage, MissionType.Headshot);
        w.Seconds(0.6f);

        CombatWorld.Part(enemy, "Head").TakeDamage(10f, player, Vector2.Zero);
        // Lets the enemy's damage cooldown run out; without the wait the torso hit of 7 would be
        // refused.
        w.Seconds(0.2f);
        CombatWorld.Part(enemy, "Torso").TakeDamage(7f, player, Vector2.Zero);
        w.Seconds(0.2f);
        CombatWorld.Part(player, "Torso").TakeDamage(9f, enemy, Vector2.Zero);   // the enemy's hit moves nothing

        var missions = match.dailyMission!.todayMissions;
        Assert.Equal(17f, missions[0].CurrentProgress);
        Assert.Equal(1f, missions[1].CurrentProgress);
    }

    /// <summary>
    /// Each row sits near one limit while the other conditions are met, so a failing row names the
    /// rule that broke. A negative amount would heal if it got through, and NaN would make the
    /// health NaN for good.
    /// </summary>
    [Theory]
    // sinceSpawn, sinceDamage, damage, counted
    [InlineData(0.4f, 10f, 30f, false)]      // spawn protection
    [InlineData(0.6f, 10f, 30f, true)]
    [InlineData(10f, 10f, 0.99f, false)]     // below 1 never counts (a per-step contact of 0.4, a negative amount)
    [InlineData(10f, 10f, 0.4f, false)]
    [InlineData(10f, 10f, -5f, false)]
    [InlineData(10f, 10f, float.NaN, false)]
    [InlineData(10f, 10f, 1f, true)]
    [InlineData(10f, 0.1f, 499f, false)]     // the cooldown after a counted hit…
    [InlineData(10f, 0.1f, 500f, true)]      // …which hits of 500 and more pass
    [InlineData(10f, 0.11f, 30f, true)]
    public void A_hit_counts_only_past_the_spawn_protection_and_cooldown_and_from_1_damage(float sinceSpawn, float sinceDamage, float damage, bool counted)
    {
        using var w = new TestWorld();
        // 1000 health lets the 500 hit count without killing, so the subtraction can be checked
        // the same way in all rows.
        var rig = new HealthRig(w, health: 1000f);
        // The two timers are set by hand and no frame runs before the hit, so the health sees
        // exactly the row's values.
        rig.Health.sinceSpawn = sinceSpawn;
        rig.Health.sinceDamage = sinceDamage;

        rig.Health.TakeDamage(damage, null, false);

        Assert.Equal(counted ? 1000f - damage : 1000f, rig.Health.currentHealth);
        Assert.Equal(counted, rig.Events.Count > 0);
    }

    [Fact]
    public void A_stream_of_small_contact_hits_never_lowers_health()
    {
        using var w = new TestWorld();
        var rig = new HealthRig(w);
        // 120 frames are two seconds, long enough for both spawn protection and cooldown to be
        // over, so only the size of the hits keeps them out. Added up they would cost 48.
        for (int i = 0; i < 120; i++) { rig.Health.TakeDamage(0.4f, null, false); w.Frames(1); }
        Assert.Equal(100f, rig.Health.currentHealth);
    }

    [Fact]
    public void A_dead_stickman_takes_no_more_hits()
    {
        using var w = new TestWorld();
        var rig = new HealthRig(w);
        // Counts without a wait, because a new HealthRig, unlike a CombatWorld fighter, starts out
        // of spawn protection.
        rig.Health.TakeDamage(100f, null, false);
        rig.Events.Clear();
        // Rules out the cooldown as the reason for the refusal, leaving only death.
        rig.Health.sinceDamage = 10f;
        rig.Health.TakeDamage(1000f, null, false);
        Assert.Empty(rig.Events);
        Assert.False(rig.Hub.isAlive);
    }

    /// <summary>
    /// Death is decided on the unrounded health: 20 − 19.5 leaves 0.5, and the stickman lives on.
    /// </summary>
    [Theory]
    [InlineData(20f, true, 0f)]        // exactly 0 kills
    [InlineData(19.5f, false, 0.5f)]
    public void A_hit_that_leaves_0_health_kills_and_one_that_leaves_half_a_point_does_not(float damage, bool dies, float left)
    {
        using var w = new TestWorld();
        var rig = new HealthRig(w, health: 20f);
        rig.Health.TakeDamage(damage, null, false);
        Assert.Equal(!dies, rig.Hub.isAlive);
        Assert.Equal(left, rig.Health.currentHealth, 4);
    }

    /// <summary>
    /// The handlers write down the state they find when they are called, so the list proves both
    /// the order of the events and what was already done by then. Listeners to the death event can
    /// rely on the victim being dead and disarmed and on the killer's count including this kill.
    /// </summary>
    [Fact]
    public void A_killing_hit_raises_health_then_death_then_damage_with_the_weapon_dropped_and_the_kill_counted_first()
    {
        using var w = new CombatWorld();
        var victim = w.Fighter(0f, slot: 1);
        var killer = w.Fighter(5f, slot: 2);
        var fighting = CombatWorld.Fighting(victim);
        fighting.PickupWeapon(w.Pistol(new Vector2(0f, 3f)), true);
        w.Seconds(0.6f);
        var seen = new List<string>();
        var health = CombatWorld.Health(victim);
        health.OnHealthChange += (c, _) => seen.Add($"health {c}");
        health.OnStickmanDie += (v, k) => seen.Add($"die alive={v.isAlive} armed={fighting.hasWeapon} kills={k!.kills}");
        health.OnStickmanTakeDamage += (_, d) => seen.Add($"damage {d}");

        CombatWorld.Part(victim, "Torso").TakeDamage(150f, killer, Vector2.Zero);

        // Health is not clamped at zero: 100 − 150 is reported as −50.
        Assert.Equal(["health -50", "die alive=False armed=False kills=1", "damage 150"], seen);
        Assert.False(health.hpGroup!.gameObject.activeSelf);    // the head's bar is gone at 0 or less
    }

    /// <summary>
    /// The killing hit carries no attacker, so credit can come only from the one remembered from
    /// the earlier hit of 10. After 3 s that memory still holds; after 6 s the death belongs to
    /// nobody.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(6f, false)]
    public void An_outside_kill_credits_the_last_attacker_only_within_5_seconds(float secondsAfterHit, bool credited)
    {
        using var w = new TestWorld();
        var victim = new HealthRig(w, "Victim");
        var enemy = new HealthRig(w, "Enemy");
        victim.Health.TakeDamage(10f, enemy.Hub, false);
        w.Seconds(secondsAfterHit);

        victim.Health.TakeDamage(CharacterHealth.KillOnTouchDamage, null, false);

        Assert.Equal(credited ? 1 : 0, enemy.Hub.kills);
        Assert.Contains(credited ? "die Victim by Enemy" : "die Victim by none", victim.Events);
    }

    [Fact]
    public void Respawn_with_0_keeps_the_maximum_refills_and_forgets_the_last_attacker()
    {
        using var w = new TestWorld();
        var rig = new HealthRig(w, health: 80f);
        var enemy = new HealthRig(w, "Enemy");
        rig.Hub.activeOutfit = new OutfitData { hpModifier = 25 };
        rig.Health.Respawn(80f);
        // 80 × 1.25 = 100.
        Assert.Equal(100f, rig.Health.maxHealth);              // the outfit's 25 % on top

        // Respawn has just started the spawn protection, so the timers are moved on by hand to let
        // the killing hit count.
        rig.Health.sinceSpawn = rig.Health.sinceDamage = 10f;
        rig.Health.TakeDamage(200f, enemy.Hub, false);
        Assert.False(rig.Hub.isAlive);

        // Zero means "keep the current maximum". The outfit's bonus is already in that 100 and
        // must not be applied again, which would give 125.
        rig.Health.Respawn(0f);
        Assert.True(rig.Hub.isAlive);
        Assert.Equal(100f, rig.Health.maxHealth);
        Assert.Equal(100f, rig.Health.currentHealth);
        Assert.Null(rig.Health.lastEnemyAttack);
        Assert.Equal(0f, rig.Hub.isFallen);
        rig.Health.TakeDamage(30f, null, false);               // spawn protection again
        Assert.Equal(100f, rig.Health.currentHealth);
    }

    /// <summary>
    /// The full bar is 1.9 wide and shrinks in proportion: 50 of 100 gives 0.95, and 0.5 gives
    /// 0.0095. Even that sliver stays active, since the bar is hidden only once health is at 0 or
    /// less.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.95f, true)]
    [InlineData(100f, 1.9f, true)]
    [InlineData(0.5f, 0.0095f, true)]
    public void The_head_bar_is_as_wide_as_the_health_left(float left, float width, bool shown)
    {
        using var w = new CombatWorld();
        var s = w.Fighter();
        var health = CombatWorld.Health(s);
        w.Seconds(0.6f);
        // The full-health row skips the hit, as damage of 0 would not count anyway.
        if (left < 100f) health.TakeDamage(100f - left, null, false);
        Assert.Equal(width, health.hpGroup!.Width, 4);
        Assert.Equal(shown, health.hpGroup.gameObject.activeSelf);
    }

    [Fact]
    public void A_demo_fighter_flashes_but_loses_no_health_and_shows_no_number()
    {
        using var w = new CombatWorld();
        var s = w.Fighter();
        s.isDemo = true;
        var display = w.Display();
        // With no match running, this is where a number would appear, so an empty display shows
        // that the demo fighter suppressed it.
        MatchRules.TutorialDisplay = display;
        w.Seconds(0.6f);

        CombatWorld.Part(s, "Head").TakeDamage(40f, null, Vector2.Zero);

        Assert.Equal(100f, CombatWorld.Health(s).currentHealth);
        Assert.True(s.characterRenderer!.lerping > 0f);
        Assert.Empty(CombatWorld.Shown(display));
    }

    [Fact]
    public void Without_a_match_numbers_go_to_the_tutorials_display_and_without_either_health_still_drops()
    {
        using var w = new CombatWorld();
        var s = w.Fighter();
        w.Seconds(0.6f);
        CombatWorld.Part(s, "Torso").TakeDamage(12f, null, Vector2.Zero);
        Assert.Equal(88f, CombatWorld.Health(s).currentHealth);

        // The display arrives only after the first hit. The single "-12" below therefore belongs
        // to the second hit, and the first left nothing behind to be shown later.
        var display = w.Display();
        MatchRules.TutorialDisplay = display;
        w.Seconds(0.2f);
        CombatWorld.Part(s, "Torso").TakeDamage(12f, null, Vector2.Zero);
        Assert.Equal(["-12"], CombatWorld.Shown(display));
    }

    /// <summary>
    /// The second call restarts the 5 s from its own moment: 2 + 5 = 7 s. The first call's end at 5
    /// s must not lift the protection early, nor may the two durations add up to 10 s.
    /// </summary>
    [Fact]
    public void Immortal_called_again_two_seconds_later_keeps_damage_off_until_7_seconds_after_the_first()
    {
        using var w = new TestWorld();
        var rig = new HealthRig(w, health: 1000f);
        rig.Hub.Immortal(5f);
        w.Seconds(2f);
        rig.Hub.Immortal(5f);
        w.Seconds(4.9f);                                   // 6.9 s after the first call
        rig.Health.TakeDamage(10f, null, false);
        Assert.Equal(1000f, rig.Health.currentHealth);
        w.Seconds(0.2f);                                   // 7.1 s
        rig.Health.TakeDamage(10f, null, false);
        Assert.Equal(990f, rig.Health.currentHealth);
    }

    [Fact]
    public void Heal_refills_to_the_maximum_and_refreshes_the_bar()
    {
        using var w = new CombatWorld();
        var s = w.Fighter();
        var health = CombatWorld.Health(s);
        w.Seconds(0.6f);
        health.TakeDamage(60f, null, false);
        float reported = 0f;
        // Subscribed after the hit of 60, so the value it records can come only from Heal.
        health.OnHealthChange += (c, _) => reported = c;
        s.Heal();
        Assert.Equal(100f, health.currentHealth);
        Assert.Equal(100f, reported);
        // The bar must be redrawn by Heal itself; at the 40 health left after the hit it would be
        // 0.76 wide.
        Assert.Equal(1.9f, health.hpGroup!.Width, 4);
    }
}
