/*
 * Exercises the item shop's widget in a live test scene, without real videos or payments. A test
 * builds a Shop, which owns a TestWorld, a catalogue and the ShopItemUI, opens a card, calls what
 * a button calls, then compares labels with stored values. Coins, levels and the worn outfit sit
 * in the static PersistenData, so they are set before the card that displays them is opened. A
 * stored level of -1 means not owned and 0 is the first owned level. NoScreens stands in where the
 * bridge's answers don't matter, LateBridge where their timing does.
 */
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Tests.UI;

namespace Brawnix.Tests.Screens;

/// <summary>
/// The item shop on its widget state, driven through the same methods its buttons call: prices,
/// unlocking, upgrading with coins or videos, purchases, equipping, power-up stock, what is shown, and
/// that owned things are never sold twice and late answers go to the item they were asked for.
/// </summary>
[Collection("Engine")]
public class ShopTests
{
    /// <summary>A bridge whose videos and purchases answer only when the test says so.</summary>
    sealed class LateBridge : IPlumoBridge
    {
        /// <summary>
        /// Callbacks are kept in the order of the calls, so a test can answer videos one by one and
        /// after the shop has moved on to another card.
        /// </summary>
        public readonly List<(Action? done, Action? failed)> videos = new();
        /// <summary>
        /// There is no failure callback to keep: a cancelled purchase is one whose granted is never
        /// invoked.
        /// </summary>
        public readonly List<(string sku, Action? granted)> purchases = new();
        public void LogEvent(string name) { }
        public bool IsRewardedReady() => true;
        public void ShowPromotion() { }
        public void HidePromotion() { }
        /// <summary>
        /// Returning true tells the shop that the video has started; nothing has been earned until
        /// the test invokes done.
        /// </summary>
        public bool ShowRewarded(Action? onCompleted, Action? onFailed) { videos.Add((onCompleted, onFailed)); return true; }
        public bool ShowInterstitial(Action? onClose) => false;
        public void RateGame() { }
        public void ShareGame() { }
        public void PurchaseIAP(string sku, Action? onSuccess) => purchases.Add((sku, onSuccess));
        public void RestorePurchase() { }
    }

    /// <summary>
    /// A shop in a world of its own, with any extra weapons appended to the catalogue. Dispose it
    /// with using, so that the world is taken down even when an assertion fails.
    /// </summary>
    sealed class Shop : IDisposable
    {
        /// <summary>
        /// The field initializer runs before the constructor's body, so the scene exists by the
        /// time the catalogue and the widget are created in it.
        /// </summary>
        public readonly TestWorld W = new();
        public readonly Storage Storage;
        public readonly ShopItemUI UI;

        public Shop(IPlumoBridge bridge, params WeaponTemplate[] extraWeapons)
        {
            // Fonts come first because the widget is made of labels; a failed load stops the test
            // here and not in some later layout check.
            Assert.True(Fonts.Load());
            Storage = Catalogue.Create(W.Scene);
            foreach (var w in extraWeapons)
            {
                // The id is the count before the Add, so it equals the weapon's index. Tests rely
                // on this to use one number both for the card and for the stored level.
                w.id = Storage.weapons.Count;
                Storage.weapons.Add(w);
            }
            UI = ShopItemUI.Create(W.Scene, null, bridge);
            W.Frames(1);
        }

        /// <summary>
        /// Shows the shop only if it is hidden, so a second call in the same test just changes tab
        /// and card. The card is an index into the tab's listing, and a card that can't be selected
        /// fails the test at once.
        /// </summary>
        public void Open(ShopItemType tab, int card)
        {
            if (!UI.IsShown) UI.ShowShop();
            UI.Show(tab);
            Assert.True(UI.SelectCard(card));
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Builds a weapon that by default has no money price and upgrades with coins. The id is left
    /// unset, since the Shop constructor assigns it when the weapon joins the catalogue.
    /// </summary>
    static WeaponTemplate Record(string name, int priceCoin, float priceInapp = 0f, string sku = "", bool byVideo = false, int baseAmmo = 10, int upgradeAmmo = 2)
        => new() { itemName = name, priceCoin = priceCoin, priceInapp = priceInapp, sku = sku, upgradeByVideo = byVideo, baseAmmo = baseAmmo, upgradeAmmo = upgradeAmmo, sprName = "gun", damage = 20, shootCooldown = 0.4f, recoilForce = 30 };

    /// <summary>
    /// The price is the base times 1.25 to the power of the level, rounded once at the end. Level 3
    /// proves it: 1000 gives 1953.125 and so 1953, while a quarter added to the already rounded
    /// 1562 would give 1952.5 and round to 1952.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, "1,000")]
    [InlineData(1, 1250, "1,250")]
    [InlineData(2, 1562, "1,562")]   // 1562.5: the half goes to the even neighbour
    [InlineData(3, 1953, "1,953")]
    public void An_upgrade_costs_a_quarter_more_each_level_and_pays_exactly_that(int level, int price, string shown)
    {
        using var s = new Shop(new NoScreens(), Record("Test gun", 1000));
        int id = s.Storage.weapons.Count - 1;
        PersistenData.SetWeaponLevel(id, level);
        // Enough for the dearest row, which leaves 5000 - 1953 = 3047, so no row is refused for
        // lack of coins.
        PersistenData.Coin = 5000;
        s.Open(ShopItemType.Weapon, id);
        Assert.Equal(shown, s.UI.lbUpgradePrice.Text);
        Assert.True(s.UI.btnUpgrade.gameObject.activeInHierarchy);
        s.UI.UpgradeWeapon();
        Assert.Equal(5000 - price, PersistenData.Coin);
        Assert.Equal(level + 1, PersistenData.GetWeaponLevel(id));
        Assert.Equal(ShopItemUI.LevelText(level + 1), s.UI.lbLevel.Text);
    }

    [Fact]
    public void A_level_too_high_to_price_asks_the_largest_balance_and_never_wraps()
    {
        // At level 5000 the formula goes far beyond an int, so the price must stop at int.MaxValue
        // instead of wrapping to a small or negative one.
        using var s = new Shop(new NoScreens(), Record("Test gun", 1000));
        int id = s.Storage.weapons.Count - 1;
        PersistenData.SetWeaponLevel(id, 5000);
        // A large balance that is still below the capped price, so the upgrade must be refused
        // with coins and level untouched.
        PersistenData.Coin = 1_000_000;
        s.Open(ShopItemType.Weapon, id);
        Assert.Equal("2,147,483,647", s.UI.lbUpgradePrice.Text);
        s.UI.UpgradeWeapon();
        Assert.Equal(1_000_000, PersistenData.Coin);
        Assert.Equal(5000, PersistenData.GetWeaponLevel(id));
        // the last level there is goes no further
        PersistenData.SetWeaponLevel(id, int.MaxValue);
        // The balance now equals the highest possible price, so lack of coins can't be what
        // refuses the upgrade. The level itself has to, because int.MaxValue + 1 would wrap to a
        // negative level.
        PersistenData.Coin = int.MaxValue;
        // Draws the same weapon again, because its level and the balance were changed behind the
        // widget's back.
        s.UI.ShowItemData(s.Storage.weapons[id]);
        s.UI.UpgradeWeapon();
        Assert.Equal(int.MaxValue, PersistenData.GetWeaponLevel(id));
        Assert.Equal(int.MaxValue, PersistenData.Coin);
    }

    [Theory]
    [InlineData(0, 0f, false, false, "")]
    [InlineData(0, 2.99f, false, true, "$2.99")]
    [InlineData(500, 0f, true, false, "")]
    public void Price_buttons_show_only_for_prices_above_zero(int coin, float inapp, bool coinShown, bool inappShown, string inappText)
    {
        // The sku is filled in only along with a money price, so the first and last rows describe
        // a weapon that has no product to buy.
        using var s = new Shop(new NoScreens(), Record("Test gun", coin, inapp, inapp > 0 ? "test_only_product" : ""));
        s.Open(ShopItemType.Weapon, s.Storage.weapons.Count - 1);
        // No level was stored, so the weapon is not owned and the price group shows even in the
        // first row, where both of its buttons are hidden.
        Assert.True(s.UI.groupNotUnlocked.activeInHierarchy);
        Assert.Equal(coinShown, s.UI.buttonCoin.gameObject.activeInHierarchy);
        Assert.Equal(inappShown, s.UI.buttonInapp.gameObject.activeInHierarchy);
        // Plain ToString matches the label because 500 is too short for a thousands separator.
        if (coinShown) Assert.Equal(coin.ToString(), s.UI.lbCoin.Text);
        if (inappShown) Assert.Equal(inappText, s.UI.lbInapp.Text);
    }

    /// <summary>
    /// Checks the shipped data, not the widget. With no money price in the catalogue, the tests of
    /// money purchases need made-up weapons, and both ways of upgrading are in real use.
    /// </summary>
    [Fact]
    public void No_shipped_weapon_is_sold_for_money_and_some_upgrade_by_video()
    {
        foreach (var w in GameContent.Shipped.Weapons) Assert.Equal(0f, w.priceInapp);
        Assert.Contains(GameContent.Shipped.Weapons, w => w.upgradeByVideo);
        Assert.Contains(GameContent.Shipped.Weapons, w => !w.upgradeByVideo);
    }

    [Fact]
    public void A_purchase_grants_the_weapon_on_screen_when_it_began_and_a_cancelled_one_grants_nothing()
    {
        var bridge = new LateBridge();
        using var s = new Shop(bridge, Record("Paid gun", 0, 2.99f, "test_only_product"), Record("Other paid gun", 0, 4.99f, "test_only_other"));
        // The extra weapons are appended in order, so the two records are the last two entries.
        int paid = s.Storage.weapons.Count - 2, other = paid + 1;
        s.Open(ShopItemType.Weapon, paid);
        Assert.True(s.UI.buttonInapp.gameObject.activeInHierarchy);
        // A tap on the real button, so its wiring to the purchase is covered as well as the method
        // behind it.
        UIInput.Tap(s.UI.GetComponent<UIRoot>()!, s.UI.buttonInapp.Center);
        Assert.Equal("test_only_product", Assert.Single(bridge.purchases).sku);
        // another weapon is on screen (in another tab) when the answer comes
        s.UI.Show(ShopItemType.Outfit);
        // Changing tabs builds new cards, so the pending purchase can't lean on the card it was
        // started from.
        s.UI.Show(ShopItemType.Weapon);
        s.UI.SelectCard(other);
        bridge.purchases[0].granted!();
        // The level goes from -1 to 0 on the weapon the purchase began with, while the one on
        // screen stays at -1.
        Assert.Equal(0, PersistenData.GetWeaponLevel(paid));
        Assert.Equal(-1, PersistenData.GetWeaponLevel(other));
        Assert.Equal(0, PersistenData.Coin);
        // an answer that comes twice grants once: the weapon stays at its level
        PersistenData.SetWeaponLevel(paid, 2);
        // Granting blindly would put the level back to 0 and lose two upgrades.
        bridge.purchases[0].granted!();
        Assert.Equal(2, PersistenData.GetWeaponLevel(paid));
        // an owned weapon is not offered, and not bought, again
        s.UI.SelectCard(paid);
        Assert.False(s.UI.buttonInapp.gameObject.activeInHierarchy);
        // Called directly, past the hidden button, to show that the method itself refuses an owned
        // weapon; the bridge must still have seen a single purchase.
        s.UI.BuyWithInapp();
        Assert.Single(bridge.purchases);
        // a purchase that never answers (cancelled) grants nothing
        s.UI.SelectCard(other);
        s.UI.BuyWithInapp();
        // The earlier purchase and this one: the request did reach the bridge, so only the missing
        // answer keeps the weapon locked.
        Assert.Equal(2, bridge.purchases.Count);
        Assert.Equal(-1, PersistenData.GetWeaponLevel(other));
    }

    [Fact]
    public void A_video_upgrade_goes_to_the_weapon_shown_when_it_started_and_only_when_watched_to_the_end()
    {
        var bridge = new LateBridge();
        using var s = new Shop(bridge, Record("Video gun", 800, byVideo: true), Record("Coin gun", 800));
        int video = s.Storage.weapons.Count - 2, coin = video + 1;
        PersistenData.SetWeaponLevel(video, 0);
        // Both weapons are owned at the same level, so an upgrade that landed on the wrong one
        // would show.
        PersistenData.SetWeaponLevel(coin, 0);
        PersistenData.Coin = 10_000;
        s.Open(ShopItemType.Weapon, video);
        Assert.True(s.UI.upgradeVideoPart.activeInHierarchy);
        Assert.False(s.UI.upgradeCoinPart.activeInHierarchy);
        s.UI.UpgradeWeapon();
        // Two videos are now pending for the same weapon; one will be watched to the end and the
        // other closed early.
        s.UI.UpgradeWeapon();
        Assert.Equal(2, bridge.videos.Count);
        s.UI.SelectCard(coin);
        // Played is a running count, so the test compares it with the value just before the answer
        // and not with zero.
        long heard = Sounds.Played;
        bridge.videos[0].done!();
        Assert.Equal((heard + 1, SoundId.CoinGain), (Sounds.Played, Sounds.Last?.id));   // the level is heard arriving
        bridge.videos[1].failed?.Invoke();              // closed early: nothing
        // Two requests but one completed video, so the level rises from 0 to 1 and not to 2.
        Assert.Equal(1, PersistenData.GetWeaponLevel(video));
        Assert.Equal(0, PersistenData.GetWeaponLevel(coin));
        Assert.Equal(10_000, PersistenData.Coin);        // a video upgrade costs no coins
        Assert.Equal(ShopItemUI.LevelText(0), s.UI.lbLevel.Text);   // the coin gun is still the one shown
    }

    [Fact]
    public void The_video_gives_250_coins_only_when_watched_to_the_end_and_never_overflows()
    {
        var bridge = new LateBridge();
        using var s = new Shop(bridge);
        s.UI.ShowShop();
        PersistenData.Coin = 40;
        s.UI.WatchVideoGet250Coins();
        s.UI.WatchVideoGet250Coins();
        // The first request fails and the second succeeds, which shows that each answer counts for
        // its own video.
        bridge.videos[0].failed?.Invoke();
        Assert.Equal(40, PersistenData.Coin);
        bridge.videos[1].done!();
        Assert.Equal(290, PersistenData.Coin);
        // Adding 250 would pass int.MaxValue by 150 and wrap to a negative balance; the sum must
        // stop at the maximum.
        PersistenData.Coin = int.MaxValue - 100;
        s.UI.WatchVideoGet250Coins();
        bridge.videos[2].done!();
        Assert.Equal(int.MaxValue, PersistenData.Coin);
    }

    [Fact]
    public void Buying_what_is_owned_changes_nothing()
    {
        using var s = new Shop(new NoScreens());
        PersistenData.Coin = 50_000;
        // Level 2 rather than 0, because a repeated purchase that stored the first level again
        // would otherwise go unnoticed.
        PersistenData.SetWeaponLevel(1, 2);
        s.Open(ShopItemType.Weapon, 1);
        Assert.False(s.UI.groupNotUnlocked.activeInHierarchy);   // no price button on an owned weapon
        s.UI.BuyWithCoin();
        Assert.Equal(2, PersistenData.GetWeaponLevel(1));
        Assert.Equal(50_000, PersistenData.Coin);

        PersistenData.SetOutfitLevel(2, 0);
        s.Open(ShopItemType.Outfit, 2);
        Assert.False(s.UI.groupNotUnlocked.activeInHierarchy);
        s.UI.BuyWithCoin();
        Assert.Equal(0, PersistenData.GetOutfitLevel(2));
        // Buying an outfit also puts it on, so a purchase wrongly let through would show here as 2
        // even if the coins were unchanged.
        Assert.Equal(0, PersistenData.UsingOutfit);              // not equipped by a second "purchase"
        Assert.Equal(50_000, PersistenData.Coin);
    }

    [Fact]
    public void Too_few_coins_buy_nothing()
    {
        using var s = new Shop(new NoScreens());
        var w = s.Storage.weapons[2];
        // One coin short, the closest balance that must still be refused.
        PersistenData.Coin = w.priceCoin - 1;
        s.Open(ShopItemType.Weapon, 2);
        s.UI.BuyWithCoin();
        Assert.Equal(-1, PersistenData.GetWeaponLevel(2));
        Assert.Equal(w.priceCoin - 1, PersistenData.Coin);
        Assert.True(s.UI.lbShort.gameObject.activeInHierarchy);   // a line says why, for a moment
        s.W.Seconds(2f);
        Assert.False(s.UI.lbShort.gameObject.activeInHierarchy);
        var heal = s.Storage.powerUps[0];
        PersistenData.Coin = heal.price - 1;
        s.Open(ShopItemType.PowerUp, 0);
        s.UI.BuyWithCoin();
        // The stock starts at three, so three means that nothing was added.
        Assert.Equal(3, heal.Amount);
    }

    [Fact]
    public void A_bought_weapon_is_owned_at_the_first_level()
    {
        using var s = new Shop(new NoScreens());
        var w = s.Storage.weapons[0];
        // The seven spare coins show that exactly the price is taken, not the whole balance.
        PersistenData.Coin = w.priceCoin + 7;
        s.Open(ShopItemType.Weapon, 0);
        Assert.Equal(ShopItemUI.NotUnlocked, s.UI.currentListing![0].lbLevel.Text);
        UIInput.Tap(s.UI.GetComponent<UIRoot>()!, s.UI.buttonCoin.Center);
        Assert.Equal(0, PersistenData.GetWeaponLevel(0));
        Assert.Equal(7, PersistenData.Coin);
        // The stored level counts from 0 and the card's text from 1, so level 0 reads as "Level
        // 1".
        Assert.Equal("Level 1", s.UI.currentListing![0].lbLevel.Text);
        Assert.True(s.UI.btnUpgrade.gameObject.activeInHierarchy);
        Assert.False(s.UI.groupNotUnlocked.activeInHierarchy);
    }

    /// <summary>
    /// A purchase can hide the very button that has the focus. A weapon's price gives way to the
    /// upgrade button and an outfit's to the equip button, while a power-up keeps its price because
    /// it can be bought again.
    /// </summary>
    [Theory]
    [InlineData(ShopItemType.Weapon, 2, "btnUpgrade")]
    [InlineData(ShopItemType.Outfit, 3, "btnUse")]
    [InlineData(ShopItemType.PowerUp, 1, "buttonCoin")]
    public void Enter_on_a_price_leaves_the_keys_on_what_takes_its_place(ShopItemType tab, int card, string focusedAfter)
    {
        using var s = new Shop(new NoScreens());
        PersistenData.Coin = 100_000;
        var root = s.UI.GetComponent<UIRoot>()!;
        s.Open(tab, card);
        s.W.Seconds(1f);
        Assert.True(root.Focus.Focus(s.UI.buttonCoin));
        long heard = Sounds.Played;
        Assert.True(root.Focus.Handle(new UINavigation { Submit = true }));
        Assert.True(PersistenData.Coin < 100_000);
        Assert.True(Sounds.Played > heard);
        // A step with no key pressed, so the focus found afterwards comes from the purchase and
        // not from a move.
        UIInput.Navigate([root], default);
        Assert.Equal(focusedAfter, root.Focus.Focused?.gameObject.name);
    }

    [Fact]
    public void A_power_up_bought_with_coins_adds_one_to_the_stock_of_three()
    {
        using var s = new Shop(new NoScreens());
        var freeze = s.Storage.powerUps[2];
        // Exactly two purchases' worth, so the balance ends at zero after the second.
        PersistenData.Coin = freeze.price * 2;
        s.Open(ShopItemType.PowerUp, 2);
        Assert.Equal("x3", s.UI.currentListing![2].lbLevel.Text);
        s.UI.BuyWithCoin();
        // Reads the stored key itself; the default of -99 can't be mistaken for a stock, so a key
        // that was never written fails.
        Assert.Equal(4, Prefs.GetInt("PowerUpFreeze", -99));
        Assert.Equal(freeze.price, PersistenData.Coin);
        Assert.Equal("x4", s.UI.currentListing![2].lbLevel.Text);
        Assert.EndsWith("x4", s.UI.lbAmount.Text);
        s.UI.BuyWithCoin();                                // a power-up is bought again and again
        Assert.Equal(5, freeze.Amount);
        Assert.Equal(0, PersistenData.Coin);
    }

    [Fact]
    public void Outfit_3_bought_with_coins_is_stored_owned_and_worn()
    {
        using var s = new Shop(new NoScreens());
        var knight = s.Storage.outfits[3];
        PersistenData.Coin = knight.price;
        s.Open(ShopItemType.Outfit, 3);
        Assert.False(s.UI.btnUse.gameObject.activeInHierarchy);   // not owned: no equip button
        s.UI.BuyWithCoin();
        // Level 0 is a valid answer here, so the default must be something else for a missing key
        // to fail.
        Assert.Equal(0, Prefs.GetInt("Outfit3", -99));
        Assert.Equal(3, PersistenData.UsingOutfit);
        Assert.Equal(0, PersistenData.Coin);
        Assert.True(s.UI.btnUse.gameObject.activeInHierarchy);
        Assert.Equal(ShopItemUI.EquippedCaption, s.UI.lbEquip.Text);
        Assert.Equal(ShopItemPrefab.EquippedName, s.UI.currentListing![3].lbName.Color);
    }

    [Theory]
    [InlineData(2, 2, 0)]    // pressed on the outfit worn: it comes off, the starter is worn
    [InlineData(0, 0, 0)]    // the starter cannot be taken off
    [InlineData(0, 2, 2)]    // an owned outfit is put on
    [InlineData(0, 4, 0)]    // one not owned cannot be
    public void Equipping_and_taking_off(int worn, int pressedOn, int wornAfter)
    {
        using var s = new Shop(new NoScreens());
        PersistenData.SetOutfitLevel(0, 0);
        // Outfits 0 and 2 are owned and 4 is left out, which the last row needs.
        PersistenData.SetOutfitLevel(2, 0);
        PersistenData.UsingOutfit = worn;
        s.Open(ShopItemType.Outfit, pressedOn);
        Assert.Equal(PersistenData.GetOutfitLevel(pressedOn) >= 0, s.UI.btnUse.gameObject.activeInHierarchy);
        // Called even when the button is hidden, so the row with outfit 4 tests the method's own
        // refusal.
        s.UI.EquipOutfit();
        Assert.Equal(wornAfter, PersistenData.UsingOutfit);
        // The caption follows the outfit on the card, not the one worn: after outfit 2 comes off,
        // its card offers to equip it again.
        Assert.Equal(wornAfter == pressedOn ? ShopItemUI.EquippedCaption : ShopItemUI.EquipCaption, s.UI.lbEquip.Text);
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(0, 0)]
    public void The_outfit_tab_selects_the_first_card_not_worn(int worn, int selected)
    {
        using var s = new Shop(new NoScreens());
        PersistenData.UsingOutfit = worn;
        s.UI.ShowShop();
        s.UI.Show(ShopItemType.Outfit);
        Assert.Same(s.UI.currentListing![selected], s.UI.showingItemPrefab);
        Assert.Same(s.Storage.outfits[selected], s.UI.showingOutfit);
        Assert.True(s.UI.currentListing[selected].selectedO.activeSelf);
        // Selecting a card must also clear the others, so exactly one may be marked.
        Assert.Single(s.UI.currentListing, c => c.selectedO.activeSelf);
    }

    /// <summary>
    /// The fill is 1 minus the cooldown in seconds: 0.12 gives 0.88. At 1.0 and 1.5 that would be 0
    /// and -0.5, so both are raised to the smallest fill.
    /// </summary>
    [Theory]
    [InlineData(0.12f, 0.88f)]
    [InlineData(0.7f, 0.3f)]
    [InlineData(1.0f, ShopItemUI.SlowestFireRateFill)]   // a slow gun still shows a sliver
    [InlineData(1.5f, ShopItemUI.SlowestFireRateFill)]
    public void The_fire_rate_bar_fills_by_the_time_between_shots(float cooldown, float fill)
    {
        var gun = Record("Test gun", 900);
        gun.shootCooldown = cooldown;
        using var s = new Shop(new NoScreens(), gun);
        s.Open(ShopItemType.Weapon, s.Storage.weapons.Count - 1);
        // Compared to four decimals, since the subtraction is done in floats.
        Assert.Equal(fill, s.UI.sprROF.FillAmount, 4);
        Assert.Equal(fill, s.UI.sprROFUpg.FillAmount, 4);
    }

    /// <summary>
    /// The bonus is level times upgradeAmmo, here 2 × 5 = 10, shown beside the base of 30. Level 0
    /// adds nothing, and the -1 of a weapon not owned must not be shown as -5.
    /// </summary>
    [Theory]
    [InlineData(2, "30 +10")]
    [InlineData(0, "30")]
    [InlineData(-1, "30")]
    public void The_ammunition_shows_the_upgrades_bonus_apart(int level, string shown)
    {
        using var s = new Shop(new NoScreens(), Record("Test gun", 900, baseAmmo: 30, upgradeAmmo: 5));
        int id = s.Storage.weapons.Count - 1;
        PersistenData.SetWeaponLevel(id, level);
        s.Open(ShopItemType.Weapon, id);
        Assert.Equal(shown, s.UI.lbAmmoCount.VisibleText);
        // VisibleText leaves out the colour marks, so the raw Text is checked for them separately.
        if (level >= 1) Assert.Contains("[FFEA00FF]+10[-]", s.UI.lbAmmoCount.Text);
    }

    [Fact]
    public void Every_tab_is_laid_out_cleanly_and_keys_reach_and_press_every_button()
    {
        using var s = new Shop(new NoScreens());
        // The largest balance gives the coin label its longest number, the hardest case for the
        // layout checks, and pays for every purchase below.
        PersistenData.Coin = 2_147_483_647;
        PersistenData.SetWeaponLevel(0, 3);
        var root = s.UI.GetComponent<UIRoot>()!;
        s.UI.ShowShop();
        s.W.Seconds(1f);
        // Weapon 0 is owned and weapon 1 is not, so the layout is checked with the upgrade part
        // showing and with the price part showing.
        foreach (var (tab, card) in new[] { (ShopItemType.Weapon, 0), (ShopItemType.Weapon, 1), (ShopItemType.Outfit, 0), (ShopItemType.Outfit, 3), (ShopItemType.PowerUp, 1) })
        {
            s.Open(tab, card);
            s.W.Frames(2);
            Assert.Empty(UIChecks.Overlaps(root));
            Assert.Empty(UIChecks.LabelsOutsideParent(root));
            var walk = UIChecks.WalkFocus(root);
            Assert.Empty(walk.Unreached.Select(b => b.gameObject.name));
        }
        // keys press every button of the power-up tab (each press put back afterwards; a tab pressed
        // builds new cards, so the cards are pressed by keys further down)
        s.Open(ShopItemType.PowerUp, 0);
        int heal = s.Storage.powerUps[0].Amount;
        // The callback puts the screen back after a press: the back button hides the shop and a
        // tab button changes the listing, and either would leave the remaining buttons out of
        // reach.
        var pressed = UIChecks.PressEveryButton(root, () => { if (!s.UI.IsShown) { s.UI.ShowShop(); s.W.Seconds(1f); } s.UI.Show(ShopItemType.PowerUp); });
        foreach (var name in new[] { "btnBack", "Tab0", "Tab1", "Tab2", "btnVideo250", "buttonCoin" })
            Assert.Contains(pressed, p => p.EndsWith("/" + name));
        Assert.True(s.Storage.powerUps[0].Amount > heal);          // the price pressed by Enter bought one
        // on the weapons, Enter on the upgrade takes the weapon a level up
        s.Open(ShopItemType.Weapon, 0);
        // The level is read afresh, so the check holds whatever the presses above did.
        int level = PersistenData.GetWeaponLevel(0);
        root.Focus.Focus(s.UI.btnUpgrade);
        Assert.True(root.Focus.Handle(new UINavigation { Submit = true }));
        Assert.Equal(level + 1, PersistenData.GetWeaponLevel(0));
        // from the weapons tab, down onto the cards, right to the next one, Enter shows it
        s.UI.Show(ShopItemType.Outfit);
        // Leaving the tab and coming back builds the cards anew, so the key walk starts from the
        // tab's own first selection.
        s.UI.Show(ShopItemType.Weapon);
        root.Focus.Focus(s.UI.sprButtons[0]);
        Assert.True(root.Focus.Handle(new UINavigation { Down = true }));
        Assert.True(root.Focus.Handle(new UINavigation { Right = true }));
        Assert.True(root.Focus.Handle(new UINavigation { Submit = true }));
        Assert.Same(s.UI.currentListing![1], s.UI.showingItemPrefab);
        Assert.Same(s.Storage.weapons[1], s.UI.showingWeapon);
        // and Esc leaves the shop
        Assert.True(UIInput.Back([root]));
        Assert.False(s.UI.IsShown);
        Assert.Equal(0, s.W.Engine.ExceptionCount);
    }
}
