/*
 * Tests the daily missions through the saved entries that link one run to the next. SaveSet or an
 * earlier controller leaves a day's set in Prefs, Start attaches a new controller that reads or
 * redraws it, and the checks compare the Mission objects with the store. Each slot has four
 * entries ending in its index, for type, amount, progress and collected. Entries must be written
 * before Start or new Mission, as both read them at once. TestWorld fixes the seed and the date,
 * so a change of day is made by setting its calendar.
 */
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Data;

/// <summary>
/// Prefs, PersistenData and the log are static, so these tests share the "Engine" collection, whose
/// tests xUnit does not run in parallel with each other.
/// </summary>
[Collection("Engine")]
public class DailyMissionTests
{
    static readonly DateTime Today = new(2026, 12, 18, 10, 0, 0);

    /// <summary>
    /// The array's length sets how many missions are wanted; its elements start as null.
    /// AddComponent has filled them by the time it returns, so callers read todayMissions straight
    /// away.
    /// </summary>
    static DailyMissionController Start(TestWorld w, int slots = 3) =>
        w.Object("DailyMissions").AddComponent(new DailyMissionController { todayMissions = new Mission[slots] });

    /// <summary>Writes a day's set straight into the save, as an earlier run would have left it.</summary>
    static void SaveSet(string day, params (MissionType type, float amount, float progress, int collected)[] slots)
    {
        Prefs.SetString("MissionDay", day);
        for (int s = 0; s < slots.Length; s++)
        {
            Prefs.SetInt("DailyMissionType" + s, (int)slots[s].type);
            Prefs.SetFloat("DailyMissionAmount" + s, slots[s].amount);
            Prefs.SetFloat("DailyMissionProgress" + s, slots[s].progress);
            Prefs.SetInt("DailyMissionCollect" + s, slots[s].collected);
        }
    }

    /// <summary>
    /// Upper bounds are exclusive and some types move in steps: Shoot can be 400, 500 or 600, while
    /// 450 fails the step and 700 the bound. The Floor comparison turns away fractions and NaN for
    /// each type.
    /// </summary>
    static bool IsDrawableAmount(MissionType type, float a) => a == MathF.Floor(a) && type switch
    {
        MissionType.Kill => a >= 18 && a < 30,
        MissionType.Shoot => a % 100 == 0 && a >= 400 && a < 700,
        MissionType.Win => a >= 5 && a < 12,
        MissionType.DealDamage => a % 1000 == 0 && a >= 6000 && a < 10000,
        MissionType.Run => a % 100 == 0 && a >= 1800 && a < 3000,
        MissionType.PickUpWeapon => a >= 15 && a < 31,
        MissionType.Headshot => a >= 30 && a < 60,
        _ => false,
    };

    [Fact]
    public void The_first_start_draws_distinct_missions_and_records_the_day()
    {
        // One start shows three types at most, so the types are gathered over 60 seeds to show
        // that all seven can be drawn.
        var everDrawn = new HashSet<MissionType>();
        for (int seed = 1; seed <= 60; seed++)
        {
            using var w = new TestWorld(seed, Today);
            var c = Start(w);

            Assert.Equal(3, c.todayMissions.Length);
            Assert.Equal(3, c.todayMissions.Select(m => m.type).Distinct().Count());
            Assert.Equal("18:12:2026", Prefs.GetString("MissionDay", null));
            for (int s = 0; s < 3; s++)
            {
                var m = c.todayMissions[s];
                Assert.Equal(s, m.missionOrder);
                Assert.Equal((int)m.type, Prefs.GetInt("DailyMissionType" + s, -1));
                Assert.True(IsDrawableAmount(m.type, m.Amount), $"{m.type} drawn with {m.Amount}");
                // The fallback of -1 tells a stored zero from an entry that was never written.
                Assert.Equal(0f, Prefs.GetFloat("DailyMissionProgress" + s, -1f));
                Assert.Equal(0, Prefs.GetInt("DailyMissionCollect" + s, -1));
                everDrawn.Add(m.type);
            }
        }
        Assert.Equal(7, everDrawn.Count);
    }

    [Fact]
    public void The_set_is_kept_for_the_day_and_replaced_on_a_later_day()
    {
        using var w = new TestWorld(3, Today);
        var first = Start(w);
        var types = first.todayMissions.Select(m => m.type).ToArray();
        var amounts = first.todayMissions.Select(m => m.Amount).ToArray();
        first.AddMissionProgress(types[1], 2f);
        // Removes the first controller so that the next one has to get the set and its progress
        // from the store.
        GameObject.DestroyImmediate(first.gameObject);

        // 10:00 plus 13 hours is 23:00 on the same date, so nothing may be redrawn.
        w.Calendar.Now = Today.AddHours(13);              // later the same day
        var again = Start(w);
        Assert.Equal(types, again.todayMissions.Select(m => m.type));
        Assert.Equal(amounts, again.todayMissions.Select(m => m.Amount));
        Assert.Equal([0f, 2f, 0f], again.todayMissions.Select(m => m.CurrentProgress));
        GameObject.DestroyImmediate(again.gameObject);

        w.Calendar.Now = Today.AddDays(-3);               // a clock set backwards keeps the set, dated today
        var back = Start(w);                              // so it does not stay frozen until the 18th
        Assert.Equal(types, back.todayMissions.Select(m => m.type));
        Assert.Equal(2f, back.todayMissions[1].CurrentProgress);
        Assert.Equal("15:12:2026", Prefs.GetString("MissionDay", null));
        GameObject.DestroyImmediate(back.gameObject);

        // The set is dated the 15th by now, so the 19th counts as a later day and brings a new
        // draw.
        w.Calendar.Now = Today.AddDays(1).Date.AddMinutes(1);   // just past midnight
        var next = Start(w);
        Assert.Equal("19:12:2026", Prefs.GetString("MissionDay", null));
        // Zero progress is the sign of the new set. The types are not compared with the old ones,
        // since a new draw may repeat them.
        Assert.All(next.todayMissions, m => Assert.Equal(0f, m.CurrentProgress));
        Assert.Equal(3, next.todayMissions.Select(m => m.type).Distinct().Count());
    }

    [Fact]
    public void A_finished_shoot_mission_pays_once_and_takes_no_more_progress()
    {
        using var w = new TestWorld(1, Today);
        // Shoot starts half a bullet short of its target, so one step of 1 finishes it and
        // overshoots to 400.5.
        SaveSet("18:12:2026", (MissionType.Shoot, 400f, 399.5f, 0), (MissionType.Kill, 20f, 0f, 0), (MissionType.Win, 8f, 0f, 0));
        PersistenData.Coin = 100;
        var c = Start(w);
        var shoot = c.todayMissions[0];
        Assert.Equal(MissionType.Shoot, shoot.type);

        Assert.False(c.CollectPrize(0));                  // not done yet: nothing paid
        Assert.Equal(100, PersistenData.Coin);

        c.AddMissionProgress(MissionType.Shoot, 1f);
        Assert.Equal(400.5f, shoot.CurrentProgress);      // not capped at the target
        Assert.True(shoot.IsDone);

        var paid = new List<int>();
        Action<int> onCoin = paid.Add;
        // The event is static, so the handler is taken off again in the finally block; otherwise
        // it would stay attached after the test.
        PersistenData.OnCoinChange += onCoin;
        try
        {
            Assert.True(c.CollectPrize(0));
            Assert.False(c.CollectPrize(0));
        }
        finally { PersistenData.OnCoinChange -= onCoin; }
        // The event carries the new balance, not the reward: 100 + 400 × 1.5 = 700. A single
        // element shows that the second CollectPrize raised nothing.
        Assert.Equal([700], paid);
        Assert.Equal(700, PersistenData.Coin);
        Assert.True(shoot.Collected);

        c.AddMissionProgress(MissionType.Shoot, 1f);
        Assert.Equal(400.5f, shoot.CurrentProgress);
        Assert.Equal(0f, c.todayMissions[1].CurrentProgress);   // nor does it spill into another type
    }

    /// <summary>
    /// Each type has its own factor, for example 20 kills × 50 = 1000 and 7000 damage × 0.12 = 840.
    /// Exact halves go to the even neighbour, so 1000.5 gives 1000 but 1001.5 gives 1002. A value
    /// outside the enum earns 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(MissionType.Kill, 20f, 1000)]
    [InlineData(MissionType.Shoot, 500f, 750)]
    [InlineData(MissionType.Win, 8f, 1200)]
    [InlineData(MissionType.DealDamage, 7000f, 840)]
    [InlineData(MissionType.Run, 2000f, 1000)]
    [InlineData(MissionType.PickUpWeapon, 20f, 600)]
    [InlineData(MissionType.Headshot, 40f, 1000)]
    [InlineData(MissionType.Shoot, 3f, 4)]              // 4.5 → even neighbour 4
    [InlineData(MissionType.Shoot, 5f, 8)]              // 7.5 → 8
    [InlineData(MissionType.Run, 2001f, 1000)]          // 1000.5 → 1000
    [InlineData(MissionType.Run, 2003f, 1002)]          // 1001.5 → 1002
    [InlineData(MissionType.DealDamage, 12.5f, 2)]      // 1.5 → 2
    [InlineData((MissionType)9, 20f, 0)]
    public void Rewards_are_target_times_factor_rounded_half_to_even(MissionType type, float amount, int reward)
    {
        using var w = new TestWorld();
        SaveSet("18:12:2026", (type, amount, 0f, 0));
        Assert.Equal(reward, new Mission(0).Reward);
    }

    /// <summary>
    /// The target is rounded to a whole number for display, so 2000.6 reads as 2001. A type outside
    /// the enum gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(MissionType.Kill, 20f, "Kill 20 enemies")]
    [InlineData(MissionType.Shoot, 400f, "Shoot 400 bullets")]
    [InlineData(MissionType.Win, 8f, "Completed 8 levels")]
    [InlineData(MissionType.DealDamage, 7000f, "Deal 7000 damage")]
    [InlineData(MissionType.Run, 2000.6f, "Move 2001 units")]
    [InlineData(MissionType.PickUpWeapon, 20f, "Pick up 20 weapons")]
    [InlineData(MissionType.Headshot, 40f, "Perform 40 headshots")]
    [InlineData((MissionType)9, 20f, "")]
    public void Descriptions_show_the_stored_target(MissionType type, float amount, string text)
    {
        using var w = new TestWorld();
        SaveSet("18:12:2026", (type, amount, 0f, 0));
        Assert.Equal(text, new Mission(0).Description);
    }

    [Fact]
    public void Progress_goes_to_the_first_unfinished_mission_of_its_type_only()
    {
        using var w = new TestWorld(1, Today);
        // Slot 0 is finished but not collected, and slot 1 has the same type. A draw gives
        // distinct types, so this state has to be written by hand.
        SaveSet("18:12:2026", (MissionType.Kill, 20f, 20f, 0), (MissionType.Kill, 25f, 3f, 0), (MissionType.Run, 2000f, 0f, 0));
        var c = Start(w);
        // Joins all twelve stored values into one string, so a single comparison shows that
        // progress of an absent type wrote nothing.
        string Snapshot() => string.Join(",", Enumerable.Range(0, 3).Select(s =>
            $"{Prefs.GetInt("DailyMissionType" + s, -1)}/{Prefs.GetFloat("DailyMissionAmount" + s, -1)}/{Prefs.GetFloat("DailyMissionProgress" + s, -1)}/{Prefs.GetInt("DailyMissionCollect" + s, -1)}"));

        string before = Snapshot();
        c.AddMissionProgress(MissionType.Headshot, 5f);     // not among today's missions
        c.AddMissionProgress(MissionType.DealDamage, 100f);
        Assert.Equal(before, Snapshot());

        c.AddMissionProgress(MissionType.Kill, 1f);         // slot 0 is done, so slot 1 takes it
        Assert.Equal([20f, 4f, 0f], c.todayMissions.Select(m => m.CurrentProgress));
        c.AddMissionProgress(MissionType.Run, 0.25f);
        Assert.Equal(0.25f, c.todayMissions[2].CurrentProgress);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("18:12")]
    [InlineData("18:12:2026:1")]
    [InlineData("18:13:2026")]
    [InlineData("31:2:2026")]
    [InlineData("a:b:c")]
    public void A_broken_mission_day_draws_a_new_set_and_touches_nothing_else(string text)
    {
        // The texts fail in different ways: too few or too many parts, parts that are not numbers,
        // and dates that do not exist, such as month 13 or 31 February.
        using var w = new TestWorld(1, Today);
        using var log = new LogTap();
        // Each slot has some progress, so the zeros checked below can only come from a new draw.
        SaveSet(text, (MissionType.Kill, 20f, 7f, 0), (MissionType.Shoot, 400f, 9f, 0), (MissionType.Win, 8f, 1f, 0));
        PersistenData.Coin = 1234;

        var c = Start(w);

        Assert.Single(log.Warnings("mission day"));
        Assert.Equal("18:12:2026", Prefs.GetString("MissionDay", null));
        Assert.All(c.todayMissions, m => Assert.Equal(0f, m.CurrentProgress));
        Assert.Equal(1234, PersistenData.Coin);
    }

    [Fact]
    public void The_badge_pulses_while_a_finished_mission_waits()
    {
        using var w = new TestWorld(1, Today);
        SaveSet("18:12:2026", (MissionType.Kill, 20f, 0f, 0), (MissionType.Win, 8f, 0f, 0), (MissionType.Run, 2000f, 0f, 0));
        var c = Start(w);
        var badge = w.Object("Badge");
        var pulse = badge.AddComponent(new TweenScale { from = Vector2.One, to = new Vector2(1.2f), duration = 0.5f, style = TweenStyle.PingPong });
        c.tweener = pulse;                                // the badge is the tween's own object

        // Nothing is finished yet, so the check hides a badge that was active until now.
        c.CheckMissions();
        Assert.False(badge.activeSelf);

        c.AddMissionProgress(MissionType.Win, 8f);
        c.CheckMissions();
        Assert.True(badge.activeSelf);
        Assert.True(pulse.enabled);
        w.Frames(15);
        // The pulse runs from 1 to 1.2, so 1.05 means it has covered at least a quarter of the way
        // and is really moving.
        Assert.True(badge.transform.LocalScale.X > 1.05f, $"scale {badge.transform.LocalScale.X}");

        Assert.True(c.CollectPrize(1));                   // collecting refreshes the badge
        Assert.False(badge.activeSelf);
        // The balance started at 0 and the Win reward is 8 × 150 = 1200.
        Assert.Equal(1200, PersistenData.Coin);

        var none = Start(w, 0);
        // Shown first, because a badge that was already hidden could not tell "left alone" from
        // "switched off".
        badge.SetActive(true);
        none.badge = badge;
        none.CheckMissions();                             // no slots: the badge is left alone
        Assert.True(badge.activeSelf);
    }

    [Fact]
    public void More_slots_than_mission_types_are_cut_to_seven_distinct_ones()
    {
        using var w = new TestWorld(1, Today);
        using var log = new LogTap();
        // Nine distinct types cannot be drawn from seven. The controller swaps the array for a
        // shorter one, so no null slots are left at its end.
        var c = Start(w, 9);
        Assert.Equal(7, c.todayMissions.Length);
        Assert.Equal(7, c.todayMissions.Select(m => m.type).Distinct().Count());
        Assert.Single(log.Errors("daily missions"));
    }

    [Fact]
    public void Collected_sticks_only_on_a_finished_mission()
    {
        using var w = new TestWorld();
        SaveSet("18:12:2026", (MissionType.Kill, 20f, 19f, 0));
        var m = new Mission(0);
        // The setter ignores true while progress is 19 of 20; it does not throw.
        m.Collected = true;
        Assert.False(m.Collected);
        m.CurrentProgress = 20f;                          // equal to the target is done
        m.Collected = true;
        Assert.True(m.Collected);
        m.Collected = false;
        // Setting false is accepted on a finished mission and written through. The fallback of -1
        // shows that the 0 is really stored.
        Assert.Equal(0, Prefs.GetInt("DailyMissionCollect0", -1));
    }
}
