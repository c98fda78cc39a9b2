using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Tests.UI;
using Microsoft.Xna.Framework;
using Game = Brawnix.Match.Game;

namespace Brawnix.Tests.Screens;

/// <summary>The missions panel of the menu: its cards as the save holds them, the collect button's
/// states, a reward paid once, and the badge on the menu's MISSIONS button.</summary>
[Collection("Engine")]
public class MissionsPanelTests
{
    /// <summary>The game built on a fresh store, at the menu; <paramref name="rewardTaken"/> saves today's
    /// daily reward as taken, so nothing opens over the menu by itself.</summary>
    static (TestWorld w, MenuUI menu) Menu(bool rewardTaken = true)
    {
        var w = new TestWorld();
        if (rewardTaken) PersistenData.SaveRewardProgress(0);
        Boot.BuildGame(w.Scene, w.Engine);
        w.Seconds(1f);
        return (w, w.Scene.FindObjectOfType<MenuUI>()!);
    }

    [Fact]
    public void On_a_fresh_store_each_card_shows_its_new_mission_with_nothing_done()
    {
        var (w, menu) = Menu();
        using (w)
        {
            menu.ShowDailyMission();
            var missions = menu.dailyMission!.todayMissions;
            Assert.Equal(missions.Length, menu.missionsPanel.items.Length);
            var first = menu.missionsPanel.items[0];
            var m = missions[0];
            Assert.Equal(m.Description, first.missionDesc.Text);
            Assert.Matches(@"^(Kill|Shoot|Completed|Deal|Move|Pick up|Perform) \d+ ", first.missionDesc.Text);
            Assert.Equal(m.Reward.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), first.missionReward.Text);
            Assert.Equal($"[FF0000FF]0[-][ffffff]/{m.Amount}[-]", first.missionProgress.Text);
            Assert.Equal(Mission.IconSprite(m.type), first.sprMission.SpriteName);
            Assert.True(SpriteAtlas.Default.Has(first.sprMission.SpriteName));
            Assert.Equal(CollectState.InProgress, first.State);
            Assert.False(first.btnCollect.isEnabled);
            Assert.Equal(0f, first.sprFill.FillAmount);
            Assert.False(menu.sprMissionBadge.gameObject.activeSelf);
        }
    }

    [Theory]
    // progress of a target of 400, collected flag → what the card shows
    [InlineData(0f, false, "InProgress", "0/400")]
    [InlineData(399.5f, false, "InProgress", "399/400")]        // never a full count on a mission not done
    [InlineData(400f, false, "Ready", "Collect Reward")]
    [InlineData(400.5f, false, "Ready", "Collect Reward")]
    [InlineData(400f, true, "Collected", "Collected")]
    public void A_card_offers_collection_only_for_a_finished_mission_not_yet_collected(float progress, bool collected, string state, string shown)
    {
        var (w, menu) = Menu();
        using (w)
        {
            var m = menu.dailyMission!.todayMissions[0];
            m.Amount = 400f;
            m.CurrentProgress = progress;
            if (collected) m.Collected = true;
            menu.ShowDailyMission();
            var card = menu.missionsPanel.items[0];
            Assert.Equal(Enum.Parse<CollectState>(state), card.State);
            Assert.Equal(shown, card.missionProgress.VisibleText);
            Assert.Equal(state == "Ready", card.btnCollect.isEnabled);
            if (state == "Ready") Assert.Equal(DailyMissionPrefab.ReadyColor, card.missionProgress.Color);
            if (state == "Collected") Assert.Equal(DailyMissionPrefab.CollectedColor, card.missionProgress.Color);
            Assert.Equal(progress >= 400f ? 1f : progress / 400f, card.sprFill.FillAmount, 3);
            // keys start on a card that can be collected
            w.Seconds(0.6f);
            var focus = menu.GetComponent<UIRoot>()!.Focus;
            focus.Focus(null);
            Assert.True(focus.FocusFirst());
            Assert.Same(state == "Ready" ? card.btnCollect : menu.missionsPanel.btnBack, focus.Focused);
        }
    }

    [Fact]
    public void Collecting_pays_the_reward_once_and_the_badge_goes_out()
    {
        var (w, menu) = Menu();
        using (w)
        {
            PersistenData.Coin = 1000;
            var controller = menu.dailyMission!;
            var m = controller.todayMissions[1];
            m.CurrentProgress = m.Amount;
            controller.CheckMissions();
            Assert.True(menu.sprMissionBadge.gameObject.activeSelf);

            menu.ShowDailyMission();
            w.Seconds(0.6f);
            var card = menu.missionsPanel.items[1];
            var root = menu.GetComponent<UIRoot>()!;
            int coinEvents = 0;
            PersistenData.OnCoinChange += _ => coinEvents++;
            Assert.Same(card.btnCollect, UIInput.Tap(root, card.btnCollect.Center));
            Assert.Equal(1000 + m.Reward, PersistenData.Coin);
            Assert.Equal(1, coinEvents);                     // the counter hears it once
            Assert.Equal(CollectState.Collected, card.State);
            Assert.Equal("Collected", card.missionProgress.Text);
            Assert.False(menu.sprMissionBadge.gameObject.activeSelf);

            // a second tap, the card's own path, the controller and the panel's slot call: nothing more
            Assert.Null(UIInput.Tap(root, card.btnCollect.Center));
            Assert.False(card.CollectPrize());
            Assert.False(controller.CollectPrize(1));
            Assert.False(menu.missionsPanel.CollectPrize(1));
            Assert.False(menu.missionsPanel.CollectPrize(0));    // not done
            Assert.False(menu.missionsPanel.CollectPrize(9));    // no such slot
            Assert.Equal(1000 + m.Reward, PersistenData.Coin);

            // closed and opened again, the card still reads collected
            UIInput.Tap(root, menu.missionsPanel.btnBack.Center);
            Assert.False(menu.missionsPanel.IsShown);
            menu.ShowDailyMission();
            Assert.Equal(CollectState.Collected, menu.missionsPanel.items[1].State);
        }
    }

    [Fact]
    public void The_badge_shows_while_a_finished_mission_or_the_days_reward_waits()
    {
        var (w, menu) = Menu(rewardTaken: false);
        using (w)
        {
            var reward = menu.dailyReward;
            Assert.True(reward.IsShown);                      // due: it opened over the menu by itself
            Assert.True(menu.outmenu.activeSelf);
            reward.HidePanel();                               // later
            Game.instance!.LoadMenu(false);
            w.Seconds(0.5f);
            Assert.False(reward.IsShown);                     // once per start
            Assert.True(reward.Offered);
            Assert.True(menu.sprMissionBadge.gameObject.activeSelf);
            menu.ShowDailyMission();
            Assert.True(menu.missionsPanel.sprRewardBadge.gameObject.activeSelf);

            // the panel's DAILY REWARD button opens it over the panel; collecting puts both marks out
            var root = menu.GetComponent<UIRoot>()!;
            UIInput.Tap(root, menu.missionsPanel.btnDailyReward.Center);
            Assert.True(reward.IsShown);
            Assert.True(reward.Collect());
            Assert.Equal(100, PersistenData.Coin);
            Assert.True(menu.missionsPanel.IsShown);
            Assert.False(menu.missionsPanel.sprRewardBadge.gameObject.activeSelf);
            Assert.False(menu.sprMissionBadge.gameObject.activeSelf);
        }
    }

    [Fact]
    public void The_panel_is_laid_out_cleanly_and_keys_reach_and_press_every_button()
    {
        Assert.True(Fonts.Load());
        var (w, menu) = Menu();
        using (w)
        {
            PersistenData.Coin = 2_000_000;
            var t = menu.dailyMission!.todayMissions;
            t[0].CurrentProgress = t[0].Amount / 2f;
            t[1].CurrentProgress = t[1].Amount;
            t[2].CurrentProgress = t[2].Amount;
            t[2].Collected = true;
            menu.ShowDailyMission();
            w.Seconds(1f);
            var root = menu.GetComponent<UIRoot>()!;
            Assert.Empty(UIChecks.Overlaps(root));
            Assert.Empty(UIChecks.LabelsOutsideParent(root));
            var walk = UIChecks.WalkFocus(root);
            Assert.Empty(walk.Unreached);
            // BACK, DAILY REWARD and the one card that can be collected
            Assert.Equal(3, walk.Focusables.Count);
            Assert.Contains(menu.missionsPanel.items[1].btnCollect, walk.Focusables);
            // after each press the panel is put back as it was (the collected mission made collectable again)
            var pressed = UIChecks.PressEveryButton(root, () =>
            {
                menu.dailyReward.HidePanel();
                t[1].Collected = false;
                menu.ShowDailyMission();
                w.Seconds(0.6f);
            });
            Assert.True(3 == pressed.Count, string.Join(", ", pressed));
            Assert.Equal(2_000_000 + t[1].Reward, PersistenData.Coin);

            // the coin counter over the panel stays clear of its card
            var coins = w.Scene.FindObjectOfType<CoinCounter>()!.coinTopRight.GetComponent<UISprite>()!.WorldRect;
            var card = menu.missionsPanel.Panel.FindChild("Card")!.GetComponent<UISprite>()!.WorldRect;
            Assert.True(coins.Bottom <= card.Top, $"coins {coins} over the card {card}");
        }
    }

    [Fact]
    public void With_a_mission_of_every_type_the_cards_scroll_and_keys_reach_each_one()
    {
        using var w = new TestWorld();
        var controller = w.Object("DailyMissions").AddComponent(new DailyMissionController { todayMissions = new Mission[Mission.TypeCount] });
        foreach (var m in controller.todayMissions) m.CurrentProgress = m.Amount;
        var layer = w.Object("UI");
        layer.AddComponent<UIRoot>();
        bool back = false;
        var panel = DailyMissionUI.Create(layer, "Missions", controller, null, () => back = true);
        panel.ShowPanel();
        w.Seconds(1f);
        var root = layer.GetComponent<UIRoot>()!;
        Assert.True(panel.scrView.MaxScroll > 0f);                   // more cards than fit
        Assert.Empty(UIChecks.Overlaps(root));
        var walk = UIChecks.WalkFocus(root);
        Assert.Empty(walk.Unreached);
        Assert.Equal(Mission.TypeCount + 1, walk.Focusables.Count);   // every card's COLLECT and BACK
        // the cards one after another down the list, each scrolled into view as the keys reach it
        root.Focus.Focus(null);
        root.Focus.FocusFirst();
        for (int k = 0; k < panel.items.Length; k++)
        {
            Assert.Same(panel.items[k].btnCollect, root.Focus.Focused);
            Assert.True(panel.scrView.WorldRect.Contains(panel.items[k].btnCollect.Center), $"card {k} out of view");
            if (k < panel.items.Length - 1) Assert.True(root.Focus.Move(FocusDirection.Down));
        }
        var last = panel.items[^1];
        root.Focus.Handle(new UINavigation { Submit = true });
        Assert.Equal(controller.todayMissions[^1].Reward, PersistenData.Coin);
        Assert.True(UIInput.Back([root]));
        Assert.True(back);
    }
}
