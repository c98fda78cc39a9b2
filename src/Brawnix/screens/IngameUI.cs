using System.Collections;
using System.Globalization;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;
using Game = Brawnix.Match.Game;

namespace Brawnix.Screens;

/// <summary>
/// The screens of a match, from choosing a weapon to leaving the result, on a UI layer of their own
/// over the arena. Exactly one of three phase panels shows at a time:
/// - pre-game: the weapon list (bare fists first, then the weapons the player owns, newest in the
///   catalogue first, then the locked ones to try for a video), the marker on the chosen card, the
///   free-trial dialog, and a FIGHT button; choosing starts the fight half a second of real time later;
/// - in play: the level header with its progress bar, the player's health, the four fighters' names
///   and health bars in their colours, and the big centre message (the power-up stock is on the
///   power-up buttons of the controls);
/// - result: win or lose, the four coin lines and their total (paid the moment the result shows),
///   the video multiplier offer, fireworks on a win, the rating prompt, replay, menu and shop.
/// The screen as a whole is its root object (shown and hidden as one). The pause card lies over whichever panel shows; everything on it runs on real time, so it is drawn
/// and moves while the match stands still.
/// </summary>
public sealed class IngameUI : GameUI, IIngameUI
{
    public Game game = null!;
    public IPlumoBridge? plumo;

    public GameObject panelPregame = null!, panelInplay = null!, panelPostGame = null!, panelSelectWeapon = null!;
    public TweenScale selectWeaponTweener = null!;
    public UIGrid grid = null!;
    public UIScrollView scrView = null!;
    public readonly List<SelectWeaponPrefab> currentListing = new();
    public readonly List<WeaponTemplate?> allWeaponSorted = new();
    public Button btnFight = null!;

    public GameObject panelFreeWeapon = null!;
    public UISprite sprWeapon = null!;
    public Label lbFreeWeapon = null!;
    public Button btnWatchFree = null!, btnNoThanks = null!;
    public int showingFreeWeaponID = -1;
    public bool countingingame;

    public Label lbCLevel = null!, lbNLevel = null!, lbOutfit = null!, lbTime = null!;
    public TweenScale timeScaleTween = null!;
    public TweenAlpha timeAlphaTween = null!;
    public UISprite sprLevelProgress = null!, sprHealth = null!;
    public readonly UISprite[] sprHealthBar = new UISprite[Game.FighterCount];
    public readonly Label[] lbName = new Label[Game.FighterCount];

    public Label lbMissionLevel = null!, lbMissionKill = null!, lbMissionDamage = null!, lbMissionHeadshot = null!;
    public Label lbLevelCoin = null!, lbKillCoin = null!, lbDamageCoin = null!, lbHeadShotCoin = null!;
    public Label lbWinOrLose = null!, lbTotalCoin = null!;
    public GameObject x2CoinButton = null!;
    public Label lbCoinVideo = null!, lbGetMulti = null!;
    public UIGrid gridBtn = null!;
    public GameObject RateDialog = null!;
    public Button btnReplay = null!, btnMenu = null!, btnShop = null!, btnRate = null!, btnMulti = null!;
    public readonly List<Firework> particles = new();
    /// <summary>The item shop the result's SHOP button opens over the result; none: the button does nothing.</summary>
    public ShopItemUI? shopUI;
    public int currentCoinEarned, currentMultiplier;
    /// <summary>Set while the firework routine of a won result runs.</summary>
    public Routine? fireworkCoro;

    public GameObject pause = null!;
    public Button btnResume = null!, btnPauseMenu = null!;
    public Label lbPause = null!;
    TweenScale pauseEntrance = null!;
    TweenAlpha pausePulse = null!;
    TweenScale resultEntrance = null!;

    Routine? startCoro;
    readonly WaitForSecondsRealtime startDelay = new(StartDelaySeconds), listDelay = new(0.05f), fireworkDelay = new(0.5f);
    readonly WaitForSeconds fireworkGap = new(0.75f);
    Random? lookRandom;

    /// <summary>Real seconds between choosing and the count-down.</summary>
    public const float StartDelaySeconds = 0.5f;
    public const string WinTitle = "You Win", LoseTitle = "You Lose";
    public static readonly Color WinColor = new(255, 234, 0, 255), LoseColor = new(200, 200, 200, 255);

    /// <summary>Builds the screens under a UI root of their own in <paramref name="scene"/>, hidden.</summary>
    public static IngameUI Create(Scene scene, Game game, IPlumoBridge? plumo = null)
    {
        RegisterArt(SpriteAtlas.Default);
        var root = new GameObject("IngameUI", scene: scene);
        root.AddComponent<UIRoot>().SortOrder = 3;
        var screen = root.AddComponent(new IngameUI { game = game, plumo = plumo, Panel = root });
        screen.Build(root);
        root.SetActive(false);
        return screen;
    }

    IPlumoBridge? Bridge => plumo ?? game?.plumo;

    // ---- building ----

    void Build(GameObject root)
    {
        BuildInplay(root);
        BuildPregame(root);
        BuildPostGame(root);
        BuildPause(root);
        panelPregame.SetActive(false);
        panelInplay.SetActive(false);
        panelPostGame.SetActive(false);
        panelFreeWeapon.SetActive(false);
        pause.SetActive(false);

        // dialogs keep the focus to themselves; Esc backs out of them
        uiRoot = root.GetComponent<UIRoot>()!;
        var pregame = panelPregame.GetComponent<Platform.UI.Panel>()!;
        pregame.Modal = true;
        pregame.DefaultFocus = btnFight;
        var free = panelFreeWeapon.GetComponent<Platform.UI.Panel>()!;
        free.Modal = true;
        free.DefaultFocus = btnWatchFree;
        free.OnBack += BackOutOfFreeTrial;
        var post = panelPostGame.GetComponent<Platform.UI.Panel>()!;
        post.Modal = true;
        post.DefaultFocus = btnReplay;
        post.OnBack += ToMenu;
        // the pause card has no back of its own: the pause key itself resumes the match
        var paused = pause.GetComponent<Platform.UI.Panel>()!;
        paused.Modal = true;
        paused.DefaultFocus = btnResume;
    }

    UIRoot uiRoot = null!;

    static GameObject NewPanel(GameObject parent, string name, bool blocks)
    {
        var o = new GameObject(name, parent);
        var p = o.AddComponent<Platform.UI.Panel>();
        p.BlocksPointer = blocks;
        return o;
    }

    void BuildPregame(GameObject root)
    {
        panelPregame = NewPanel(root, "panelPregame", false);
        UIKit.ShadeOver(panelPregame, "Dim", blocksPointer: false);

        panelSelectWeapon = new GameObject("panelSelectWeapon", panelPregame);
        panelSelectWeapon.transform.LocalPosition = new Vector2(640, 338);
        selectWeaponTweener = TweenScale.PopIn(panelSelectWeapon, 0.85f, 0.25f, realTime: true);
        // the list, its heading, the hint and FIGHT come in together (a player with no weapon sees none of them)
        UIBuild.Text(panelSelectWeapon, "lbChoose", "CHOOSE YOUR WEAPON", new Vector2(0, 92 - 338), 48, UIFont.TitleBlack, UIKit.Go);
        // two rows of cards in view; a longer list scrolls (wheel, drag, its bar, or the focus moving on)
        var scrObj = new GameObject("scrView", panelSelectWeapon);
        scrView = scrObj.AddComponent<UIScrollView>();
        float cellW = SelectWeaponPrefab.Width + 8f, cellH = SelectWeaponPrefab.Height + 10f;
        scrView.Size = new Vector2(CardsPerLine * cellW + 8f, 2f * cellH + 4f);
        var gridObj = scrView.Content;
        grid = gridObj.AddComponent<UIGrid>();
        grid.cellWidth = cellW;
        grid.cellHeight = cellH;
        grid.maxPerLine = CardsPerLine;
        grid.pivot = Vector2.Zero;
        // one card per catalogue weapon and one for bare fists
        int cards = (Storage.instance?.weapons.Count ?? 0) + 1;
        for (int i = 0; i < cards; i++) currentListing.Add(SelectWeaponPrefab.Create(gridObj, "Card" + i));
        grid.Reposition();

        UIBuild.Text(panelSelectWeapon, "lbHint", "Click a weapon to fight with it, or FIGHT with your choice", new Vector2(0, 556 - 338), 24, UIFont.TextBold, new Color(220, 228, 255));
        btnFight = MakeButton(panelSelectWeapon, "btnFight", new Vector2(0, 630 - 338), new Vector2(300, 80), UIKit.Go, "FIGHT!", 40);
        btnFight.OnClick += StartPlayGame;

        panelFreeWeapon = NewPanel(panelPregame, "panelFreeWeapon", true);
        UIKit.ShadeOver(panelFreeWeapon, "Dim", blocksPointer: false);
        var card = UIKit.CardAt(panelFreeWeapon, "Card", new Vector2(640, 360), new Vector2(660, 380));
        UIBuild.Text(card.gameObject, "lbFree", "FREE TRIAL", new Vector2(0, -146), 40, UIFont.TitleBlack, UIKit.Go);
        sprWeapon = UIBuild.Sprite(card.gameObject, "sprWeapon", SelectWeaponPrefab.NoWeaponSprite, new Vector2(0, -66), new Vector2(192, 96), Color.White);
        lbFreeWeapon = UIBuild.Text(card.gameObject, "lbFreeWeapon", "", new Vector2(0, 30), 28, UIFont.TextBold, Color.White);
        lbFreeWeapon.WrapWidth = 580;
        btnWatchFree = MakeButton(card.gameObject, "btnWatchFree", new Vector2(-140, 130), new Vector2(260, 70), UIKit.Buy, "WATCH VIDEO", 28, AtlasArt.Video);
        btnWatchFree.OnClick += TryFreeWeaponAndStart;
        btnNoThanks = MakeButton(card.gameObject, "btnNoThanks", new Vector2(150, 130), new Vector2(240, 70), UIKit.Neutral, "NO THANKS", 28);
        btnNoThanks.OnClick += HideFreeWeapon;
    }

    /// <summary>Cards on one line of the weapon list.</summary>
    public const int CardsPerLine = 8;

    void BuildInplay(GameObject root)
    {
        panelInplay = NewPanel(root, "panelInplay", false);
        // header, top centre: "Level 3" — progress — "4", the outfit under it
        var strip = UIBuild.Sprite(panelInplay, "Header", AtlasArt.Panel, new Vector2(640, 44), new Vector2(560, 64), UIKit.Ink);
        lbCLevel = UIBuild.Text(strip.gameObject, "lbCLevel", "Level 1", new Vector2(-200, 1), 28, UIFont.Title, Color.White);
        UIBuild.Sprite(strip.gameObject, "ProgressTrack", AtlasArt.Bar, new Vector2(20, 0), new Vector2(260, 18), UIKit.Track);
        sprLevelProgress = UIBuild.Sprite(strip.gameObject, "sprLevelProgress", AtlasArt.Bar, new Vector2(20, 0), new Vector2(260, 18), UIKit.Go);
        sprLevelProgress.Type = UISpriteType.Sliced;
        sprLevelProgress.FillAmount = 0f;
        var next = UIBuild.Sprite(strip.gameObject, "NextLevel", AtlasArt.Circle, new Vector2(220, 0), new Vector2(50, 50), UIKit.Buy);
        lbNLevel = UIBuild.Text(next.gameObject, "lbNLevel", "2", new Vector2(0, 2), 26, UIFont.Title, new Color(14, 18, 30));
        lbNLevel.Effect = LabelEffect.None;

        // the player's health, under the header
        var hp = UIBuild.Sprite(panelInplay, "HealthStrip", AtlasArt.Panel, new Vector2(640, 104), new Vector2(420, 40), UIKit.Ink);
        UIBuild.Sprite(hp.gameObject, "Heart", AtlasArt.Heart, new Vector2(-186, 0), new Vector2(28, 28), Color.White);
        UIBuild.Sprite(hp.gameObject, "HealthTrack", AtlasArt.Bar, new Vector2(14, 0), new Vector2(350, 16), UIKit.Track);
        sprHealth = UIBuild.Sprite(hp.gameObject, "sprHealth", AtlasArt.Bar, new Vector2(14, 0), new Vector2(350, 16), new Color(34, 214, 31));
        sprHealth.Type = UISpriteType.Sliced;
        sprHealth.FillAmount = 1f;
        lbOutfit = UIBuild.Text(panelInplay, "lbOutfit", "", new Vector2(640, 142), 23, UIFont.TextBold, new Color(200, 206, 230));

        // the four fighters, top left: name and health in their colours
        var fighters = UIBuild.Sprite(panelInplay, "Fighters", AtlasArt.Panel, new Vector2(150, 104), new Vector2(280, 184), UIKit.Ink);
        for (int i = 0; i < Game.FighterCount; i++)
        {
            float y = -66 + i * 44;
            lbName[i] = UIBuild.Text(fighters.gameObject, "lbName" + i, i == 0 ? "You" : "Enemy " + (i + 1), new Vector2(-122, y), 23, UIFont.TextBold, Color.White);
            lbName[i].Alignment = TextAlignment.Left;
            lbName[i].Pivot = new Vector2(0f, 0.5f);
            UIBuild.Sprite(fighters.gameObject, "Track" + i, AtlasArt.Bar, new Vector2(56, y), new Vector2(136, 14), new Color(255, 255, 255, 36));
            sprHealthBar[i] = UIBuild.Sprite(fighters.gameObject, "sprHealthBar" + i, AtlasArt.Bar, new Vector2(56, y), new Vector2(136, 14), Color.White);
            sprHealthBar[i].Type = UISpriteType.Sliced;
        }

        // the big centre message: pops in (scale) and fades out (alpha), on real time
        lbTime = UIBuild.Text(root, "lbTime", "", new Vector2(640, 300), 110, UIFont.TitleBlack, UIKit.Go);
        lbTime.Depth = 10;
        timeScaleTween = TweenScale.PopIn(lbTime.gameObject, 1.6f, 0.2f, realTime: true);
        timeAlphaTween = lbTime.gameObject.AddComponent<TweenAlpha>();
        timeAlphaTween.from = 1f;
        timeAlphaTween.to = 0f;
        timeAlphaTween.ease = Ease.EaseIn;
        timeAlphaTween.ignoreTimeScale = true;
        lbTime.Alpha = 0f;
    }

    void BuildPostGame(GameObject root)
    {
        panelPostGame = NewPanel(root, "panelPostGame", true);
        UIKit.ShadeOver(panelPostGame, "Dim", blocksPointer: false);
        // the card starts under the coin counter, so a balance of any width never covers it
        var card = UIKit.CardAt(panelPostGame, "Card", new Vector2(640, 360), new Vector2(780, 552));
        resultEntrance = TweenScale.PopIn(card.gameObject, 0.9f, 0.25f, realTime: true);
        var c = card.gameObject;
        lbWinOrLose = UIBuild.Text(c, "lbWinOrLose", WinTitle, new Vector2(0, -224), 64, UIFont.TitleBlack, WinColor);

        Label Line(string name, float y) { var l = UIBuild.Text(c, name, "", new Vector2(-320, y), 26, UIFont.TextBold, Color.White); l.Alignment = TextAlignment.Left; l.Pivot = new Vector2(0f, 0.5f); return l; }
        Label Coins(string name, float y)
        {
            UIBuild.Sprite(c, name + "Icon", Content.GameArt.Coin, new Vector2(300, y), new Vector2(30, 30), Color.White);
            var l = UIBuild.Text(c, name, "0", new Vector2(276, y + 1), 28, UIFont.Title, UIKit.Go);
            l.Alignment = TextAlignment.Right;
            l.Pivot = new Vector2(1f, 0.5f);
            return l;
        }
        lbMissionLevel = Line("lbMissionLevel", -172); lbLevelCoin = Coins("lbLevelCoin", -172);
        lbMissionKill = Line("lbMissionKill", -131); lbKillCoin = Coins("lbKillCoin", -131);
        lbMissionDamage = Line("lbMissionDamage", -90); lbDamageCoin = Coins("lbDamageCoin", -90);
        lbMissionHeadshot = Line("lbMissionHeadshot", -49); lbHeadShotCoin = Coins("lbHeadShotCoin", -49);
        UIBuild.Sprite(c, "Rule", AtlasArt.White, new Vector2(0, -10), new Vector2(660, 2), new Color(255, 255, 255, 60));
        var total = UIBuild.Text(c, "lbTotal", "TOTAL", new Vector2(-320, 28), 32, UIFont.Title, Color.White);
        total.Alignment = TextAlignment.Left;
        total.Pivot = new Vector2(0f, 0.5f);
        UIBuild.Sprite(c, "TotalIcon", Content.GameArt.Coin, new Vector2(300, 26), new Vector2(40, 40), Color.White);
        lbTotalCoin = UIBuild.Text(c, "lbTotalCoin", "+0", new Vector2(270, 28), 44, UIFont.TitleBlack, UIKit.Go);
        lbTotalCoin.Alignment = TextAlignment.Right;
        lbTotalCoin.Pivot = new Vector2(1f, 0.5f);

        // the multiplier offer: a video icon, "Get x7 coins" and what it pays, "+2331"
        var multi = UIBuild.Sprite(c, "x2CoinButton", AtlasArt.ButtonShape, new Vector2(0, 106), new Vector2(460, 76), UIKit.Bonus);
        x2CoinButton = multi.gameObject;
        btnMulti = x2CoinButton.AddComponent<Button>();
        UIBuild.Sprite(x2CoinButton, "Icon", AtlasArt.Video, new Vector2(-190, -2), new Vector2(40, 40), Color.White);
        lbGetMulti = UIBuild.Text(x2CoinButton, "lbGetMulti", "Get x4 coins", new Vector2(-158, 2), 30, UIFont.Title, Color.White);
        lbGetMulti.Alignment = TextAlignment.Left;
        lbGetMulti.Pivot = new Vector2(0f, 0.5f);
        lbCoinVideo = UIBuild.Text(x2CoinButton, "lbCoinVideo", "+0", new Vector2(208, 2), 30, UIFont.Title, WinColor);
        lbCoinVideo.Alignment = TextAlignment.Right;
        lbCoinVideo.Pivot = new Vector2(1f, 0.5f);
        btnMulti.OnClick += GetMoreCoinEndgame;

        var btns = new GameObject("gridBtn", c);
        btns.transform.LocalPosition = new Vector2(0, 208);
        gridBtn = btns.AddComponent<UIGrid>();
        gridBtn.cellWidth = 236f;
        btnMenu = MakeButton(btns, "btnMenu", Vector2.Zero, new Vector2(216, 74), UIKit.Neutral, "MENU", 32);
        btnMenu.OnClick += ToMenu;
        btnReplay = MakeButton(btns, "btnReplay", Vector2.Zero, new Vector2(216, 74), UIKit.Go, "REPLAY", 32);
        btnReplay.OnClick += Replay;
        btnShop = MakeButton(btns, "btnShop", Vector2.Zero, new Vector2(216, 74), UIKit.Buy, "SHOP", 32);
        btnShop.OnClick += ToShop;

        // the fireworks burst over the card
        for (int i = 0; i < 4; i++) particles.Add(Firework.Create(panelPostGame, "Firework" + i));

        RateDialog = UIBuild.Sprite(panelPostGame, "RateDialog", AtlasArt.Panel, new Vector2(640, 682), new Vector2(560, 56), UIKit.Ink).gameObject;
        var rateText = UIBuild.Text(RateDialog, "lbRate", "Enjoying Brawnix?", new Vector2(-80, 1), 26, UIFont.TextBold, Color.White);
        _ = rateText;
        btnRate = MakeButton(RateDialog, "btnRate", new Vector2(176, -2), new Vector2(170, 46), UIKit.Go, "RATE", 26, AtlasArt.Star);
        btnRate.OnClick += RateNow;

    }

    void BuildPause(GameObject root)
    {
        pause = NewPanel(root, "pause", true);
        pause.GetComponent<Platform.UI.Panel>()!.Depth = 20;
        UIKit.ShadeOver(pause, "Dim", blocksPointer: false);
        var card = UIKit.CardAt(pause, "Card", new Vector2(640, 360), new Vector2(620, 300));
        pauseEntrance = TweenScale.PopIn(card.gameObject, 0.8f, 0.25f, realTime: true);
        var title = lbPause = UIBuild.Text(card.gameObject, "lbPause", "PAUSED", new Vector2(0, -70), 64, UIFont.TitleBlack, UIKit.Go);
        pausePulse = title.gameObject.AddComponent<TweenAlpha>();
        pausePulse.from = 1f;
        pausePulse.to = 0.55f;
        pausePulse.duration = 0.9f;
        pausePulse.style = TweenStyle.PingPong;
        pausePulse.ease = Ease.EaseInOut;
        pausePulse.ignoreTimeScale = true;
        btnResume = MakeButton(card.gameObject, "btnResume", new Vector2(-135, 60), new Vector2(240, 76), UIKit.Go, "RESUME", 32, AtlasArt.Play);
        btnResume.OnClick += Resume;
        btnPauseMenu = MakeButton(card.gameObject, "btnPauseMenu", new Vector2(135, 60), new Vector2(240, 76), UIKit.Neutral, "MENU", 32);
        btnPauseMenu.OnClick += PauseToMenu;
    }

    static Button MakeButton(GameObject parent, string name, Vector2 at, Vector2 size, Color color, string text, int fontSize, string? icon = null) =>
        UIKit.Button(parent, name, at, size, color, text, fontSize, icon);

    /// <summary>The cards' backgrounds and the bare-fists icon in the atlas.</summary>
    public static void RegisterArt(SpriteAtlas a)
    {
        a.Register(SelectWeaponPrefab.CardUnlocked, 64, 64, c =>
        {
            c.Fill(PixelCanvas.RoundedBox(1, 1, 62, 62, 16), new Color(40, 52, 92));
            c.Fill(PixelCanvas.RoundedBox(4, 4, 56, 56, 13), p => Color.Lerp(new Color(70, 88, 150), new Color(46, 58, 104), Math.Clamp((p.Y - 4f) / 56f, 0f, 1f)));
        }, 20);
        a.Register(SelectWeaponPrefab.CardLock, 64, 64, c =>
        {
            c.Fill(PixelCanvas.RoundedBox(1, 1, 62, 62, 16), new Color(34, 36, 50));
            c.Fill(PixelCanvas.RoundedBox(4, 4, 56, 56, 13), new Color(52, 55, 72));
        }, 20);
        a.Register(SelectWeaponPrefab.NoWeaponSprite, 128, 64, c =>
        {
            // a bare fist: four knuckles over a palm, the thumb across
            var palm = PixelCanvas.RoundedBox(42, 18, 46, 36, 10);
            var knuckles = PixelCanvas.Union(PixelCanvas.Circle(new Vector2(49, 17), 8), PixelCanvas.Circle(new Vector2(61, 15), 8),
                PixelCanvas.Circle(new Vector2(73, 15), 8), PixelCanvas.Circle(new Vector2(85, 18), 7.5f));
            var wrist = PixelCanvas.RoundedBox(54, 50, 26, 12, 4);
            c.Fill(PixelCanvas.Union(palm, knuckles, wrist), Color.White);
            c.Fill(PixelCanvas.Capsule(new Vector2(46, 38), new Vector2(72, 34), 4.5f), new Color(200, 206, 222));
        });
    }

    // ---- pre-game ----

    public void ShowPreGame()
    {
        SetPhase(panelPregame);
        panelFreeWeapon.SetActive(false);
        ShowSelectWeapon();
    }

    public void ShowSelectWeapon()
    {
        if (countingingame) return;
        if (!LoadOwnedWeaponList())
        {
            panelSelectWeapon.SetActive(false);
            StartPlayGame();
            return;
        }
        panelSelectWeapon.SetActive(true);
        selectWeaponTweener.ResetToBeginning();
        selectWeaponTweener.PlayForward();
        uiRoot.Focus.Focus(btnFight);
    }

    /// <summary>Orders the list: bare fists, the owned weapons (last in the catalogue first), then the
    /// locked ones in catalogue order, and hands each card its entry. False when nothing is owned.</summary>
    public bool LoadOwnedWeaponList()
    {
        var weapons = Storage.instance?.weapons;
        bool any = false;
        if (weapons != null)
            for (int i = 0; i < weapons.Count && !any; i++) any = PersistenData.GetWeaponLevel(weapons[i].id) >= 0;
        allWeaponSorted.Clear();
        if (!any) return false;
        for (int i = 0; i < weapons!.Count; i++)
        {
            if (PersistenData.GetWeaponLevel(weapons[i].id) < 0) allWeaponSorted.Add(weapons[i]);
            else allWeaponSorted.Insert(0, weapons[i]);
        }
        allWeaponSorted.Insert(0, null);
        for (int i = 0; i < currentListing.Count; i++)
        {
            // a card beyond the catalogue has nothing to show
            bool has = i < allWeaponSorted.Count;
            currentListing[i].gameObject.SetActive(has);
            if (has) currentListing[i].SetItem(allWeaponSorted[i], this);
        }
        StartRoutine(ResetPositionList());
        return true;
    }

    IEnumerator ResetPositionList()
    {
        yield return listDelay;
        scrView.Scroll = 0f;
        grid.Reposition();
    }

    public void UseWeapon(int weaponID)
    {
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        bool ok = PersistenData.UseWeapon(weaponID);
        for (int i = 0; i < currentListing.Count; i++) currentListing[i].ShowUsing();
        if (ok) StartPlayGame();
        else ShowTryFreeWeapon(weaponID);
    }

    public void ShowTryFreeWeapon(int weaponID)
    {
        var weapons = Storage.instance?.weapons;
        if (weapons == null || weaponID < 0 || weaponID >= weapons.Count) return;
        panelFreeWeapon.SetActive(true);
        uiRoot.Focus.Focus(btnWatchFree);
        game.FreePlayingWeaponID = -1;
        var w = weapons[weaponID];
        sprWeapon.SpriteName = w.sprName;
        showingFreeWeaponID = weaponID;
        lbFreeWeapon.Text = "Watch Video and try " + w.itemName + " for this level?";
    }

    public void TryFreeWeaponAndStart()
    {
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        int id = showingFreeWeaponID;
        Bridge?.ShowRewarded(() =>
        {
            // the video closed: still on this pre-game (not left for the menu meanwhile)?
            if (!panelPregame.activeInHierarchy || !panelFreeWeapon.activeSelf) return;
            game.FreePlayingWeaponID = id;
            panelFreeWeapon.SetActive(false);
            StartPlayGame();
        }, null);
    }

    public void HideFreeWeapon()
    {
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        panelFreeWeapon.SetActive(false);
    }

    /// <summary>The fight starts half a second of real time from now; pressed again meanwhile, the half
    /// second starts again (so two quick presses start it once).</summary>
    public void StartPlayGame()
    {
        StopAllRoutines();
        fireworkCoro = null;
        startCoro = StartRoutine(StartSoon());
    }

    IEnumerator StartSoon()
    {
        countingingame = true;
        yield return startDelay;
        countingingame = false;
        startCoro = null;
        game.TouchToStartGame();
    }

    // ---- in play ----

    /// <summary>The free-trial dialog (or an ad over these screens) is open: the pause key closes it.</summary>
    public bool DialogOpen => gameObject.activeInHierarchy && (Bridge?.AdShowing == true || panelPregame.activeSelf
        && (panelFreeWeapon.activeSelf || Time.FrameCount - backedOutFrame <= 1));   // closed by this key (Esc reaches the screens just before the frame)
    long backedOutFrame = -1;

    public void ShowInplay()
    {
        SetPhase(panelInplay);
        game.ShowBlur(false);
    }

    void SetPhase(GameObject shown)
    {
        panelPregame.SetActive(shown == panelPregame);
        panelInplay.SetActive(shown == panelInplay);
        panelPostGame.SetActive(shown == panelPostGame);
    }

    public void ShowTime(string time, float duration)
    {
        lbTime.Text = time;
        timeAlphaTween.duration = duration;
        timeScaleTween.ResetToBeginning();
        timeScaleTween.PlayForward();
        timeAlphaTween.ResetToBeginning();
        timeAlphaTween.PlayForward();
    }

    public void ShowPlayingInfo(int level, string outfitName)
    {
        lbCLevel.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
        lbNLevel.Text = (level + 2).ToString(CultureInfo.InvariantCulture);
        lbOutfit.Text = outfitName;
    }

    public void ShowHealthUI(float current, float max) => sprHealth.FillAmount = max > 0f ? current / max : 0f;
    public void ShowProgress(float amount, float total) => sprLevelProgress.FillAmount = total > 0f ? amount / total : 0f;
    public void ShowLevelProgress(float fill) => sprLevelProgress.FillAmount = fill;
    public void ShowHealthFill(float fill) => sprHealth.FillAmount = fill;

    public void SetFighterColor(int slot, Color barColor, Color nameColor)
    {
        if (slot < 0 || slot >= Game.FighterCount) return;
        sprHealthBar[slot].Color = barColor;
        lbName[slot].Color = nameColor;
        var p = game?.players[slot];
        if (p != null && !p.IsDestroyed) lbName[slot].Text = p.gameObject.name;
    }

    /// <summary>The power-up stock shows on the power-up buttons of the controls (their counts, or
    /// the price of one more when none is left); they are brought up to date at once.</summary>
    public void ShowPowerUpCount() => game?.playerController?.GetComponentInParent<Control.ControlPanel>()?.Refresh();

    // ---- pause ----

    public void ShowPause(bool paused)
    {
        if (pause.activeSelf == paused) return;
        pause.SetActive(paused);
        // the fight rests blurred behind the card, and is seen sharp again when it goes on
        if (paused) game.ShowBlur(true);
        else if (panelInplay.activeSelf) game.ShowBlur(false);
        if (!paused) return;
        pauseEntrance.ResetToBeginning();
        pauseEntrance.PlayForward();
        uiRoot.Focus.Focus(btnResume);
        pausePulse.ResetToBeginning();
        pausePulse.PlayForward();
    }

    public void Resume()
    {
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        game.ResumeGame();
    }

    public void PauseToMenu()
    {
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        ToMenuQuietly();
    }

    // ---- result ----

    public void ShowPostGame(int level, bool win)
    {
        Bridge?.ShowInterstitial(null);
        game.ShowBlur(true);
        SetPhase(panelPostGame);
        if (shopUI != null && shopUI.OpenedOverAnother) shopUI.Hide();
        resultEntrance.ResetToBeginning();
        resultEntrance.PlayForward();
        // the card comes up as the fight ends, maybe under a jump key still held: it waits for a fresh press
        uiRoot.Focus.HoldPresses();
        uiRoot.Focus.Focus(btnReplay);
        var me = game.PlayerStickman;
        ShowGameStats(me?.kills ?? 0, me?.damage ?? 0f, me?.headShots ?? 0, level, win);
    }

    /// <summary>The coins of one result line: round half to even of the reward share.</summary>
    static int Nearest(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    /// <summary>The four coin lines of a result: level, kills, damage and head shots.</summary>
    public static (int level, int kill, int damage, int headShot) ResultCoins(int kills, float damage, int headShots, int level, bool win)
    {
        float f = MathF.Pow(1.01f, level);
        float h = win ? 1f : 0.5f;
        int l = win ? 18 * (level + 1) : 0;
        int k = Nearest(h * (f * (75 * kills)));
        int d = Nearest(h * ((damage * 0.3f) * f));
        int s = Nearest(h * (f * (headShots * 15)));
        return (l, k, d, s);
    }

    public void ShowGameStats(int kills, float damage, int headShots, int level, bool win)
    {
        lbMissionLevel.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture) + " completed";
        lbMissionLevel.Color = win ? Color.White : new Color(255, 255, 255, 128);
        StopRoutine(fireworkCoro);
        fireworkCoro = null;
        for (int i = 0; i < particles.Count; i++) particles[i].Stop();
        if (win) fireworkCoro = StartRoutine(FireworkRoutine());

        var (l, k, d, s) = ResultCoins(kills, damage, headShots, level, win);
        lbLevelCoin.Text = UIKit.Coins(l);
        lbMissionKill.Text = "Last hit " + Num(kills) + " enemies";
        lbKillCoin.Text = UIKit.Coins(k);
        lbMissionDamage.Text = "Deal " + Num(Nearest(damage)) + " damage";
        lbDamageCoin.Text = UIKit.Coins(d);
        lbMissionHeadshot.Text = "Perform " + Num(headShots) + " headshots";
        lbHeadShotCoin.Text = UIKit.Coins(s);
        currentCoinEarned = l + k + d + s;
        lbTotalCoin.Text = "+" + UIKit.Coins(currentCoinEarned);

        game.musicBox?.ChangeVolume(0.05f);
        lbWinOrLose.Text = win ? WinTitle : LoseTitle;
        lbWinOrLose.Color = win ? WinColor : LoseColor;
        // the jingle (the sound player keeps to the sound option)
        Sounds.Play(win ? SoundId.Win : SoundId.Lose, win ? 1f : 0.75f);
        AddCoins(currentCoinEarned);

        resultShown++;
        currentMultiplier = GameRandom.Range(4, 11);
        lbCoinVideo.Text = "+" + UIKit.Coins((long)currentCoinEarned * currentMultiplier);
        lbGetMulti.Text = "Get x" + Num(currentMultiplier) + " coins";
        // nothing earned, nothing to multiply: no video offer for "+0"
        x2CoinButton.SetActive(currentCoinEarned > 0 && (Bridge?.IsRewardedReady() ?? false));
        gridBtn.Reposition();
        RateDialog.SetActive(Prefs.GetInt(StoredKeys.PlayerRate, StoredKeys.DefaultPlayerRate) != 1);
        Bridge?.LogEvent("kill: " + Num(kills));
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Adds to the balance without wrapping past the largest integer.</summary>
    static void AddCoins(int coins)
    {
        if (coins <= 0) return;
        PersistenData.Coin = (int)Math.Min((long)PersistenData.Coin + coins, int.MaxValue);
    }

    IEnumerator FireworkRoutine()
    {
        lookRandom ??= new Random(GameRandom.CurrentSeed ^ 0x5EED);
        yield return fireworkDelay;
        const int w = UIRoot.ReferenceWidth, h = UIRoot.ReferenceHeight;
        for (int i = 0; i < particles.Count; i++)
        {
            int x = lookRandom.Next(-(w / 4), w / 4);
            int y = lookRandom.Next(0, h / 2);
            // the layer's y grows downward: a burst in the upper half of the screen
            particles[i].transform.LocalPosition = new Vector2(w / 2 + x, h / 2 - y);
            particles[i].Play();
            yield return fireworkGap;
        }
        fireworkCoro = null;
    }

    /// <summary>The multiplier offer: a video watched to the end pays the result's coins times the
    /// offered multiplier, once per result. Pressed again once paid it does nothing, and a video that
    /// ends after another result came up pays nothing.</summary>
    public void GetMoreCoinEndgame()
    {
        if (!x2CoinButton.activeSelf || multiplierPaidFor == resultShown) return;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        int extra = currentCoinEarned * currentMultiplier;
        int result = resultShown;
        Bridge?.ShowRewarded(() =>
        {
            // paid for the result the video was asked on, and only once for it
            if (multiplierPaidFor == result || result != resultShown) return;
            multiplierPaidFor = result;
            AddCoins(extra);
            Sounds.Play(SoundId.CoinGain, 0.7f);
            x2CoinButton.SetActive(false);
            gridBtn.Reposition();
        }, null);
    }

    /// <summary>Counts the results shown; the multiplier remembers which one it paid for.</summary>
    int resultShown, multiplierPaidFor = -1;

    public void RateNow()
    {
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        Bridge?.RateGame();
        Prefs.SetInt(StoredKeys.PlayerRate, 1);
        RateDialog.SetActive(false);
    }

    public void ShareGame() => Bridge?.ShareGame();

    public void ToMenu()
    {
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        ToMenuQuietly();
    }

    void ToMenuQuietly()
    {
        StopAllRoutines();
        startCoro = fireworkCoro = null;
        countingingame = false;
        game.watchToContinue?.HidePanel();
        game.ResumeGame();
        game.LoadMenu(true);
        game.musicBox?.ChangeVolume(-1f);
    }

    /// <summary>Opens the item shop over the result (the music back up); its BACK returns to the
    /// result, where replay, menu and the multiplier offer still wait. What was bought is there in
    /// the next level.</summary>
    public void ToShop()
    {
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        if (shopUI == null) { Log.Info("result: no shop to open"); return; }
        if (!panelPostGame.activeSelf || shopUI.IsShown) return;
        shopUI.ShowShop(BackFromShop);
        game.musicBox?.ChangeVolume(-1f);
    }

    /// <summary>True while the shop is open over the result.</summary>
    public bool ShopOpen => shopUI != null && shopUI.OpenedOverAnother;

    void BackFromShop()
    {
        if (!panelPostGame.activeSelf) return;
        // the music steps back again under the result card
        game.musicBox?.ChangeVolume(0.05f);
        panelPostGame.GetComponent<Platform.UI.Panel>()!.Alpha = 1f;
        uiRoot.Focus.Enabled = true;
        uiRoot.Focus.Focus(btnShop);
    }

    public void Replay()
    {
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        if (ShopOpen) shopUI!.Hide();
        StopAllRoutines();
        fireworkCoro = null;
        game.ResumeGame();
        game.StartNewGame();
        game.musicBox?.ChangeVolume(-1f);
    }

    // ---- keys and pad ----
    // Arrows, d-pad and stick move the focus over the buttons of the pre-game, the result and the
    // pause card; Enter or pad A presses the focused one; Esc or pad B backs out of a dialog or leaves
    // the result for the menu. In play the focus is off: the arrows walk the fighter.

    protected internal override void Update()
    {
        if (panelInplay.activeSelf) ShowFighterHealth();
        // the shop opened over the result covers it whole: the card does not show through its backdrop
        var post = panelPostGame.GetComponent<Platform.UI.Panel>()!;
        float resultAlpha = ShopOpen ? 0f : 1f;
        if (post.Alpha != resultAlpha) post.Alpha = resultAlpha;
        var focus = uiRoot.Focus;
        bool menuKeys = pause.activeSelf || panelPostGame.activeSelf || (panelPregame.activeSelf && panelSelectWeapon.activeSelf);
        if (focus.Enabled != menuKeys)
        {
            focus.Enabled = menuKeys;
            if (menuKeys && focus.Focused == null) FocusDefault();
        }
    }

    /// <summary>The button Enter presses first on what shows now.</summary>
    void FocusDefault()
    {
        var focus = uiRoot.Focus;
        if (pause.activeSelf) focus.Focus(btnResume);
        else if (panelPostGame.activeSelf) focus.Focus(btnReplay);
        else if (panelFreeWeapon.activeInHierarchy) focus.Focus(btnWatchFree);
        else if (panelPregame.activeSelf) focus.Focus(btnFight);
    }

    /// <summary>Esc on the free-trial dialog: it closes (and the same key does not pause the match).</summary>
    void BackOutOfFreeTrial()
    {
        HideFreeWeapon();
        backedOutFrame = Time.FrameCount;
    }

    void ShowFighterHealth()
    {
        var players = game.players;
        for (int i = 0; i < Game.FighterCount && i < players.Length; i++)
        {
            var p = players[i];
            var health = p != null && !p.IsDestroyed ? p.GetComponent<CharacterHealth>() : null;
            float fill = health != null && p!.isAlive && health.maxHealth > 0f ? health.currentHealth / health.maxHealth : 0f;
            sprHealthBar[i].FillAmount = fill;
            lbName[i].Alpha = fill > 0f ? 1f : 0.45f;   // a fallen fighter's name dims
        }
    }
}

/// <summary>
/// One firework of a won result, on the 2D layer: a flash and a ring of sparks flying out and
/// fading, on real time. Drawn only; nothing in the game reads it.
/// </summary>
public sealed class Firework : Component
{
    public const int Sparks = 14;
    public readonly List<TweenPosition> sparkMoves = new();
    public readonly List<TweenAlpha> sparkFades = new();
    public bool IsPlaying => gameObject.activeSelf;
    static readonly Color[] colors = { new(255, 234, 0), new(255, 120, 80), new(120, 220, 255), new(170, 255, 120) };
    int shown;

    public static Firework Create(GameObject parent, string name)
    {
        var o = new GameObject(name, parent);
        var fw = o.AddComponent<Firework>();
        for (int i = 0; i < Sparks; i++)
        {
            float a = i * MathF.Tau / Sparks;
            var spark = UIBuild.Sprite(o, "Spark" + i, AtlasArt.Glow, Vector2.Zero, new Vector2(26, 26), Color.White);
            var move = spark.gameObject.AddComponent<TweenPosition>();
            move.from = Vector2.Zero;
            move.to = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 150f;
            move.duration = 0.9f;
            move.ease = Ease.EaseOut;
            move.ignoreTimeScale = true;
            var fade = spark.gameObject.AddComponent<TweenAlpha>();
            fade.from = 1f;
            fade.to = 0f;
            fade.duration = 1.1f;
            fade.ease = Ease.EaseIn;
            fade.ignoreTimeScale = true;
            fw.sparkMoves.Add(move);
            fw.sparkFades.Add(fade);
        }
        fw.sparkFades[0].onFinished += fw.Stop;
        o.SetActive(false);
        return fw;
    }

    public void Play()
    {
        var c = colors[shown++ % colors.Length];
        gameObject.SetActive(true);
        for (int i = 0; i < sparkMoves.Count; i++)
        {
            sparkMoves[i].GetComponent<UISprite>()!.Color = c;
            sparkMoves[i].ResetToBeginning();
            sparkMoves[i].PlayForward();
            sparkFades[i].ResetToBeginning();
            sparkFades[i].PlayForward();
        }
    }

    public void Stop() => gameObject.SetActive(false);
}
