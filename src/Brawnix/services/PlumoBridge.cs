using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;

namespace Brawnix.Services;

/// <summary>
/// The game's door to its outside services. Analytics events go to <see cref="analytics"/> (a JSON-lines
/// file in the data directory) and the log; ads go to the ad network (<see cref="ads"/>, the local
/// sponsor break); remote values come from <see cref="remote"/>; the store page opens through the safe
/// link opener when a link is set, and sharing only logs; the cross-promotion picture is fetched and drawn by the promotion banner. Interstitials are spaced at least
/// "TimeShowAds" seconds of game time apart (none in the first ones after start) and never shown
/// once the player bought ad removal ("CanShowAd" 0); rewarded videos are never held back.
/// </summary>
public sealed class PlumoBridge : IPlumoBridge
{
    /// <summary>Every event logged so far, oldest first.</summary>
    public readonly List<string> logged = new();

    /// <summary>The ad network; none: no ad can be shown.</summary>
    public IAdsManager? ads;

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
        if (ads == null || Prefs.GetInt(StoredKeys.CanShowAd, StoredKeys.DefaultCanShowAd) == 0) return false;
        double now = Time.GameTime;
        if (now - lastTimeShowAd < Prefs.GetFloat(StoredKeys.TimeShowAds, StoredKeys.DefaultTimeShowAds)) return false;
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

    // The offline store comes with the purchase dialog; until then nothing can be bought.
    public void PurchaseIAP(string sku, Action? onSuccess) => Log.Info("BuyProductID FAIL. Not initialized.");
    public void RestorePurchase() => Log.Info("RestorePurchases FAIL. Not initialized.");
}
