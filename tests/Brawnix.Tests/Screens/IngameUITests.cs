/*
 * Tests the match screens end to end without drawing them: a test prepares stored weapons and
 * coins, drives a quiet match through simulated frames, then reads labels, panels and focus. The
 * usual path runs from the fixture to Play or Fight, then through taps, keys or direct calls on
 * the screen, with time stepped by hand between them. The weapon catalogue, the stored player data
 * and the current input are static, so the state has to be set before the screen reads it, and
 * input set by hand is put back afterwards. Sharing one xUnit collection keeps these tests from
 * running in parallel with others that use the same statics.
 */
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Services;
using Brawnix.Tests.Match;
using Game = Brawnix.Match.Game;

namespace Brawnix.Tests.Screens;

/// <summary>
/// The match screens on a quiet match: the weapon choice, the start delay, the free trial, the
/// result's coins and the prompts, read from widget state. The screens' bridge is the quiet stand-in,
/// whose rewarded videos answer at once.
/// </summary>
[Collection("Engine")]
public class IngameUITests
{
    /// <summary>
    /// Builds one match with a known catalogue and known ownership, and joins the screen to the
    /// game. Tests dispose it with using, which hands the clean-up to the kit.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Owns the simulated world and the game; Dispose releases it.
        /// </summary>
        public readonly MatchKit Kit;
        public readonly IngameUI Ui;
        /// <summary>
        /// Serves as music box and blur in every case, but as the screen's own bridge only when no
        /// bridge factory is given. With a factory, video calls do not reach this object.
        /// </summary>
        public readonly NoScreens Bridge = new();

        /// <summary>A catalogue of <paramref name="weapons"/> guns, of which <paramref name="owned"/> are owned.</summary>
        public Fixture(int weapons = 6, int[]? owned = null, Func<Scene, IPlumoBridge>? bridge = null)
        {
            // The kit comes first because the lines below use the weapon catalogue and the scene
            // through it.
            Kit = new MatchKit();
            var list = Storage.instance!.weapons;
            // Cuts the catalogue from the end, so ids 0 to weapons - 1 remain. Asking for more
            // weapons than it holds makes the count negative and throws.
            list.RemoveRange(weapons, list.Count - weapons);
            // Level -1 means not owned and 0 is the first owned level. All are locked first, so a
            // weapon left out of the owned list cannot keep a level stored earlier.
            for (int i = 0; i < weapons; i++) PersistenData.SetWeaponLevel(i, -1);
            foreach (int id in owned ?? []) PersistenData.SetWeaponLevel(id, 0);
            // The factory receives the scene because a real bridge may need to build its own
            // screen in it, as the sponsor break test does.
            Ui = IngameUI.Create(Kit.W.Scene, Kit.Game, bridge?.Invoke(Kit.W.Scene) ?? Bridge);
            Kit.Game.ingameUI = Ui;
            Kit.Game.musicBox = Bridge;
            Kit.Game.blur = Bridge;
            Kit.W.Frames(1);
        }

        /// <summary>
        /// Gives the ids in display order, skipping cards that are switched off; -1 stands for the
        /// bare fists.
        /// </summary>
        public int[] CardIds() => Ui.currentListing.Where(c => c.gameObject.activeSelf).Select(c => c.connectWeaponID).ToArray();

        /// <summary>True once the count-down has begun.</summary>
        public bool CountingDown => Ui.panelInplay.activeSelf && Ui.lbTime.Text == "3";

        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void Owned_weapons_come_first_newest_first_after_the_bare_fists_card_then_the_locked_ones()
    {
        // With 2 and 5 owned, the fists (-1) lead, the owned ids follow from high to low (5, 2),
        // and the locked ones run from low to high (0, 1, 3, 4).
        using var f = new Fixture(6, owned: [2, 5]);
        // The choice is stored before Play, so the list is built with its marker already on weapon
        // 5.
        PersistenData.UseWeapon(5);
        f.Kit.Play();
        Assert.True(f.Ui.panelPregame.activeSelf);
        Assert.True(f.Ui.panelSelectWeapon.activeSelf);
        Assert.Equal(new[] { -1, 5, 2, 0, 1, 3, 4 }, f.CardIds());
        var cards = f.Ui.currentListing;
        Assert.Equal(SelectWeaponPrefab.NoWeaponName, cards[0].lbName.Text);
        // Stored levels count from 0 and the card shows one more, so level 0 reads "Level 1".
        // Index 3 below is weapon 0, the first locked card.
        Assert.Equal("Level 1", cards[1].lbLevel.Text);
        Assert.Equal(SelectWeaponPrefab.TryFreeText, cards[3].lbLevel.Text);
        Assert.Equal(SelectWeaponPrefab.CardLock, cards[3].sprNen.SpriteName);
        // the marker sits on the stored choice only
        Assert.Equal(new[] { false, true, false, false, false, false, false }, cards.Select(c => c.chon.activeSelf).ToArray());
    }

    [Fact]
    public void A_catalogue_longer_than_two_rows_scrolls_and_the_focus_brings_a_far_card_into_view()
    {
        // Uses the kit directly because the fixture can only shorten the catalogue, and this test
        // needs a longer one.
        using var kit = new MatchKit();
        var list = Storage.instance!.weapons;
        int n = list.Count;
        // The count is taken before the loop because the list grows inside it; testing against
        // list.Count would never end. The added entries are the same weapon objects, so ids
        // repeat.
        for (int i = 0; i < n; i++) list.Add(list[i]);   // twice the cards: four rows
        PersistenData.SetWeaponLevel(0, 0);
        var ui = IngameUI.Create(kit.W.Scene, kit.Game, new NoScreens());
        kit.Game.ingameUI = ui;
        kit.Play();
        kit.W.Frames(20);      // the list's entrance has played
        Assert.True(ui.scrView.MaxScroll > 0f);
        Assert.Equal(0f, ui.scrView.Scroll);
        var last = ui.currentListing[^1];
        var focus = ui.GetComponent<UIRoot>()!.Focus;
        // Moving the focus, not dragging, is what must scroll the list. The check below allows
        // half a pixel for rounding at both edges.
        Assert.True(focus.Focus(last.button));
        Assert.True(ui.scrView.Scroll > 0f);
        var view = ui.scrView.WorldRect;
        var card = last.sprNen.WorldRect;
        Assert.True(card.Top >= view.Top - 0.5f && card.Bottom <= view.Bottom + 0.5f, $"{card} outside {view}");
    }

    [Fact]
    public void A_player_with_no_weapon_skips_the_list_and_starts_after_half_a_second()
    {
        using var f = new Fixture(6, owned: []);
        f.Kit.Play();
        Assert.False(f.Ui.panelSelectWeapon.activeSelf);
        Assert.True(f.Ui.countingingame);
        // The two waits end at 0.45 s and 0.55 s, one on each side of the half-second delay.
        f.Kit.W.Seconds(0.45f);
        Assert.False(f.CountingDown);
        f.Kit.W.Seconds(0.1f);
        Assert.True(f.CountingDown);
        Assert.Equal(-1, PersistenData.UsingWeapon);
    }

    [Fact]
    public void A_locked_card_opens_the_free_trial_and_keeps_the_choice_and_no_weapon_starts()
    {
        using var f = new Fixture(6, owned: [2]);
        PersistenData.UseWeapon(2);
        f.Kit.Play();
        // Only weapon 2 is owned, so card 4 is locked and a tap on it must offer the trial instead
        // of storing the choice.
        var locked = f.Ui.currentListing.First(c => c.connectWeaponID == 4);
        UIInput.Tap(f.Ui.GetComponent<UIRoot>()!, locked.button.Center);
        Assert.True(f.Ui.panelFreeWeapon.activeSelf);
        var name = Storage.instance!.weapons[4].itemName;
        Assert.Equal("Watch Video and try " + name + " for this level?", f.Ui.lbFreeWeapon.Text);
        Assert.Equal(2, PersistenData.UsingWeapon);
        Assert.True(f.Ui.currentListing.First(c => c.connectWeaponID == 2).chon.activeSelf);
        // A full second is twice the start delay, so a start wrongly queued by the tap would show
        // by now.
        f.Kit.W.Seconds(1f);
        Assert.False(f.Ui.countingingame);
        Assert.False(f.CountingDown);

        // no video to show: the dialog stays and nothing starts
        f.Bridge.rewardedReady = false;
        f.Ui.TryFreeWeaponAndStart();
        f.Kit.W.Seconds(1f);
        Assert.True(f.Ui.panelFreeWeapon.activeSelf);
        Assert.False(f.CountingDown);

        // The dialog is closed before the fists card is tapped, since that card lies on the list
        // behind it.
        f.Ui.HideFreeWeapon();
        Assert.False(f.Ui.panelFreeWeapon.activeSelf);
        var fists = f.Ui.currentListing.First(c => c.connectWeaponID == -1);
        UIInput.Tap(f.Ui.GetComponent<UIRoot>()!, fists.button.Center);
        Assert.Equal(-1, PersistenData.UsingWeapon);
        Assert.True(fists.chon.activeSelf);
        f.Kit.W.Seconds(0.55f);
        Assert.True(f.CountingDown);
    }

    [Fact]
    public void The_pause_key_closes_the_free_trial_dialog_without_pausing_and_pauses_after()
    {
        using var f = new Fixture(6, owned: [2]);
        f.Kit.Play();
        // Asking for a locked weapon opens the trial dialog, the same way a tap on its card does.
        f.Ui.UseWeapon(4);
        f.Kit.W.Frames(1);
        // Esc: the window hands it to the screens as "back", then the frame reads it as the pause key
        var roots = new List<UIRoot>();
        f.Kit.W.Scene.FindObjectsOfType(roots);
        // Back returns true when a screen has used the key; here it closes the dialog before the
        // game reads the same press as pause.
        Assert.True(UIInput.Back(roots));
        // The snapshot stays in place until replaced, so both frames below see a fresh press. The
        // first belongs to the closing dialog and must not pause; the second counts as a new one.
        Brawnix.Platform.Input.Current = new InputSnapshot { Pause = ActionState.PressedNow, WindowFocused = true };
        f.Kit.W.Frames(1);
        Assert.False(f.Ui.panelFreeWeapon.activeSelf);
        Assert.False(f.Kit.Game.paused);
        f.Kit.W.Frames(1);
        Assert.True(f.Kit.Game.paused);      // with the dialog closed, the next press pauses
        // The input is static, so it is cleared to keep the pause press out of later tests.
        Brawnix.Platform.Input.Current = default;
    }

    [Fact]
    public void A_watched_video_lends_the_locked_weapon_for_the_level_without_buying_it()
    {
        using var f = new Fixture(6, owned: [2]);
        PersistenData.UseWeapon(2);
        f.Kit.Play();
        f.Ui.UseWeapon(4);
        f.Ui.TryFreeWeaponAndStart();
        Assert.Equal(4, f.Kit.Game.FreePlayingWeaponID);
        Assert.False(f.Ui.panelFreeWeapon.activeSelf);
        // Covers the start delay and the count-down with a small margin, so the fighter has been
        // armed. The loan lives in the game alone: the stored level stays -1 and the stored choice
        // stays 2.
        f.Kit.W.Seconds(0.55f + MatchKit.CountDownSeconds + 0.1f);
        Assert.Equal(4, f.Kit.Fighter(0).GetComponent<Brawnix.Stickman.CharacterFighting>()!.weapon?.id);
        Assert.Equal(-1, PersistenData.GetWeaponLevel(4));
        Assert.Equal(2, PersistenData.UsingWeapon);
    }

    [Fact]
    public void Two_starts_within_half_a_second_start_the_count_down_once_half_a_second_after_the_second()
    {
        // A second start restarts the delay instead of adding another. The waits reach 0.75 s and
        // then 0.85 s after the first call, which is 0.45 s and 0.55 s after the second.
        using var f = new Fixture(6, owned: [1]);
        f.Kit.Play();
        int counts = 0;
        f.Kit.Game.OnFightStarted += () => counts++;
        f.Ui.StartPlayGame();
        f.Kit.W.Seconds(0.3f);
        f.Ui.StartPlayGame();
        f.Kit.W.Seconds(0.45f);
        Assert.False(f.CountingDown);     // 0.75 s after the first press, 0.45 s after the second
        f.Kit.W.Seconds(0.1f);
        Assert.True(f.CountingDown);
        // The extra second leaves room for a second fight start to be counted, had both calls gone
        // through.
        f.Kit.W.Seconds(MatchKit.CountDownSeconds + 1f);
        Assert.Equal(1, counts);
    }

    /// <summary>
    /// Each row holds win, level, then the level, kill, damage and head shot lines and their total.
    /// The total adds the rounded lines: 18 + 225 + 75 + 15 = 333. For the loss, 112.5, 37.5 and
    /// 7.5 become 112, 38 and 8, which make 158.
    /// </summary>
    public static TheoryData<bool, int, string[]> CoinCases => new()
    {
        // a win at level 0 with 3 kills, 250.4 damage and 1 head shot
        { true, 0, ["18", "225", "75", "15", "+333"] },
        // the same figures lost: halves rounded to the even neighbour
        { false, 0, ["0", "112", "38", "8", "+158"] },
        // far up the ladder the lines pass a thousand and read grouped
        { true, 40, ["738", "335", "112", "22", "+1,207"] },
    };

    [Theory]
    [MemberData(nameof(CoinCases))]
    public void The_result_shows_the_four_coin_lines_and_pays_the_total_at_once(bool win, int level, string[] shown)
    {
        using var f = new Fixture();
        // A known balance lets the payment be read as a difference. No frame runs between the
        // result and the check, so the coins must be paid inside ShowGameStats and not when an
        // animation ends.
        PersistenData.Coin = 1000;
        f.Ui.Show();
        f.Ui.ShowGameStats(3, 250.4f, 1, level, win);
        Assert.Equal(shown, new[] { f.Ui.lbLevelCoin.Text, f.Ui.lbKillCoin.Text, f.Ui.lbDamageCoin.Text, f.Ui.lbHeadShotCoin.Text, f.Ui.lbTotalCoin.Text });
        Assert.Equal(1000 + f.Ui.currentCoinEarned, PersistenData.Coin);
        Assert.Equal("Last hit 3 enemies", f.Ui.lbMissionKill.Text);
        Assert.Equal("Deal 250 damage", f.Ui.lbMissionDamage.Text);
        Assert.Equal("Perform 1 headshots", f.Ui.lbMissionHeadshot.Text);
        Assert.Equal(win ? IngameUI.WinTitle : IngameUI.LoseTitle, f.Ui.lbWinOrLose.Text);
        Assert.Equal(win ? IngameUI.WinColor : IngameUI.LoseColor, f.Ui.lbWinOrLose.Color);
        // The multiplier may be any value from 4 to 10, both included, so the texts below are
        // built from the value chosen. With 4, 333 coins would read "+1,332".
        Assert.InRange(f.Ui.currentMultiplier, 4, 10);
        Assert.Equal("Get x" + f.Ui.currentMultiplier + " coins", f.Ui.lbGetMulti.Text);
        Assert.Equal("+" + (f.Ui.currentCoinEarned * f.Ui.currentMultiplier).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), f.Ui.lbCoinVideo.Text);
        Assert.Equal(win, f.Ui.fireworkCoro != null);
        Assert.Contains("kill: 3", f.Bridge.events);
    }

    [Fact]
    public void A_lost_level_nine_with_nothing_done_pays_nothing_and_offers_nothing_more()
    {
        // Levels are passed counting from 0, so 9 reads as level 10. The mission line still says
        // "completed" on a loss, while the level coins are 0.
        using var f = new Fixture();
        f.Ui.Show();
        PersistenData.Coin = 50;
        f.Ui.ShowGameStats(0, 0f, 0, 9, false);
        Assert.Equal("Level 10 completed", f.Ui.lbMissionLevel.Text);
        Assert.All(new[] { f.Ui.lbLevelCoin, f.Ui.lbKillCoin, f.Ui.lbDamageCoin, f.Ui.lbHeadShotCoin }, l => Assert.Equal("0", l.Text));
        Assert.Equal("+0", f.Ui.lbTotalCoin.Text);
        Assert.Equal("+0", f.Ui.lbCoinVideo.Text);
        Assert.False(f.Ui.x2CoinButton.activeSelf);   // no video offered for "+0"
        Assert.Equal(50, PersistenData.Coin);
    }

    [Fact]
    public void The_multiplier_video_pays_on_top_once_and_the_rating_prompt_goes_for_good()
    {
        using var f = new Fixture();
        f.Ui.Show();
        PersistenData.Coin = 0;
        // Pays 333 at once; the video then adds 333 times the multiplier on top, so a multiplier
        // of 4 would leave 1,665 coins.
        f.Ui.ShowGameStats(3, 250.4f, 1, 0, true);
        Assert.True(f.Ui.x2CoinButton.activeSelf);
        Assert.True(f.Ui.RateDialog.activeSelf);
        f.Ui.GetMoreCoinEndgame();
        Assert.Equal(333 + 333 * f.Ui.currentMultiplier, PersistenData.Coin);
        Assert.False(f.Ui.x2CoinButton.activeSelf);
        f.Ui.GetMoreCoinEndgame();                       // pressed again once paid: nothing more
        // Shows that the guard against paying twice does not depend on the button being hidden.
        f.Ui.x2CoinButton.SetActive(true);               // even with the offer put back up by hand
        f.Ui.GetMoreCoinEndgame();
        Assert.Equal(333 + 333 * f.Ui.currentMultiplier, PersistenData.Coin);

        f.Ui.RateNow();
        Assert.Equal(1, f.Bridge.rateAsked);
        Assert.Equal(1, Prefs.GetInt(StoredKeys.PlayerRate));
        // A loss with no kills or damage pays nothing, so this second result tests the rating
        // prompt alone.
        f.Ui.ShowGameStats(0, 0f, 0, 1, false);
        Assert.False(f.Ui.RateDialog.activeSelf);

        // a video that was closed early pays nothing
        f.Bridge.videoWatched = false;
        // A new result makes a new offer, even though the previous one was paid.
        f.Ui.ShowGameStats(3, 250.4f, 1, 0, true);
        // Read after the result is shown, because showing it already pays its own coins. What
        // follows measures the video alone.
        int before = PersistenData.Coin;
        f.Ui.GetMoreCoinEndgame();
        Assert.Equal(before, PersistenData.Coin);
        Assert.True(f.Ui.x2CoinButton.activeSelf);
    }

    [Fact]
    public void A_level_played_to_its_result_ducks_the_music_and_replay_brings_it_back_with_a_new_pre_game()
    {
        using var f = new Fixture(6, owned: [1]);
        // Runs the match into the fight; clearing the wave then wins it, and three seconds are
        // enough for the result to come up.
        f.Kit.Fight();
        Assert.Equal(0.2f, f.Bridge.volume);      // the count-down's duck holds through the fight
        f.Kit.ClearWave();
        f.Kit.W.Seconds(3f);
        Assert.True(f.Ui.panelPostGame.activeSelf);
        Assert.False(f.Ui.panelInplay.activeSelf || f.Ui.panelPregame.activeSelf);
        Assert.True(f.Bridge.blurOn);
        Assert.Equal(1, f.Bridge.interstitialsAsked);
        Assert.Equal(0.05f, f.Bridge.volume);
        Assert.Equal("Last hit 3 enemies", f.Ui.lbMissionKill.Text);

        // The level was won, so replay opens level 2 with 3 as the next one. The music returns to
        // full volume at once, without a frame between.
        f.Ui.Replay();
        Assert.Equal(1f, f.Bridge.volume);
        Assert.True(f.Ui.panelPregame.activeSelf);
        Assert.False(f.Ui.panelPostGame.activeSelf);
        Assert.Equal("Level 2", f.Ui.lbCLevel.Text);
        Assert.Equal("3", f.Ui.lbNLevel.Text);
    }

    [Fact]
    public void A_jump_key_held_as_the_result_comes_up_does_not_replay()
    {
        using var f = new Fixture(6, owned: [1]);
        f.Kit.Fight();
        f.Kit.ClearWave();
        var roots = new[] { f.Ui.GetComponent<UIRoot>()! };
        var held = new UINavigation { Submit = true, SubmitHeld = true };   // Space or pad A, repeating
        // The held key is sent before each frame, as a player leaning on jump would do. The limit
        // of 300 frames ends the loop if the result never comes, and the assertion after it then
        // fails.
        for (int i = 0; i < 60 * 5 && !f.Ui.panelPostGame.activeSelf; i++) { UIInput.Navigate(roots, held); f.Kit.W.Frames(1); }
        Assert.True(f.Ui.panelPostGame.activeSelf);
        // Keeps holding for 90 more frames, so a replay that was only delayed would also be
        // caught.
        for (int i = 0; i < 90; i++) { UIInput.Navigate(roots, held); f.Kit.W.Frames(1); }
        Assert.True(f.Ui.panelPostGame.activeSelf);
        Assert.False(f.Ui.panelPregame.activeSelf);
        // An empty input is the release. Without it the next call would still be the same held key
        // and would not press Replay.
        UIInput.Navigate(roots, default);
        UIInput.Navigate(roots, held);                                     // a fresh press: Replay
        Assert.True(f.Ui.panelPregame.activeSelf);
    }

    [Fact]
    public void The_in_play_display_shows_each_fighter_in_its_colour_with_its_health()
    {
        using var f = new Fixture(6, owned: [1]);
        f.Kit.Fight();
        Assert.True(f.Ui.panelInplay.activeSelf);
        var game = f.Kit.Game;
        var health = f.Kit.Health(2);
        // Sets up three cases at once: fighters 0 and 1 untouched, 2 at a quarter and 3 dead,
        // which gives fills of 1, 1, 0.25 and 0.
        health.currentHealth = health.maxHealth * 0.25f;
        f.Kit.Kill(3, 0);
        f.Kit.W.Frames(1);
        for (int i = 0; i < Game.FighterCount; i++)
        {
            Assert.Equal(game.players[i]!.gameObject.name, f.Ui.lbName[i].Text);
            Assert.Equal(game.playerColors[i], f.Ui.lbName[i].Color);
            // The bar takes the fighter's red, green and blue but a fixed alpha of 160, so it
            // differs from the name's colour.
            Assert.Equal(new Microsoft.Xna.Framework.Color(game.playerColors[i].R, game.playerColors[i].G, game.playerColors[i].B, (byte)160), f.Ui.sprHealthBar[i].Color);
        }
        Assert.Equal(new[] { 1f, 1f, 0.25f, 0f }, f.Ui.sprHealthBar.Select(b => MathF.Round(b.FillAmount, 3)).ToArray());
        Assert.True(f.Ui.lbName[3].Alpha < 1f);
        // No frame runs before the next check, so the player's own bar must follow the hit at
        // once. The wide range asks only that it is neither full nor empty.
        f.Kit.Health(0).TakeDamage(f.Kit.Health(0).currentHealth / 2f, f.Kit.Fighter(1), false);
        Assert.InRange(f.Ui.sprHealth.FillAmount, 0.01f, 0.99f);
    }

    [Fact]
    public void The_pause_card_comes_in_and_moves_while_the_match_stands_still()
    {
        using var f = new Fixture(6, owned: [1]);
        f.Kit.Fight();
        f.Kit.Game.PauseGame();
        Assert.True(f.Ui.pause.activeSelf);
        // The step count must stay the same over ten frames while the title's alpha and the card's
        // scale change. The card's entrance therefore cannot depend on the stopped match time.
        long steps = Time.PhysicsSteps;
        var title = f.Ui.lbPause;
        var card = title.gameObject.Parent!.transform;
        float a0 = title.Alpha, s0 = card.LocalScale.X;
        f.Kit.W.Frames(10);
        Assert.Equal(steps, Time.PhysicsSteps);
        Assert.NotEqual(a0, title.Alpha);
        Assert.NotEqual(s0, card.LocalScale.X);
        UIInput.Tap(f.Ui.GetComponent<UIRoot>()!, f.Ui.btnResume.Center);
        Assert.False(f.Ui.pause.activeSelf);
        Assert.False(f.Kit.Game.paused);
    }

    [Fact]
    public void Keys_pressed_while_a_sponsor_break_shows_go_to_the_break_not_to_the_result_under_it()
    {
        // Filled by the factory while the fixture is built, so the test can reach the break that
        // the bridge uses.
        SponsorBreak? ads = null;
        using var f = new Fixture(6, owned: [1], bridge: s => new PlumoBridge(ads = SponsorBreak.Create(s)));
        f.Kit.Fight();
        f.Kit.ClearWave();
        f.Kit.W.Seconds(3f);
        Assert.True(f.Ui.panelPostGame.activeSelf);
        int coins = PersistenData.Coin;
        // With the real bridge the video does not answer at once: the break stays open and the
        // coins wait for its outcome.
        f.Ui.GetMoreCoinEndgame();
        Assert.True(ads!.IsShowing);
        var roots = new List<UIRoot>();
        f.Kit.W.Scene.FindObjectsOfType(roots);
        f.Kit.W.Frames(1);
        // Both roots are passed in, so choosing the one in front is left to the input code. Replay
        // keeping the result's focus shows that the key did not reach it.
        UIInput.Navigate(roots, new UINavigation { Left = true });   // the break's keys, not the result's
        Assert.Equal(ads.btnClose, ads.GetComponent<UIRoot>()!.Focus.Focused);
        Assert.Equal(f.Ui.btnReplay, f.Ui.GetComponent<UIRoot>()!.Focus.Focused);
        Assert.True(f.Ui.panelPostGame.activeSelf);      // no replay behind the break
        Assert.True(UIInput.Back(roots));                 // Esc closes the break, not the result
        // The same Esc press also arrives as the pause key in the next frame, and it must not act
        // on the match or the result.
        Brawnix.Platform.Input.Current = new InputSnapshot { Pause = ActionState.Tapped, WindowFocused = true };
        f.Kit.W.Frames(1);
        Brawnix.Platform.Input.Current = default;
        // The wait lets real time pass as well as frames, and gives up after five seconds so that
        // a break that never closes fails the test instead of hanging it.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (ads.IsShowing && DateTime.UtcNow < until) { f.Kit.W.Frames(1); Thread.Sleep(1); }
        Assert.False(ads.IsShowing);
        Assert.True(f.Ui.panelPostGame.activeSelf);      // Esc closed the break, not the result
        Assert.False(f.Kit.Game.inMenu);
        Assert.Equal(coins, PersistenData.Coin);          // closed early: a failed video pays nothing
        Assert.True(f.Ui.x2CoinButton.activeSelf);
    }

    [Fact]
    public void The_shop_button_opens_the_item_shop_over_the_result_and_back_returns_to_it()
    {
        using var f = new Fixture(6, owned: [1]);
        // The shop is made and attached by hand, because the fixture builds only the match screen.
        var shop = ShopItemUI.Create(f.Kit.W.Scene, f.Kit.Game, f.Bridge);
        f.Ui.shopUI = shop;
        f.Kit.Fight();
        f.Kit.ClearWave();
        // The added hold has to run out before the result accepts a press; a tap sent earlier
        // would not open the shop.
        f.Kit.W.Seconds(3f + UIFocus.MidFightHold);   // the result card up, and taking clicks
        Assert.True(f.Ui.panelPostGame.activeSelf);
        int paid = PersistenData.Coin;
        UIInput.Tap(f.Ui.GetComponent<UIRoot>()!, f.Ui.btnShop.Center);
        Assert.True(shop.IsShown);
        Assert.True(f.Ui.ShopOpen);
        Assert.Equal(ShopItemType.Weapon, shop.showType);
        var card = f.Ui.panelPostGame.GetComponent<Panel>()!;
        // The result's alpha is read after a frame, both here and when the shop has closed, so the
        // screen has had a chance to hide or show its card.
        f.Kit.W.Frames(1);
        Assert.Equal(0f, card.Alpha);                  // the result does not show through the shop
        // keys belong to the shop, the layer on top, not to the result under it
        var roots = new List<UIRoot>();
        f.Kit.W.Scene.FindObjectsOfType(roots);
        Assert.True(UIInput.Back(roots));            // Esc: the shop's back
        Assert.False(shop.IsShown);
        Assert.False(f.Kit.Game.inMenu);
        Assert.True(f.Ui.panelPostGame.activeSelf);
        Assert.Equal(f.Ui.btnShop, f.Ui.GetComponent<UIRoot>()!.Focus.Focused);
        Assert.Equal(paid, PersistenData.Coin);       // opening and leaving the shop pays and takes nothing
        f.Kit.W.Frames(1);
        Assert.Equal(1f, card.Alpha);

        // a weapon bought there is on the next pre-game's list; BACK returns to the result, then replay
        PersistenData.Coin = 100000;
        // Opens the shop by a direct call, since the button was covered above. Buying moves weapon
        // 3 from level -1 to 0.
        f.Ui.ToShop();
        shop.SelectCard(3);
        Assert.Equal(3, shop.showingWeapon!.id);
        shop.BuyWithCoin();
        Assert.Equal(0, PersistenData.GetWeaponLevel(3));
        UIInput.Tap(shop.GetComponent<UIRoot>()!, shop.btnBack.Center);
        Assert.True(f.Ui.panelPostGame.activeSelf);
        f.Ui.Replay();
        f.Kit.W.Frames(2);
        // Weapons 1 and 3 are now owned, so the first three cards are the fists, 3 and 1. Being
        // among them proves that 3 is listed as owned, since locked cards start at the fourth
        // place.
        Assert.Contains(3, f.CardIds().Take(3));

        // the menu button from the result leaves a shop opened over it closed too
        f.Kit.Fight();
        f.Kit.ClearWave();
        f.Kit.W.Seconds(3f + UIFocus.MidFightHold);   // the result card up, and taking clicks
        f.Ui.ToShop();
        Assert.True(shop.IsShown);
        // Leaves for the menu while the shop is still open over the result, a path that skips the
        // shop's own back button.
        f.Ui.ToMenu();
        f.Kit.W.Frames(1);
        Assert.True(f.Kit.Game.inMenu);
    }
}
