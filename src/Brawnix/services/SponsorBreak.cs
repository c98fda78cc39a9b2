using System.Globalization;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Services;

/// <summary>
/// The ads of a desktop game with no ad network: a short "sponsor break" over the whole screen.
/// A rewarded video counts down <see cref="RewardedSeconds"/> of real time and pays only when it
/// was sat through; closing it before the end is a failed video. An interstitial can be closed at
/// once and closes itself after <see cref="InterstitialSeconds"/>.
///
/// Like a real network it reports on a thread of its own: closing the break hands "closed" and
/// "reward earned" to a worker, which only raises two flags; the frame (on the game thread) reads
/// the flags, runs the caller's callback and makes the next break ready. A break runs on real time,
/// so it counts down while the game stands still. Esc (or the pad's Start) closes it like its close button.
/// </summary>
public sealed class SponsorBreak : Component, IAdsManager
{
    /// <summary>Real seconds a rewarded video lasts.</summary>
    public float RewardedSeconds = 4f;
    /// <summary>Real seconds after which an interstitial closes by itself.</summary>
    public float InterstitialSeconds = 5f;

    public GameObject overlay = null!;
    public Label lbTitle = null!, lbCountdown = null!;
    public Button btnClose = null!;
    public UISprite sprProgress = null!;

    enum Showing { None, Interstitial, Rewarded }
    Showing showing;
    float left;
    Action? onInterClose, rvCompleted, rvFailed;

    // Raised by the network's worker; read and cleared by the frame.
    volatile bool interClosedFlag, rewardClosedFlag, rewardCompletedFlag;
    int pendingReports;

    /// <summary>True while a break is on screen, or closed but its answer not yet delivered (the key
    /// that closed it belongs to it for the rest of that frame).</summary>
    public bool IsShowing => showing != Showing.None || ReportPending || closedFrame == Time.FrameCount;
    long closedFrame = -1;

    /// <summary>True while the worker is still raising a closed break's flags (a headless run waits for
    /// it before the next frame, so the answer always lands on the same frame for a seed).</summary>
    public bool WorkerRunning => Volatile.Read(ref pendingReports) > 0;

    /// <summary>True while an interstitial (not a rewarded video) is on screen.</summary>
    public bool ShowingInterstitial => showing == Showing.Interstitial;

    /// <summary>True while a closed break's report has not reached the game thread yet.</summary>
    public bool ReportPending => Volatile.Read(ref pendingReports) > 0 || interClosedFlag || rewardClosedFlag;

    /// <summary>Builds the break's overlay, hidden, on a UI layer of its own above every screen.</summary>
    public static SponsorBreak Create(Scene scene)
    {
        var root = new GameObject("SponsorBreakUI", scene: scene);
        root.AddComponent<UIRoot>().SortOrder = 50;
        var ads = root.AddComponent<SponsorBreak>();
        ads.Build(root);
        Match.MenuCover.Register(ads.overlay);   // the demo fight behind the menu keeps quiet while it is up
        return ads;
    }

    void Build(GameObject root)
    {
        overlay = new GameObject("Overlay", root);
        var panel = overlay.AddComponent<Panel>();
        panel.Modal = true;            // keys and pad stay on the break while it shows
        panel.OnBack += Close;         // Esc or pad B: the close button
        UIKit.ShadeOver(overlay, "Dim", blocksPointer: false);
        var card = UIKit.CardAt(overlay, "Card", new Vector2(640, 360), new Vector2(700, 360));
        card.Color = new Color(UIKit.Card, 255);   // the screen it interrupts stays behind the shade, not in the card
        lbTitle = UIBuild.Text(card.gameObject, "lbTitle", "SPONSOR BREAK", new Vector2(0, -110), 48, UIFont.TitleBlack, UIKit.Go);
        var lbLine = UIBuild.Text(card.gameObject, "lbLine", "A word from our sponsors keeps the coins coming.", new Vector2(0, -40), 26, UIFont.TextBold, Color.White);
        lbLine.WrapWidth = 600;
        lbCountdown = UIBuild.Text(card.gameObject, "lbCountdown", "", new Vector2(0, 24), 30, UIFont.Title, Color.White);
        UIBuild.Sprite(card.gameObject, "Track", AtlasArt.Bar, new Vector2(0, 74), new Vector2(520, 18), UIKit.Track);
        sprProgress = UIBuild.Sprite(card.gameObject, "sprProgress", AtlasArt.Bar, new Vector2(0, 74), new Vector2(520, 18), UIKit.Go);
        sprProgress.Type = UISpriteType.Sliced;
        btnClose = UIKit.Button(card.gameObject, "btnClose", new Vector2(0, 136), new Vector2(220, 64), UIKit.Neutral, "CLOSE", 28);
        btnClose.OnClick += Close;
        panel.DefaultFocus = btnClose;
        overlay.SetActive(false);
    }

    public bool IsRewardedReady() => !IsShowing;

    public bool ShowInterstial(Action? onClose)
    {
        interClosedFlag = false;
        if (!IsRewardedReady()) return false;
        onInterClose = onClose;
        Open(Showing.Interstitial, InterstitialSeconds);
        return true;
    }

    public bool ShowRewarded(Action? onCompleted, Action? onFailed)
    {
        rewardClosedFlag = false;
        rewardCompletedFlag = false;
        if (!IsRewardedReady()) return false;
        rvCompleted = onCompleted;
        rvFailed = onFailed;
        Open(Showing.Rewarded, RewardedSeconds);
        return true;
    }

    void Open(Showing what, float seconds)
    {
        showing = what;
        left = seconds;
        sprProgress.FillAmount = 0f;
        ShowCountdown();
        overlay.SetActive(true);
        var focus = GetComponent<UIRoot>()!.Focus;
        focus.Enabled = true;
        focus.Focus(btnClose);
        Log.Info(what == Showing.Rewarded ? "sponsor break: rewarded video" : "sponsor break: interstitial");
    }

    void ShowCountdown()
    {
        int secs = (int)MathF.Ceiling(MathF.Max(0f, left));
        string n = secs.ToString(CultureInfo.InvariantCulture);
        lbCountdown.Text = showing == Showing.Rewarded
            ? (left > 0f ? "Your reward in " + n + "\u2026" : "Reward earned!")
            : "Closes in " + n + "\u2026";
    }

    /// <summary>The close button: before a rewarded video's end it is a failed video.</summary>
    public void Close()
    {
        if (showing == Showing.None) return;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        Finish(earned: showing == Showing.Rewarded && left <= 0f);
    }

    void Finish(bool earned)
    {
        closedFrame = Time.FrameCount;
        var was = showing;
        showing = Showing.None;
        overlay.SetActive(false);
        GetComponent<UIRoot>()!.Focus.Enabled = false;
        Interlocked.Increment(ref pendingReports);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            if (was == Showing.Rewarded)
            {
                rewardCompletedFlag = earned;
                rewardClosedFlag = true;
            }
            else interClosedFlag = true;
            Interlocked.Decrement(ref pendingReports);
        });
    }

    protected internal override void Update()
    {
        if (showing != Showing.None)
        {
            // Esc or the pad's back closes it, as the close button does
            if (Platform.Input.Current.Pause.Pressed) { Close(); return; }
            float total = showing == Showing.Rewarded ? RewardedSeconds : InterstitialSeconds;
            left -= Time.UnscaledDeltaTime;
            sprProgress.FillAmount = total > 0f ? 1f - MathF.Max(0f, left) / total : 1f;
            ShowCountdown();
            // a video sat through closes by itself; so does an interstitial nobody closed
            if (left <= 0f) Finish(earned: showing == Showing.Rewarded);
        }
        if (rewardClosedFlag)
        {
            bool earned = rewardCompletedFlag;
            rewardClosedFlag = false;
            rewardCompletedFlag = false;
            var call = earned ? rvCompleted : rvFailed;
            rvCompleted = rvFailed = null;
            Run(call, earned ? "reward" : "failed video");
        }
        if (interClosedFlag)
        {
            interClosedFlag = false;
            var call = onInterClose;
            onInterClose = null;
            Run(call, "interstitial closed");
        }
    }

    void Run(Action? call, string what)
    {
        if (call == null) return;
        try { call(); }
        catch (Exception e) { gameObject.scene.ReportException(gameObject.name, "SponsorBreak " + what, e); }
    }
}
