using System.Collections;
using System.Globalization;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;
using Game = Brawnix.Match.Game;

namespace Brawnix.Screens;

/// <summary>
/// The match's screens, kept plain: a strip along the top with the level, its progress and the
/// player's health; the big centre message ("3", "2", "1", "Fight!", the taunts, the result) popping in
/// and fading out; a pre-game card ("press Enter or click to start"); a result line with replay and
/// back to the menu; a revive prompt with revive and give up; and a pause line that waits for the
/// player. Enter (or the pad's A) takes the offer on screen.
/// </summary>
public sealed class MatchScreen : Component, IIngameUI, IWatchVideoContinue
{
    public Game game = null!;
    public GameObject hud = null!, preGame = null!, result = null!, revive = null!, pause = null!;
    public Label lbCentre = null!, lbLevel = null!, lbResult = null!, lbPause = null!;
    public UISprite sprLevelProgress = null!, sprHealth = null!;
    public Button btnStart = null!, btnReplay = null!, btnMenu = null!, btnRevive = null!, btnDecline = null!, btnResume = null!, btnPauseMenu = null!;
    TweenScale centrePop = null!;
    TweenAlpha centreFade = null!;
    Action? onRevive, onDecline;
    bool starting;
    readonly WaitForSecondsRealtime startDelay = new(0.5f);

    static readonly Color Ink = new(8, 10, 20, 215), Accent = new(255, 196, 38), Teal = new(64, 214, 204), Red = new(226, 74, 70);

    /// <summary>Builds the screens under a UI root of their own in <paramref name="scene"/>.</summary>
    public static MatchScreen Create(Scene scene, Game game)
    {
        var root = new GameObject("MatchUI", scene: scene);
        root.AddComponent<UIRoot>().SortOrder = 3;
        var screen = root.AddComponent(new MatchScreen { game = game });
        screen.Build(root);
        root.SetActive(false);
        return screen;
    }

    void Build(GameObject root)
    {
        hud = new GameObject("Hud", root);
        var strip = UIBuild.Sprite(hud, "Strip", AtlasArt.Panel, new Vector2(640, 40), new Vector2(560, 58), Ink);
        lbLevel = UIBuild.Text(strip.gameObject, "lbLevel", "", new Vector2(-170, 0), 26, UIFont.Title, Color.White);
        UIBuild.Sprite(strip.gameObject, "ProgressTrack", AtlasArt.Bar, new Vector2(40, -9), new Vector2(300, 14), new Color(255, 255, 255, 40));
        sprLevelProgress = UIBuild.Sprite(strip.gameObject, "sprLevelProgress", AtlasArt.Bar, new Vector2(40, -9), new Vector2(300, 14), Accent);
        sprLevelProgress.Type = UISpriteType.Sliced;
        sprLevelProgress.FillAmount = 0f;
        UIBuild.Sprite(strip.gameObject, "HealthTrack", AtlasArt.Bar, new Vector2(40, 11), new Vector2(300, 14), new Color(255, 255, 255, 40));
        sprHealth = UIBuild.Sprite(strip.gameObject, "sprHealth", AtlasArt.Bar, new Vector2(40, 11), new Vector2(300, 14), new Color(34, 214, 31));
        sprHealth.Type = UISpriteType.Sliced;
        sprHealth.FillAmount = 1f;

        lbCentre = UIBuild.Text(root, "lbCentre", "", new Vector2(640, 300), 110, UIFont.TitleBlack, Accent);
        centrePop = lbCentre.gameObject.AddComponent<TweenScale>();
        centrePop.from = new Vector2(1.6f, 1.6f);
        centrePop.to = Vector2.One;
        centrePop.duration = 0.2f;
        centrePop.ease = Ease.BackOut;
        centrePop.ignoreTimeScale = true;
        centreFade = lbCentre.gameObject.AddComponent<TweenAlpha>();
        centreFade.from = 1f;
        centreFade.to = 0f;
        centreFade.ease = Ease.EaseIn;
        centreFade.ignoreTimeScale = true;
        lbCentre.Alpha = 0f;

        preGame = Card(root, "PreGame", new Vector2(640, 470), new Vector2(620, 150));
        UIBuild.Text(preGame, "lbReady", "READY?", new Vector2(0, -34), 44, UIFont.Title, Accent);
        UIBuild.Text(preGame, "lbHint", "Press Enter or click to start", new Vector2(0, 24), 26, UIFont.TextBold, Color.White);
        btnStart = preGame.AddComponent<Button>();
        btnStart.OnClick += ConfirmStart;

        result = Card(root, "Result", new Vector2(640, 470), new Vector2(640, 190));
        lbResult = UIBuild.Text(result, "lbResult", "", new Vector2(0, -46), 40, UIFont.Title, Color.White);
        btnReplay = MakeButton(result, "btnReplay", new Vector2(-140, 34), "REPLAY", Accent);
        btnReplay.OnClick += Replay;
        btnMenu = MakeButton(result, "btnMenu", new Vector2(140, 34), "MENU", Teal);
        btnMenu.OnClick += BackToMenu;

        revive = Card(root, "Revive", new Vector2(640, 470), new Vector2(640, 190));
        UIBuild.Text(revive, "lbRevive", "You fell! Revive and fight on?", new Vector2(0, -46), 34, UIFont.Title, Color.White);
        btnRevive = MakeButton(revive, "btnRevive", new Vector2(-140, 34), "REVIVE", Accent);
        btnRevive.OnClick += () => Answer(true);
        btnDecline = MakeButton(revive, "btnDecline", new Vector2(140, 34), "GIVE UP", Red);
        btnDecline.OnClick += () => Answer(false);

        pause = Card(root, "Pause", new Vector2(640, 360), new Vector2(640, 200));
        lbPause = UIBuild.Text(pause, "lbPause", "PAUSED", new Vector2(0, -50), 48, UIFont.Title, Accent);
        btnResume = MakeButton(pause, "btnResume", new Vector2(-140, 36), "RESUME", Accent);
        btnResume.OnClick += Resume;
        btnPauseMenu = MakeButton(pause, "btnPauseMenu", new Vector2(140, 36), "MENU", Teal);
        btnPauseMenu.OnClick += BackToMenu;

        preGame.SetActive(false);
        result.SetActive(false);
        revive.SetActive(false);
        pause.SetActive(false);
    }

    static GameObject Card(GameObject root, string name, Vector2 at, Vector2 size)
    {
        var card = UIBuild.Sprite(root, name, AtlasArt.Panel, at, size, Ink);
        return card.gameObject;
    }

    static Button MakeButton(GameObject parent, string name, Vector2 at, string text, Color color)
    {
        var face = UIBuild.Sprite(parent, name, AtlasArt.ButtonShape, at, new Vector2(220, 70), color);
        UIBuild.Text(face.gameObject, "Label", text, new Vector2(0, 2), 30, UIFont.Title, Color.White);
        return face.gameObject.AddComponent<Button>();
    }

    // ---- what a player does here ----

    /// <summary>The pre-game card was confirmed: the fight starts half a second of real time later.</summary>
    public void ConfirmStart()
    {
        if (starting || !preGame.activeSelf) return;
        starting = true;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        StartRoutine(StartSoon());
    }

    IEnumerator StartSoon()
    {
        yield return startDelay;
        starting = false;
        preGame.SetActive(false);
        game.TouchToStartGame();
    }

    public void Replay()
    {
        if (!result.activeSelf) return;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        result.SetActive(false);
        game.ResumeGame();
        game.StartNewGame();
        RestoreMusic();
    }

    public void BackToMenu()
    {
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        pause.SetActive(false);
        result.SetActive(false);
        game.ResumeGame();
        game.LoadMenu(true);
        RestoreMusic();
    }

    /// <summary>The music back at its normal volume after the count-down and the result lowered it.</summary>
    void RestoreMusic() => gameObject.scene.Services.Get<MusicBox>()?.ChangeVolume(-1f);

    public void Resume()
    {
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        game.ResumeGame();
    }

    /// <summary>Takes the revive on offer.</summary>
    public void Revive() { if (revive.activeSelf) Answer(true); }
    /// <summary>Declines the revive on offer.</summary>
    public void Decline() { if (revive.activeSelf) Answer(false); }

    void Answer(bool take)
    {
        var call = take ? onRevive : onDecline;
        onRevive = onDecline = null;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        call?.Invoke();
    }

    protected internal override void Update()
    {
        var input = Platform.Input.Current;
        if (result.activeSelf && input.Pause.Pressed) { BackToMenu(); return; }
        if (!input.Confirm.Pressed) return;
        if (pause.activeSelf) Resume();
        else if (preGame.activeSelf) ConfirmStart();
        else if (revive.activeSelf) Answer(true);
        else if (result.activeSelf) Replay();
    }

    // ---- what the match asks for ----

    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);

    public void ShowPreGame()
    {
        starting = false;
        result.SetActive(false);
        revive.SetActive(false);
        preGame.SetActive(true);
        hud.SetActive(true);
    }

    public void ShowInplay()
    {
        preGame.SetActive(false);
        game.ShowBlur(false);   // the fight itself is seen sharp
    }

    public void ShowPostGame(int level, bool win)
    {
        game.ShowBlur(true);   // the result is read over the blurred arena
        revive.SetActive(false);
        lbResult.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture) + (win ? " won" : " lost");
        lbResult.Color = win ? Accent : Red;
        result.SetActive(true);
        game.musicBox.volume = 0.05f;                    // the result's own sound over quiet music
    }

    public void ShowTime(string text, float duration)
    {
        lbCentre.Text = text;
        centrePop.ResetToBeginning();
        centrePop.PlayForward();
        centreFade.duration = duration;
        centreFade.ResetToBeginning();
        centreFade.PlayForward();
    }

    public void ShowPowerUpCount() => game.playerController.GetComponentInParent<Control.ControlPanel>()?.Refresh();

    public void ShowPlayingInfo(int level, string outfitName)
        => lbLevel.Text = "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);

    public void ShowHealthUI(float current, float max) => sprHealth.FillAmount = max > 0f ? Math.Clamp(current / max, 0f, 1f) : 0f;
    public void ShowLevelProgress(float fill) => sprLevelProgress.FillAmount = Math.Clamp(fill, 0f, 1f);
    public void ShowHealthFill(float fill) => sprHealth.FillAmount = Math.Clamp(fill, 0f, 1f);
    public void SetFighterColor(int slot, Color barColor, Color nameColor) { }
    public void ShowPause(bool paused) => pause.SetActive(paused);

    public void ShowPanel(Action onRevive, Action onDecline)
    {
        this.onRevive = onRevive;
        this.onDecline = onDecline;
        revive.SetActive(true);
    }

    public void HidePanel()
    {
        if (revive != null) revive.SetActive(false);
    }
}
