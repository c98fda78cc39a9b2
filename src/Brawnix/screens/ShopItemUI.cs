using System.Globalization;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;
using Game = Brawnix.Match.Game;

namespace Brawnix.Screens;

/// <summary>
/// The item shop, opened from the menu: three tabs — weapons, outfits, power-ups — each listing the
/// whole catalogue as cards, and a details area for the selected card. Weapons are unlocked once (with
/// coins, or with a purchase of their product) and then upgraded level by level, with coins or by
/// watching a video, whichever the weapon's record says; outfits are unlocked once and equipped (only
/// an owned one can be, and pressing the button on the equipped one takes it off); power-ups are bought
/// one unit at a time. A video button gives 250 coins. The balance shows in the top-right counter.
///
/// What is owned cannot be bought again: the price buttons belong to the not-owned part of the
/// details, and buying an owned weapon or outfit does nothing (it never charges, and never puts an
/// upgraded weapon back to its first level). A video or a purchase grants the item that was on screen
/// when it began, whatever the shop shows when the answer comes. Short of coins, a price does nothing.
///
/// Everything is reached by the mouse and by keys or the pad: arrows move between the tabs, the cards
/// and the buttons, Enter presses, Esc (or BACK) goes back to the menu. The same methods the buttons
/// call (<see cref="Show(ShopItemType)"/>, <see cref="SelectCard"/>, <see cref="BuyWithCoin"/>,
/// <see cref="BuyWithInapp"/>, <see cref="UpgradeWeapon"/>, <see cref="EquipOutfit"/>,
/// <see cref="WatchVideoGet250Coins"/>) drive it headless.
/// </summary>
public sealed class ShopItemUI : GameUI
{
    public Game? game;
    /// <summary>The videos and purchases; when none is given, the match controller's.</summary>
    public IPlumoBridge? bridge;
    /// <summary>Leaving the shop where no match controller runs (a bare scene).</summary>
    public Action? onClosed;
    /// <summary>Where BACK leads when the shop was opened over another screen (the result of a level);
    /// none: back to the menu.</summary>
    Action? backTo;

    // ---- cards ----
    public UIScrollView scrollView = null!;
    public UIGrid gridItems = null!;
    /// <summary>The cards of the shown category, in catalogue order.</summary>
    public List<ShopItemPrefab>? currentListing;
    /// <summary>The category tabs: 0 weapons, 1 outfits, 2 power-ups.</summary>
    public Button[] sprButtons = Array.Empty<Button>();
    /// <summary>The category on screen; <see cref="ShopItemType.Outfit"/> until the shop first opens
    /// (which shows the weapons).</summary>
    public ShopItemType showType = ShopItemType.Outfit;
    public WeaponTemplate? showingWeapon;
    public PowerUp? showingPowerUp;
    public OutfitData? showingOutfit;
    public ShopItemPrefab? showingItemPrefab;

    // ---- details ----
    public Label lbName = null!, lbLevel = null!, lbCoin = null!, lbInapp = null!;
    public Button buttonCoin = null!, buttonInapp = null!, btnUpgrade = null!, btnUse = null!, btnVideo250 = null!, btnBack = null!;
    public UIGrid gridBuy = null!;
    /// <summary>The coin counter's place for the keys (set by the menu that holds the shop; none without a counter).</summary>
    public CoinShopStop? coinStop;
    public GameObject groupWeapon = null!, groupPowerUp = null!, groupOutfit = null!, groupNotUnlocked = null!, groupUnlocked = null!;
    public UISprite weaponspricon = null!, sprDamage = null!, sprDamageUpgr = null!, sprROF = null!, sprROFUpg = null!, sprRecoil = null!, sprRecoilUpg = null!;
    public Label lbAmmoCount = null!, lbUpgradePrice = null!, lbUpgradeCaption = null!;
    /// <summary>The coin part of the upgrade button: on for a coin upgrade, off for a video one.</summary>
    public GameObject upgradeCoinPart = null!, upgradeVideoPart = null!;
    public UISprite boosterspricon = null!;
    public Label lbAmount = null!, lbDesc = null!;
    public UISprite outfitspricon = null!, sprHealth = null!, sprSpeed = null!;
    public Label lbEquip = null!, lbOwned = null!;
    /// <summary>"Not enough coins", for a moment after a price the balance does not cover was pressed.</summary>
    public Label lbShort = null!;
    double shortUntil;

    /// <summary>Real seconds the short-of-coins line stays.</summary>
    const double ShortSeconds = 1.6;

    UIRoot root = null!;
    Panel page = null!;

    /// <summary>Coins a finished video gives.</summary>
    public const int VideoCoins = 250;
    public const string NotUnlocked = "Not Unlocked";
    public const string EquipCaption = "Equip", EquippedCaption = "Equipping";
    public static readonly Color EquippedColor = new(171, 255, 69);
    /// <summary>The bonus part of the ammunition label.</summary>
    const string BonusColor = "[FFEA00FF]";

    /// <summary>"Level " followed by the stored level + 1 (a level 0 weapon shows "Level 1").</summary>
    public static string LevelText(int level) => "Level " + ((long)level + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored stock of a power-up, never shown below 0.</summary>
    public static int Stock(PowerUp p) => Math.Max(0, p.Amount);

    /// <summary>Builds the shop (hidden) under a UI root of its own, under the top-right coin counter.</summary>
    public static ShopItemUI Create(Scene scene, Game? game, IPlumoBridge? bridge = null, int sortOrder = 5)
    {
        var rootObj = new GameObject("ShopItemUI", scene: scene);
        var uiRoot = rootObj.AddComponent<UIRoot>();
        uiRoot.SortOrder = sortOrder;
        var ui = rootObj.AddComponent(new ShopItemUI { game = game, bridge = bridge, root = uiRoot });
        ui.Build(rootObj);
        ui.Panel.SetActive(false);
        MenuCover.Register(ui.Panel);   // the demo fight behind the menu keeps quiet while it is up
        return ui;
    }

    IPlumoBridge? Bridge => bridge ?? game?.plumo;

    IReadOnlyList<WeaponTemplate> Weapons => Storage.instance?.weapons ?? (IReadOnlyList<WeaponTemplate>)Array.Empty<WeaponTemplate>();
    IReadOnlyList<OutfitData> Outfits => Storage.instance?.outfits ?? (IReadOnlyList<OutfitData>)Array.Empty<OutfitData>();
    IReadOnlyList<PowerUp> PowerUps => Storage.instance?.powerUps ?? (IReadOnlyList<PowerUp>)Array.Empty<PowerUp>();

    // ---- layout, reference pixels ----
    static readonly Vector2 ListCorner = new(36, 160), ListSize = new(726, 540);
    static readonly Vector2 DetailsAt = new(1016, 430), DetailsSize = new(468, 540);
    const float BarWidth = 236f, BarHeight = 18f;

    void Build(GameObject rootObj)
    {
        Panel = new GameObject("Panel", rootObj);
        page = UIKit.PageBackdrop(Panel);
        page.OnBack += HideShop;

        btnBack = UIKit.Button(Panel, "btnBack", new Vector2(126, 48), new Vector2(180, 60), UIKit.Neutral, "BACK", UIKit.SmallCaption, AtlasArt.ArrowLeft);
        btnBack.OnClick += HideShop;
        page.DefaultFocus = btnBack;
        UIBuild.Text(Panel, "Title", "SHOP", new Vector2(640, 48), 52, UIFont.TitleBlack, UIKit.Go);

        // tabs
        string[] tabNames = ["WEAPONS", "OUTFITS", "POWER-UPS"];
        sprButtons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            var tab = UIKit.Button(Panel, "Tab" + i, new Vector2(ListCorner.X + 118 + i * 244, 122), new Vector2(236, 56), UIKit.Slot, tabNames[i], UIKit.SmallCaption);
            int k = i;
            tab.OnClick += () => { Sounds.Play(SoundId.ButtonClick, 0.5f); Show(TabType(k)); };
            sprButtons[i] = tab;
        }
        btnVideo250 = UIKit.Button(Panel, "btnVideo250", new Vector2(DetailsAt.X, 122), new Vector2(DetailsSize.X, 56), UIKit.Bonus,
            "+" + VideoCoins + " COINS FOR A VIDEO", UIKit.SmallCaption, AtlasArt.Video);
        btnVideo250.OnClick += WatchVideoGet250Coins;

        // the cards, in a window that scrolls
        var listObj = new GameObject("scrollView", Panel);
        listObj.transform.LocalPosition = ListCorner;
        scrollView = listObj.AddComponent<UIScrollView>();
        scrollView.Size = ListSize;
        scrollView.Pivot = Vector2.Zero;
        var track = UIBuild.Sprite(Panel, "ListBack", AtlasArt.Panel, ListCorner + ListSize / 2f, ListSize, new Color(255, 255, 255, 10));
        track.Depth = -2;
        gridItems = scrollView.Content.AddComponent<UIGrid>();
        gridItems.cellWidth = ShopItemPrefab.Size.X + 12f;
        gridItems.cellHeight = ShopItemPrefab.Size.Y + 12f;
        gridItems.maxPerLine = 3;
        gridItems.pivot = Vector2.Zero;

        BuildDetails();
        PanelShowTweener.Stage(Panel, lbName.gameObject.Parent!, btnBack.gameObject, sprButtons[0].gameObject, sprButtons[1].gameObject,
            sprButtons[2].gameObject, btnVideo250.gameObject, listObj);
    }

    void BuildDetails()
    {
        var card = UIKit.CardAt(Panel, "Details", DetailsAt, DetailsSize);
        var c = card.gameObject;
        float top = -DetailsSize.Y / 2f;
        lbName = UIBuild.Text(c, "lbName", "", new Vector2(0, top + 38), 38, UIFont.Title, UIKit.Text);
        lbLevel = UIBuild.Text(c, "lbLevel", "", new Vector2(0, top + 78), 24, UIFont.TextBold, UIKit.Dim);

        // weapons: the gun, three pairs of bars (now and at this level), the ammunition
        groupWeapon = new GameObject("groupWeapon", c);
        var halo = UIBuild.Sprite(groupWeapon, "Halo", AtlasArt.Glow, new Vector2(0, top + 170), new Vector2(380, 170), new Color(255, 196, 38, 40));
        halo.Depth = -1;
        weaponspricon = UIBuild.Sprite(groupWeapon, "weaponspricon", AtlasArt.White, new Vector2(0, top + 170), new Vector2(300, 150), Color.White);
        (sprDamage, sprDamageUpgr) = StatRow(groupWeapon, "DAMAGE", top + 282);
        (sprROF, sprROFUpg) = StatRow(groupWeapon, "FIRE RATE", top + 320);
        (sprRecoil, sprRecoilUpg) = StatRow(groupWeapon, "RECOIL", top + 358);
        UIKit.LeftText(groupWeapon, "lbAmmoCaption", "AMMO", new Vector2(-200, top + 396), 23, UIFont.TextBold, UIKit.Dim);
        lbAmmoCount = UIKit.LeftText(groupWeapon, "lbAmmoCount", "", new Vector2(-36, top + 396), 26, UIFont.Title, Color.White);

        // outfits: the stickman wearing it, health and speed
        groupOutfit = new GameObject("groupOutfit", c);
        var stage = UIBuild.Sprite(groupOutfit, "Halo", AtlasArt.Glow, new Vector2(0, top + 180), new Vector2(300, 220), new Color(64, 214, 204, 40));
        stage.Depth = -1;
        outfitspricon = UIBuild.Sprite(groupOutfit, "outfitspricon", AtlasArt.White, new Vector2(0, top + 185), new Vector2(200, 200), Color.White);
        (_, sprHealth) = StatRow(groupOutfit, "HEALTH", top + 300, single: true);
        (_, sprSpeed) = StatRow(groupOutfit, "SPEED", top + 340, single: true);

        // power-ups: the sign, what it does, the stock
        groupPowerUp = new GameObject("groupPowerUp", c);
        var glow = UIBuild.Sprite(groupPowerUp, "Halo", AtlasArt.Glow, new Vector2(0, top + 170), new Vector2(260, 200), new Color(120, 232, 140, 40));
        glow.Depth = -1;
        boosterspricon = UIBuild.Sprite(groupPowerUp, "boosterspricon", AtlasArt.White, new Vector2(0, top + 170), new Vector2(110, 110), Color.White);
        lbDesc = UIBuild.Text(groupPowerUp, "lbDesc", "", new Vector2(0, top + 292), 24, UIFont.TextBold, UIKit.Text);
        lbDesc.WrapWidth = DetailsSize.X - 60f;
        lbAmount = UIBuild.Text(groupPowerUp, "lbAmount", "", new Vector2(0, top + 358), 30, UIFont.Title, UIKit.Go);

        // the buttons at the foot: the prices of what is not owned yet ...
        float foot = DetailsSize.Y / 2f - 52f;
        groupNotUnlocked = new GameObject("groupNotUnlocked", c);
        var buyObj = new GameObject("gridBuy", groupNotUnlocked);
        buyObj.transform.LocalPosition = new Vector2(0, foot);
        gridBuy = buyObj.AddComponent<UIGrid>();
        gridBuy.cellWidth = 212f;
        gridBuy.cellHeight = 70f;
        buttonCoin = UIKit.Button(buyObj, "buttonCoin", Vector2.Zero, new Vector2(200, 66), UIKit.Buy, "00000000", UIKit.Caption, out lbCoin, Content.GameArt.Coin);
        buttonCoin.OnClick += BuyWithCoin;
        buttonInapp = UIKit.Button(buyObj, "buttonInapp", Vector2.Zero, new Vector2(200, 66), UIKit.Go, "$00.00", UIKit.Caption, out lbInapp);
        buttonInapp.OnClick += BuyWithInapp;

        // ... and what an owned item offers: the upgrade, equipping
        groupUnlocked = new GameObject("groupUnlocked", c);
        btnUpgrade = UIKit.Button(groupUnlocked, "btnUpgrade", new Vector2(0, foot), new Vector2(DetailsSize.X - 48f, 66), UIKit.Buy, "", UIKit.Caption);
        btnUpgrade.OnClick += UpgradeWeapon;
        lbUpgradeCaption = UIKit.LeftText(btnUpgrade.gameObject, "lbUpgradeCaption", "UPGRADE", new Vector2(-188, 2), UIKit.Caption, UIFont.Title, Color.White);
        upgradeCoinPart = new GameObject("CoinPart", btnUpgrade.gameObject);
        UIBuild.Sprite(upgradeCoinPart, "Coin", Content.GameArt.Coin, new Vector2(40, -1), new Vector2(36, 36), Color.White);
        lbUpgradePrice = UIKit.LeftText(upgradeCoinPart, "lbUpgradePrice", "", new Vector2(66, 2), UIKit.Caption, UIFont.Title, Color.White);
        upgradeVideoPart = new GameObject("VideoPart", btnUpgrade.gameObject);
        UIBuild.Sprite(upgradeVideoPart, "Video", AtlasArt.Video, new Vector2(40, -1), new Vector2(36, 36), Color.White);
        UIKit.LeftText(upgradeVideoPart, "lbVideo", "VIDEO", new Vector2(66, 2), UIKit.Caption, UIFont.Title, Color.White);
        btnUse = UIKit.Button(groupUnlocked, "btnUse", new Vector2(0, foot), new Vector2(DetailsSize.X - 48f, 66), UIKit.Go, "", UIKit.Caption, out lbEquip);
        btnUse.OnClick += EquipOutfit;
        lbOwned = UIBuild.Text(groupUnlocked, "lbOwned", "", new Vector2(0, foot - 58), 23, UIFont.TextBold, UIKit.Done);
        lbShort = UIBuild.Text(c, "lbShort", "Not enough coins", new Vector2(0, foot - 58), 24, UIFont.TextBold, UIKit.Refused);
        lbShort.Depth = 6;
        lbShort.gameObject.SetActive(false);
    }

    /// <summary>A caption and a bar (two bars on top of each other unless <paramref name="single"/>).</summary>
    static (UISprite basic, UISprite upgraded) StatRow(GameObject parent, string caption, float y, bool single = false)
    {
        UIKit.LeftText(parent, "lb" + caption, caption, new Vector2(-200, y), 23, UIFont.TextBold, UIKit.Dim);
        var at = new Vector2(-36 + BarWidth / 2f, y);
        var track = UIBuild.Sprite(parent, "Track" + caption, AtlasArt.Bar, at, new Vector2(BarWidth, BarHeight), UIKit.Track);
        track.Depth = 8;
        var upgraded = Bar(parent, "Upg" + caption, at, new Color(255, 146, 40), 10);
        var basic = single ? upgraded : Bar(parent, "Base" + caption, at, new Color(255, 0, 0, 113), 11);
        if (single) upgraded.Color = UIKit.Buy;
        return (basic, upgraded);
    }

    static UISprite Bar(GameObject parent, string name, Vector2 at, Color color, int depth)
    {
        var bar = UIBuild.Sprite(parent, name, AtlasArt.Bar, at, new Vector2(BarWidth, BarHeight), color);
        bar.Type = UISpriteType.Sliced;
        bar.FillAmount = 0f;
        bar.Depth = depth;
        return bar;
    }

    static ShopItemType TabType(int tab) => tab switch { 0 => ShopItemType.Weapon, 1 => ShopItemType.Outfit, _ => ShopItemType.PowerUp };
    static int TabOf(ShopItemType t) => t switch { ShopItemType.Weapon => 0, ShopItemType.Outfit => 1, ShopItemType.PowerUp => 2, _ => -1 };

    // ---- opening and closing ----

    /// <summary>Shows the shop on the weapons (a shop reopened on the weapons keeps its cards and selection).</summary>
    public void ShowShop()
    {
        Show();
        Show(ShopItemType.Weapon);
        RefreshShown();
        // keys start on the card shown (they move up to the tabs and BACK from there)
        root.Focus.Focus(showingItemPrefab?.button ?? btnBack);
    }

    /// <summary>Shows the shop over another screen: BACK (or Esc) closes it and runs
    /// <paramref name="back"/> instead of going to the menu.</summary>
    public void ShowShop(Action back)
    {
        ShowShop();
        backTo = back;
    }

    /// <summary>True while the shop was opened over another screen and leads back to it.</summary>
    public bool OpenedOverAnother => IsShown && backTo != null;

    public override void Show()
    {
        base.Show();
        root.Focus.Enabled = true;
        if (root.Focus.Focused is not { } f || !f.gameObject.activeInHierarchy) root.Focus.Focus(showingItemPrefab?.button ?? btnBack);
    }

    public override void Hide()
    {
        base.Hide();
        root.Focus.Enabled = false;
        backTo = null;
    }

    /// <summary>Leaves the shop: back to the screen it was opened over, or to the menu with the same
    /// arena behind.</summary>
    public void HideShop()
    {
        if (!IsShown) return;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        var back = backTo;
        Hide();
        if (back != null) { back(); return; }
        if (game != null) game.LoadMenu(false);
        onClosed?.Invoke();
    }

    // ---- categories and cards ----

    public void ShowWeapons() => Show(ShopItemType.Weapon);
    public void ShowOutfit() => Show(ShopItemType.Outfit);
    public void ShowPowerUps() => Show(ShopItemType.PowerUp);
    /// <summary>The special packs have no cards here: the category changes and nothing else does.</summary>
    public void ShowSpecialPacks() => Show(ShopItemType.SpecialBundle);

    /// <summary>Puts the cards of <paramref name="type"/> up (nothing changes when it is up already) and
    /// selects one: the first, except on the outfits with an outfit other than the starter equipped,
    /// where the second is selected (the first one not worn).</summary>
    public void Show(ShopItemType type)
    {
        if (type == showType && currentListing != null) return;
        currentListing ??= new List<ShopItemPrefab>();
        showType = type;
        if (type == ShopItemType.SpecialBundle) return;
        HighlightTab(TabOf(type));
        ClearGrids();
        var grid = gridItems.gameObject;
        switch (type)
        {
            case ShopItemType.Weapon:
                foreach (var w in Weapons) { var card = ShopItemPrefab.Create(grid, "Weapon" + w.id); card.SetItem(this, w); currentListing.Add(card); }
                break;
            case ShopItemType.Outfit:
                foreach (var o in Outfits) { var card = ShopItemPrefab.Create(grid, "Outfit" + o.id); card.SetItem(this, o); currentListing.Add(card); }
                break;
            case ShopItemType.PowerUp:
                foreach (var p in PowerUps) { var card = ShopItemPrefab.Create(grid, "PowerUp" + (int)p.type); card.SetItem(this, p); currentListing.Add(card); }
                break;
        }
        if (currentListing.Count > 0)
        {
            int pick = type == ShopItemType.Outfit && PersistenData.UsingOutfit != 0 && currentListing.Count > 1 ? 1 : 0;
            currentListing[pick].ClickItem();
        }
        gridItems.Reposition();
        scrollView.Scroll = 0f;
        if (root.Focus.Enabled && showingItemPrefab != null && root.Focus.Focused is { } f && !f.gameObject.activeInHierarchy)
            root.Focus.Focus(sprButtons[TabOf(type)]);
    }

    void ClearGrids()
    {
        var children = gridItems.gameObject.Children;
        for (int i = children.Count - 1; i >= 0; i--) GameObject.DestroyImmediate(children[i]);
        currentListing?.Clear();
        showingItemPrefab = null;
    }

    void HighlightTab(int selected)
    {
        for (int i = 0; i < sprButtons.Length; i++)
        {
            bool on = i == selected;
            sprButtons[i].GetComponent<UISprite>()!.Color = on ? UIKit.Go : UIKit.Slot;
            var caption = UIKit.CaptionOf(sprButtons[i]);
            caption.Color = on ? UIKit.KeyCapText : Color.White;
            caption.Effect = on ? LabelEffect.None : LabelEffect.Outline;
        }
    }

    /// <summary>Selects card <paramref name="index"/> of the shown category, as a click on it does.
    /// False when there is no such card.</summary>
    public bool SelectCard(int index)
    {
        if (currentListing == null || index < 0 || index >= currentListing.Count) return false;
        var card = currentListing[index];
        card.ClickItem();
        // the keys go on from it, and the list shows it
        if (root.Focus.Enabled) root.Focus.Focus(card.button);
        else scrollView.ScrollIntoView(card.sprNen);
        return true;
    }

    // ---- the details area ----

    /// <summary>Shows <paramref name="coin"/> on the coin button when above 0, the dollar price on the
    /// other when above 0; no button for a price of 0.</summary>
    public void ShowPrices(int coin, float inapp)
    {
        buttonCoin.gameObject.SetActive(coin > 0);
        buttonInapp.gameObject.SetActive(inapp > 0f);
        lbCoin.Text = UIKit.Coins(coin);
        lbInapp.Text = "$" + inapp.ToString(CultureInfo.InvariantCulture);
        buttonCoin.GetComponent<UISprite>()!.Color = PersistenData.Coin >= coin ? UIKit.Buy : UIKit.Short;
        CentreCaption(buttonCoin, lbCoin);
        gridBuy.Reposition();
    }

    /// <summary>The icon and the caption of a price button centred together again after the caption changed.</summary>
    static void CentreCaption(Button button, Label caption)
    {
        var icon = button.gameObject.FindChild("Icon");
        float iconSize = icon?.GetComponent<UISprite>()?.Width ?? 0f;
        float gap = icon != null ? 12f : 0f;
        float textWidth = caption.TextSize.X;
        float total = iconSize + gap + textWidth;
        if (icon != null) icon.transform.LocalPosition = new Vector2(-total / 2f + iconSize / 2f, -2f);
        caption.transform.LocalPosition = new Vector2(-total / 2f + iconSize + gap + textWidth / 2f, 2f);
    }

    public void ShowItemData(WeaponTemplate weapon)
    {
        showType = ShopItemType.Weapon;
        ShowGroup(groupWeapon);
        showingWeapon = weapon;
        int level = PersistenData.GetWeaponLevel(weapon.id);
        bool owned = level >= 0;
        int shownLevel = Math.Max(level, 0);
        lbName.Text = weapon.itemName;
        weaponspricon.SpriteName = weapon.sprName;
        weaponspricon.Color = owned ? Color.White : new Color(150, 156, 180);

        sprDamage.FillAmount = Fill(weapon.damage / 100f);
        sprDamageUpgr.FillAmount = Fill(Weapon.LevelDamage(weapon.damage, shownLevel) / 100f);
        sprROF.FillAmount = sprROFUpg.FillAmount = FireRateFill(weapon.shootCooldown);
        sprRecoil.FillAmount = sprRecoilUpg.FillAmount = Fill(weapon.recoilForce / 500f);
        // at the first level the base recoil bar is the one in front; above it the upgraded one is
        bool first = level == 0;
        sprRecoil.Depth = first ? 11 : 10;
        sprRecoilUpg.Depth = first ? 10 : 11;
        sprRecoil.Color = first ? new Color(255, 146, 40) : new Color(255, 0, 0, 113);

        lbAmmoCount.Text = AmmoText(weapon.baseAmmo, weapon.upgradeAmmo, level);
        int price = WeaponTemplate.UpgradePrice(weapon.priceCoin, shownLevel);
        lbUpgradePrice.Text = UIKit.Coins(price);
        bool byVideo = weapon.upgradeByVideo;
        upgradeCoinPart.SetActive(!byVideo);
        upgradeVideoPart.SetActive(byVideo);
        btnUpgrade.GetComponent<UISprite>()!.Color = byVideo ? UIKit.Bonus : PersistenData.Coin >= price ? UIKit.Buy : UIKit.Short;

        ShowPrices(weapon.priceCoin, weapon.priceInapp);
        btnUse.gameObject.SetActive(false);
        btnUpgrade.gameObject.SetActive(owned);
        lbLevel.Text = owned ? LevelText(level) : NotUnlocked;
        lbLevel.Color = owned ? UIKit.Done : UIKit.Dim;
        lbOwned.Text = "";
        CheckShowItemUnlocked(owned);
        if (!owned && weapon.priceCoin <= 0 && weapon.priceInapp <= 0f) lbLevel.Text = NotUnlocked + " \u00b7 not for sale";
    }

    /// <summary>The ammunition: the base in white, and from level 1 the bonus of the upgrades in yellow
    /// ("30 +10" for 30 rounds and 5 more per level at level 2).</summary>
    public static string AmmoText(int baseAmmo, int upgradeAmmo, int level)
    {
        string text = "[FFFFFFFF]" + baseAmmo.ToString(CultureInfo.InvariantCulture) + "[-]";
        if (level >= 1)
        {
            long bonus = Math.Clamp((long)upgradeAmmo * level, 0, int.MaxValue);
            text += " " + BonusColor + "+" + bonus.ToString(CultureInfo.InvariantCulture) + "[-]";
        }
        return text;
    }

    static float Fill(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>Smallest fill of the fire-rate bar: a gun that waits a second or more between shots still
    /// fires, so its bar shows a sliver rather than nothing.</summary>
    public const float SlowestFireRateFill = 0.06f;

    /// <summary>The fire-rate bar: 1 − the seconds between shots, at least <see cref="SlowestFireRateFill"/>.</summary>
    public static float FireRateFill(float shootCooldown) => MathF.Max(SlowestFireRateFill, Fill(1f - shootCooldown));

    public void ShowItemData(PowerUp powerUp)
    {
        showType = ShopItemType.PowerUp;
        ShowGroup(groupPowerUp);
        showingPowerUp = powerUp;
        lbName.Text = powerUp.itemName;
        boosterspricon.SpriteName = powerUp.sprName;
        lbDesc.Text = powerUp.desc;
        ShowStock();
        ShowPrices(powerUp.price, 0f);
        btnUpgrade.gameObject.SetActive(false);
        btnUse.gameObject.SetActive(false);
        lbLevel.Text = "Power-up";
        lbLevel.Color = UIKit.Dim;
        lbOwned.Text = "";
    }

    void ShowStock()
    {
        groupNotUnlocked.SetActive(true);
        groupUnlocked.SetActive(false);
        if (showingPowerUp != null) lbAmount.Text = "In stock: x" + Stock(showingPowerUp);
    }

    public void ShowItemData(OutfitData outfit)
    {
        showType = ShopItemType.Outfit;
        ShowGroup(groupOutfit);
        showingOutfit = outfit;
        bool owned = PersistenData.GetOutfitLevel(outfit.id) >= 0;
        lbName.Text = outfit.name;
        outfitspricon.SpriteName = outfit.spriteName;
        outfitspricon.Color = Color.White;
        sprHealth.FillAmount = Fill(outfit.hpModifier / 250f + 0.25f);
        sprSpeed.FillAmount = Fill(outfit.speedModifier / 25f + 0.25f);
        ShowPrices(outfit.price, 0f);
        btnUse.gameObject.SetActive(true);
        btnUpgrade.gameObject.SetActive(false);
        lbLevel.Text = owned ? "Owned" : NotUnlocked;
        lbLevel.Color = owned ? UIKit.Done : UIKit.Dim;
        CheckShowItemUnlocked(owned);
        ShowEquipCaption(outfit);
    }

    void ShowEquipCaption(OutfitData outfit)
    {
        bool worn = PersistenData.UsingOutfit == outfit.id;
        lbEquip.Text = worn ? EquippedCaption : EquipCaption;
        lbEquip.Color = worn ? EquippedColor : Color.White;
        btnUse.GetComponent<UISprite>()!.Color = worn ? UIKit.Neutral : UIKit.Go;
        lbOwned.Text = worn && outfit.id != 0 ? "Press again to take it off" : worn ? "Worn in every match" : "";
    }

    void ShowGroup(GameObject shown)
    {
        if (lbShort.gameObject.activeSelf) HideShort();
        groupWeapon.SetActive(shown == groupWeapon);
        groupPowerUp.SetActive(shown == groupPowerUp);
        groupOutfit.SetActive(shown == groupOutfit);
    }

    /// <summary>Every card refreshed from the store; the prices show exactly when not owned.</summary>
    void CheckShowItemUnlocked(bool owned)
    {
        if (currentListing != null) foreach (var card in currentListing) card.UpdateShowItem();
        groupNotUnlocked.SetActive(!owned);
        groupUnlocked.SetActive(owned);
    }

    /// <summary>The details of what is shown, read from the store again.</summary>
    void RefreshShown()
    {
        switch (showType)
        {
            case ShopItemType.Weapon when showingWeapon != null: ShowItemData(showingWeapon); break;
            case ShopItemType.Outfit when showingOutfit != null: ShowItemData(showingOutfit); break;
            case ShopItemType.PowerUp when showingPowerUp != null: ShowItemData(showingPowerUp); break;
        }
        if (currentListing != null) foreach (var card in currentListing) card.UpdateShowItem();
    }

    // ---- buying ----

    /// <summary>Pays the shown item's coin price when the balance covers it and the item is not owned
    /// yet (a power-up can always be bought again); otherwise nothing happens.</summary>
    public void BuyWithCoin()
    {
        switch (showType)
        {
            case ShopItemType.Weapon when showingWeapon is { } w:
                if (PersistenData.GetWeaponLevel(w.id) >= 0 || w.priceCoin <= 0 || !Pay(w.priceCoin)) return;
                UnlockWeapon(w);
                break;
            case ShopItemType.Outfit when showingOutfit is { } o:
                if (PersistenData.GetOutfitLevel(o.id) >= 0 || o.price <= 0 || !Pay(o.price)) return;
                UnlockOutfit(o);
                break;
            case ShopItemType.PowerUp when showingPowerUp is { } p:
                if (p.price <= 0 || !Pay(p.price)) return;
                AddStock(p);
                break;
        }
    }

    /// <summary>Takes <paramref name="price"/> coins when the balance covers it; otherwise nothing is
    /// taken and a line says the coins are short.</summary>
    bool Pay(int price)
    {
        int coins = PersistenData.Coin;
        if (coins < price)
        {
            lbOwned.gameObject.SetActive(false);
            lbShort.gameObject.SetActive(true);
            shortUntil = Time.RealTime + ShortSeconds;
            return false;
        }
        PersistenData.Coin = coins - price;
        Sounds.Play(SoundId.CoinGain, 0.6f);
        return true;
    }

    /// <summary>Buys the shown weapon's product. The purchase grants the weapon shown now, once, and
    /// only while it is still locked when the purchase goes through.</summary>
    public void BuyWithInapp()
    {
        if (showType != ShopItemType.Weapon || showingWeapon is not { } w) return;
        if (w.priceInapp <= 0f || string.IsNullOrEmpty(w.sku) || PersistenData.GetWeaponLevel(w.id) >= 0) return;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        var plumo = Bridge;
        if (plumo == null) return;
        plumo.PurchaseIAP(w.sku, () =>
        {
            if (PersistenData.GetWeaponLevel(w.id) >= 0) return;
            UnlockWeapon(w);
        });
    }

    void UnlockWeapon(WeaponTemplate w)
    {
        PersistenData.SetWeaponLevel(w.id, 0);
        Refreshed();
    }

    void UnlockOutfit(OutfitData o)
    {
        PersistenData.SetOutfitLevel(o.id, 0);
        PersistenData.UsingOutfit = o.id;   // a bought outfit is worn at once
        Refreshed();
    }

    void AddStock(PowerUp p)
    {
        long stock = Math.Max(0, p.Amount);
        p.Amount = (int)Math.Min(stock + 1, int.MaxValue);
        Refreshed();
    }

    protected internal override void Update()
    {
        if (lbShort.gameObject.activeSelf && Time.RealTime >= shortUntil) HideShort();
    }

    void HideShort()
    {
        lbShort.gameObject.SetActive(false);
        lbOwned.gameObject.SetActive(true);
    }

    /// <summary>The shown item and every card from the store, if the shop is still up.</summary>
    void Refreshed()
    {
        if (IsDestroyed) return;
        RefreshShown();
        // the pressed price went with the not-owned part: the keys go on from the button now in its place
        // (upgrade or equip), not from the top of the page
        var focus = root.Focus;
        if (!focus.Enabled || !IsShown || focus.Focused != null) return;
        foreach (var next in new[] { btnUpgrade, btnUse, buttonCoin })
            if (next.gameObject.activeInHierarchy) { focus.Focus(next); return; }
    }

    /// <summary>The shown weapon one level up: for its upgrade price in coins, or for a video watched to
    /// the end (the weapon shown when the video started gets the level). Only an owned weapon upgrades.</summary>
    public void UpgradeWeapon()
    {
        if (showType != ShopItemType.Weapon || showingWeapon is not { } w) return;
        int level = PersistenData.GetWeaponLevel(w.id);
        if (level < 0 || level == int.MaxValue) return;
        if (!w.upgradeByVideo)
        {
            if (!Pay(WeaponTemplate.UpgradePrice(w.priceCoin, level))) return;
            PersistenData.SetWeaponLevel(w.id, level + 1);
            Refreshed();
            return;
        }
        var plumo = Bridge;
        if (plumo == null) return;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        plumo.ShowRewarded(() =>
        {
            int now = PersistenData.GetWeaponLevel(w.id);
            if (now < 0 || now == int.MaxValue) return;
            PersistenData.SetWeaponLevel(w.id, now + 1);
            Sounds.Play(SoundId.CoinGain, 0.6f);
            Refreshed();
        }, null);
    }

    /// <summary>Wears the shown outfit, when it is owned; pressed on the outfit worn (other than the
    /// starter) it takes it off and the starter is worn again.</summary>
    public void EquipOutfit()
    {
        if (showType != ShopItemType.Outfit || showingOutfit is not { } o) return;
        if (PersistenData.GetOutfitLevel(o.id) < 0) return;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        PersistenData.UsingOutfit = PersistenData.UsingOutfit == o.id && o.id != 0 ? 0 : o.id;
        Refreshed();
    }

    /// <summary>Plays a video; watched to the end it adds 250 coins (the balance never passes the largest one).</summary>
    public void WatchVideoGet250Coins()
    {
        var plumo = Bridge;
        if (plumo == null) return;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        plumo.ShowRewarded(() =>
        {
            PersistenData.Coin = (int)Math.Min((long)PersistenData.Coin + VideoCoins, int.MaxValue);
            Sounds.Play(SoundId.CoinGain, 0.8f);
            Refreshed();
        }, null);
    }
}
