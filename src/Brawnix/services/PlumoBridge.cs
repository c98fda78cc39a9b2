using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;

namespace Brawnix.Services;

/// <summary>
/// The game's door to its outside services. Analytics events go to the log; ads go to the ad
/// network (<see cref="ads"/>, the local sponsor break); the store page and sharing only log, as
/// there is no store to open yet; promotions show nothing. Interstitials are spaced at least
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

    public PlumoBridge(IAdsManager? ads = null) => this.ads = ads;

    public void LogEvent(string name)
    {
        logged.Add(name);
        Log.Info("event " + name);
    }

    /// <summary>Always true: whether a video is loaded is known only when one is asked for.</summary>
    public bool IsRewardedReady() => true;
    public void ShowPromotion() { }
    public void HidePromotion() { }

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

    public void RateGame() => Log.Info("rate: the store page would open here");
    public void ShareGame() => Log.Info("share: nothing to share through yet");
}
