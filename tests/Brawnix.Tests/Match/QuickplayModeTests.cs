/*
 * Covers the quickplay ladder: the formulas that scale with the saved level, the points that
 * complete a level, and the rotation of arena groups between waves. QuickplayMode reads its level
 * and the last played group from Prefs, so tests set those keys to arrange a case and read them to
 * check the outcome. A session starts with ResetSessionData, which clears the points and picks the
 * opening arena; NextMap then hands out one arena per further wave.
 */
using Brawnix.Arena;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Tests.Data;

namespace Brawnix.Tests.Match;

[Collection("Engine")]
public class QuickplayModeTests
{
    /// <summary>
    /// Builds an arena template with just the two fields these tests depend on, the arena's id and
    /// its group.
    /// </summary>
    static Map Arena(int id, int group) => new() { id = id, backgroundID = group };

    static void SetLevel(int level) => Prefs.SetInt("QuickPlayLevel", level);

    [Theory]
    //          L   target     hand    player   enemy   pick%  wl(1) wl(2)
    [InlineData(0, 100f, 15f, 150f, 60f, 0f, 0, 0)]
    [InlineData(1, 105f, 15.3f, 151.5f, 60.6f, 0.5f, 0, 1)]
    [InlineData(10, 162.889f, 18.285f, 165.693f, 66.277f, 5f, 4, 7)]
    [InlineData(30, 432.194f, 27.170f, 202.177f, 80.871f, 15f, 10, 21)]
    [InlineData(50, 1146.737f, 40.374f, 246.695f, 98.678f, 25f, 18, 35)]
    public void Ladder_formulas_match_the_sample_levels(int level, float target, float hand, float player, float enemy,
        float pickChance, int enemyWeaponLevel, int trialWeaponLevel)
    {
        using var w = new TestWorld();
        var q = new QuickplayMode([Arena(0, 0)]);
        SetLevel(level);                                  // read from the save at every call

        Assert.Equal(level, q.Level);
        // The samples fit compound growth per level: 5% on a target of 100, 2% on a hand damage of
        // 15, and 1% on health of 150 and 60. Level 10 gives 100 × 1.05^10 = 162.889.
        AssertClose(target, q.GetLevelTarget());
        AssertClose(hand, q.GetStickmanBaseHandDamage());
        AssertClose(player, q.GetPlayerHealth(0));
        AssertClose(enemy, q.GetLevelEnemyHealth(0));
        AssertClose(pickChance, q.GetChanceToPickWeapon());
        // The samples fit 0.35 × level × factor, rounded with halves going to the even number: 3.5
        // gives 4 at level 10, 10.5 gives 10 at level 30 and 17.5 gives 18 at level 50.
        Assert.Equal(enemyWeaponLevel, q.GetPickUpWeaponLevel(1f));
        Assert.Equal(trialWeaponLevel, q.GetPickUpWeaponLevel(2f));
    }

    /// <summary>
    /// Expected values are written to three decimals and can be off by 0.0005 on their own; the
    /// rest of the tolerance is for float error.
    /// </summary>
    static void AssertClose(float expected, float actual) =>
        Assert.True(Math.Abs(expected - actual) < 0.0006, $"expected {expected:F3}, got {actual:F4}");

    /// <summary>
    /// Three quarters of the bonus is cut to a whole number before it is added to 60 and scaled by
    /// level. Rounding down instead would turn -7.5 into -8 and give 52 rather than 53.
    /// </summary>
    [Theory]
    [InlineData(-10, 0, 53f)]        // −7.5 → −7
    [InlineData(10, 0, 67f)]         // 7.5 → 7
    [InlineData(-1, 0, 60f)]         // −0.75 → 0
    [InlineData(-10, 10, 58.545f)]   // (60 − 7) × 1.01^10
    public void The_enemy_outfit_bonus_drops_its_fraction_toward_zero(int bonus, int level, float health)
    {
        using var w = new TestWorld();
        var q = new QuickplayMode([Arena(0, 0)]);
        SetLevel(level);
        AssertClose(health, q.GetLevelEnemyHealth(bonus));
        AssertClose((150f + bonus) * MathF.Pow(1.01f, level), q.GetPlayerHealth(bonus));   // the player's bonus is whole
    }

    [Fact]
    public void Points_reach_the_target_on_exact_equality_and_each_change_is_announced()
    {
        using var w = new TestWorld();
        var q = new QuickplayMode([Arena(0, 0)]);
        var seen = new List<(float current, float target)>();
        q.OnLevelPointChange += (c, t) => seen.Add((c, t));

        q.ResetSessionData();
        Assert.Empty(seen);                               // a level start announces nothing
        // True is worth 100 points and false 40, as the values collected in seen confirm.
        q.EnemyDie(true);
        Assert.Equal(100f, q.CurrentLevelPoint);
        Assert.True(q.IsCompleted());                     // 100 of 100 at level 0

        // The target is 100 × 1.05² = 110.25, so a kill alone falls short while 40 + 100 = 140
        // passes it.
        SetLevel(2);                                      // target 110.25
        q.ResetSessionData();
        Assert.Equal(0f, q.CurrentLevelPoint);
        Assert.False(q.IsCompleted());
        q.EnemyDie(false);
        q.EnemyDie(true);
        Assert.True(q.IsCompleted());
        Assert.Equal(3, seen.Count);
        Assert.Equal((100f, 100f), seen[0]);
        Assert.Equal(40f, seen[1].current);
        Assert.Equal(140f, seen[2].current);
        AssertClose(110.25f, seen[2].target);

        SetLevel(0);
        // At level 0 the target equals startPoint. The 140 points are still there because changing
        // the level does not reset the session, so this tests equality and 140.01 tests just
        // missing it.
        q.startPoint = 140f;                              // exactly on target after kill + assist
        Assert.True(q.IsCompleted());
        q.startPoint = 140.01f;
        Assert.False(q.IsCompleted());
    }

    [Fact]
    public void Waves_walk_the_group_queue_and_a_level_never_opens_in_the_last_group()
    {
        using var w = new TestWorld();
        // Groups A = 10 (arenas 0, 1), B = 20 (arena 2), C = 30 (arenas 3, 4).
        var q = new QuickplayMode([Arena(0, 10), Arena(2, 20), Arena(3, 30), Arena(1, 10), Arena(4, 30)]);
        // Groups are queued in the order in which they first appear among the arenas, each one
        // once.
        Assert.Equal([10, 20, 30], q.playingGroup);
        Assert.Equal([(10, 0), (20, 2), (30, 3), (10, 1), (30, 4)], q.levelByGroup.Select(l => (l.groupID, l.levelID)));

        // The queue already reads [A, B, C] and A was handed out last: the level opens in B.
        Prefs.SetInt("LastPlayedGroup", 10);
        q.ResetSessionData(shuffle: false);
        var groups = new List<int>();
        var arenas = new List<int>();
        // LastPlayedGroup is written for each arena handed out, so reading it after every step
        // gives the group of that wave.
        void Note() { groups.Add(Prefs.GetInt("LastPlayedGroup", -9)); arenas.Add(q.currentMapID); }
        Note();
        for (int i = 0; i < 3; i++) { q.NextMap(); Note(); }

        // Group 10 was played last and moves behind the others, so the queue runs 20, 30, 10 and
        // then starts over at 20.
        Assert.Equal([20, 30, 10, 20], groups);
        Assert.Equal(2, arenas[0]);
        // The arena within a group is drawn at random, so just its membership is checked; group 20
        // has a single arena and is exact.
        Assert.Contains(arenas[1], new[] { 3, 4 });
        Assert.Contains(arenas[2], new[] { 0, 1 });
        Assert.Equal(2, arenas[3]);
        Assert.Equal(3, q.mapCount);
    }

    [Fact]
    public void Shuffled_levels_keep_the_rotation_rules()
    {
        using var w = new TestWorld(seed: 11);
        var q = new QuickplayMode([Arena(0, 1), Arena(1, 2), Arena(2, 3), Arena(3, 4)]);
        var openers = new HashSet<int>();
        // Nothing has been played yet, so this is -9, which matches no group and leaves the first
        // opener free.
        int last = Prefs.GetInt("LastPlayedGroup", -9);
        for (int level = 0; level < 200; level++)
        {
            q.ResetSessionData();
            int opener = q.currentMapID + 1;              // one arena per group: arena id + 1 is its group
            Assert.NotEqual(last, opener);
            openers.Add(opener);
            var wave = new HashSet<int> { opener };
            for (int i = 0; i < 3; i++) { q.NextMap(); wave.Add(q.currentMapID + 1); }
            Assert.Equal(4, wave.Count);                  // four waves visit all four groups
            last = Prefs.GetInt("LastPlayedGroup", -9);
            // The last wave's group is what the save remembers, and it is the one the next level
            // must not open with.
            Assert.Equal(q.currentMapID + 1, last);
        }
        // Over 200 levels each group has opened at least once, so avoiding the last group does not
        // shut another one out.
        Assert.Equal(4, openers.Count);
    }

    [Fact]
    public void A_single_group_draws_any_of_its_arenas_every_wave()
    {
        using var w = new TestWorld(seed: 5);
        var q = new QuickplayMode([Arena(7, 3), Arena(8, 3), Arena(9, 3)]);
        Assert.Equal([3], q.playingGroup);
        var seen = new HashSet<int>();
        q.ResetSessionData();
        seen.Add(q.currentMapID);
        for (int i = 0; i < 60; i++) { q.NextMap(); seen.Add(q.currentMapID); }
        // With 61 draws from three arenas, missing one by chance is very unlikely, and the seed
        // makes the outcome repeatable.
        Assert.Equal([7, 8, 9], seen.Order());
        Assert.Equal(3, Prefs.GetInt("LastPlayedGroup", -9));

        q.ResetSessionData();                             // the only group is also the last one: still used
        Assert.Contains(q.currentMapID, new[] { 7, 8, 9 });
    }

    [Fact]
    public void A_fresh_save_starts_at_level_zero_with_no_group_played()
    {
        using var w = new TestWorld();
        var q = new QuickplayMode([Arena(0, 0), Arena(1, 1)]);
        Assert.Equal(0, q.Level);
        // Building the mode writes nothing; the key first appears when ResetSessionData hands out
        // an arena.
        Assert.False(Prefs.HasKey("LastPlayedGroup"));
        q.ResetSessionData();
        Assert.Equal(q.currentMapID, Prefs.GetInt("LastPlayedGroup", -9));   // arena i is in group i

        q.Level = q.Level + 1;
        Assert.Equal(1, Prefs.GetInt("QuickPlayLevel", -9));
    }

    [Fact]
    public void Without_arenas_nothing_is_handed_out()
    {
        using var w = new TestWorld();
        // Attached before the mode is built, so the error is caught whichever of the following
        // calls logs it.
        using var log = new LogTap();
        var q = new QuickplayMode([]);
        q.ResetSessionData();
        q.NextMap();
        Assert.Equal(-1, q.currentMapID);
        // ResetSessionData and NextMap both run without arenas, yet the error is logged just once.
        Assert.Single(log.Errors("no arena templates"));
    }
}
