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
/// The title screen that greets the player until the main menu exists: the game's name, the coin
/// balance (kept current through <see cref="PersistenData.OnCoinChange"/>), today's missions, and one
/// working button that adds 100 coins through <see cref="PersistenData.Coin"/> with a little flourish.
/// It is the main menu too: PLAY starts the next level of the ladder (the caption above it shows which).
/// When progress cannot be saved (a read-only or full disk), a small line in the top left corner says
/// so and why, and goes away once saving works again.
/// </summary>
public sealed class TitleScreen : Component, IMenuUI
{
    public Label lbTitle = null!;
    public Label lbCoin = null!;
    public Button btnAddCoins = null!;
    public Button btnPractice = null!;
    public Button btnPlay = null!;
    public Label lbLevelOutMenu = null!;
    public UISprite sprMissionBadge = null!;
    public Game? game;
    public Button btnOptions = null!;
    /// <summary>The options screen the options button opens.</summary>
    public OptionsUI? options;
    public TweenScale coinPunch = null!;
    public Label lbCoinGain = null!;
    TweenPosition gainRise = null!;
    TweenAlpha gainFade = null!;
    public readonly List<Label> lbMissions = new();
    public readonly List<UISprite> sprMissionBars = new();
    public DailyMissionController? dailyMission;
    public Label lbSaveNotice = null!;
    UISprite saveNoticePill = null!;
    string? shownSaveProblem;
    double nextSaveCheck;

    /// <summary>Real seconds between two looks at whether progress can be saved.</summary>
    const double SaveCheckSeconds = 0.5;

    public const int CoinsPerPress = 100;

    /// <summary>Builds the screen's widgets under a new UI root in the scene.</summary>
    public static TitleScreen Create(Scene scene, DailyMissionController? missions, Game? game = null)
    {
        var rootObj = new GameObject("TitleUI", scene: scene);
        rootObj.AddComponent<UIRoot>();
        var screen = rootObj.AddComponent(new TitleScreen { dailyMission = missions, game = game });
        screen.Build(rootObj);
        if (missions != null && missions.badge == null) missions.badge = screen.sprMissionBadge.gameObject;
        return screen;
    }

    static readonly Color Accent = new(255, 196, 38);
    static readonly Color Teal = new(64, 214, 204);
    static readonly Color Ink = new(14, 18, 30);

    void Build(GameObject root)
    {
        // Backdrop: deep night gradient made of two stacked bands and a soft glow behind the name.
        var bg = UIBuild.Sprite(root, "Backdrop", AtlasArt.White, new Vector2(640, 360), new Vector2(1280, 720), new Color(18, 22, 40));
        bg.Depth = -10;
        var band = UIBuild.Sprite(root, "Band", AtlasArt.White, new Vector2(640, 620), new Vector2(1280, 200), new Color(28, 34, 60));
        band.Depth = -9;
        var glow = UIBuild.Sprite(root, "Glow", AtlasArt.Glow, new Vector2(640, 220), new Vector2(900, 420), new Color(255, 170, 40, 90));
        glow.Depth = -8;

        lbTitle = UIBuild.Text(root, "Title", "BRAWNIX", new Vector2(640, 200), 150, UIFont.TitleBlack, Accent);
        UIBuild.Text(root, "Tagline", "RAGDOLL STICKMAN BRAWLER", new Vector2(640, 290), 30, UIFont.Title, new Color(220, 228, 255));
        lbLevelOutMenu = UIBuild.Text(root, "lbLevelOutMenu", "Level 1", new Vector2(640, 338), 28, UIFont.Title, Teal);

        // Coin counter, top right: a dark pill with the coin icon and the balance.
        var pill = UIBuild.Sprite(root, "CoinPill", AtlasArt.Panel, new Vector2(1120, 56), new Vector2(260, 70), new Color(8, 10, 20, 210));
        UIBuild.Sprite(pill.gameObject, "CoinIcon", GameArt.Coin, new Vector2(-92, 0), new Vector2(52, 52), Color.White);
        lbCoin = UIBuild.Text(pill.gameObject, "lbCoin", "0", new Vector2(-52, 2), 40, UIFont.Title, Color.White);
        lbCoin.Alignment = TextAlignment.Left;
        lbCoin.Pivot = new Vector2(0f, 0.5f);
        coinPunch = lbCoin.gameObject.AddComponent<TweenScale>();
        coinPunch.from = Vector2.One;
        coinPunch.to = new Vector2(1.3f, 1.3f);
        coinPunch.duration = 0.12f;
        coinPunch.style = TweenStyle.Once;
        coinPunch.ease = Ease.EaseOut;
        coinPunch.onFinished += () => { if (coinPunch.Direction > 0) coinPunch.PlayReverse(); };

        lbCoinGain = UIBuild.Text(root, "lbCoinGain", "+" + CoinsPerPress.ToString(CultureInfo.InvariantCulture), new Vector2(1140, 110), 34, UIFont.Title, Accent);
        gainRise = lbCoinGain.gameObject.AddComponent<TweenPosition>();
        gainRise.from = new Vector2(1140, 130);
        gainRise.to = new Vector2(1140, 96);
        gainRise.duration = 0.7f;
        gainRise.ease = Ease.EaseOut;
        gainFade = lbCoinGain.gameObject.AddComponent<TweenAlpha>();
        gainFade.from = 1f;
        gainFade.to = 0f;
        gainFade.duration = 0.7f;
        gainFade.ease = Ease.EaseIn;
        lbCoinGain.Alpha = 0f;

        // Into the practice arena, and the coin button.
        btnPlay = MakeButton(root, "btnPlay", new Vector2(640, 404), new Vector2(400, 88), Accent,
            GameArt.Fist, "PLAY", 44);
        btnPlay.OnClick += Play;
        btnPractice = MakeButton(root, "btnPractice", new Vector2(500, 490), new Vector2(250, 60), new Color(120, 132, 176),
            GameArt.Fist, "PRACTICE", 28);
        btnPractice.OnClick += () => { Sounds.Play(SoundId.ButtonClick, 0.5f); SceneRequests.Of(gameObject.scene).Request(SceneNames.Sandbox); };
        btnAddCoins = MakeButton(root, "btnAddCoins", new Vector2(790, 490), new Vector2(290, 60), Teal,
            GameArt.Coin, "ADD " + CoinsPerPress.ToString(CultureInfo.InvariantCulture) + " COINS", 26);
        btnAddCoins.OnClick += AddCoins;

        // Today's missions, along the bottom band.
        var heading = UIBuild.Text(root, "MissionsHeading", "TODAY'S MISSIONS", new Vector2(640, 548), 26, UIFont.Title, Teal);
        // the badge that says a finished mission's reward waits (the daily missions show and hide it)
        sprMissionBadge = UIBuild.Sprite(root, "sprMissionBadge", AtlasArt.Badge, new Vector2(640 + heading.TextSize.X / 2f + 22f, 546), new Vector2(28, 28), new Color(255, 70, 70));
        sprMissionBadge.gameObject.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            float x = 240 + i * 400;
            var card = UIBuild.Sprite(root, "MissionCard" + i, AtlasArt.Panel, new Vector2(x, 626), new Vector2(370, 96), new Color(8, 10, 20, 200));
            var lb = UIBuild.Text(card.gameObject, "lbMission", "", new Vector2(0, -18), 22, UIFont.TextBold, Color.White);
            lbMissions.Add(lb);
            var track = UIBuild.Sprite(card.gameObject, "Track", AtlasArt.Bar, new Vector2(0, 22), new Vector2(320, 18), new Color(255, 255, 255, 40));
            var fill = UIBuild.Sprite(card.gameObject, "Fill", AtlasArt.Bar, new Vector2(0, 22), new Vector2(320, 18), Teal);
            fill.Type = UISpriteType.Sliced;
            fill.FillAmount = 0f;
            sprMissionBars.Add(fill);
            _ = track;
        }

        UIBuild.Text(root, "Hint", "Esc to quit", new Vector2(640, 700), 18, UIFont.Text, new Color(150, 158, 190));

        // The options, top left.
        OptionsUI.RegisterArt(SpriteAtlas.Default);
        btnOptions = MakeButton(root, "btnOptions", new Vector2(128, 56), new Vector2(216, 62), new Color(120, 132, 176),
            OptionsUI.GearIcon, "OPTIONS", 28);
        btnOptions.OnClick += () => { Sounds.Play(SoundId.ButtonClick, 0.5f); options?.ClickShow(); };

        // Progress that cannot be saved: one quiet line, top left under the options, clear of the name and the coins.
        saveNoticePill = UIBuild.Sprite(root, "SaveNotice", AtlasArt.Panel, new Vector2(24, 124), new Vector2(10, 44), new Color(58, 20, 24, 225));
        saveNoticePill.Pivot = new Vector2(0f, 0.5f);
        lbSaveNotice = UIBuild.Text(saveNoticePill.gameObject, "lbSaveNotice", "", new Vector2(18, 1), 21, UIFont.TextBold, new Color(255, 196, 170));
        lbSaveNotice.Alignment = TextAlignment.Left;
        lbSaveNotice.Pivot = new Vector2(0f, 0.5f);
        saveNoticePill.gameObject.SetActive(false);
    }

    /// <summary>Starts the next level of the ladder.</summary>
    public void Play()
    {
        if (game == null) return;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
    }

    // ---- the main menu ----
    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);
    public string LevelCaption
    {
        get => lbLevelOutMenu.Text;
        set => lbLevelOutMenu.Text = value;
    }

    /// <summary>The notice's line for a reason the store gives ("the disk is full").</summary>
    public static string SaveNoticeText(string problem) => $"Progress can't be saved: {problem}. Trying again\u2026";

    protected internal override void Update()
    {
        if (Time.RealTime < nextSaveCheck) return;
        nextSaveCheck = Time.RealTime + SaveCheckSeconds;
        string? problem = Prefs.SaveProblem;
        if (problem == shownSaveProblem) return;
        shownSaveProblem = problem;
        if (problem == null)
        {
            saveNoticePill.gameObject.SetActive(false);
            return;
        }
        lbSaveNotice.Text = SaveNoticeText(problem);
        saveNoticePill.Size = new Vector2(lbSaveNotice.TextSize.X + 36f, 44f);
        saveNoticePill.gameObject.SetActive(true);
    }

    protected internal override void OnEnable()
    {
        PersistenData.OnCoinChange += OnCoinChange;
        // coins earned while the menu was away (a match's result) show as it comes back
        if (lbCoin != null && Prefs.IsOpen) ShowCoins(PersistenData.Coin);
    }
    protected internal override void OnDisable() => PersistenData.OnCoinChange -= OnCoinChange;

    protected internal override void Start()
    {
        ShowCoins(PersistenData.Coin);
        ShowMissions();
    }

    /// <summary>Adds the coins with the money rule: read the balance, add, write the sum back.
    /// The balance never wraps past the largest integer.</summary>
    public void AddCoins()
    {
        Sounds.Play(SoundId.CoinGain, 0.7f);
        long sum = (long)PersistenData.Coin + CoinsPerPress;
        PersistenData.Coin = (int)Math.Min(sum, int.MaxValue);
        gainRise.ResetToBeginning();
        gainFade.ResetToBeginning();
        gainRise.PlayForward();
        gainFade.PlayForward();
    }

    void OnCoinChange(int coins)
    {
        ShowCoins(coins);
        coinPunch.ResetToBeginning();
        coinPunch.PlayForward();
    }

    void ShowCoins(int coins) => lbCoin.Text = coins.ToString("N0", CultureInfo.InvariantCulture);

    void ShowMissions()
    {
        for (int i = 0; i < lbMissions.Count; i++)
        {
            var m = dailyMission != null && i < dailyMission.todayMissions.Length ? dailyMission.todayMissions[i] : null;
            if (m == null) { lbMissions[i].Text = ""; sprMissionBars[i].FillAmount = 0f; continue; }
            float amount = m.Amount;
            float progress = Math.Min(m.CurrentProgress, amount);
            lbMissions[i].Text = m.Description + "  [FFC426]" + m.Reward.ToString("N0", CultureInfo.InvariantCulture) + "[-]";
            sprMissionBars[i].FillAmount = amount > 0f ? progress / amount : 0f;
        }
    }

    static Button MakeButton(GameObject parent, string name, Vector2 pos, Vector2 size, Color color, string icon, string text, int fontSize)
    {
        var o = new GameObject(name, parent);
        o.transform.LocalPosition = pos;
        var face = o.AddComponent<UISprite>();
        face.SpriteName = AtlasArt.ButtonShape;
        face.Size = size;
        face.Color = color;
        var button = o.AddComponent<Button>();
        float iconSize = size.Y * 0.56f;
        float textWidth = Fonts.Measure(UIFont.Title, fontSize, text).X;
        float total = iconSize + 14f + textWidth;
        UIBuild.Sprite(o, "Icon", icon, new Vector2(-total / 2f + iconSize / 2f, -2), new Vector2(iconSize, iconSize), Color.White);
        UIBuild.Text(o, "Label", text, new Vector2(-total / 2f + iconSize + 14f + textWidth / 2f, 2), fontSize, UIFont.Title, Color.White);
        return button;
    }


}
