using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Services;
using Brawnix.Tests.UI;

namespace Brawnix.Tests.Screens;

/// <summary>The daily reward: which day a start offers from the saved record, what a collection pays
/// and saves, and the ×2 video paying only when watched to the end, once.</summary>
[Collection("Engine")]
public class DailyRewardTests
{
    static readonly int[] Week = [100, 150, 200, 300, 400, 500, 1000];

    /// <summary>A reward panel on its own in a world whose calendar says <paramref name="today"/>, with
    /// <paramref name="record"/> as the saved record (null: none), after its first frame.</summary>
    static (TestWorld w, DailyRewardUI ui, NoScreens bridge) Panel(DateTime today, string? record)
    {
        var w = new TestWorld(today: today.AddHours(10));
        if (record != null) Prefs.SetString(StoredKeys.DailyRewardDay, record);
        var bridge = new NoScreens();
        var ui = DailyRewardUI.Create(w.Scene, Week, bridge);
        w.Frames(1);
        return (w, ui, bridge);
    }

    static string Looks(DailyRewardUI ui) => string.Concat(ui.rewardItems.Select(c => c.Look switch
    {
        RewardCardLook.Taken => 'T',
        RewardCardLook.Today => 'O',
        RewardCardLook.Tomorrow => 'M',
        _ => '.',
    }));

    [Theory]
    // a fresh store offers the first card
    [InlineData(null, "2026-12-18", true, 0, "O......")]
    // the day after the last card the cycle starts again, the earlier cards reading as days to come
    [InlineData("2026:12:17:6", "2026-12-18", true, 0, "O......")]
    // ten days away from index 2: the next day, not a reset
    [InlineData("2027:3:10:2", "2027-3-20", true, 3, "TTTO...")]
    [InlineData("2026:12:17:0", "2026-12-18", true, 1, "TO.....")]
    // a junk index from an edited save starts the cycle again
    [InlineData("2026:12:17:-5", "2026-12-18", true, 0, "O......")]
    [InlineData("2026:12:17:40", "2026-12-18", true, 0, "O......")]
    // taken today, or a record from a day to come (a clock set back): nothing on offer
    [InlineData("2026:12:18:2", "2026-12-18", false, 3, "")]
    [InlineData("2027:1:5:3", "2026-12-18", false, 4, "")]
    public void A_start_offers_the_day_after_the_last_one_taken(string? record, string today, bool offered, int day, string looks)
    {
        var (w, ui, _) = Panel(DateTime.Parse(today), record);
        using (w)
        {
            Assert.Equal(offered, ui.Offered);
            Assert.Equal(offered, ui.IsShown);              // an offer opens by itself
            Assert.Equal(day, ui.rewardDay);
            if (!offered) return;
            Assert.Equal(looks, Looks(ui));
            var card = ui.rewardItems[day];
            Assert.Equal(("Today", "+" + Week[day], DailyRewardPrefab.CardOn), (card.lbDay.Text, card.lbAmount.Text, card.background));
            Assert.Equal(DailyRewardPrefab.TodayColor, card.lbDay.Color);
            if (day > 0) Assert.Equal(("Day 1", "Rewarded", DailyRewardPrefab.CardOff), (ui.rewardItems[0].lbDay.Text, ui.rewardItems[0].lbAmount.Text, ui.rewardItems[0].background));
            if (day < 6) Assert.Equal(("Day 7", "+1,000"), (ui.rewardItems[6].lbDay.Text, ui.rewardItems[6].lbAmount.Text));
        }
    }

    [Theory]
    [InlineData("collect", 300, true)]
    [InlineData("x2 watched", 600, true)]
    [InlineData("x2 closed early", 0, false)]
    [InlineData("x2 no video", 0, false)]
    public void A_collection_pays_once_and_saves_today_with_the_day_taken(string how, int paid, bool taken)
    {
        var (w, ui, bridge) = Panel(new DateTime(2027, 3, 20), "2027:3:10:2");
        using (w)
        {
            PersistenData.Coin = 50;
            bridge.videoWatched = how != "x2 closed early";
            bridge.rewardedReady = how != "x2 no video";
            bool asked = how == "collect" ? ui.Collect() : ui.CollectX2();
            Assert.Equal(how != "x2 no video", asked);
            Assert.Equal(50 + paid, PersistenData.Coin);
            Assert.Equal(taken ? "2027:3:20:3" : "2027:3:10:2", Prefs.GetString(StoredKeys.DailyRewardDay, null));
            Assert.Equal(!taken, ui.Offered);
            Assert.Equal(!taken, ui.IsShown);               // a video that did not pay leaves the panel up
            if (!taken) Assert.NotEqual("", ui.lbNote.Text);

            // nothing pays a second time; an offer still open pays its plain amount once more
            ui.Collect();
            ui.CollectX2();
            ui.Collect();
            int expected = 50 + (taken ? paid : 300);
            Assert.Equal(expected, PersistenData.Coin);
            Assert.Equal("2027:3:20:3", Prefs.GetString(StoredKeys.DailyRewardDay, null));
            // the next start that day offers nothing; the day after, the next card
            Assert.False(ui.CheckToShowDailyReward());
            w.Calendar.AddDays(1);
            Assert.True(ui.CheckToShowDailyReward());
            Assert.Equal(4, ui.rewardDay);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (the break reports through a worker).</summary>
    static void FramesUntil(TestWorld w, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!done() && DateTime.UtcNow < until) { w.Frames(1); Thread.Sleep(1); }
    }

    [Fact]
    public void Through_the_sponsor_break_a_video_closed_early_pays_nothing_and_one_sat_through_pays_double_once()
    {
        using var w = new TestWorld(today: new DateTime(2027, 3, 20, 9, 0, 0));
        Prefs.SetString(StoredKeys.DailyRewardDay, "2027:3:19:0");
        var ads = SponsorBreak.Create(w.Scene);
        ads.RewardedSeconds = 0.5f;
        var ui = DailyRewardUI.Create(w.Scene, Week, new PlumoBridge(ads));
        w.Frames(1);
        Assert.Equal(1, ui.rewardDay);
        var breakRoot = ads.GetComponent<UIRoot>()!;
        var root = ui.GetComponent<UIRoot>()!;

        UIInput.Tap(root, ui.btnCollectX2.Center);
        Assert.True(ads.overlay.activeSelf);
        Assert.True(ui.VideoPending);
        Assert.False(ui.Collect());                         // no collecting while the video plays
        UIInput.Tap(breakRoot, ads.btnClose.Center);        // closed early
        FramesUntil(w, () => !ui.VideoPending);
        w.Frames(3);
        Assert.Equal(0, PersistenData.Coin);
        Assert.True(ui.Offered);
        Assert.True(ui.IsShown);

        UIInput.Tap(root, ui.btnCollectX2.Center);
        FramesUntil(w, () => !ui.VideoPending);             // sat through: it closes by itself
        w.Frames(3);
        Assert.Equal(2 * 150, PersistenData.Coin);
        Assert.False(ui.IsShown);
        Assert.Equal("2027:3:20:1", Prefs.GetString(StoredKeys.DailyRewardDay, null));
        Assert.False(ui.CollectX2());
        w.Seconds(1f);
        Assert.False(ads.IsShowing);
        Assert.Equal(300, PersistenData.Coin);
        Assert.Equal(0, w.Engine.ExceptionCount);
    }

    [Fact]
    public void The_panel_is_laid_out_cleanly_and_keys_reach_every_button_whether_or_not_a_reward_is_due()
    {
        Assert.True(Fonts.Load());
        var (w, ui, _) = Panel(new DateTime(2027, 3, 20), "2027:3:19:3");
        using (w)
        {
            var root = ui.GetComponent<UIRoot>()!;
            foreach (bool due in new[] { true, false })
            {
                if (!due)
                {
                    ui.Collect();
                    ui.ShowPanel();                          // from the missions panel: the cycle, the next day marked
                    Assert.Equal("TTTTTM.", Looks(ui));
                    Assert.False(ui.btnCollect.gameObject.activeSelf);
                }
                w.Seconds(1f);
                // opened, it has its main button focused: the first Enter takes the coins (or closes)
                UIInput.Navigate([root], default);
                Assert.Equal(due ? ui.btnCollect : ui.btnOk, root.Focus.Focused);
                Assert.Empty(UIChecks.Overlaps(root));
                Assert.Empty(UIChecks.LabelsOutsideParent(root));
                var walk = UIChecks.WalkFocus(root);
                Assert.Empty(walk.Unreached);
                Assert.Equal(due ? 3 : 2, walk.Focusables.Count);   // collect, ×2 and close; or OK and close
            }
            // Esc or the pad's B closes it
            Assert.True(UIInput.Back([root]));
            Assert.False(ui.IsShown);
        }
    }

    [Fact]
    public void Eight_starts_on_eight_days_take_the_week_in_turn_and_begin_it_again()
    {
        using var w = new TestWorld(today: new DateTime(2027, 3, 1, 9, 0, 0));
        Boot.BuildGame(w.Scene, w.Engine);
        int expected = 0;
        var days = new List<int>();
        var missionDays = new HashSet<string>();
        for (int d = 0; d < 8; d++)
        {
            w.Seconds(0.5f);
            var reward = w.Scene.FindObjectOfType<MenuUI>()!.dailyReward;
            Assert.True(reward.IsShown);                      // each new day's start offers by itself
            days.Add(reward.rewardDay);
            expected += (d % 2 == 0 ? 1 : 2) * Week[reward.rewardDay];
            if (d % 2 == 0) Assert.True(reward.Collect());
            else
            {
                Assert.True(reward.CollectX2());
                FramesUntil(w, () => !reward.VideoPending);   // the sponsor break, sat through
            }
            Assert.False(reward.Collect());
            missionDays.Add(Prefs.GetString(StoredKeys.MissionDay, "")!);
            // a second start the same day offers nothing; the next day's start, the next card
            w.Scene.LoadScene(SceneNames.Gameplay);
            w.Seconds(0.5f);
            Assert.False(w.Scene.FindObjectOfType<MenuUI>()!.dailyReward.IsShown);
            w.Calendar.AddDays(1);
            w.Scene.LoadScene(SceneNames.Gameplay);
        }
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 0], days);
        Assert.Equal(expected, PersistenData.Coin);
        Assert.Equal(8, missionDays.Count);                  // and a new set of missions each day
        Assert.Equal(0, w.Engine.ExceptionCount);
    }
}
