/*
 * Tests the offer to revive after a death: its ten-second count-down, the rewarded video, paying a
 * thousand coins and the no-thanks button. Offer runs the panel alone, counts the two answers and
 * keeps the video's callbacks for the test to call. Other tests put the panel into a built game or
 * a MatchKit and follow the path from a kill through the offer to a revive or a lost match. Coins
 * are kept in the static PersistenData, so the tests that depend on them set the balance first.
 */
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Screens;
using Brawnix.Tests.Match;
using Brawnix.Tests.UI;
using Brawnix.Platform.UI;
using Game = Brawnix.Match.Game;

namespace Brawnix.Tests.Screens;

[Collection("Engine")]
public class RevivePanelTests
{
    /// <summary>A revive panel on its own, counting how often each answer ran.</summary>
    sealed class Offer : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly WatchVideoContinue Panel;
        public int revived, declined;
        public Action? videoDone, videoFailed;
        public bool videoShows = true;

        public Offer(bool videoReady = true, int coins = 0)
        {
            PersistenData.Coin = coins;
            Panel = WatchVideoContinue.Create(W.Scene, null);
            Panel.videoReady = () => videoReady;
            // False tells the panel that no video starts; true means the answer comes later
            // through one of the two callbacks, which are kept so that a test can end the video
            // when it chooses.
            Panel.showRewarded = (done, failed) =>
            {
                if (!videoShows) return false;
                videoDone = done;
                videoFailed = failed;
                return true;
            };
            W.Frames(1);
            Panel.ShowPanel(() => revived++, () => declined++);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void The_offer_counts_down_from_ten_shows_no_thanks_at_five_and_declines_itself_at_zero()
    {
        using var o = new Offer();
        var p = o.Panel;
        Assert.True(p.IsShown);
        Assert.False(p.nothanksbutton.activeSelf);
        o.W.Frames(1);
        Assert.Equal("9", p.lbTimeCount.Text);            // the fraction is dropped

        o.W.Seconds(4.85f);                                // 4.87 s in: 5.13 s left
        Assert.False(p.nothanksbutton.activeSelf);
        Assert.Equal("5", p.lbTimeCount.Text);
        // 12 more frames make 304, or 5.07 s: 4.93 s are left, so the button is due.
        o.W.Seconds(0.2f);
        Assert.True(p.nothanksbutton.activeSelf);

        o.W.Seconds(4.85f);                                // just before ten seconds: still open
        Assert.True(p.IsShown);
        Assert.Equal(0, o.declined);
        // This reaches frame 607, or 10.1 s; the checks just above ran at frame 595, or 9.92 s.
        o.W.Seconds(0.2f);
        Assert.False(p.IsShown);
        Assert.Equal((0, 1), (o.revived, o.declined));
        o.W.Seconds(1f);
        Assert.Equal((0, 1), (o.revived, o.declined));     // once
    }

    [Theory]
    [InlineData(true)]    // the video focused: no break starts
    [InlineData(false)]   // no video: the coins focused, none spent
    public void Jump_keys_still_pressed_as_the_fighter_falls_choose_nothing(bool videoReady)
    {
        using var o = new Offer(videoReady, coins: 5000);
        var roots = new[] { o.Panel.GetComponent<UIRoot>()! };
        var held = new UINavigation { Submit = true, SubmitHeld = true };   // Space or pad A held, repeating
        // Two seconds with the key down: nothing may be chosen however often it repeats, and the
        // 5000 coins are there so that an accepted press would show in the balance.
        for (int i = 0; i < 120; i++) { UIInput.Navigate(roots, held); o.W.Frames(1); }
        Assert.Null(o.videoDone);
        Assert.Equal((5000, 0, 0), (PersistenData.Coin, o.revived, o.declined));
        UIInput.Navigate(roots, default);                                  // let go: the next press chooses
        UIInput.Navigate(roots, held);
        Assert.True(videoReady ? o.videoDone != null : o.revived == 1);
    }

    /// <summary>
    /// 1000 and 999 sit on either side of the price; 1500 shows that the price is taken off, not
    /// the whole balance.
    /// </summary>
    [Theory]
    [InlineData(1000, true, 0)]
    [InlineData(1500, true, 500)]
    [InlineData(999, false, 999)]
    [InlineData(0, false, 0)]
    public void Paying_needs_a_thousand_coins_and_too_few_leaves_the_offer_counting(int coins, bool revives, int left)
    {
        using var o = new Offer(coins: coins);
        o.W.Seconds(1f);
        o.Panel.PayGoldToRevive();
        Assert.Equal(left, PersistenData.Coin);
        Assert.Equal(revives ? 1 : 0, o.revived);
        Assert.Equal(0, o.declined);
        Assert.Equal(!revives, o.Panel.counting);
        float before = o.Panel.timeToCount;
        o.W.Seconds(0.5f);
        // A refused payment leaves the clock running: half a second takes about 0.5 off, and 0.4
        // leaves room for the frame steps.
        if (!revives) Assert.True(o.Panel.timeToCount < before - 0.4f);
        o.Panel.PayGoldToRevive();                         // a second press answers nothing more
        Assert.Equal(revives ? 1 : 0, o.revived);
    }

    [Fact]
    public void With_no_video_to_show_no_thanks_shows_at_once_paying_stays_and_the_count_down_goes_on()
    {
        // none ready when the offer opens
        using (var o = new Offer(videoReady: false))
        {
            // Only the video button goes; the coin button stays even with the 0 coins of this
            // offer.
            Assert.False(o.Panel.btnWatch.gameObject.activeSelf);
            Assert.True(o.Panel.nothanksbutton.activeSelf);
            Assert.True(o.Panel.btnPay.gameObject.activeSelf);
            o.W.Seconds(10.1f);
            Assert.Equal(1, o.declined);
        }

        // ready, but refused when asked for
        using (var o = new Offer { })
        {
            // Set after the panel has opened with a video ready, so its button is up and the
            // refusal comes only when it is pressed.
            o.videoShows = false;
            o.W.Seconds(1f);
            o.Panel.WatchAdsToRevive();
            Assert.False(o.Panel.btnWatch.gameObject.activeSelf);
            Assert.True(o.Panel.nothanksbutton.activeSelf);
            Assert.True(o.Panel.counting);
            Assert.Equal((0, 0), (o.revived, o.declined));
            // 1 s before the refusal and 9.1 s after it are 10.1 s together, so the count went on
            // from where it was instead of starting again.
            o.W.Seconds(9.1f);
            Assert.Equal((0, 1), (o.revived, o.declined));
        }
    }

    [Fact]
    public void A_video_holds_the_count_down_and_its_end_answers_once()
    {
        using (var o = new Offer())
        {
            o.W.Seconds(2f);
            o.Panel.WatchAdsToRevive();
            Assert.False(o.Panel.counting);
            o.W.Seconds(20f);                              // a long video: the offer does not time out under it
            Assert.Equal((0, 0), (o.revived, o.declined));
            o.videoDone!();
            o.videoFailed!();                              // a late second report changes nothing
            Assert.Equal((1, 0), (o.revived, o.declined));
        }
        using (var o = new Offer())
        {
            o.Panel.WatchAdsToRevive();
            o.videoFailed!();                              // closed early: declined
            Assert.Equal((0, 1), (o.revived, o.declined));
        }
    }

    [Fact]
    public void Enter_takes_the_first_offer_and_no_key_declines_before_no_thanks_shows()
    {
        using var o = new Offer(videoReady: false, coins: 100);
        // Three actions go down in the same frame, so one that declined would show even though 100
        // coins cannot pay.
        Brawnix.Platform.Input.Current = new InputSnapshot { Confirm = ActionState.PressedNow, Pause = ActionState.PressedNow, Throw = ActionState.PressedNow };
        o.W.Frames(1);
        Brawnix.Platform.Input.Current = default;
        Assert.Equal((0, 0), (o.revived, o.declined));    // too few coins to pay: nothing happens
        Assert.True(o.Panel.IsShown);
    }

    [Fact]
    public void Keys_reach_every_choice_of_the_offer_and_the_pad_b_declines_nothing()
    {
        using var o = new Offer(coins: 5000);
        var root = o.Panel.GetComponent<UIRoot>()!;
        // Past five seconds, so that no thanks is up and counts among the choices.
        o.W.Seconds(5.2f);
        Assert.True(root.Focus.Enabled);
        var walk = UIChecks.WalkFocus(root);
        Assert.Empty(walk.Unreached);
        Assert.Equal(3, walk.Focusables.Count);              // video, coins, no thanks
        Assert.False(root.Focus.Handle(new UINavigation { Back = true }));
        Assert.Equal((0, 0), (o.revived, o.declined));
        // An answer can close the panel, so the next press needs a fresh offer. Setting the clock
        // to 4.9 brings no thanks up without a wait of five seconds, and the answers go on adding
        // to the same counters.
        void Reopen()
        {
            o.Panel.ShowPanel(() => o.revived++, () => o.declined++);
            o.W.Seconds(UIFocus.MidFightHold + 0.1f);        // its entrance played, its hold on presses out
            o.Panel.timeToCount = 4.9f;                      // with "no thanks" up again
            o.W.Frames(1);
        }
        var pressed = UIChecks.PressEveryButton(root, Reopen);
        Assert.Equal(3, pressed.Count);
        Assert.Equal((1, 1), (o.revived, o.declined));      // coins revived, no thanks declined (the video answers later)
        o.Panel.HidePanel();
        Assert.False(root.Focus.Enabled);                    // a closed offer leaves the keys to the layers under it
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_game_the_video_is_the_sponsor_break_and_closing_it_early_declines(bool sitThrough)
    {
        using var w = new TestWorld();
        Boot.BuildGame(w.Scene, w.Engine);
        w.Seconds(1f);
        var game = Game.instance!;
        game.AllowComputer = false;
        game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        game.TouchToStartGame();
        w.Seconds(4f);
        game.players[0]!.GetComponent<Brawnix.Stickman.CharacterHealth>()!.Die(game.players[1]);
        w.Seconds(1f);
        var panel = w.Scene.FindObjectOfType<WatchVideoContinue>()!;
        var ads = w.Scene.FindObjectOfType<Brawnix.Services.SponsorBreak>()!;
        Assert.True(panel.IsShown);
        panel.WatchAdsToRevive();
        Assert.True(ads.overlay.activeSelf);
        Assert.False(panel.counting);
        // At most 1200 frames, 20 s, so a break that does not end fails the test instead of
        // hanging it.
        if (sitThrough) { for (int i = 0; i < 1200 && ads.overlay.activeSelf; i++) w.Frames(1); }
        else UIInput.Tap(ads.GetComponent<UIRoot>()!, ads.btnClose.Center);
        // Waits by the real clock, up to five seconds, and gives up the thread between frames; no
        // number of frames until the panel closes is assumed.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (panel.IsShown && DateTime.UtcNow < until) { w.Frames(1); Thread.Sleep(1); }
        Assert.False(panel.IsShown);
        // One check for both rows: sat through, the player is alive again; closed early, it stays
        // dead.
        Assert.Equal(sitThrough, game.players[0]!.isAlive);
        if (!sitThrough) Assert.True(game.callingEndGame);   // the level is lost
    }

    [Fact]
    public void A_pause_during_the_offer_hides_it_and_holds_its_count_down()
    {
        using var k = new MatchKit(level: 30);
        var panel = WatchVideoContinue.Create(k.W.Scene, k.Game);
        // The kit's game is given this panel, so the kill reaches it by the game's own path rather
        // than by a call to ShowPanel.
        k.Game.watchToContinue = panel;
        k.Fight();
        k.Kill(0, 1);
        k.W.Seconds(0.55f);
        Assert.True(panel.IsShown);
        k.W.Seconds(2f);
        k.Game.PauseGame();
        k.W.Frames(1);
        float left = panel.timeToCount;
        var layer = panel.GetComponent<UIRoot>()!;
        Assert.False(layer.isActiveAndEnabled);             // neither drawn nor taking keys under the pause screen
        k.W.Seconds(20f);
        // Exact equality: not one frame may be counted, and 20 s would have used up the offer
        // twice over.
        Assert.Equal(left, panel.timeToCount);
        Assert.True(panel.IsShown);
        k.Game.ResumeGame();
        k.W.Frames(1);
        Assert.True(layer.isActiveAndEnabled);
        Assert.False(k.Game.playerController.gameObject.activeSelf);   // the controls stay away while the offer stands
        // Runs out what was left at the pause, so the offer ends on its old clock, not on a new
        // ten seconds.
        k.W.Seconds(left + 0.1f);
        Assert.False(panel.IsShown);                        // then it declines itself as usual
        Assert.Equal(Game.LoseText, k.Ui.centreText);
    }

    /// <summary>
    /// Either way to revive is enough: a ready video with 0 coins, or exactly 1000 coins with no
    /// video. With 999 coins and no video there is nothing to offer, and the match is shown as
    /// lost.
    /// </summary>
    [Theory]
    [InlineData(false, 999, false)]
    [InlineData(false, 1000, true)]
    [InlineData(true, 0, true)]
    public void The_match_offers_a_revive_when_a_video_is_ready_or_the_player_can_pay(bool videoReady, int coins, bool offered)
    {
        using var k = new MatchKit(level: 30);
        k.Ui.rewardedReady = videoReady;
        PersistenData.Coin = coins;
        k.Fight();
        k.Kill(0, 1);
        k.W.Seconds(0.55f);
        Assert.Equal(offered, k.Ui.panelShown);
        if (!offered) Assert.Equal(Game.LoseText, k.Ui.centreText);
    }
}
