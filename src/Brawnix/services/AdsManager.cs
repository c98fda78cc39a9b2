namespace Brawnix.Services;

/// <summary>
/// The ad network as the services bridge sees it. Each call returns false when nothing is loaded, and
/// then no callback runs. Callbacks run on the game thread, a frame or more after the ad closed: the
/// network reports on a thread of its own and the adapter hands its reports to the game's frame.
/// </summary>
public interface IAdsManager
{
    /// <summary>Shows an interstitial; <paramref name="onClose"/> runs once it was closed.</summary>
    bool ShowInterstial(Action? onClose);

    /// <summary>True when a rewarded video is loaded.</summary>
    bool IsRewardedReady();

    /// <summary>Plays a rewarded video: <paramref name="onCompleted"/> runs when it was watched to the
    /// end, <paramref name="onFailed"/> when it was closed early.</summary>
    bool ShowRewarded(Action? onCompleted, Action? onFailed);

    /// <summary>True while an ad is on screen or its answer has not reached the game thread yet.</summary>
    bool IsShowing { get; }
}
