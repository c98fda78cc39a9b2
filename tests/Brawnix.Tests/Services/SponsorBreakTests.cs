using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Services;

namespace Brawnix.Tests.Services;

/// <summary>The local ad stand-in: a rewarded video pays only when sat through, its answer comes back
/// through a worker onto the game's frame, and the bridge spaces interstitials apart.</summary>
[Collection("Engine")]
public class SponsorBreakTests
{
    /// <summary>Runs frames until <paramref name="done"/> holds (the worker's report takes a moment).</summary>
    static void FramesUntil(TestWorld w, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!done() && DateTime.UtcNow < until) { w.Frames(1); Thread.Sleep(1); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_video_pays_when_watched_to_the_end_and_fails_when_closed_early(bool watch)
    {
        using var w = new TestWorld();
        var ads = SponsorBreak.Create(w.Scene);
        int done = 0, failed = 0, thread = -1;
        Assert.True(ads.ShowRewarded(() => { done++; thread = Environment.CurrentManagedThreadId; }, () => failed++));
        Assert.True(ads.IsShowing);
        Assert.False(ads.ShowRewarded(null, null));   // one at a time
        w.Seconds(1f);
        // sat through: frames until the break closes by itself, and not one more
        if (watch) { for (int i = 0; i < 600 && ads.overlay.activeSelf; i++) w.Frames(1); }
        else UIInput.Tap(ads.GetComponent<UIRoot>()!, ads.btnClose.Center);
        Assert.False(ads.overlay.activeSelf);
        Assert.True(ads.IsShowing);                  // until its answer is delivered
        Assert.Equal(0, done + failed);              // nothing runs before the report reaches the frame
        FramesUntil(w, () => done + failed > 0);
        Assert.Equal(watch ? 1 : 0, done);
        Assert.Equal(watch ? 0 : 1, failed);
        if (watch) Assert.Equal(Environment.CurrentManagedThreadId, thread);
        w.Frames(3);
        Assert.Equal(1, done + failed);
        Assert.True(ads.IsRewardedReady());
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void The_bridge_spaces_interstitials_and_shows_none_after_ad_removal()
    {
        using var w = new TestWorld();
        var ads = SponsorBreak.Create(w.Scene);
        var bridge = new PlumoBridge(ads);
        w.Seconds(10f);
        Assert.False(bridge.ShowInterstitial(null));     // not in the first 45 s
        w.Seconds(40f);
        int closed = 0;
        Assert.True(bridge.ShowInterstitial(() => closed++));
        UIInput.Tap(ads.GetComponent<UIRoot>()!, ads.btnClose.Center);
        FramesUntil(w, () => closed > 0);
        Assert.Equal(1, closed);
        w.Seconds(10f);
        Assert.False(bridge.ShowInterstitial(null));     // 10 s after the last one
        w.Seconds(40f);
        Prefs.SetInt(StoredKeys.CanShowAd, 0);
        Assert.False(bridge.ShowInterstitial(null));
        Assert.False(ads.overlay.activeSelf);
        // rewarded videos are never held back
        Assert.True(bridge.ShowRewarded(null, null));
    }
}
