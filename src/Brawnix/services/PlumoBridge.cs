using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;

namespace Brawnix.Services;

/// <summary>
/// The game's door to its outside services. Analytics events go to <see cref="analytics"/> (a JSON-lines
/// file in the data directory) and the log; ads go to the ad network (<see cref="ads"/>, the local
/// sponsor break); purchases to the offline store (<see cref="iap"/>); remote values come from
/// <see cref="remote"/>; the store page opens through the safe link opener when a link is set, and
/// sharing only logs; the cross-promotion picture is fetched and drawn by the promotion banner. Interstitials are
/// spaced at least <see cref="TimeShowAds"/> seconds of game time apart (none in the first ones after
/// start) and never shown once the player bought ad removal (<see cref="CanShowAd"/> 0); rewarded
/// videos are never held back.
///
/// One bridge serves the whole run: <see cref="Create"/> builds it with its adapters on objects that
/// survive scene loads and registers it with the scene's services; a bridge made later (the gameplay
/// scene built again) does not register (<see cref="Register"/> says false) and the first keeps
/// serving, so the spacing of interstitials carries across scene loads.
/// </summary>
public sealed class PlumoBridge : IPlumoBridge
{
    /// <summary>The active scene's bridge, or none.</summary>
    public static PlumoBridge? instance => Scene.Active?.Services.Get<PlumoBridge>();

    /// <summary>The most recent events logged (at most <see cref="LoggedKeep"/>), oldest first.</summary>
    public readonly List<string> logged = new();

    /// <summary>How many of the latest events <see cref="logged"/> keeps; the file keeps them all.</summary>
    public const int LoggedKeep = 256;

    /// <summary>The ad network; none: no ad can be shown.</summary>
    public IAdsManager? ads;

    /// <summary>The store; none: nothing can be bought.</summary>
    public InAppPurchaseManager? iap;

    /// <summary>Game time (seconds) of the last interstitial shown.</summary>
    public double lastTimeShowAd;

    /// <summary>Where events are written; none: they are only logged.</summary>
    public AnalyticsManager? analytics;

    /// <summary>The remote configuration read at start.</summary>
    public RemoteConfig remote = new();

    /// <summary>Opens the store page and promotion links.</summary>
    public LinkOpener links = LinkOpener.Shared;

    /// <summary>The cross-promotion picture.</summary>
    public PromotionManager promo = new();

    /// <summary>The store page opened by "rate"; "" while the game has none.</summary>
    public string url = "";

    /// <summary>1 while banner and interstitial ads may be shown; 0 once the player bought ad removal.
    /// Stored ("CanShowAd").</summary>
    public int CanShowAd
    {
        get => Prefs.GetInt(StoredKeys.CanShowAd, StoredKeys.DefaultCanShowAd);
        set => Prefs.SetInt(StoredKeys.CanShowAd, value);
    }

    /// <summary>Least game seconds between two interstitials. Stored ("TimeShowAds"), set from the
    /// remote configuration.</summary>
    public float TimeShowAds
    {
        get => Prefs.GetFloat(StoredKeys.TimeShowAds, StoredKeys.DefaultTimeShowAds);
        set => Prefs.SetFloat(StoredKeys.TimeShowAds, value);
    }

    /// <summary>Shown names and prices of the products the coin packs do not name.</summary>
    static readonly (string sku, string name, float price)[] otherProducts =
    [
        ("zivrok_remove_ads_299", "Remove Ads", 2.99f),
        ("zivrok_brawnix_starter_pack_499", "Starter Pack", 4.99f),
    ];

    /// <summary>The scene's bridge: the one already registered, or a new one with the sponsor break and
    /// the offline store (on objects that survive scene loads) for the products of the economy file.
    /// <paramref name="made"/> is true when it was made now (its services still need
    /// <see cref="Start"/>).</summary>
    public static PlumoBridge Create(Scene scene, AnalyticsManager? analytics, out bool made)
    {
        made = false;
        if (scene.Services.Get<PlumoBridge>() is { } live)
        {
            // the analytics file belongs to the data directory: a store opened again brings a new one
            if (analytics != null) live.analytics = analytics;
            return live;
        }
        var ads = SponsorBreak.Create(scene);
        GameObject.DontDestroyOnLoad(ads.gameObject);
        var economy = Content.GameContent.Shipped.Economy;
        var iap = InAppPurchaseManager.Create(scene, economy.products);
        foreach (var (sku, name, price) in otherProducts) iap.productInfo[sku] = (name, price);
        foreach (var pack in economy.coinPacks) iap.productInfo[pack.sku] = (pack.packname, pack.price);
        var bridge = new PlumoBridge(ads, analytics) { iap = iap };
        bridge.Register(scene);
        made = true;
        return bridge;
    }

    /// <summary>Makes this the scene's bridge, unless another one serves already: then this one stays
    /// out of the way (false) and the first keeps serving.</summary>
    public bool Register(Scene scene)
    {
        var live = scene.Services.Get<PlumoBridge>();
        if (live != null && live != this) return false;
        scene.Services.Set(this);
        return true;
    }

    public PlumoBridge(IAdsManager? ads = null, AnalyticsManager? analytics = null)
    {
        this.ads = ads;
        this.analytics = analytics;
    }

    /// <summary>Starts the outside services: the app-open event, then the remote configuration in
    /// <paramref name="dataDirectory"/> (none: the stored values stay).</summary>
    public void Start(string? dataDirectory, float screenWidth = 1280f)
    {
        LogEvent(AnalyticsManager.AppOpenEvent);
        remote.Load(dataDirectory);
        // the picture is a square whose side is a share of the screen's width, in the bottom-left corner
        promo.SetData(remote.GetConfigData(RemoteConfig.PromotionUrlKey), remote.GetConfigData(RemoteConfig.ImageUrlKey), 0.15f * screenWidth);
        promo.SetPosition(CrossPromotionPosition.BottomLeft);
    }

    public void LogEvent(string name)
    {
        if (logged.Count >= LoggedKeep) logged.RemoveRange(0, LoggedKeep / 4);
        logged.Add(name);
        if (analytics != null) analytics.LogGameEvent(name);
        else Log.Info("event " + name);
    }

    /// <summary>The remote value for <paramref name="cfgName"/> as text; "" when there is none.</summary>
    public string GetConfig(string cfgName) => remote.GetConfigData(cfgName);

    /// <summary>Always true: whether a video is loaded is known only when one is asked for.</summary>
    public bool IsRewardedReady() => true;
    public void ShowPromotion() => promo.ShowPromotion();
    public void HidePromotion() => promo.HidePromotion();

    public bool ShowRewarded(Action? onCompleted, Action? onFailed) => ads != null && ads.ShowRewarded(onCompleted, onFailed);

    public bool ShowInterstitial(Action? onClose)
    {
        if (ads == null || CanShowAd != 1) return false;
        double now = Time.GameTime;
        if (now - lastTimeShowAd < TimeShowAds) return false;
        if (!ads.ShowInterstial(onClose)) return false;
        lastTimeShowAd = now;
        return true;
    }

    public bool AdShowing => ads != null && ads.IsShowing;

    public void RateGame()
    {
        if (url.Length == 0) Log.Info("rate: this build has no store page to open");
        else links.Open(url);
    }
    public void ShareGame() => Log.Info("share: nothing to share through yet");

    public void PurchaseIAP(string sku, Action? onSuccess)
    {
        if (iap == null) Log.Info("BuyProductID FAIL. Not initialized.");
        else iap.BuyProduct(sku, onSuccess);
    }

    public void RestorePurchase()
    {
        if (iap == null) Log.Info("RestorePurchases FAIL. Not initialized.");
        else iap.RestorePurchases();
    }
}
