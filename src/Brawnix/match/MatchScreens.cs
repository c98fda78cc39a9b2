using Microsoft.Xna.Framework;

namespace Brawnix.Match;

// What the match controller asks of the screens and services around it. The screens and the
// services implement these; a match built without them (tests, a bare scene) uses the quiet
// stand-ins of NoScreens, which remember what they were last asked to show.

/// <summary>The screens of a match: the pre-game, the fight's overlay, the result and the pause line.</summary>
public interface IIngameUI
{
    /// <summary>Switches the match screens on.</summary>
    void Show();
    /// <summary>Switches the match screens off.</summary>
    void Hide();
    /// <summary>The pre-game screen over the arena; confirming it calls <see cref="Game.TouchToStartGame"/> (half a second of real time later).</summary>
    void ShowPreGame();
    /// <summary>The fight's overlay (level, progress, health).</summary>
    void ShowInplay();
    /// <summary>The result of the level just played, with replay and back to the menu.</summary>
    void ShowPostGame(int level, bool win);
    /// <summary>The big centre message, popping in with a scale tween and fading out with an alpha tween of <paramref name="duration"/> seconds.</summary>
    void ShowTime(string text, float duration);
    /// <summary>Refreshes the power-up counts.</summary>
    void ShowPowerUpCount();
    /// <summary>The level (0-based) and the outfit the player wears.</summary>
    void ShowPlayingInfo(int level, string outfitName);
    /// <summary>The player's health display.</summary>
    void ShowHealthUI(float current, float max);
    /// <summary>Fills the level-progress bar to <paramref name="fill"/> (0..1).</summary>
    void ShowLevelProgress(float fill);
    /// <summary>Fills the player's health bar to <paramref name="fill"/> (0..1).</summary>
    void ShowHealthFill(float fill);
    /// <summary>The colour of fighter <paramref name="slot"/>'s bar (translucent) and name label.</summary>
    void SetFighterColor(int slot, Color barColor, Color nameColor);
    /// <summary>Shows or hides the pause line; while it shows, the player resumes from it.</summary>
    void ShowPause(bool paused);

    /// <summary>True while a dialog of these screens is open that the pause key closes (it backs out
    /// of the dialog instead of pausing the match).</summary>
    bool DialogOpen => false;
}

/// <summary>The main menu screen.</summary>
public interface IMenuUI
{
    void Show();
    void Hide();
    /// <summary>The menu's level caption ("Level 3").</summary>
    string LevelCaption { get; set; }
}

/// <summary>The in-match weapon backpack.</summary>
public interface IBackpackUI
{
    /// <summary>The weapons the player owns, by catalogue id, in catalogue order.</summary>
    void InitBackPack(IReadOnlyList<int> ownedWeapons);
}

/// <summary>The revive panel.</summary>
public interface IWatchVideoContinue
{
    /// <summary>Opens the panel; it calls exactly one of the two callbacks.</summary>
    void ShowPanel(Action onRevive, Action onDecline);
    void HidePanel();
}

/// <summary>The coin counter in the top right corner.</summary>
public interface IShopCoinUI
{
    void ShowCoinTopRight(bool show);
}

/// <summary>The background music's source.</summary>
public interface IMusicBox
{
    float volume { get; set; }

    /// <summary>Sets the music's volume to <paramref name="value"/>, or back to its normal volume when
    /// <paramref name="value"/> is negative (−1 restores it after a duck). A music player with a
    /// normal volume of its own overrides this; the fallback takes full volume as normal.</summary>
    void ChangeVolume(float value) => volume = value >= 0f ? value : 1f;
}

/// <summary>The blur behind screens.</summary>
public interface IScreenBlur
{
    bool enabled { get; set; }
}

/// <summary>The demo fight behind the menu.</summary>
public interface IMenuVisualEffect
{
    void ShowVisualMenu(bool start);
    void Hide();
}

/// <summary>The picture behind the arena.</summary>
public interface IMapBackground
{
    /// <summary>Shows backdrop picture <paramref name="index"/> of the game's pictures.</summary>
    void ShowPicture(int index);
}

/// <summary>
/// The outside services the match and its screens talk to: promotions, rewarded videos,
/// interstitials, analytics and the store page. Every callback runs on the game thread, and never
/// when the call that asked for it returned false.
/// </summary>
public interface IPlumoBridge
{
    void LogEvent(string name);
    bool IsRewardedReady();
    void ShowPromotion();
    void HidePromotion();

    /// <summary>Plays a rewarded video. False when none can be shown: then neither callback runs.
    /// Otherwise exactly one runs once the video closes: <paramref name="onCompleted"/> when it was
    /// watched to the end, <paramref name="onFailed"/> when it was closed early.</summary>
    bool ShowRewarded(Action? onCompleted, Action? onFailed);

    /// <summary>Shows an interstitial when one may be shown now (they are spaced apart and can be
    /// switched off). False when none is shown; <paramref name="onClose"/> runs only after one was
    /// shown and closed.</summary>
    bool ShowInterstitial(Action? onClose);

    /// <summary>Opens the game's store page so the player can rate it.</summary>
    void RateGame();

    /// <summary>Offers the game to a friend.</summary>
    void ShareGame();

    /// <summary>True while an ad is on screen, or has just closed and its answer is on its way: the
    /// screens under it leave the keys alone.</summary>
    bool AdShowing => false;

    /// <summary>Buys the product <paramref name="sku"/> (one of the registered products). The goods are
    /// granted by <paramref name="onSuccess"/>, which runs on the game thread only when the purchase of
    /// that very product went through; a cancelled or failed purchase runs nothing.</summary>
    void PurchaseIAP(string sku, Action? onSuccess);

    /// <summary>Asks the store to restore earlier purchases (it says in the log what it did).</summary>
    void RestorePurchase();

    /// <summary>1 while banner and interstitial ads may be shown, 0 once the player bought ad removal
    /// (the stored "CanShowAd").</summary>
    int CanShowAd
    {
        get => Brawnix.Platform.Prefs.GetInt(Brawnix.Data.StoredKeys.CanShowAd, Brawnix.Data.StoredKeys.DefaultCanShowAd);
        set => Brawnix.Platform.Prefs.SetInt(Brawnix.Data.StoredKeys.CanShowAd, value);
    }
}

/// <summary>
/// Quiet stand-ins for every screen and service seam: they do nothing visible and remember what they
/// were last asked, so a match runs (and a test reads what a player would have seen) without screens.
/// The revive panel keeps its callbacks until someone answers through <see cref="Revive"/> or
/// <see cref="Decline"/>.
/// </summary>
public sealed class NoScreens : IIngameUI, IMenuUI, IBackpackUI, IWatchVideoContinue, IShopCoinUI, IMusicBox,
    IScreenBlur, IMenuVisualEffect, IMapBackground, IPlumoBridge
{
    public bool ingameShown, menuShown, preGameShown, inplayShown, paused, panelShown, coinShown, blurOn, visualShown;
    public int postGameLevel = -1, playingLevel = -1, picture = -1;
    public bool? postGameWin;
    public string centreText = "";
    public float centreSeconds;
    public float levelFill, healthFill = 1f, healthCurrent, healthMax;
    public string outfitName = "";
    public readonly List<string> centreHistory = new();
    public readonly List<string> events = new();
    public IReadOnlyList<int> backpack = Array.Empty<int>();
    public bool rewardedReady = true;
    /// <summary>What a rewarded video does: plays to the end (true) or is closed early (false).</summary>
    public bool videoWatched = true;
    /// <summary>Rewarded videos, interstitials and rate requests asked for so far.</summary>
    public int rewardedShown, interstitialsAsked, rateAsked;
    Action? onRevive, onDecline;

    public string LevelCaption { get; set; } = "";
    public float volume { get; set; } = 1f;
    bool IScreenBlur.enabled { get => blurOn; set => blurOn = value; }

    void IIngameUI.Show() => ingameShown = true;
    void IIngameUI.Hide() => ingameShown = false;
    public void ShowPreGame() { preGameShown = true; postGameWin = null; }
    public void ShowInplay() { preGameShown = false; inplayShown = true; }
    public void ShowPostGame(int level, bool win) { postGameLevel = level; postGameWin = win; inplayShown = false; }
    public void ShowTime(string text, float duration)
    {
        centreText = text;
        centreSeconds = duration;
        if (text.Length > 0) centreHistory.Add(text);
    }
    public void ShowPowerUpCount() { }
    public void ShowPlayingInfo(int level, string outfit) { playingLevel = level; outfitName = outfit; }
    public void ShowHealthUI(float current, float max) { healthCurrent = current; healthMax = max; }
    public void ShowLevelProgress(float fill) => levelFill = fill;
    public void ShowHealthFill(float fill) => healthFill = fill;
    public void SetFighterColor(int slot, Color barColor, Color nameColor) { }
    public void ShowPause(bool p) => paused = p;

    void IMenuUI.Show() => menuShown = true;
    void IMenuUI.Hide() => menuShown = false;
    public void InitBackPack(IReadOnlyList<int> ownedWeapons) => backpack = ownedWeapons;

    public void ShowPanel(Action revive, Action decline) { panelShown = true; onRevive = revive; onDecline = decline; }
    public void HidePanel() => panelShown = false;
    /// <summary>Answers the open revive panel with a revive (nothing when it is closed).</summary>
    public void Revive() { var a = onRevive; onRevive = onDecline = null; a?.Invoke(); }
    /// <summary>Answers the open revive panel with a decline (nothing when it is closed).</summary>
    public void Decline() { var a = onDecline; onRevive = onDecline = null; a?.Invoke(); }

    public void ShowCoinTopRight(bool show) => coinShown = show;
    public void ShowVisualMenu(bool start) => visualShown = true;
    void IMenuVisualEffect.Hide() => visualShown = false;
    public void ShowPicture(int index) => picture = index;

    public void LogEvent(string name) => events.Add(name);
    public bool IsRewardedReady() => rewardedReady;
    public void ShowPromotion() { }
    public void HidePromotion() { }
    /// <summary>A video that is ready plays at once and answers at once.</summary>
    public bool ShowRewarded(Action? onCompleted, Action? onFailed)
    {
        if (!rewardedReady) return false;
        rewardedShown++;
        (videoWatched ? onCompleted : onFailed)?.Invoke();
        return true;
    }
    public bool ShowInterstitial(Action? onClose) { interstitialsAsked++; return false; }
    /// <summary>Whether a purchase asked for goes through (at once) or is cancelled.</summary>
    public bool purchaseConfirmed = true;
    /// <summary>Every product asked for so far, oldest first.</summary>
    public readonly List<string> purchasesAsked = new();
    public void PurchaseIAP(string sku, Action? onSuccess)
    {
        purchasesAsked.Add(sku);
        if (purchaseConfirmed) onSuccess?.Invoke();
    }
    public void RestorePurchase() { }
    public void RateGame() => rateAsked++;
    public void ShareGame() { }
}
