/*
 * Plays the tutorial from the welcome page over the controls page and its locked button to the
 * battle, the end card and the change to the gameplay scene. TutorialKit builds the real scene and
 * offers the steps a player takes; most tests go through Next and ToBattle in that order, as the
 * battle button works only after its count-down. Key bindings, the current input and the store are
 * static, so tests that swap bindings or open the store restore or close them in a finally block.
 */
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Services;
using Brawnix.Stickman;
using Brawnix.Tests.UI;
using Microsoft.Xna.Framework.Input;

namespace Brawnix.Tests.Match;

/// <summary>
/// The tutorial scene as the game builds it (its arena, fighters, screens and bridge), on a manual
/// clock and a fixed seed, its first frame run: the welcome page is up.
/// </summary>
sealed class TutorialKit : IDisposable
{
    public readonly TestWorld W;
    public readonly TutorialController T;
    public readonly TutorialScreen Screen;
    public readonly UIRoot Ui;
    public readonly PlumoBridge Bridge;

    /// <summary>
    /// The callback runs when the scene is built but before its first frame, the last moment to
    /// change something ahead of the tutorial's start.
    /// </summary>
    public TutorialKit(int seed = 1, Action? beforeStart = null)
    {
        W = new TestWorld(seed);
        Boot.RegisterScenes(W.Scene, W.Engine);
        W.Scene.LoadScene(SceneNames.Tutorial);
        T = W.Scene.Services.Get<TutorialController>()!;
        Screen = W.Scene.FindObjectOfType<TutorialScreen>(includeInactive: true)!;
        Ui = Screen.GetComponent<UIRoot>()!;
        Bridge = W.Scene.Services.Get<PlumoBridge>()!;
        beforeStart?.Invoke();
        W.Frames(1);
    }

    public CharacterInformation Fighter(int slot) => T.players[slot]!;
    public CharacterHealth Health(int slot) => Fighter(slot).GetComponent<CharacterHealth>()!;

    /// <summary>NEXT on the welcome page, as a player presses it.</summary>
    public void Next() => Ui.Focus.Press(Screen.btnNext);

    /// <summary>The controls page, its count-down sat through, and "To Battle" pressed.</summary>
    public void ToBattle()
    {
        Next();
        // A press during the count-down does nothing, so the wait goes a little past it. The check
        // after the press stops a test that would otherwise run on without a battle.
        W.Seconds(TutorialController.LockSeconds + 0.1f);
        Ui.Focus.Press(T.toBattleButton);
        Assert.True(T.battleStarted);
    }

    /// <summary>
    /// Counts exact matches in the bridge's log, so a test can tell an event sent once from one
    /// sent twice.
    /// </summary>
    public int Events(string name) => Bridge.logged.Count(e => e == name);

    public void Dispose() => W.Dispose();
}

[Collection("Engine")]
public class TutorialTests
{
    [Fact]
    public void The_battle_button_counts_down_from_five_locked_and_the_fighters_stand_still_until_it_is_pressed()
    {
        using var k = new TutorialKit();
        Assert.True(PersistenData.TutorialCompleted);   // set as soon as it starts
        Assert.True(k.T.panelFirst.activeInHierarchy);
        Assert.False(k.T.panelSecond.activeInHierarchy);
        // Lets the fighters come to rest first. The position noted below is compared exactly after
        // the count-down, and a fighter still dropping to the ground would fail that.
        k.W.Seconds(Game.SettleSeconds + 0.2f);
        k.Next();
        Assert.True(k.T.panelSecond.activeInHierarchy);
        Assert.False(k.T.panelFirst.activeInHierarchy);

        // Starts with the caption on show and grows only when the text changes, so the list ends
        // up as the order of captions without repeats.
        var captions = new List<string> { k.T.lbToBattle.Text };
        // An opening time of -1 means the button has not been seen enabled yet; only the first
        // time is kept.
        double start = Time.GameTime, openedAt = -1;
        var before = k.Fighter(1).mainRig!.position;
        // Six seconds cover the five of the count-down and one more, in which the caption must
        // stay "To Battle".
        while (Time.GameTime - start < 6.0)
        {
            if (!k.T.toBattleButton.isEnabled)
            {
                // pressed by the pointer, by Enter and straight through the operation: nothing happens
                k.Ui.Focus.Press(k.T.toBattleButton);
                k.T.ToBattle();
                Assert.False(k.T.battleStarted, $"the battle started at {Time.GameTime - start:0.00} s with '{k.T.lbToBattle.Text}'");
                Assert.Equal(TutorialController.LockedFace, k.T.toBattleFace!.Color);
            }
            else if (openedAt < 0) openedAt = Time.GameTime - start;
            k.W.Frames(1);
            if (captions[^1] != k.T.lbToBattle.Text) captions.Add(k.T.lbToBattle.Text);
        }
        Assert.Equal(["Continue... 5", "Continue... 4", "Continue... 3", "Continue... 2", "Continue... 1", "To Battle"], captions);
        // The time is read once a frame, so the button may be seen open up to 0.05 s late, which
        // is three frames at 60 a second.
        Assert.InRange(openedAt, 5.0 - 0.02, 5.0 + 0.05);
        for (int i = 0; i < 4; i++) Assert.True(k.Fighter(i).freeze, $"fighter {i} moves before the battle");
        Assert.Equal(before, k.Fighter(1).mainRig!.position);
        Assert.False(k.T.playerController.canControl);
        Assert.True(k.T.playerController.gameObject.activeSelf);   // the controls are shown with their page

        k.Ui.Focus.Press(k.T.toBattleButton);
        Assert.True(k.T.battleStarted);
        Assert.False(k.T.panelSecond.activeInHierarchy);
        Assert.False(k.T.dialogPanel.gameObject.activeInHierarchy);
        Assert.True(k.T.playerController.canControl);
        for (int i = 0; i < 4; i++) Assert.False(k.Fighter(i).freeze);
    }

    [Fact]
    public void Enter_alone_plays_from_the_welcome_page_to_the_loading_scene()
    {
        using var k = new TutorialKit();
        var enter = new UINavigation { Submit = true };
        k.W.Frames(1);
        k.Ui.Focus.Handle(enter);
        Assert.True(k.T.panelSecond.activeInHierarchy);
        k.W.Seconds(2f);
        k.Ui.Focus.Handle(enter);   // locked: nothing happens
        Assert.False(k.T.battleStarted);
        // Together with the two seconds above this makes LockSeconds + 0.1 since the controls page
        // opened, just past the lock.
        k.W.Seconds(TutorialController.LockSeconds - 2f + 0.1f);
        k.Ui.Focus.Handle(enter);
        Assert.True(k.T.battleStarted);
        k.Health(0).Die(k.Fighter(2));
        k.W.Seconds(TutorialController.EndDelay + 0.1f);
        Assert.True(k.T.panelPost.activeInHierarchy);
        // the card comes up under a player still jumping (Space, pad A): a held or repeating key skips nothing
        k.Ui.Focus.Handle(new UINavigation { Submit = true, SubmitHeld = true });
        // Even after the hold time has run out, a key that was never let go must not press the
        // button. It takes a release and then a new press.
        k.W.Seconds(UIFocus.MidFightHold);
        k.Ui.Focus.Handle(new UINavigation { Submit = true, SubmitHeld = true });
        // No scene has been asked for yet, so the held key did not get through to the end card's
        // button.
        Assert.Null(SceneRequests.Of(k.W.Scene).Take());
        Assert.True(k.T.panelPost.activeInHierarchy);
        k.Ui.Focus.Handle(default);   // let go
        k.Ui.Focus.Handle(enter);
        Assert.Equal(SceneNames.Gameplay, SceneRequests.Of(k.W.Scene).Take());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_player_fights_with_500_health_and_a_level_4_gun_and_each_enemy_with_200_and_level_0(int seed)
    {
        using var k = new TutorialKit(seed);
        k.ToBattle();
        for (int i = 0; i < 4; i++)
        {
            var h = k.Health(i);
            float expected = i == 0 ? 500f : 200f;
            Assert.Equal(expected, h.maxHealth, 3);
            Assert.Equal(expected, h.currentHealth, 3);
            var gun = k.Fighter(i).GetComponent<CharacterFighting>()!.weapon;
            Assert.True(gun != null, $"fighter {i} starts unarmed");
            Assert.Equal(i == 0 ? 4 : 0, gun!.Level);
            // Each fighter has the layer of its own slot, as in a match.
            Assert.Equal(GameLayers.FighterLayer(i), k.Fighter(i).gameObject.Layer);
        }
        // The player also takes only three quarters of the damage, on top of the higher health; an
        // enemy takes all of it.
        Assert.Equal(0.75f, k.Health(0).damageReduceMultiplier);
        Assert.Equal(1f, k.Health(1).damageReduceMultiplier);
    }

    [Fact]
    public void Without_a_match_controller_guns_take_their_holders_colours_and_hits_show_floating_numbers()
    {
        using var k = new TutorialKit();
        Assert.Null(Game.instance);   // the tutorial runs before the gameplay scene exists
        k.ToBattle();
        k.W.Frames(2);
        for (int i = 0; i < 4; i++)
            Assert.Equal(FighterPalette.Guns[i], k.Fighter(i).GetComponent<CharacterFighting>()!.weapon!.CurrentColor);
        var numbers = k.T.damageDisplay!;
        // Hits find the display through MatchRules, so the tutorial has to put its own there while
        // no Game exists.
        Assert.Same(numbers, MatchRules.DamageDisplay);
        // Only the difference counts, as hits from the running battle may already have numbers in
        // the air.
        int before = numbers.LiveCount;
        k.Health(2).TakeDamage(30f, k.Fighter(0), false);
        Assert.Equal(before + 1, numbers.LiveCount);
        // An enemy starts with 200 and has no damage reduction: 200 - 30 = 170.
        Assert.Equal(170f, k.Health(2).currentHealth, 3);
        Assert.Same(k.Bridge, k.T.plumo);   // events go through the tutorial scene's own bridge
    }

    /// <summary>
    /// The texts choose the branches in the test below. Each one other than "player wins" starts
    /// with the player's death.
    /// </summary>
    public static TheoryData<string> Endings() => new() { "player wins", "player falls", "player falls, enemies fight on" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Winning_and_falling_lead_to_the_same_end_card_paying_500_and_logging_once(string ending)
    {
        using var k = new TutorialKit();
        PersistenData.Coin = 120;
        k.ToBattle();
        if (ending == "player wins")
        {
            k.Health(1).Die(k.Fighter(0));
            // This enemy falls to another enemy, not to the player. A win depends on who is left
            // standing and not on who struck the blow.
            k.Health(2).Die(k.Fighter(3));
            k.W.Seconds(2f);
            Assert.False(k.T.endScheduled);   // the player and one enemy stand: the battle goes on
            k.Health(3).Die(k.Fighter(0));
        }
        else k.Health(0).Die(k.Fighter(1));

        // The two waits bracket the delay: 0.1 s before its end there is no card and no payment,
        // 0.1 s after it both are there.
        k.W.Seconds(TutorialController.EndDelay - 0.1f);
        Assert.False(k.T.panelPost.activeInHierarchy);   // a second after the last death
        Assert.Equal(120, PersistenData.Coin);
        k.W.Seconds(0.2f);
        Assert.True(k.T.panelPost.activeInHierarchy);
        Assert.False(k.T.panelStart.activeInHierarchy);
        // The 120 coins set at the start plus the reward of 500.
        Assert.Equal(620, PersistenData.Coin);
        Assert.Equal(1, k.Events(TutorialController.CompletedEvent));

        if (ending == "player falls, enemies fight on")
        {
            // The battle goes on behind the card until fighter 1 stands alone. That could look
            // like another end, and must not pay or log again.
            k.Health(2).Die(k.Fighter(1));
            k.Health(3).Die(k.Fighter(1));
            k.W.Seconds(3f);
        }
        k.T.EndBattle();   // and a stray second call
        // The counter stays at 1 after the direct call as well, so it counts only the call that
        // takes effect.
        Assert.Equal(1, k.T.endBattleCalls);
        Assert.Equal(620, PersistenData.Coin);
        Assert.Equal(1, k.Events(TutorialController.CompletedEvent));

        k.Ui.Focus.Press(k.Screen.btnContinue);
        // no loading scene in this build yet: the game itself
        Assert.Equal(SceneNames.Gameplay, SceneRequests.Of(k.W.Scene).Take());
    }

    [Fact]
    public void After_the_player_falls_the_computer_fighters_fight_on_and_the_analytics_file_holds_one_completion()
    {
        using var dir = new TempDir();
        using var k = new TutorialKit(seed: 2);
        // Points the saved data at the temporary folder. The finally block closes the store before
        // the kit and then the folder are disposed, so nothing is still open in the folder when it
        // goes.
        Boot.OpenStore(dir.Path);
        try
        {
            k.Bridge.analytics = new AnalyticsManager(dir.Path);
            k.ToBattle();
            k.Health(0).Die(k.Fighter(1));
            int hits = 0;
            // Subscribed only after the player's death, so the hits counted are those the three
            // computer fighters take from then on.
            for (int i = 1; i < 4; i++) k.Health(i).OnStickmanTakeDamage += (_, _) => hits++;
            k.W.Seconds(40f);
            Assert.True(hits > 0, "nobody fought on after the player fell");
            Assert.Equal(1, k.T.endBattleCalls);
            // The newly opened store begins without coins, so the reward alone is the whole sum.
            Assert.Equal(TutorialController.RewardCoins, PersistenData.Coin);
            // The log is closed before it is read, so that all its lines are in the file.
            k.Bridge.analytics.Dispose();
            var lines = File.ReadAllLines(Path.Combine(dir.Path, AnalyticsManager.FileName));
            Assert.Single(lines, l => l.Contains("\"name\":\"tutorial_completed\""));
        }
        finally { Boot.CloseStore(); }
    }

    [Fact]
    public void Hints_pop_in_one_after_another_0_4_s_apart_in_their_order()
    {
        using var k = new TutorialKit();
        k.W.Seconds(1f);
        var hints = k.T.HintToShow;
        Assert.True(hints.Length >= 4);
        var began = new double[hints.Length];
        // -1 marks a hint that has not begun; each one keeps the time of the first frame in which
        // its tween has moved off zero.
        Array.Fill(began, -1);
        k.Next();
        double start = Time.GameTime;
        for (int f = 0; f < 60 * 4; f++)
        {
            for (int i = 0; i < hints.Length; i++)
                if (began[i] < 0 && hints[i].tweenFactor > 0f) began[i] = Time.GameTime - start;
            k.W.Frames(1);
        }
        for (int i = 0; i < hints.Length; i++)
        {
            Assert.True(began[i] >= 0, $"hint {i} never showed");
            // Hint i is due i gaps after the page opens and may be seen up to one and a half
            // frames late. With a gap of 0.4 s, hint 2 has to begin between 0.799 s and 0.825 s.
            Assert.InRange(began[i], TutorialController.HintGap * i - 0.001, TutorialController.HintGap * i + 1.5 / 60.0);
        }
    }

    [Fact]
    public void The_controls_page_names_the_keys_and_pad_buttons_bound_now()
    {
        var saved = Brawnix.Platform.Input.Bindings;
        try
        {
            // A copy, because the rebinding below would otherwise change the shared defaults for
            // every later test.
            var mine = DefaultBindings.Everyday.Clone();
            Brawnix.Platform.Input.UseBindings(mine);
            using var k = new TutorialKit();
            k.Next();
            var jump = Row(k, InputAction.Jump);
            Assert.Equal(("W / Up / Space", "A"), (jump.keys.Text, jump.pad.Text));   // every jump key, Space too
            // One row covers both directions. On the pad they share the word "D-pad", which is
            // written only once.
            Assert.Equal(("A / D", "D-pad Left / Right"), Texts(Row(k, InputAction.Left)));
            Assert.Equal(("J / Left click", "X"), Texts(Row(k, InputAction.Attack)));
            Assert.Equal(("1 / 2 / 3", "LB / RB / Y"), Texts(Row(k, InputAction.PowerUp1)));

            // rebound while the welcome page is up: the controls page reads what is bound when it shows
            using var again = new TutorialKit();
            Assert.True(GameActions.Table.TryBindKey(mine, InputAction.Jump, 0, Keys.X, out _));
            Assert.True(GameActions.Table.TryBindPad(mine, InputAction.Jump, 0, Buttons.LeftStick, out _));
            Assert.True(GameActions.Table.ClearKey(mine, InputAction.Throw, 0));
            again.Next();
            // Slot 0 held W, so X takes its place at the front while Up and Space keep theirs.
            Assert.Equal(("X / Up / Space", "L3"), Texts(Row(again, InputAction.Jump)));
            Assert.Equal("Right click", Row(again, InputAction.Throw).keys.Text);   // no key left: the mouse still throws
            // a fourth name would not fit the column: three at most, keys first
            Assert.True(GameActions.Table.TryBindKey(mine, InputAction.Attack, 1, Keys.L, out _));
            Assert.True(GameActions.Table.TryBindKey(mine, InputAction.Attack, 2, Keys.Enter, out _));
            // Attack now has four names: J, L, Enter and the left click. The mouse comes last and
            // is dropped; with Enter cleared there is room for it again.
            Assert.Equal("J / L / Enter", TutorialScreen.KeysOf(mine, [InputAction.Attack]));
            Assert.True(GameActions.Table.ClearKey(mine, InputAction.Attack, 2));
            Assert.Equal("J / L / Left click", TutorialScreen.KeysOf(mine, [InputAction.Attack]));
        }
        finally { Brawnix.Platform.Input.UseBindings(saved); }
    }

    [Fact]
    public void An_action_with_nothing_bound_reads_as_a_dash()
    {
        var b = new InputBindings();
        Assert.Equal("—", TutorialScreen.KeysOf(b, [InputAction.Pause]));
        Assert.Equal("—", TutorialScreen.PadOf(b, [InputAction.Left, InputAction.Right]));
        b.Set(InputAction.Left, [Keys.Left], pad: [Buttons.DPadLeft]);
        b.Set(InputAction.Right, [], pad: [Buttons.LeftThumbstickRight]);
        // The dash stands only for a row with nothing bound at all. Right has no key here, so the
        // row shows just the one for Left.
        Assert.Equal("Left", TutorialScreen.KeysOf(b, [InputAction.Left, InputAction.Right]));
        // The D-pad and the stick have no word in common, so both names are written in full.
        Assert.Equal("D-pad Left / Stick Right", TutorialScreen.PadOf(b, [InputAction.Left, InputAction.Right]));
    }

    /// <summary>
    /// Finds the row by any one of the actions it covers, relying on Screen.rows having the same
    /// order as TutorialScreen.Controls. An action that is on no row gives index -1 and throws.
    /// </summary>
    static (Label action, Label keys, Label pad) Row(TutorialKit k, InputAction action)
        => k.Screen.rows[Array.FindIndex(TutorialScreen.Controls, c => Array.IndexOf(c.actions, action) >= 0)];

    static (string, string) Texts((Label action, Label keys, Label pad) row) => (row.keys.Text, row.pad.Text);

    [Fact]
    public void Esc_the_pad_Start_and_leaving_the_window_pause_the_battle_but_not_the_pages()
    {
        using var k = new TutorialKit();
        // The window has to be marked as focused in each snapshot. It is false by default, and a
        // lost focus pauses the battle by itself.
        Frame(k, new InputSnapshot { WindowFocused = true, Pause = ActionState.PressedNow });
        Assert.False(k.T.paused);   // nothing to pause on the welcome page
        k.ToBattle();
        Frame(k, new InputSnapshot { WindowFocused = true, Pause = ActionState.PressedNow });
        Assert.True(k.T.paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(k.T.panelPause!.activeInHierarchy);
        Assert.False(k.T.playerController.gameObject.activeSelf);
        // Resume has the focus as soon as the pause page opens, so Enter or the pad's button can
        // press it directly.
        Assert.Same(k.Screen.btnResume, k.Ui.Focus.Focused);
        Frame(k, new InputSnapshot { WindowFocused = true, Pause = ActionState.PressedNow });
        Assert.False(k.T.paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(k.T.playerController.canControl);

        Frame(k, new InputSnapshot { WindowFocused = false });
        Assert.True(k.T.paused);
        // Half a second of frames with the window back in front: the focus alone must not resume
        // the battle.
        for (int i = 0; i < 30; i++) Frame(k, new InputSnapshot { WindowFocused = true });
        Assert.True(k.T.paused);   // coming back waits for the player
        k.Ui.Focus.Press(k.Screen.btnResume);
        Assert.False(k.T.paused);
        Assert.False(k.T.panelPause.activeInHierarchy);
    }

    /// <summary>
    /// Replaces the whole input state and runs one frame on it. The snapshot stays in force for
    /// later frames until another one is set.
    /// </summary>
    static void Frame(TutorialKit k, InputSnapshot input)
    {
        Brawnix.Platform.Input.Current = input;
        k.W.Frames(1);
    }

    public static TheoryData<string> Pages() => new() { "first", "second", "post", "pause" };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Each_page_keeps_its_texts_readable_inside_their_boxes_and_its_buttons_apart(string page)
    {
        using var k = new TutorialKit();
        k.W.Seconds(1.2f);
        if (page != "first")
        {
            k.Next();
            // Three seconds keep the controls page in the middle of its count-down. The later
            // pages need the button unlocked and wait the full time.
            k.W.Seconds(page == "second" ? 3f : TutorialController.LockSeconds + 0.1f);
        }
        if (page is "post" or "pause") k.Ui.Focus.Press(k.T.toBattleButton);
        if (page == "pause") k.T.PauseGame();
        if (page == "post")
        {
            k.Health(0).Die(k.Fighter(1));
            k.W.Seconds(2f);
        }
        Assert.Empty(UIChecks.Overlaps(k.Ui));
        var outside = UIChecks.LabelsOutsideParent(k.Ui);
        Assert.True(outside.Count == 0, string.Join("\n", outside));
        var labels = new List<Label>();
        k.Ui.gameObject.GetComponentsInChildren(labels);
        // The size that counts is the one on screen, after scaling by all parents. A font of 46 at
        // a scale of 0.5 gives 23 and passes, 44 gives 22 and fails.
        foreach (var l in labels)
            if (l.isActiveAndEnabled && l.Text.Length > 0)
                Assert.True(l.FontSize * l.transform.LossyScale.Y >= 23f - 0.01f, $"{page}: '{l.Text}' is too small");
        var buttons = new List<Button>();
        k.Ui.gameObject.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
            if (b.isActiveAndEnabled) Assert.Contains(b.GetComponent<UISprite>()!.Color, UIKit.ButtonFaces);
        // keys reach every button there is to press (none while the battle button counts down)
        var walk = UIChecks.WalkFocus(k.Ui);
        // On the controls page both sides must be false: the locked battle button may not be
        // offered to the keys.
        Assert.Equal(page != "second", walk.Focusables.Count > 0);
        Assert.Empty(walk.Unreached);
    }

    [Fact]
    public void The_game_after_a_first_start_tutorial_keeps_one_bridge_with_its_ads_and_store()
    {
        using var k = new TutorialKit();
        // The ads and the store must already be there in the tutorial, because the game takes over
        // this same bridge instead of building its own.
        Assert.NotNull(k.Bridge.ads);
        Assert.NotNull(k.Bridge.iap);
        k.W.Scene.LoadScene(SceneNames.Gameplay);
        k.W.Frames(1);
        var bridge = k.W.Scene.Services.Get<PlumoBridge>();
        Assert.Same(k.Bridge, bridge);
        Assert.Same(bridge, k.W.Scene.Services.Get<Game>()!.plumo);
    }
}
