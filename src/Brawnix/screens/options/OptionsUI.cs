using System.Globalization;
using Brawnix.Data;
using Brawnix.Match;
using Game = Brawnix.Match.Game;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// The options screen, opened from the menu: the sound and music switches, the language, restoring
/// purchases, and the desktop settings — master, music and effects volume, full screen or a window, how
/// the on-screen buttons show — and the way to the controls page. Every change is written to the store
/// at once and shown again from it.
///
/// The switches show one of two faces each (<see cref="soundOn"/> / <see cref="soundOff"/>, the same for
/// music), exactly one active. The language button steps through <see cref="allLanguages"/>, wrapping to
/// the first; the game is in English only, so the list holds that one entry. A stored language index
/// outside the list (a save edited elsewhere) shows the first language, with one log line.
/// </summary>
public sealed class OptionsUI : GameUI
{
    /// <summary>Step of the volume buttons.</summary>
    public const float VolumeStep = 0.1f;

    public Label lbLanguage = null!;
    /// <summary>The languages the game has, indexed by the stored language index. Every text of every
    /// screen exists in each of them.</summary>
    public string[] allLanguages = GameLanguages;

    /// <summary>The languages this build ships, in the order of the stored language index.</summary>
    public static readonly string[] GameLanguages = ["English"];
    public GameObject soundOn = null!, soundOff = null!, musicOn = null!, musicOff = null!;

    public Button btnSound = null!, btnMusic = null!, btnLanguage = null!, btnRestore = null!, btnFullScreen = null!,
        btnOnScreen = null!, btnControls = null!, btnClose = null!;
    public Label lbFullScreen = null!, lbOnScreen = null!;
    public readonly VolumeSlider[] sliders = new VolumeSlider[3];
    /// <summary>The controls page this screen opens.</summary>
    public ControlsUI controls = null!;

    /// <summary>The coin counter in the top right corner (hidden while the screen is up).</summary>
    public IShopCoinUI? shopcoin;
    /// <summary>The match controller; closing the screen goes back to its menu.</summary>
    public Game? game;
    /// <summary>Closing the screen where no match controller runs (a bare scene).</summary>
    public Action? onClosed;
    /// <summary>Asks the purchase service to restore what was bought before.</summary>
    public Action? onRestorePurchase;

    bool subscribed;
    string? reportedLanguage;
    Panel dialog = null!;

    /// <summary>One volume slider: caption, minus, bar, plus and the value in per cent.</summary>
    public sealed class VolumeSlider
    {
        public string name = "";
        public Button btnMinus = null!, btnPlus = null!, btnBar = null!;
        public UISprite fill = null!;
        public Label lbValue = null!;
        public Func<float> read = null!;
        public Action<float> write = null!;
    }

    /// <summary>The options' own icon: a cog wheel (white, tinted by the widget).</summary>
    public const string GearIcon = "options_gear";

    public static void RegisterArt(SpriteAtlas atlas)
    {
        if (atlas.Has(GearIcon)) return;
        atlas.Register(GearIcon, 64, 64, canvas =>
        {
            var c = new Vector2(32, 32);
            var teeth = new Sdf[9];
            teeth[0] = PixelCanvas.Circle(c, 20);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                teeth[i + 1] = PixelCanvas.Capsule(c + dir * 18f, c + dir * 25f, 5.5f);
            }
            canvas.Fill(PixelCanvas.Subtract(PixelCanvas.Union(teeth), PixelCanvas.Circle(c, 8.5f)), Color.White);
        });
    }

    /// <summary>Builds the screen (hidden) and its controls page under a UI root of their own.</summary>
    public static OptionsUI Create(Scene scene, int sortOrder = 20)
    {
        RegisterArt(SpriteAtlas.Default);
        var rootObj = new GameObject("OptionsUI", scene: scene);
        rootObj.AddComponent<UIRoot>().SortOrder = sortOrder;
        var ui = rootObj.AddComponent<OptionsUI>();
        ui.Build(rootObj);
        ui.controls = ControlsUI.Build(rootObj, ui);
        ui.Panel.SetActive(false);
        MenuCover.Register(ui.Panel);   // the demo fight behind keeps quiet while it is up
        scene.Services.Set(ui);
        return ui;
    }

    void Build(GameObject root)
    {
        Panel = new GameObject("Panel", root);
        // a dialog for keys and pad: the focus stays on its buttons, Esc or pad B closes it
        dialog = UIKit.PageBackdrop(Panel);
        dialog.OnBack += ClickHide;

        var card = UIKit.CardAt(Panel, "Card", new Vector2(640, 360), new Vector2(1120, 660));
        var c = card.gameObject;   // child positions are relative to the card's centre
        UIBuild.Text(c, "Title", "OPTIONS", new Vector2(0, -282), 52, UIFont.TitleBlack, UIKit.Go);
        btnClose = UIKit.Button(c, "btnClose", new Vector2(496, -282), new Vector2(72, 64), UIKit.Muted, "", 28, out _);
        UIBuild.Sprite(btnClose.gameObject, "Icon", AtlasArt.Close, Vector2.Zero, new Vector2(32, 32), Color.White);
        btnClose.OnClick += ClickHide;

        // Left column: switches and choices.
        const float lx = -500f, bx = -120f;
        float[] rows = [-190f, -112f, -34f, 44f, 122f];
        UIKit.LeftText(c, "lbSound", "Sound", new Vector2(lx, rows[0]), 30, UIFont.TextBold, UIKit.Text);
        btnSound = Toggle(c, "btnSound", new Vector2(bx, rows[0]), out soundOn, out soundOff);
        btnSound.OnClick += SoundButton;
        UIKit.LeftText(c, "lbMusic", "Music", new Vector2(lx, rows[1]), 30, UIFont.TextBold, UIKit.Text);
        btnMusic = Toggle(c, "btnMusic", new Vector2(bx, rows[1]), out musicOn, out musicOff);
        btnMusic.OnClick += MusicButton;
        UIKit.LeftText(c, "lbLanguageCaption", "Language", new Vector2(lx, rows[2]), 30, UIFont.TextBold, UIKit.Text);
        btnLanguage = UIKit.Button(c, "btnLanguage", new Vector2(bx, rows[2]), new Vector2(220, 60), UIKit.Slot, "", 28, out lbLanguage);
        btnLanguage.OnClick += NextLanguageButton;
        UIKit.LeftText(c, "lbScreenCaption", "Screen", new Vector2(lx, rows[3]), 30, UIFont.TextBold, UIKit.Text);
        btnFullScreen = UIKit.Button(c, "btnFullScreen", new Vector2(bx, rows[3]), new Vector2(220, 60), UIKit.Slot, "", 28, out lbFullScreen);
        btnFullScreen.OnClick += FullScreenButton;
        UIKit.LeftText(c, "lbOnScreenCaption", "On-screen buttons", new Vector2(lx, rows[4]), 30, UIFont.TextBold, UIKit.Text);
        btnOnScreen = UIKit.Button(c, "btnOnScreen", new Vector2(bx, rows[4]), new Vector2(220, 60), UIKit.Slot, "", 28, out lbOnScreen);
        btnOnScreen.OnClick += OnScreenButtonsButton;

        // Right column: the volumes.
        sliders[0] = Slider(c, "Master volume", new Vector2(300, rows[0] + 8), () => DesktopSettings.MasterVolume, v => DesktopSettings.MasterVolume = v);
        sliders[1] = Slider(c, "Music volume", new Vector2(300, rows[1] + 36), () => DesktopSettings.MusicVolume, v => DesktopSettings.MusicVolume = v);
        sliders[2] = Slider(c, "Effects volume", new Vector2(300, rows[2] + 64), () => DesktopSettings.EffectsVolume, v => DesktopSettings.EffectsVolume = v);

        btnControls = UIKit.Button(c, "btnControls", new Vector2(300, rows[4] - 4), new Vector2(400, 68), UIKit.Buy, "CONTROLS", 32, out _);
        btnControls.OnClick += OpenControls;
        btnRestore = UIKit.Button(c, "btnRestore", new Vector2(-230, 236), new Vector2(440, 64), UIKit.Muted, "RESTORE PURCHASES", 28, out _);
        btnRestore.OnClick += RestorePurchase;
        var back = UIKit.Button(c, "btnBack", new Vector2(300, 236), new Vector2(400, 64), UIKit.Go, "BACK", 32, out _);
        back.OnClick += ClickHide;
        dialog.DefaultFocus = btnSound;
    }

    Button Toggle(GameObject parent, string name, Vector2 pos, out GameObject on, out GameObject off)
    {
        var b = UIKit.Button(parent, name, pos, new Vector2(220, 60), UIKit.Slot, "", 28, out _);
        var onFace = UIBuild.Sprite(b.gameObject, "On", AtlasArt.ButtonShape, Vector2.Zero, new Vector2(220, 60), UIKit.Buy);
        UIBuild.Text(onFace.gameObject, "Label", "ON", new Vector2(0, 2), 28, UIFont.Title, Color.White);
        var offFace = UIBuild.Sprite(b.gameObject, "Off", AtlasArt.ButtonShape, Vector2.Zero, new Vector2(220, 60), UIKit.Muted);
        UIBuild.Text(offFace.gameObject, "Label", "OFF", new Vector2(0, 2), 28, UIFont.Title, UIKit.Dim);
        on = onFace.gameObject;
        off = offFace.gameObject;
        return b;
    }

    VolumeSlider Slider(GameObject parent, string caption, Vector2 centre, Func<float> read, Action<float> write)
    {
        var s = new VolumeSlider { name = caption, read = read, write = write };
        UIKit.LeftText(parent, "lb" + caption.Replace(" ", ""), caption, centre + new Vector2(-200, -30), 28, UIFont.TextBold, UIKit.Text);
        s.lbValue = UIBuild.Text(parent, "lbValue" + caption.Replace(" ", ""), "", centre + new Vector2(170, -30), 28, UIFont.Title, UIKit.Go);
        s.btnMinus = UIKit.Button(parent, "btnMinus" + caption.Replace(" ", ""), centre + new Vector2(-172, 20), new Vector2(56, 48), UIKit.Muted, "-", 34, out _);
        s.btnPlus = UIKit.Button(parent, "btnPlus" + caption.Replace(" ", ""), centre + new Vector2(172, 20), new Vector2(56, 48), UIKit.Muted, "+", 34, out _);
        var track = UIBuild.Sprite(parent, "Track" + caption.Replace(" ", ""), AtlasArt.Bar, centre + new Vector2(0, 20), new Vector2(260, 22), UIKit.Track);
        s.btnBar = track.gameObject.AddComponent<Button>();
        s.btnBar.hoverScale = 1f;
        s.btnBar.pressedScale = 1f;
        s.btnBar.focusable = false;   // keys and pad use the minus and plus buttons
        s.fill = UIBuild.Sprite(track.gameObject, "Fill", AtlasArt.Bar, Vector2.Zero, new Vector2(260, 22), UIKit.Go);
        s.fill.Type = UISpriteType.Sliced;
        s.btnMinus.OnClick += () => Step(s, -VolumeStep);
        s.btnPlus.OnClick += () => Step(s, VolumeStep);
        s.btnBar.OnPress += down => { if (down) FromPointer(s); };
        s.btnBar.OnDrag += _ => FromPointer(s);
        return s;
    }

    void Step(VolumeSlider s, float by)
    {
        // whole tenths, so ten steps always reach the ends exactly
        float v = MathF.Round((s.read() + by) * 10f) / 10f;
        s.write(Math.Clamp(v, 0f, 1f));
        Refresh();
    }

    void FromPointer(VolumeSlider s)
    {
        var root = gameObject.GetComponent<UIRoot>();
        if (root == null) return;
        var rect = s.btnBar.HitWidget!.WorldRect;
        float v = rect.Width > 0f ? (root.PointerPosition.X - rect.X) / rect.Width : 0f;
        s.write(Math.Clamp(MathF.Round(v * 20f) / 20f, 0f, 1f));   // in steps of 5 %
        Refresh();
    }

    // ---- the operations the buttons are bound to ----

    /// <summary>From the menu: hides the coin counter and shows the screen.</summary>
    public void ClickShow()
    {
        shopcoin?.ShowCoinTopRight(false);
        Show();
    }

    /// <summary>The close button: shows the coin counter again, goes back to the menu and hides the screen.</summary>
    public void ClickHide()
    {
        shopcoin?.ShowCoinTopRight(true);
        controls.Hide();
        if (game != null) game.LoadMenu(false);
        else onClosed?.Invoke();
        Hide();
    }

    public void SoundButton()
    {
        PersistenData.Sound = !PersistenData.Sound;
        Refresh();
        Sounds.Play(SoundId.ButtonClick, 0.5f);
    }

    public void MusicButton()
    {
        PersistenData.Music = !PersistenData.Music;
        Refresh();
    }

    /// <summary>The next language of <see cref="allLanguages"/>, back to the first after the last.</summary>
    public void NextLanguageButton()
    {
        int n = Math.Max(1, allLanguages.Length);
        int next = LanguageIndex() + 1;
        PersistenData.Language = next >= n ? 0 : next;
        Refresh();
    }

    public void RestorePurchase()
    {
        Log.Info("im restoring");
        onRestorePurchase?.Invoke();
    }

    public void FullScreenButton()
    {
        bool full = !DesktopSettings.FullScreen;
        DesktopSettings.FullScreen = full;
        WindowMode.FullScreen = full;
        Refresh();
    }

    /// <summary>Auto → always → never → auto.</summary>
    public void OnScreenButtonsButton()
    {
        DesktopSettings.OnScreenButtons = DesktopSettings.OnScreenButtons switch
        {
            OnScreenButtons.Auto => OnScreenButtons.Always,
            OnScreenButtons.Always => OnScreenButtons.Never,
            _ => OnScreenButtons.Auto,
        };
        Refresh();
    }

    public void OpenControls() => controls.Show();

    /// <summary>Esc (or the pad's back button) on this screen: the controls page handles it first
    /// (cancelling a slot that waits for a key, or going back to this page); otherwise the screen closes.
    /// False when the screen is not up.</summary>
    public bool HandleEscape()
    {
        if (!IsShown) return false;
        if (controls.IsShown) { controls.Back(); return true; }
        ClickHide();
        return true;
    }

    // ---- showing the stored values ----

    public override void Show()
    {
        base.Show();
        KeysDriveLayer(true);
        Refresh();
    }

    public override void Hide()
    {
        base.Hide();
        KeysDriveLayer(false);
    }

    /// <summary>Menu keys and the pad move the focus on this layer while the screen is up (and only
    /// then, so a hidden options layer never takes them from the screens below).</summary>
    internal void KeysDriveLayer(bool on)
    {
        var root = gameObject.GetComponent<UIRoot>();
        if (root == null) return;
        root.Focus.Enabled = on;
        if (on) root.Focus.FocusFirst();
    }

    protected internal override void OnEnable()
    {
        if (!subscribed) { DesktopSettings.Changed += Refresh; subscribed = true; }
    }

    protected internal override void OnDisable()
    {
        if (subscribed) { DesktopSettings.Changed -= Refresh; subscribed = false; }
    }

    protected internal override void Start() => Refresh();

    /// <summary>Every widget from the stored values.</summary>
    public void Refresh()
    {
        if (!Prefs.IsOpen) return;
        bool sound = PersistenData.Sound, music = PersistenData.Music;
        soundOn.SetActive(sound);
        soundOff.SetActive(!sound);
        musicOn.SetActive(music);
        musicOff.SetActive(!music);
        lbLanguage.Text = allLanguages.Length > 0 ? allLanguages[LanguageIndex()] : "";
        lbFullScreen.Text = DesktopSettings.FullScreen ? "Full screen" : "Window";
        lbOnScreen.Text = DesktopSettings.OnScreenButtons switch
        {
            OnScreenButtons.Always => "Always",
            OnScreenButtons.Never => "Never",
            _ => "Auto",
        };
        foreach (var s in sliders)
        {
            if (s == null) continue;
            float v = s.read();
            s.fill.FillAmount = v;
            s.lbValue.Text = MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>The stored language index, or 0 (said once) when it is not one of the list.</summary>
    int LanguageIndex()
    {
        int i = PersistenData.Language;
        if (i >= 0 && i < allLanguages.Length) return i;
        string seen = i.ToString(CultureInfo.InvariantCulture);
        if (reportedLanguage != seen)
        {
            reportedLanguage = seen;
            Log.Warn($"saved language {seen} is not one of the game's {allLanguages.Length} languages; showing {(allLanguages.Length > 0 ? allLanguages[0] : "none")}");
        }
        return 0;
    }
}
