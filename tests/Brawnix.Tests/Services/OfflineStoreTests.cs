using System.Diagnostics;
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Services;
using Game = Brawnix.Match.Game;

namespace Brawnix.Tests.Services;

/// <summary>The offline store grants only the product asked for, once, on the game thread after its
/// latency; the services bridge is one for the whole run.</summary>
[Collection("Engine")]
public class OfflineStoreTests
{
    const string Coin099 = "zivrok_brawnix_coin099", Coin4999 = "zivrok_brawnix_coin4999";

    static InAppPurchaseManager Store(TestWorld w, int latencyMs = 0)
    {
        var store = InAppPurchaseManager.Create(w.Scene, GameContent.Shipped.Economy.products);
        store.LatencyMs = latencyMs;
        return store;
    }

    /// <summary>Runs frames until every answer of the store reached the game (the worker takes a moment).</summary>
    static void Settle(TestWorld w, InAppPurchaseManager store)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (store.AnswerOnTheWay && DateTime.UtcNow < until) { w.Frames(1); Thread.Sleep(1); }
        w.Frames(2);
    }

    static void Tap(InAppPurchaseManager store, Button b) => UIInput.Tap(store.GetComponent<UIRoot>()!, b.Center);

    [Fact]
    public void Confirm_grants_once_on_the_game_thread_after_the_latency()
    {
        using var w = new TestWorld();
        var store = Store(w, latencyMs: 300);
        int granted = 0, thread = -1;
        Assert.True(store.BuyProduct(Coin099, () => { granted++; thread = Environment.CurrentManagedThreadId; }));
        Assert.True(store.DialogOpen);
        Assert.Contains("Purchasing product asynchronously: '" + Coin099 + "'", store.logLines);
        var clock = Stopwatch.StartNew();
        Tap(store, store.btnConfirm);
        Assert.False(store.DialogOpen);
        w.Frames(3);
        Assert.Equal(0, granted);                          // the answer is still on its way
        Settle(w, store);
        Assert.Equal(1, granted);
        Assert.True(clock.ElapsedMilliseconds >= 250, $"granted after {clock.ElapsedMilliseconds} ms");
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.False(store.Busy);
        // the next purchase can start
        Assert.True(store.BuyProduct(Coin4999, null));
    }

    public enum Answer { OtherProduct, AfterCancel, SecondAnswer, StoreFailure }

    [Theory]
    [InlineData(Answer.OtherProduct)]
    [InlineData(Answer.AfterCancel)]
    [InlineData(Answer.SecondAnswer)]
    [InlineData(Answer.StoreFailure)]
    public void A_store_answer_grants_nothing_unless_it_is_the_open_purchase_of_that_product(Answer answer)
    {
        using var w = new TestWorld();
        var store = Store(w);
        int granted = 0;
        Assert.True(store.BuyProduct(Coin099, () => granted++));
        switch (answer)
        {
            case Answer.OtherProduct:
                store.InjectResult(Coin4999);
                Settle(w, store);
                Assert.Equal(0, granted);
                Assert.Equal(1, store.refused);
                Assert.True(store.DialogOpen);             // the purchase asked for is still open, and still goes through
                Tap(store, store.btnConfirm);
                Settle(w, store);
                Assert.Equal(1, granted);
                break;
            case Answer.AfterCancel:
                Tap(store, store.btnCancel);
                store.InjectResult(Coin099);               // reported bought after the player cancelled
                Settle(w, store);
                Assert.Equal(0, granted);
                Assert.Equal(1, store.refused);
                Assert.Contains(store.logLines, l => l.StartsWith("OnPurchaseFailed: FAIL. Product: '" + Coin099 + "', PurchaseFailureReason: UserCancelled"));
                break;
            case Answer.SecondAnswer:
                Tap(store, store.btnConfirm);
                store.InjectResult(Coin099);               // the store reports the same purchase twice
                Settle(w, store);
                Assert.Equal(1, granted);
                Assert.Equal(1, store.refused);
                break;
            case Answer.StoreFailure:
                store.InjectResult(Coin099, ok: false, "PaymentDeclined");
                Settle(w, store);
                Assert.False(store.DialogOpen);            // the failed purchase is over
                store.InjectResult(Coin099);
                Settle(w, store);
                Assert.Equal(0, granted);
                break;
        }
        Assert.Contains(store.logLines, l => answer == Answer.StoreFailure ? l.Contains("PaymentDeclined") : l.StartsWith("ProcessPurchase: refused"));
        Assert.False(store.Busy);
        Assert.Equal(0, w.Engine.ExceptionCount);
    }

    [Fact]
    public void An_unknown_product_or_a_second_request_leaves_the_open_purchase_in_place()
    {
        using var w = new TestWorld();
        var store = Store(w);
        string? grantedFor = null;
        Assert.True(store.BuyProduct(Coin099, () => grantedFor = Coin099));
        Assert.False(store.BuyProduct("zivrok_brawnix_coin_free", () => grantedFor = "unknown"));
        Assert.Contains("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase", store.logLines);
        Assert.False(store.BuyProduct(Coin4999, () => grantedFor = Coin4999));   // one purchase at a time
        Tap(store, store.btnConfirm);
        Settle(w, store);
        Assert.Equal(Coin099, grantedFor);
    }

    [Theory]
    [InlineData("Linux", new[] { "RestorePurchases FAIL. Not supported on this platform. Current = Linux" })]
    [InlineData("Windows", new[] { "RestorePurchases FAIL. Not supported on this platform. Current = Windows" })]
    [InlineData("macOS", new[] { "RestorePurchases started ...", "RestorePurchases continuing: True. If no further messages, no purchases available to restore." })]
    public void Restoring_says_what_the_platform_allows(string platform, string[] lines)
    {
        using var w = new TestWorld();
        var store = Store(w);
        int before = store.logLines.Count;
        store.RestorePurchases(platform);
        Assert.Equal(lines, store.logLines.Skip(before));
    }

    [Fact]
    public void One_bridge_serves_across_scene_loads_and_keeps_the_interstitial_spacing()
    {
        using var w = new TestWorld();
        Boot.BuildGame(w.Scene, w.Engine);
        w.Frames(2);
        var bridge = Assert.IsType<PlumoBridge>(Game.instance!.plumo);
        Assert.Same(bridge, PlumoBridge.instance);
        w.Seconds(46f);
        Assert.True(bridge.ShowInterstitial(null));
        ((SponsorBreak)bridge.ads!).Close();
        w.Seconds(1f);

        w.Scene.LoadScene(SceneNames.Gameplay);           // the gameplay scene built again
        w.Frames(2);
        Assert.Same(bridge, Game.instance!.plumo);
        Assert.Same(bridge, w.Scene.Services.Get<PlumoBridge>());
        var ads = new List<SponsorBreak>();
        w.Scene.FindObjectsOfType(ads);
        Assert.Same(bridge.ads, Assert.Single(ads));
        var stores = new List<InAppPurchaseManager>();
        w.Scene.FindObjectsOfType(stores);
        Assert.Same(bridge.iap, Assert.Single(stores));
        Assert.False(bridge.ShowInterstitial(null));       // 2 s after the last one, whatever the scene
        w.Seconds(44f);
        Assert.True(bridge.ShowInterstitial(null));
        ((SponsorBreak)bridge.ads!).Close();

        // a bridge made later stays out of the way
        var late = new PlumoBridge();
        Assert.False(late.Register(w.Scene));
        Assert.Same(bridge, PlumoBridge.instance);

        // ad removal stops interstitials, never rewarded videos
        w.Seconds(50f);
        bridge.CanShowAd = 0;
        Assert.Equal(0, Prefs.GetInt(StoredKeys.CanShowAd, 1));
        Assert.False(bridge.ShowInterstitial(null));
        Assert.True(bridge.ShowRewarded(null, null));
        Assert.Equal(0, w.Engine.ExceptionCount);
    }

    [Fact]
    public void The_bridge_keeps_only_the_latest_events()
    {
        var bridge = new PlumoBridge();
        for (int i = 0; i < 1000; i++) bridge.LogEvent("e" + i);
        Assert.InRange(bridge.logged.Count, PlumoBridge.LoggedKeep / 2, PlumoBridge.LoggedKeep);
        Assert.Equal("e999", bridge.logged[^1]);
        Assert.Equal("e" + (1000 - bridge.logged.Count), bridge.logged[0]);   // the newest, in order
    }
}
