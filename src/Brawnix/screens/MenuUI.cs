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
/// The main menu over the live arena: the game's name, the caption of the level PLAY starts, and the
/// buttons — play, shop, missions, options, practice, the starter pack (while ads are on), no-ads and
/// quit. No-ads and the starter pack buy ad removal through the store's dialog. The shop opens the item
/// shop, the missions the day's missions (with the daily reward behind a button of theirs), the options
/// button the options screen; closing one goes back through
/// <see cref="Game.LoadMenu"/> with the same arena behind. While a side panel is up the menu's own
/// buttons (<see cref="outmenu"/>) are hidden and the arena behind is blurred.
///
/// Keys and the pad reach every button (arrows or d-pad move, Enter or A presses, Esc or B closes a
/// side panel); the focus starts on PLAY.
///
/// The missions button carries the badge the daily missions show while a reward waits (a finished
/// mission or the day's reward). The day's reward opens by itself over the menu when one is due. When progress
/// cannot be saved (a read-only or full disk), a small line in the top left corner says so and why, and
/// goes away once saving works again.
/// </summary>
public sealed class MenuUI : GameUI, IMenuUI
{
    public Game? game;
    public IShopCoinUI? shopCoin;
    public DailyMissionController? dailyMission;
    /// <summary>The object holding the menu's own buttons (hidden while a side panel is up).</summary>
    public GameObject outmenu = null!;
    public Label lbTitle = null!, lbLevelOutMenu = null!;
    public Button btnPlay = null!, btnShop = null!, btnMissions = null!, btnOptions = null!, btnPractice = null!,
        btnNoAds = null!, btnQuit = null!;
    public UISprite sprMissionBadge = null!;
    /// <summary>The item shop the shop button opens.</summary>
    public ShopItemUI shopItem = null!;
    public DailyMissionUI missionsPanel = null!;
    public DailyRewardUI dailyReward = null!;
    /// <summary>The starter pack's gift button and its offer.</summary>
    public StarterUI starter = null!;
    /// <summary>Opens the options screen (which comes back through <see cref="Game.LoadMenu"/> when it closes).</summary>
    public Action? openOptions;
    public Label lbSaveNotice = null!;
    /// <summary>The coin counter's place for the keys (none without a counter).</summary>
    public CoinShopStop? coinStop;
    UISprite saveNoticePill = null!;
    string? shownSaveProblem;
    double nextSaveCheck;

    /// <summary>Real seconds between two looks at whether progress can be saved.</summary>
    const double SaveCheckSeconds = 0.5;

    /// <summary>Height of the menu's last row (starter pack, no-ads, quit).</summary>
    const float LastRowY = 574f;

    /// <summary>The product the no-ads button asks for.</summary>
    public const string NoAdsProduct = "zivrok_remove_ads_299";

    /// <summary>Builds the menu under a UI root of its own in <paramref name="scene"/>.</summary>
    public static MenuUI Create(Scene scene, DailyMissionController? missions, Game? game = null, IShopCoinUI? coins = null)
    {
        var rootObj = new GameObject("MenuUI", scene: scene);
        rootObj.AddComponent<UIRoot>();
        var menu = rootObj.AddComponent(new MenuUI { dailyMission = missions, game = game, shopCoin = coins });
        menu.dailyReward = DailyRewardUI.Create(scene, GameContent.Shipped.Economy.dailyRewards, game?.plumo);
        menu.Build(rootObj);
        if (missions != null && missions.badge == null)
        {
            missions.badge = menu.sprMissionBadge.gameObject;
            missions.tweener = menu.sprMissionBadge.gameObject.GetComponent<TweenScale>();
        }
        menu.WireDailyReward();
        return menu;
    }

    /// <summary>The day's reward opens by itself only over the bare menu; what it pays lights the badge.</summary>
    void WireDailyReward()
    {
        dailyReward.canOpenNow = () => IsShown && outmenu.activeSelf && !SidePanelShown;
        if (dailyMission != null)
        {
            dailyMission.otherRewardWaiting = () => dailyReward.Offered;
            dailyReward.OnCollected += dailyMission.CheckMissions;
        }
    }

    void Build(GameObject root)
    {
        Panel = new GameObject("Panel", root);
        // The arena shows through: a shade darker at the top and bottom, a warm glow behind the name.
        var shade = UIBuild.Sprite(Panel, "Shade", AtlasArt.White, new Vector2(640, 360), new Vector2(1280, 720), new Color(8, 10, 22, 140));
        shade.Depth = -10;
        UIBuild.Sprite(Panel, "Glow", AtlasArt.Glow, new Vector2(640, 162), new Vector2(900, 340), new Color(255, 170, 40, 70)).Depth = -8;

        outmenu = new GameObject("OutMenu", Panel);
        lbTitle = UIBuild.Text(outmenu, "Title", "BRAWNIX", new Vector2(640, 162), 130, UIFont.TitleBlack, UIKit.Go);
        var tagline = UIBuild.Text(outmenu, "Tagline", "RAGDOLL STICKMAN BRAWLER", new Vector2(640, 246), 30, UIFont.Title, new Color(220, 228, 255));
        lbLevelOutMenu = UIBuild.Text(outmenu, "lbLevelOutMenu", "Level 1", new Vector2(640, 300), 34, UIFont.Title, UIKit.Buy);

        btnPlay = UIKit.Button(outmenu, "btnPlay", new Vector2(640, 378), new Vector2(420, 92), UIKit.Go, "PLAY", UIKit.BigCaption, GameArt.Fist);
        btnPlay.OnClick += PlayGame;

        // the side panels and the practice arena, one row
        var size = new Vector2(236, 66);
        btnShop = UIKit.Button(outmenu, "btnShop", new Vector2(262, 486), size, UIKit.Buy, "SHOP", UIKit.Caption, GameArt.Coin);
        btnShop.OnClick += OpenShop;
        btnMissions = UIKit.Button(outmenu, "btnMissions", new Vector2(514, 486), size, UIKit.Neutral, "MISSIONS", UIKit.Caption, AtlasArt.Star);
        btnMissions.OnClick += ShowDailyMission;
        // the badge that says a finished mission's reward waits (the daily missions show and hide it)
        sprMissionBadge = UIBuild.Sprite(btnMissions.gameObject, "sprMissionBadge", AtlasArt.Badge, new Vector2(size.X / 2f - 10f, -size.Y / 2f + 8f), new Vector2(30, 30), new Color(255, 70, 70));
        TweenScale.Breathe(sprMissionBadge.gameObject, 1.25f, 0.5f);
        sprMissionBadge.gameObject.SetActive(false);
        OptionsUI.RegisterArt(SpriteAtlas.Default);
        btnOptions = UIKit.Button(outmenu, "btnOptions", new Vector2(766, 486), size, UIKit.Neutral, "OPTIONS", UIKit.Caption, OptionsUI.GearIcon);
        btnOptions.OnClick += ShowOptions;
        btnPractice = UIKit.Button(outmenu, "btnPractice", new Vector2(1018, 486), size, UIKit.Neutral, "PRACTICE", UIKit.Caption, GameArt.Fist);
        btnPractice.OnClick += OpenPractice;

        var small = new Vector2(236, 58);
        btnNoAds = UIKit.Button(outmenu, "btnNoAds", new Vector2(514, LastRowY), small, UIKit.Muted, "NO ADS", UIKit.SmallCaption, AtlasArt.Close);
        btnNoAds.OnClick += PurchaseNoAds;
        btnQuit = UIKit.Button(outmenu, "btnQuit", new Vector2(766, LastRowY), small, UIKit.Muted, "QUIT", UIKit.SmallCaption);
        btnQuit.OnClick += Quit;
        starter = StarterUI.Create(root, outmenu, new Vector2(262, LastRowY), small);
        starter.plumo = game?.plumo;
        starter.onClosed = () => { RefreshAdOffers(); GetComponent<UIRoot>()!.Focus.Focus(starter.IconStarter.activeSelf ? starter.btnIcon : btnPlay); };

        UIBuild.Text(outmenu, "Hint", "Arrows and Enter choose  \u00b7  Esc quits", new Vector2(640, 690), 23, UIFont.TextBold, UIKit.Dim);
        BuildQuitConfirm(root);

        // Progress that cannot be saved: one quiet line, top left, clear of the name and the coins.
        saveNoticePill = UIBuild.Sprite(Panel, "SaveNotice", AtlasArt.Panel, new Vector2(24, 40), new Vector2(10, 44), new Color(58, 20, 24, 225));
        saveNoticePill.Pivot = new Vector2(0f, 0.5f);
        lbSaveNotice = UIBuild.Text(saveNoticePill.gameObject, "lbSaveNotice", "", new Vector2(18, 1), 23, UIFont.TextBold, new Color(255, 196, 170));
        lbSaveNotice.Alignment = TextAlignment.Left;
        lbSaveNotice.Pivot = new Vector2(0f, 0.5f);
        saveNoticePill.gameObject.SetActive(false);

        PanelShowTweener.Stage(outmenu, lbTitle.gameObject, tagline.gameObject, lbLevelOutMenu.gameObject, btnPlay.gameObject,
            btnShop.gameObject, btnMissions.gameObject, btnOptions.gameObject, btnPractice.gameObject, starter.IconStarter, btnNoAds.gameObject, btnQuit.gameObject);

        shopItem = ShopItemUI.Create(root.scene, game);
        shopItem.onClosed = () => { if (game == null) Show(); };
        // the keys reach the coin counter (and through it the coin shop) from the menu and the item shop
        if (shopCoin is CoinCounter counter)
        {
            coinStop = CoinShopStop.Create(outmenu, counter);
            shopItem.coinStop = CoinShopStop.Create(shopItem.Panel, counter);
        }
        missionsPanel = DailyMissionUI.Create(root, "MissionsPanel", dailyMission, dailyReward, BackToMenu);
    }

    // ---- what the buttons do ----

    /// <summary>Starts the next level of the ladder, once this frame's input has been read: the press
    /// that played (Enter or the pad's A on the focused PLAY) must not also confirm the pre-game card
    /// that opens.</summary>
    public void PlayGame()
    {
        if (game == null || playSoon) return;
        Click();
        playSoon = true;
        StartRoutine(PlayNextFrame());
    }

    public void OpenShop()
    {
        Click();
        outmenu.SetActive(false);
        game?.ShowBlur(true);
        game?.plumo.HidePromotion();
        shopItem.ShowShop();
    }

    public void ShowDailyMission() => OpenSide(missionsPanel);

    public void ShowOptions()
    {
        if (openOptions == null) return;
        Click();
        outmenu.SetActive(false);
        game?.ShowBlur(true);
        game?.plumo.HidePromotion();
        openOptions();
    }

    void OpenSide(GameUI panel)
    {
        Click();
        outmenu.SetActive(false);
        game?.ShowBlur(true);
        game?.plumo.HidePromotion();
        panel.Show();
    }

    /// <summary>A side panel closes: back to the menu with the same arena behind.</summary>
    void BackToMenu()
    {
        Click();
        if (game != null) game.LoadMenu(false);
        else Show();
    }

    /// <summary>Buys ad removal; once the store says it was bought, ads between levels are off for good
    /// (and the starter pack, which sells the same, is no longer offered).</summary>
    public void PurchaseNoAds()
    {
        Click();
        var bridge = game?.plumo;
        if (bridge == null) { Log.Info("no-ads: no store to buy " + NoAdsProduct + " from"); return; }
        bridge.PurchaseIAP(NoAdsProduct, () =>
        {
            bridge.CanShowAd = 0;
            RefreshAdOffers();
            var focus = GetComponent<UIRoot>()!.Focus;
            if (focus.Focused == null) focus.Focus(btnPlay);
        });
    }

    /// <summary>What sells ad removal (the starter pack, NO ADS) shows exactly while ads are on: bought
    /// once, it is not offered again. With both gone QUIT stands alone under PLAY.</summary>
    void RefreshAdOffers()
    {
        starter.Refresh();
        bool adsOn = starter.IconStarter.activeSelf;
        btnNoAds.gameObject.SetActive(adsOn);
        var at = new Vector2(adsOn ? 766 : 640, LastRowY);
        var rise = btnQuit.gameObject.GetComponent<TweenPosition>();
        if (rise != null && rise.to != at)
        {
            rise.from += at - rise.to;   // the entrance still rises into the button's place
            rise.to = at;
        }
        btnQuit.transform.LocalPosition = at;
    }

    public void OpenPractice()
    {
        Click();
        SceneRequests.Of(gameObject.scene).Request(SceneNames.Sandbox);
    }

    public void Quit()
    {
        Click();
        SceneRequests.Of(gameObject.scene).RequestQuit();
    }

    /// <summary>The question Esc asks on the bare menu before the game closes (QUIT itself closes at
    /// once: it was chosen; an Esc may be one too many on the way back from a panel).</summary>
    public GameObject quitConfirm = null!;
    public Button btnQuitYes = null!, btnQuitNo = null!;

    void BuildQuitConfirm(GameObject root)
    {
        var card = UIKit.Dialog(root, "QuitConfirm", new Vector2(640, 360), new Vector2(560, 250), out quitConfirm);
        UIBuild.Text(card.gameObject, "lbQuit", "LEAVE THE GAME?", new Vector2(0, -62), 44, UIFont.TitleBlack, UIKit.Go);
        btnQuitNo = UIKit.Button(card.gameObject, "btnQuitNo", new Vector2(-120, 40), new Vector2(210, 66), UIKit.Go, "PLAY ON", UIKit.Caption);
        btnQuitNo.OnClick += CloseQuitConfirm;
        btnQuitYes = UIKit.Button(card.gameObject, "btnQuitYes", new Vector2(120, 40), new Vector2(210, 66), UIKit.Muted, "QUIT", UIKit.Caption);
        btnQuitYes.OnClick += Quit;
        var panel = quitConfirm.GetComponent<Panel>()!;
        panel.DefaultFocus = btnQuitNo;
        panel.OnBack += CloseQuitConfirm;      // a second Esc: stay
        MenuCover.Register(quitConfirm);
        quitConfirm.SetActive(false);
    }

    /// <summary>True while the quit question is up.</summary>
    public bool QuitConfirmShown => quitConfirm.activeSelf;

    public void AskQuit()
    {
        Click();
        quitConfirm.SetActive(true);
        GetComponent<UIRoot>()!.Focus.Focus(btnQuitNo);
    }

    void CloseQuitConfirm()
    {
        if (!quitConfirm.activeSelf) return;
        Click();
        quitConfirm.SetActive(false);
        GetComponent<UIRoot>()!.Focus.Focus(btnQuit);
    }

    static void Click() => Sounds.Play(SoundId.ButtonClick, 0.5f);

    bool playSoon;

    System.Collections.IEnumerator PlayNextFrame()
    {
        yield return null;
        playSoon = false;
        if (IsShown && outmenu.activeSelf && game != null) game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
    }

    /// <summary>True while one of the side panels is up.</summary>
    public bool SidePanelShown => shopItem.IsShown || missionsPanel.IsShown;

    /// <summary>Esc or the pad's B on the menu: an open side panel closes; the question "leave the
    /// game?" closes (staying); on the bare menu it asks that question. False when the menu is not up.</summary>
    public bool HandleBack()
    {
        if (!IsShown) return false;
        if (QuitConfirmShown) CloseQuitConfirm();
        else if (shopItem.IsShown) shopItem.HideShop();
        else if (missionsPanel.IsShown) BackToMenu();
        else if (outmenu.activeInHierarchy) AskQuit();
        else return false;
        return true;
    }

    // ---- the main menu, as the match asks for it ----

    public override void Show()
    {
        base.Show();
        // keys and the pad drive the menu; PLAY is where they start
        var focus = GetComponent<UIRoot>()!.Focus;
        focus.Enabled = true;
        if (focus.Focused == null || !focus.Focused.gameObject.activeInHierarchy) focus.Focus(btnPlay);
        shopItem.Hide();
        missionsPanel.Hide();
        quitConfirm.SetActive(false);
        outmenu.SetActive(true);
        dailyReward.OpenAtStartIfDue();
        RefreshAdOffers();
    }

    public override void Hide()
    {
        base.Hide();
        GetComponent<UIRoot>()!.Focus.Enabled = false;
        shopItem.Hide();
        missionsPanel.Hide();
        dailyReward.HidePanel();
        starter.PanelStarter.SetActive(false);
    }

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
}
