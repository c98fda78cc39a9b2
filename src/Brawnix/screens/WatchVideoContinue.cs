using System.Globalization;
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;
using Game = Brawnix.Match.Game;

namespace Brawnix.Screens;

/// <summary>
/// The revive offer after the player falls: ten seconds to choose between watching a video and paying
/// <see cref="Game.ReviveCoins"/> coins to fight on; "no thanks" shows once five seconds or less are
/// left, and at zero the offer declines itself. The count-down follows game time (a pause holds it).
///
/// When no video can be shown — none is ready when the offer opens, or the video is refused when asked
/// for — the video button goes, "no thanks" shows at once, paying stays, and the count-down goes on.
/// A video that was shown and not watched to the end declines. Paying with too few coins does nothing
/// but say so (the price shakes); the offer keeps counting. Nothing declines before "no thanks" shows:
/// no key or button does. Keys and the pad move the focus among the offer's buttons and Enter or A
/// presses one; the focus starts on the video, or on paying when there is none.
///
/// Exactly one of the match's two callbacks runs, once; the match closes the panel from it. While the
/// panel is up the on-screen controls are hidden.
/// </summary>
public sealed class WatchVideoContinue : Component, IWatchVideoContinue
{
    /// <summary>Seconds the offer stands before it declines itself.</summary>
    public const float OfferSeconds = 10f;
    /// <summary>Seconds left when "no thanks" shows.</summary>
    public const float NoThanksAt = 5f;

    public Game? game;
    public Action? onWatchDoneEvent, onWatchFailEvent;
    public GameObject panel = null!, nothanksbutton = null!;
    public Label lbTimeCount = null!, lbPrice = null!;
    public Button btnWatch = null!, btnPay = null!, btnNoThanks = null!;
    public UISprite sprTimeRing = null!;
    public PanelShowTweener entrance = null!;
    public float timeToCount = OfferSeconds;
    public bool counting;
    /// <summary>A video can be asked for on this offer (one was ready, and none was refused yet).</summary>
    public bool videoOffered { get; private set; }

    /// <summary>Asks for a rewarded video: true when one is shown (then exactly one of the callbacks
    /// runs later, on the game thread), false when none can be shown (neither runs). The match's
    /// services bridge by default.</summary>
    public Func<Action, Action, bool> showRewarded;
    /// <summary>Whether a video is ready to be shown (the services bridge by default).</summary>
    public Func<bool> videoReady;

    public WatchVideoContinue()
    {
        showRewarded = (done, failed) => game?.plumo is { } bridge && bridge.ShowRewarded(done, failed);
        videoReady = () => game?.plumo is { } bridge && bridge.IsRewardedReady();
    }

    bool hidControls;
    int shownSeconds = -1;
    // the count-down's texts, made with the offer: its seconds tick by while the fight waits
    readonly string[] secondTexts = MakeSecondTexts();

    static string[] MakeSecondTexts()
    {
        var texts = new string[(int)MathF.Ceiling(OfferSeconds) + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
    TweenPosition priceShake = null!;
    Action? videoDone, videoFailed;


    /// <summary>Builds the panel on a layer of its own, above the match screens.</summary>
    public static WatchVideoContinue Create(Scene scene, Game? game)
    {
        var root = new GameObject("ReviveUI", scene: scene);
        root.AddComponent<UIRoot>().SortOrder = 4;
        var offer = root.AddComponent(new WatchVideoContinue { game = game });
        offer.Build(root);
        return offer;
    }

    void Build(GameObject root)
    {
        var card = UIKit.Dialog(root, "Panel", new Vector2(640, 360), new Vector2(680, 440), out panel);
        var c = card.gameObject;
        var title = UIBuild.Text(c, "lbTitle", "YOU FELL!", new Vector2(0, -166), 50, UIFont.TitleBlack, UIKit.Go);
        var line = UIBuild.Text(c, "lbOffer", "Revive and fight on?", new Vector2(0, -114), 28, UIFont.TextBold, UIKit.Text);
        // the seconds left in a dial that empties as they run out
        var track = UIBuild.Sprite(c, "TimeTrack", AtlasArt.Ring, new Vector2(0, -20), new Vector2(116, 116), UIKit.Track);
        sprTimeRing = UIBuild.Sprite(track.gameObject, "sprTimeRing", AtlasArt.Ring, Vector2.Zero, new Vector2(116, 116), UIKit.Go);
        sprTimeRing.FillDirection = FillDirection.Radial;
        sprTimeRing.FillAmount = 1f;
        lbTimeCount = UIBuild.Text(track.gameObject, "lbTimeCount", "10", new Vector2(0, 3), 56, UIFont.TitleBlack, Color.White);

        btnWatch = UIKit.Button(c, "btnWatch", new Vector2(-150, 90), new Vector2(280, 72), UIKit.Buy, "WATCH VIDEO", UIKit.SmallCaption, AtlasArt.Video);
        btnWatch.OnClick += WatchAdsToRevive;
        btnPay = UIKit.Button(c, "btnPay", new Vector2(150, 90), new Vector2(280, 72), UIKit.Go,
            Game.ReviveCoins.ToString("N0", CultureInfo.InvariantCulture), UIKit.Caption, GameArt.Coin);
        btnPay.OnClick += PayGoldToRevive;
        lbPrice = UIKit.CaptionOf(btnPay);
        priceShake = btnPay.gameObject.AddComponent<TweenPosition>();
        priceShake.from = btnPay.transform.LocalPosition;
        priceShake.to = priceShake.from + new Vector2(8f, 0f);
        priceShake.duration = 0.05f;
        priceShake.style = TweenStyle.PingPong;
        priceShake.ignoreTimeScale = true;

        btnNoThanks = UIKit.Button(c, "btnNoThanks", new Vector2(0, 180), new Vector2(240, 56), UIKit.Neutral, "NO THANKS", UIKit.SmallCaption);
        btnNoThanks.OnClick += NoThanks;
        nothanksbutton = btnNoThanks.gameObject;

        entrance = PanelShowTweener.Stage(panel, c, title.gameObject, line.gameObject, track.gameObject);
        panel.SetActive(false);
    }

    /// <summary>True while the offer is up.</summary>
    public bool IsShown => panel.activeInHierarchy;

    // ---- what the match asks for ----

    public void ShowPanel(Action onRevive, Action onDecline)
    {
        onWatchDoneEvent = onRevive;
        onWatchFailEvent = onDecline;
        videoDone = videoFailed = null;
        timeToCount = OfferSeconds;
        shownSeconds = -1;
        counting = true;
        videoOffered = videoReady();
        btnWatch.gameObject.SetActive(videoOffered);
        // with no video to watch, paying and declining are the choices from the start
        nothanksbutton.SetActive(!videoOffered);
        btnPay.transform.LocalPosition = priceShake.from = new Vector2(videoOffered ? 150 : 0, 90);
        priceShake.to = priceShake.from + new Vector2(8f, 0f);
        ShowPrice();
        ShowTime();
        panel.SetActive(true);
        // keys and the pad choose among the offer's buttons (Enter or A presses; B declines nothing)
        var focus = GetComponent<UIRoot>()!.Focus;
        focus.Enabled = true;
        // the offer shows the moment the fighter falls, under keys still being pressed for the fight:
        // none of them may spend coins or start a break
        focus.HoldPresses();
        focus.Focus(videoOffered ? btnWatch : btnPay);
        var controls = game?.playerController;
        hidControls = controls != null && controls.gameObject.activeSelf;
        if (hidControls) controls!.gameObject.SetActive(false);
    }

    public void HidePanel()
    {
        counting = false;
        bool wasOpen = panel.activeSelf;
        panel.SetActive(false);
        GetComponent<UIRoot>()!.Focus.Enabled = false;
        priceShake.enabled = false;
        // the controls come back for a fight that goes on (not once the level is ending or left)
        if (wasOpen && hidControls && game != null && game.inGameplay && !game.callingEndGame)
            game.playerController.gameObject.SetActive(true);
        hidControls = false;
    }

    // ---- what the player does ----

    public void WatchAdsToRevive()
    {
        if (!IsShown || !videoOffered || onWatchDoneEvent == null) return;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        counting = false;
        videoDone ??= () => Answer(true);
        videoFailed ??= () => Answer(false);
        if (showRewarded(videoDone, videoFailed)) return;
        // no video after all: the offer goes on without it
        videoOffered = false;
        btnWatch.gameObject.SetActive(false);
        nothanksbutton.SetActive(true);
        btnPay.transform.LocalPosition = priceShake.from = new Vector2(0, 90);
        priceShake.to = priceShake.from + new Vector2(8f, 0f);
        counting = true;
    }

    public void PayGoldToRevive()
    {
        if (!IsShown || onWatchDoneEvent == null) return;
        int coins = PersistenData.Coin;
        if (coins < Game.ReviveCoins)
        {
            // refused: the price shakes for a moment and the offer keeps counting
            priceShake.ResetToBeginning();
            priceShake.PlayForward();
            StopShakeSoon();
            return;
        }
        Sounds.Play(SoundId.CoinGain, 0.6f);
        PersistenData.Coin = coins - Game.ReviveCoins;
        counting = false;
        Answer(true);
    }

    public void NoThanks()
    {
        if (onWatchFailEvent == null && onWatchDoneEvent == null) { HidePanel(); return; }
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        Answer(false);
        HidePanel();
    }

    /// <summary>Runs one of the match's callbacks, once; later answers find none.</summary>
    void Answer(bool revive)
    {
        var call = revive ? onWatchDoneEvent : onWatchFailEvent;
        onWatchDoneEvent = onWatchFailEvent = null;
        counting = false;
        call?.Invoke();
    }

    Routine? shakeStop;
    readonly WaitForSecondsRealtime shakeTime = new(0.3f);

    void StopShakeSoon()
    {
        StopRoutine(shakeStop);
        shakeStop = StartRoutine(StopShake());
    }

    System.Collections.IEnumerator StopShake()
    {
        yield return shakeTime;
        priceShake.enabled = false;
        btnPay.transform.LocalPosition = priceShake.from;
    }

    protected internal override void Update()
    {
        // a pause puts the offer out of sight and out of reach of the keys; it stands still meanwhile
        // (its count-down follows game time) and is back with the fight
        var layer = GetComponent<UIRoot>()!;
        bool reachable = game == null || !game.paused;
        if (layer.enabled != reachable) layer.enabled = reachable;
        if (!IsShown) return;
        // the keys' focus lands on the first choice once the entrance has brought it in
        var focus = GetComponent<UIRoot>()!.Focus;
        if (focus.Focused == null) focus.Focus(videoOffered ? btnWatch : btnPay);
        if (!counting) return;
        timeToCount -= Time.DeltaTime;
        ShowTime();
        if (timeToCount <= NoThanksAt && !nothanksbutton.activeSelf) nothanksbutton.SetActive(true);
        if (timeToCount <= 0f)
        {
            counting = false;
            NoThanks();
            return;
        }
    }

    void ShowTime()
    {
        int whole = Math.Max(0, (int)MathF.Floor(timeToCount));
        if (whole != shownSeconds)
        {
            shownSeconds = whole;
            lbTimeCount.Text = whole < secondTexts.Length ? secondTexts[whole] : whole.ToString(CultureInfo.InvariantCulture);
        }
        sprTimeRing.FillAmount = Math.Clamp(timeToCount / OfferSeconds, 0f, 1f);
    }

    void ShowPrice()
    {
        bool enough = PersistenData.Coin >= Game.ReviveCoins;
        btnPay.GetComponent<UISprite>()!.Color = enough ? UIKit.Go : UIKit.Short;
    }
}
