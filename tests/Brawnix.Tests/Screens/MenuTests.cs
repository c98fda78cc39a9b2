using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Tests.UI;
using Microsoft.Xna.Framework;
using Game = Brawnix.Match.Game;

namespace Brawnix.Tests.Screens;

[Collection("Engine")]
public class MenuTests
{
    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(4, "Level 5")]
    [InlineData(98, "Level 99")]
    public void The_menu_caption_names_the_level_play_starts(int stored, string caption)
    {
        using var w = new TestWorld();
        Prefs.SetInt(StoredKeys.QuickPlayLevel, stored);
        Boot.BuildGame(w.Scene, w.Engine);
        w.Frames(2);
        var menu = w.Scene.FindObjectOfType<MenuUI>()!;
        Assert.True(menu.IsShown);
        Assert.Equal(caption, menu.lbLevelOutMenu.Text);
    }

    [Fact]
    public void Enter_on_the_menu_plays_and_the_same_press_does_not_start_the_fight()
    {
        using var w = new TestWorld();
        PersistenData.SetWeaponLevel(0, 0);                 // a weapon to choose: the pre-game waits for the player
        Boot.BuildGame(w.Scene, w.Engine);
        w.Seconds(1f);                                      // the menu has come in
        var menu = w.Scene.FindObjectOfType<MenuUI>()!;
        var screen = w.Scene.FindObjectOfType<IngameUI>(includeInactive: true)!;
        // as the window does it: the menu keys press the focused PLAY, then the frame reads the same Enter
        Brawnix.Platform.Input.Current = new InputSnapshot { Confirm = ActionState.PressedNow };
        Assert.True(menu.GetComponent<UIRoot>()!.Focus.Handle(new UINavigation { Submit = true }));
        w.Frames(1);
        Brawnix.Platform.Input.Current = default;
        w.Frames(40);
        Assert.False(menu.IsShown);
        Assert.True(screen.panelPregame.activeSelf);        // waiting for its own press
        Assert.False(screen.countingingame);
    }

    [Fact]
    public void A_side_panel_hides_the_menu_buttons_and_closes_back_to_the_same_arena()
    {
        using var w = new TestWorld();
        PersistenData.SaveRewardProgress(0);                // today's reward taken: nothing opens over the menu
        Boot.BuildGame(w.Scene, w.Engine);
        w.Seconds(1f);
        var menu = w.Scene.FindObjectOfType<MenuUI>()!;
        var backdrop = w.Scene.FindObjectOfType<MenuBackdrop>()!;
        var game = Game.instance!;
        var arena = backdrop.menuArena;
        Assert.NotNull(arena);
        var root = menu.GetComponent<UIRoot>()!;

        var shopRoot = menu.shopItem.GetComponent<UIRoot>()!;
        foreach (var (button, panel, back, backRoot) in new (Button, GameUI, Button, UIRoot)[]
            { (menu.btnShop, menu.shopItem, menu.shopItem.btnBack, shopRoot), (menu.btnMissions, menu.missionsPanel, menu.missionsPanel.btnBack, root) })
        {
            UIInput.Tap(root, button.Center);
            Assert.False(menu.outmenu.activeSelf);
            Assert.True(panel.IsShown);
            w.Seconds(0.6f);
            UIInput.Tap(backRoot, back.Center);
            Assert.False(panel.IsShown);
            Assert.True(menu.outmenu.activeSelf);
            Assert.True(game.inMenu);
            Assert.Same(arena, backdrop.menuArena);        // LoadMenu(false) keeps the arena behind
        }

        // the options screen, over the menu, and back to the same arena
        var options = w.Scene.Services.Get<OptionsUI>()!;
        var coins = w.Scene.FindObjectOfType<CoinCounter>()!;
        UIInput.Tap(root, menu.btnOptions.Center);
        Assert.True(options.IsShown);
        Assert.False(menu.outmenu.activeSelf);
        Assert.False(coins.coinTopRight.activeSelf);
        options.ClickHide();
        Assert.False(options.IsShown);
        Assert.True(menu.outmenu.activeSelf);
        Assert.True(coins.coinTopRight.activeSelf);
        Assert.Same(arena, backdrop.menuArena);

        // Esc closes a side panel; on the bare menu it asks before the game closes, and a second Esc stays
        menu.OpenShop();
        Assert.True(menu.HandleBack());
        Assert.False(menu.shopItem.IsShown);
        Assert.True(menu.HandleBack());
        Assert.True(menu.QuitConfirmShown);
        Assert.False(SceneRequests.Of(w.Scene).QuitRequested);
        Assert.True(menu.HandleBack());
        Assert.False(menu.QuitConfirmShown);
        Assert.False(SceneRequests.Of(w.Scene).QuitRequested);
        Assert.True(menu.outmenu.activeSelf);

        // a match takes the arena away; the next menu brings the next one
        menu.PlayGame();
        w.Frames(1);
        Assert.False(menu.IsShown);
        Assert.Null(backdrop.menuArena);
        Assert.False(arena!.gameObject.activeInHierarchy);
        game.LoadMenu(true);
        Assert.NotNull(backdrop.menuArena);
        Assert.Same(backdrop.demo.allDemoMaps[1 % backdrop.demo.allDemoMaps.Count], backdrop.menuArena);

        // the question's QUIT closes the game
        menu.AskQuit();
        w.Seconds(0.5f);
        UIInput.Tap(root, menu.btnQuitYes.Center);
        Assert.True(SceneRequests.Of(w.Scene).QuitRequested);
        Assert.Equal(0, w.Engine.ExceptionCount);
    }

    [Fact]
    public void Keys_reach_and_press_every_button_of_the_menu_and_its_panels()
    {
        using var w = new TestWorld();
        Boot.BuildGame(w.Scene, w.Engine);
        w.Seconds(1.5f);
        var menu = w.Scene.FindObjectOfType<MenuUI>()!;
        var root = menu.GetComponent<UIRoot>()!;
        Assert.True(root.Focus.Enabled);
        Assert.Same(menu.btnPlay, root.Focus.Focused);      // the keys start on PLAY

        var walk = UIChecks.WalkFocus(root);
        Assert.Empty(walk.Unreached);
        Assert.Equal(9, walk.Focusables.Count);
        // after each press: back to the menu (PLAY starts a level a frame later; the starter pack's
        // offer and the store's dialog close)
        var store = w.Scene.FindObjectOfType<Brawnix.Services.InAppPurchaseManager>()!;
        var pressed = UIChecks.PressEveryButton(root, () =>
        {
            w.Frames(2);
            store.Cancel();
            menu.starter.Close();
            w.Scene.FindObjectOfType<ShopCoinUI>(includeInactive: true)!.Hide();
            Game.instance!.LoadMenu(false);
            w.Seconds(1f);
        });
        Assert.Equal(9, pressed.Count);

        // inside a side panel the keys keep to it, and Esc or the pad's B backs out
        menu.ShowDailyMission();
        w.Seconds(1f);
        // (no mission is finished: BACK and DAILY REWARD)
        Assert.Equal([menu.missionsPanel.btnBack, menu.missionsPanel.btnDailyReward], UIChecks.WalkFocus(root).Focusables);
        Assert.True(UIInput.Navigate([root], new UINavigation { Right = true }));   // keys drive it
        Assert.True(UIInput.Back([root]));
        Assert.False(menu.missionsPanel.IsShown);
        Assert.True(menu.outmenu.activeSelf);
        // back on the menu the keys start on PLAY again, once it has come in (not on the top-left coins)
        for (int i = 0; i < 60; i++) { w.Frames(1); UIInput.Navigate([root], default); }
        Assert.Same(menu.btnPlay, root.Focus.Focused);

        // the shop is a page of its own above the menu: the keys go to it, and Esc goes back
        menu.OpenShop();
        w.Seconds(1f);
        var shopRoot = menu.shopItem.GetComponent<UIRoot>()!;
        Assert.True(UIInput.Back([root, shopRoot]));
        Assert.False(menu.shopItem.IsShown);
        Assert.True(menu.outmenu.activeSelf);
    }

    [Fact]
    public void A_staged_entrance_plays_in_real_time_on_a_paused_game()
    {
        using var w = new TestWorld();
        var panel = w.Object("Panel");
        panel.AddComponent<UIRoot>();
        UITweener Piece(string name)
        {
            var o = w.Object(name, panel);
            o.AddComponent<UISprite>();
            var t = o.AddComponent<TweenAlpha>();
            t.from = 0f;
            t.to = 1f;
            t.duration = 0.1f;
            return t;                                       // on game time until the entrance plays it
        }
        var a1 = Piece("a1");
        var a2 = Piece("a2");
        var b = Piece("b");
        panel.SetActive(false);
        var show = panel.AddComponent(new PanelShowTweener
        {
            startDelay = 0.3f,
            timeBetweenGroups = 0.1f,
            AllGroups =
            [
                new GroupTweenShow { allTweeners = [a1, a2], timeBetweenTweens = 0.2f },
                new GroupTweenShow { allTweeners = [b] },
            ],
        });
        a1.Sample(1f);                                      // left shown from before: the entrance resets it
        Time.TimeScale = 0f;
        long steps = Time.PhysicsSteps;
        double start = Time.RealTime;
        panel.SetActive(true);
        Assert.Equal(0f, a1.tweenFactor);

        void At(double seconds) { while (Time.RealTime - start < seconds - 1e-6) w.Frames(1); }
        // start delay 0.3 s and a frame; a2 0.2 s after a1; b 0.2 s + 0.1 s after a2
        At(0.28);
        Assert.Equal((0f, 0f, 0f), (a1.tweenFactor, a2.tweenFactor, b.tweenFactor));
        At(0.40);
        Assert.True(a1.tweenFactor > 0f);
        Assert.Equal(0f, a2.tweenFactor);
        At(0.60);
        Assert.Equal(1f, a1.tweenFactor);
        Assert.True(a2.tweenFactor > 0f);
        At(0.79);
        Assert.Equal(0f, b.tweenFactor);
        At(0.90);
        Assert.True(b.tweenFactor > 0f);
        At(1.2);
        Assert.Equal((1f, 1f, 1f), (a1.tweenFactor, a2.tweenFactor, b.tweenFactor));
        Assert.False(show.IsPlaying);
        Assert.Equal(steps, Time.PhysicsSteps);             // no physics step ran all along

        // switched on again, it comes in again from the start
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(0f, a1.tweenFactor);
        Time.TimeScale = 1f;
    }
}
