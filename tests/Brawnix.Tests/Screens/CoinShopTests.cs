/*
 * Drives the coin counter, the coin shop, the starter pack and the no-ads button by simulated taps
 * and keys. The counter's own tests need only a TestWorld, while the others use Fixture, which
 * builds the whole game and sets the store's latency to zero. A purchase runs from a tap on a buy
 * button to the store's dialog, then through Answer, which waits for the store's report before the
 * test reads PersistenData.Coin or the bridge's CanShowAd. The balance and Game.instance are
 * static, so the tests share the "Engine" collection and each disposes its world.
 */
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Services;
using Brawnix.Tests.UI;
using Game = Brawnix.Match.Game;

namespace Brawnix.Tests.Screens;

/// <summary>The coin counter counts up and drops at once; the coin shop, the starter pack and the
/// menu's no-ads button grant what they sell only when the store confirms it.</summary>
[Collection("Engine")]
public class CoinShopTests
{
    /// <summary>
    /// Each row lists what the counter shows frame by frame after the balance changes. From 1000 to
    /// 1300 the rise is 300, so a step is 300 / 15 = 20 and the fifteenth frame shows 1300. A rise
    /// of 10 gives a whole step of 0, so it has to be shown at once. For int.MaxValue the step is
    /// 143165576, and two of them make 286331152 without overflow.
    /// </summary>
    [Theory]
    [InlineData(1000, 1300, new[] { 1020, 1040, 1060, 1080, 1100, 1120, 1140, 1160, 1180, 1200, 1220, 1240, 1260, 1280, 1300, 1300 })]
    [InlineData(1000, 1010, new[] { 1010, 1010 })]           // under 15 coins: at once
    [InlineData(1300, 1295, new[] { 1295, 1295 })]           // spent: at once
    [InlineData(75000, 100, new[] { 100, 100 })]
    [InlineData(0, int.MaxValue, new[] { 143165576, 286331152 })]
    public void The_counter_counts_a_rise_in_fifteen_steps_and_shows_a_fall_at_once(int from, int to, int[] shown)
    {
        using var w = new TestWorld();
        PersistenData.Coin = from;
        var counter = CoinCounter.Create(w.Scene);
        // The first frame shows the starting balance as it is, with no count up from zero.
        w.Frames(1);
        Assert.Equal(from, counter.currentCoinShow);
        PersistenData.Coin = to;
        var seen = new List<int>();
        for (int i = 0; i < shown.Length; i++) { w.Frames(1); seen.Add(counter.currentCoinShow); }
        Assert.Equal(shown, seen);
        // The int.MaxValue row lists just two frames, so the rest of the count is run here.
        // Fifteen steps of 143165576 make 2147483640, 7 short of the target, so the counter must
        // also land exactly on the balance.
        w.Frames(CoinCounter.CountFrames + 1);
        Assert.Equal(to, counter.currentCoinShow);
        Assert.Equal(to.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), counter.lbCoin.Text);
    }

    [Fact]
    public void The_largest_balance_fits_the_counter_on_screen()
    {
        using var w = new TestWorld();
        // The largest int has ten digits and three separators, the longest text a balance can
        // give.
        PersistenData.Coin = int.MaxValue;
        var counter = CoinCounter.Create(w.Scene);
        w.Frames(2);
        Assert.Equal("2,147,483,647", counter.lbCoin.Text);
        var root = counter.GetComponent<UIRoot>()!;
        Assert.Empty(UIChecks.LabelsOutsideParent(root));
        var pill = counter.coinTopRight.GetComponent<UISprite>()!.WorldRect;
        Assert.True(pill.Left >= 0 && pill.Right <= UIRoot.ReferenceWidth, $"pill {pill}");
        Assert.True(pill.Left > 640, $"pill {pill} reaches the middle of the screen");
    }

    /// <summary>The game's scene with the store answering at once.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly TestWorld w = new();
        public readonly PlumoBridge bridge;
        public readonly InAppPurchaseManager store;
        public readonly MenuUI menu;
        public readonly CoinCounter counter;
        public readonly ShopCoinUI shop;

        /// <summary>
        /// The ad flag is stored before the game is built, so the menu already starts from it: with
        /// 0 it comes up without the starter icon and the no-ads button. The world comes from a
        /// field initializer, so it exists before this first write.
        /// </summary>
        public Fixture(int canShowAd = 1)
        {
            Prefs.SetInt(StoredKeys.CanShowAd, canShowAd);
            Boot.BuildGame(w.Scene, w.Engine);
            w.Seconds(1f);
            bridge = (PlumoBridge)Game.instance!.plumo;
            store = bridge.iap!;
            store.LatencyMs = 0;
            menu = w.Scene.FindObjectOfType<MenuUI>()!;
            counter = w.Scene.FindObjectOfType<CoinCounter>()!;
            // The shop panel is inactive while closed, so the search has to include inactive
            // objects.
            shop = w.Scene.FindObjectOfType<ShopCoinUI>(includeInactive: true)!;
        }

        /// <summary>
        /// Taps the button's centre within the root that holds the given component, so the
        /// component must belong to the same screen as the button.
        /// </summary>
        public void Tap(Component on, Button b) => UIInput.Tap(on.GetComponentInParent<UIRoot>()!, b.Center);

        /// <summary>Answers the open store dialog and waits for the store's report to reach the game.</summary>
        public void Answer(bool confirm)
        {
            // A buy button must have been tapped first, because without an open dialog there is
            // nothing to answer.
            Assert.True(store.DialogOpen);
            Tap(store, confirm ? store.btnConfirm : store.btnCancel);
            var until = DateTime.UtcNow.AddSeconds(5);
            // The report does not arrive by frames alone, so frames alternate with short real
            // sleeps, for five seconds at most. If time runs out the loop just ends and the
            // caller's own checks fail.
            while (store.AnswerOnTheWay && DateTime.UtcNow < until) { w.Frames(1); Thread.Sleep(1); }
            w.Frames(2);
        }

        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void Each_coin_pack_adds_its_coins_when_confirmed_and_nothing_when_cancelled()
    {
        using var f = new Fixture();
        f.Tap(f.counter, f.counter.btnCoinShop);
        Assert.True(f.shop.IsShown);
        Assert.Contains("click_shop_coin", f.bridge.logged);
        var packs = GameContent.Shipped.Economy.coinPacks;
        // The shop lists the packs in the order of the game content, which lets the loop below use
        // one index for both.
        Assert.Equal(packs.Select(p => p.sku), f.shop.prefabs.Select(p => p.inapp_sku));
        Assert.Equal("+75,000", f.shop.prefabs[4].lbAmount.Text);
        Assert.Equal("49.99$", f.shop.prefabs[4].lbPrice.Text);
        f.w.Seconds(1f);
        int balance = PersistenData.Coin;
        for (int i = 0; i < packs.Count; i++)
        {
            f.Tap(f.shop, f.shop.prefabs[i].btnBuy);
            Assert.Equal(packs[i].sku, f.store.PendingProduct);
            // Each pack is cancelled before it is confirmed, so coins granted too early would show
            // up as a changed balance.
            f.Answer(confirm: false);
            Assert.Equal(balance, PersistenData.Coin);
            f.Tap(f.shop, f.shop.prefabs[i].btnBuy);
            f.Answer(confirm: true);
            balance += packs[i].coin;
            Assert.Equal(balance, PersistenData.Coin);
            Assert.Equal(SoundId.CoinGain, Sounds.Last?.id);   // the coins are heard arriving
        }
        // the top of the balance holds instead of wrapping
        PersistenData.Coin = int.MaxValue - 10;
        f.Tap(f.shop, f.shop.prefabs[0].btnBuy);
        f.Answer(confirm: true);
        Assert.Equal(int.MaxValue, PersistenData.Coin);
        Assert.True(UIInput.Back([f.shop.GetComponent<UIRoot>()!]));   // Esc closes it
        Assert.False(f.shop.IsShown);

        // while a match is on, the counter does not open the shop over it
        Game.instance!.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        f.w.Frames(2);
        // The delegate is called directly, so the refusal during a match is tested apart from
        // whether the button can be tapped.
        f.counter.openShop!();
        Assert.False(f.shop.IsShown);
        Assert.Equal(0, f.w.Engine.ExceptionCount);
    }

    [Fact]
    public void Over_the_item_shop_the_coin_shop_takes_the_keys_and_Esc_goes_back_to_the_item_shop()
    {
        using var f = new Fixture();
        f.menu.OpenShop();
        f.w.Seconds(1f);
        Assert.True(f.menu.shopItem.IsShown);
        f.Tap(f.counter, f.counter.btnCoinShop);             // the counter stays over the item shop
        Assert.True(f.shop.IsShown);
        f.w.Seconds(1f);
        var roots = new List<UIRoot>();
        f.w.Scene.FindObjectsOfType(roots);
        // The third pack is focused by hand, and Submit is then sent to all the roots found. The
        // pending product proves that the coin shop got the key and not the item shop open beneath
        // it.
        f.shop.GetComponent<UIRoot>()!.Focus.Focus(f.shop.prefabs[2].btnBuy);
        Assert.True(UIInput.Navigate(roots, new UINavigation { Submit = true }));
        Assert.Equal(f.shop.prefabs[2].inapp_sku, f.store.PendingProduct);
        // Each Back closes one layer: first the store's dialog, then the coin shop, which leaves
        // the item shop open.
        Assert.True(UIInput.Back(roots));                    // Esc cancels the store first
        Assert.Null(f.store.PendingProduct);
        Assert.True(UIInput.Back(roots));                    // then closes the coin shop
        Assert.False(f.shop.IsShown);
        Assert.True(f.menu.shopItem.IsShown);
    }

    [Fact]
    public void Keys_reach_the_coin_shop_through_the_counter_from_the_menu_and_from_the_item_shop()
    {
        using var f = new Fixture();
        f.menu.dailyReward.HidePanel();                      // the day's reward waits: not now
        var roots = new List<UIRoot>();
        f.w.Scene.FindObjectsOfType(roots);
        var menuRoot = f.menu.GetComponent<UIRoot>()!;
        // The counter has a UIRoot of its own, which the menu's focus does not cover. The menu's
        // coinStop gives the keys a place for it within the menu's root, and Submit there opens
        // the coin shop.
        Assert.Same(f.menu.btnPlay, menuRoot.Focus.Focused);
        Assert.True(UIInput.Navigate(roots, new UINavigation { Up = true }));   // from PLAY up to the coins
        Assert.Same(f.menu.coinStop!.button, menuRoot.Focus.Focused);
        Assert.True(UIInput.Navigate(roots, new UINavigation { Submit = true }));
        Assert.True(f.shop.IsShown);
        f.w.Seconds(1f);
        Assert.True(UIInput.Back(roots));
        Assert.False(f.shop.IsShown);
        Assert.Same(f.menu.coinStop.button, menuRoot.Focus.Focused);   // the keys are back where they were

        // the item shop reaches the coins too
        f.menu.OpenShop();
        f.w.Seconds(1f);
        var shopRoot = f.menu.shopItem.GetComponent<UIRoot>()!;
        var walk = UIChecks.WalkFocus(shopRoot);
        Assert.Contains(f.menu.shopItem.coinStop!.button, walk.Focusables);
        Assert.Empty(walk.Unreached);
        // Focus is set by hand on the video button so that a single step up tests the link to the
        // coins.
        shopRoot.Focus.Focus(f.menu.shopItem.btnVideo250);
        Assert.True(UIInput.Navigate(roots, new UINavigation { Up = true }));   // the coins sit right above the video button
        Assert.Same(f.menu.shopItem.coinStop.button, shopRoot.Focus.Focused);
        Assert.True(UIInput.Navigate(roots, new UINavigation { Submit = true }));
        Assert.True(f.shop.IsShown);
        f.shop.Hide();

        // where the counter is hidden there is nothing to reach
        f.counter.ShowCoinTopRight(false);
        // One frame lets the item shop's coin stop follow the counter out of sight.
        f.w.Frames(1);
        Assert.False(shopRoot.Focus.IsFocusable(f.menu.shopItem.coinStop.button));
        // The tap may hit another button or none, so the check is only that it does not land on
        // the hidden stop.
        Assert.NotSame(f.menu.shopItem.coinStop.button, UIInput.Tap(shopRoot, f.menu.shopItem.coinStop.button.Center));
        Assert.False(f.shop.IsShown);
    }

    [Fact]
    public void The_starter_pack_switches_ads_off_once_bought_and_is_offered_no_more()
    {
        using var f = new Fixture();
        var starter = f.menu.starter;
        Assert.True(starter.IconStarter.activeInHierarchy);
        int coins = PersistenData.Coin;
        f.Tap(f.menu, starter.btnIcon);
        Assert.True(starter.IsOpen);
        f.Tap(f.menu, starter.btnBuy);
        Assert.Equal(StarterUI.StarterProduct, f.store.PendingProduct);
        f.Answer(confirm: false);
        // Cancelling leaves the ad flag at 1 and the panel open, so the same button can be tapped
        // again.
        Assert.Equal(1, f.bridge.CanShowAd);
        Assert.True(starter.IsOpen);
        f.Tap(f.menu, starter.btnBuy);
        f.Answer(confirm: true);
        Assert.Equal(0, f.bridge.CanShowAd);
        Assert.False(starter.IsOpen);
        Assert.False(starter.IconStarter.activeSelf);
        Assert.Equal(coins, PersistenData.Coin);             // ad removal is all it gives
        // Going back to the menu must not switch the icon on again.
        Game.instance!.LoadMenu(false);
        f.w.Frames(2);
        Assert.False(starter.IconStarter.activeSelf);
    }

    [Fact]
    public void No_ads_switches_ads_off_and_takes_itself_and_the_starter_pack_away()
    {
        // The inner block disposes the first game before the second is built, so two games never
        // share the static state.
        using (var f = new Fixture())
        {
            f.Tap(f.menu, f.menu.btnNoAds);
            Assert.Equal(MenuUI.NoAdsProduct, f.store.PendingProduct);
            f.Answer(confirm: true);
            Assert.Equal(0, f.bridge.CanShowAd);
            Assert.False(f.menu.starter.IconStarter.activeSelf);
            Assert.False(f.menu.btnNoAds.gameObject.activeSelf);   // what is owned is not sold again
            Assert.Equal(f.menu.btnPlay, f.menu.GetComponent<UIRoot>()!.Focus.Focused);   // the keys keep a place
        }
        // a later start offers neither, and what is left of the menu's last row is clear and reachable
        using var again = new Fixture(canShowAd: 0);
        Assert.False(again.menu.starter.IconStarter.activeSelf);
        Assert.False(again.menu.btnNoAds.gameObject.activeSelf);
        again.w.Seconds(1f);
        var root = again.menu.GetComponent<UIRoot>()!;
        Assert.Empty(UIChecks.Overlaps(root));
        var walk = UIChecks.WalkFocus(root);
        Assert.Empty(walk.Unreached);
        Assert.Contains(again.menu.btnQuit, walk.Focusables);
        // With the no-ads button gone, quit stands at x = 640, within a tolerance of 1.
        Assert.Equal(640f, again.menu.btnQuit.Center.X, 1f);
    }

    [Fact]
    public void Options_restore_asks_the_store()
    {
        using var f = new Fixture();
        var options = f.w.Scene.Services.Get<OptionsUI>()!;
        // The log may already hold lines from the start, so only those added after this count are
        // searched.
        int before = f.store.logLines.Count;
        options.RestorePurchase();
        Assert.Contains(f.store.logLines.Skip(before), l => l.StartsWith("RestorePurchases"));
    }

    [Fact]
    public void The_coin_shop_starter_panel_and_store_dialog_are_clean_and_keys_reach_every_button()
    {
        using var f = new Fixture();
        f.shop.Show();
        f.w.Seconds(1f);
        var shopRoot = f.shop.GetComponent<UIRoot>()!;
        Assert.Empty(UIChecks.Overlaps(shopRoot));
        Assert.Empty(UIChecks.LabelsOutsideParent(shopRoot));
        // Pressing a buy button opens the store and pressing close hides the shop. The callback
        // cancels any purchase and shows the shop again, so the next button is pressed from the
        // same state.
        var pressed = UIChecks.PressEveryButton(shopRoot, () => { f.store.Cancel(); f.w.Frames(3); f.shop.Show(); f.w.Seconds(1f); });
        Assert.Empty(UIChecks.WalkFocus(shopRoot).Unreached);
        // One buy button for each pack and one button more must have been pressed. The message
        // lists those that were.
        Assert.True(f.shop.prefabs.Count + 1 == pressed.Count, string.Join(", ", pressed));
        f.shop.Hide();

        f.menu.starter.Open();
        f.w.Seconds(1f);
        var menuRoot = f.menu.GetComponent<UIRoot>()!;
        Assert.Empty(UIChecks.Overlaps(menuRoot));
        Assert.Empty(UIChecks.LabelsOutsideParent(menuRoot));
        Assert.Equal(2, UIChecks.WalkFocus(menuRoot).Focusables.Count);   // the keys keep to the panel
        Assert.True(UIInput.Back([menuRoot]));
        Assert.False(f.menu.starter.IsOpen);

        // The purchase is started on the bridge with no callback, because only the dialog's layout
        // and keys matter here and it is cancelled at the end.
        f.bridge.PurchaseIAP(MenuUI.NoAdsProduct, null);
        var storeRoot = f.store.GetComponent<UIRoot>()!;
        Assert.Empty(UIChecks.Overlaps(storeRoot));
        Assert.Empty(UIChecks.LabelsOutsideParent(storeRoot));
        Assert.Empty(UIChecks.WalkFocus(storeRoot).Unreached);
        Assert.True(UIInput.Back([storeRoot]));              // Esc cancels
        Assert.False(f.store.DialogOpen);
        Assert.Null(f.store.PendingProduct);
    }
}
