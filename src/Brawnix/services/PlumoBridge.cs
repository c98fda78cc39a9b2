using Brawnix.Match;
using Brawnix.Platform;

namespace Brawnix.Services;

/// <summary>
/// The game's outside services, as far as the match needs them today: analytics events go to the log,
/// a rewarded video is always ready (the revive is free), and promotions show nothing.
/// </summary>
public sealed class PlumoBridge : IPlumoBridge
{
    /// <summary>Every event logged so far, oldest first.</summary>
    public readonly List<string> logged = new();

    public void LogEvent(string name)
    {
        logged.Add(name);
        Log.Info("event " + name);
    }

    public bool IsRewardedReady() => true;
    public void ShowPromotion() { }
    public void HidePromotion() { }
}
