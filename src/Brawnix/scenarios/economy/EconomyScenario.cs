using System.Globalization;
using Brawnix.AI;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Screens;
using Brawnix.Services;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Calendar = Brawnix.Platform.Calendar;
using Game = Brawnix.Match.Game;

namespace Brawnix.Scenarios;

/// <summary>
/// The economy played day after day on the real screens and services: the gameplay scene as the game
/// builds it, the player's store, the sponsor break and the offline store, all driven through the
/// buttons' own handlers. Each simulated day starts the game again on the next calendar day (the
/// calendar is a fixed one moved on a day at a time) and:
/// - takes the daily reward (the ×2 video closed early first, then watched, or a plain collect);
///   on the first day it then presses for the dearest gun with too few coins;
/// - buys coin packs in the coin shop: one cancelled (and then reported bought by the store anyway),
///   one confirmed while the store reports another product bought; the starter pack cancelled, and
///   ad removal bought;
/// - shops: unlocks and upgrades guns with coins, unlocks a gun that upgrades by video and upgrades it
///   (video closed early, then watched), buys an outfit (worn at once), takes it off and on, buys a
///   power-up, and the 250-coin video (closed early, then watched);
/// - plays a few short levels, the player's stickman fought by a computer brain through the player's
///   controls: the first level of the day starts with a locked gun's free trial (video closed early,
///   then watched); revives are taken by video (closed early the first time, watched the next), with
///   coins when the balance covers them, or declined; the player is made to fall once in the day's last
///   level when no revive video has been seen yet; the first result with coins has its multiplier
///   video closed early, then watched, then pressed again; one result a day opens the shop, buys a
///   power-up and comes back;
/// - collects every finished mission (and tries once more).
///
/// Coins are counted apart from the game: the stored balance is read after every frame and every
/// change goes to coinsEarned or coinsSpent; alongside, an own ledger adds what each action should pay
/// or cost (prices from the records, result coins by their own sum) and any change the ledger did not
/// expect counts in <c>unexplainedCoinChanges</c>. At the end the store file is closed, opened again
/// and its balance checked against start + earned − spent (<c>balanceOk</c>).
/// The sponsor break runs on its own setting of a short video and the store on a short latency; their
/// workers are waited for after each frame, so a seed always plays the same way.
/// </summary>
public sealed class EconomyScenario : SimScenario
{
    public override string Name => "economy";
    public override float DefaultSeconds => 3600f;

    readonly int days, levelsPerDay;

    public EconomyScenario() : this(5, 3) { }

    public EconomyScenario(int days, int levelsPerDay)
    {
        this.days = Math.Max(1, days);
        this.levelsPerDay = Math.Max(1, levelsPerDay);
    }

    /// <summary>Real seconds a rewarded video lasts in this run (the break's own setting).</summary>
    const float VideoSeconds = 1f;
    /// <summary>Real seconds after which a video is closed early.</summary>
    const float AbandonAfter = 0.3f;

    public static readonly string[] Sites = ["revive", "freeTrial", "resultMultiplier", "coins250", "videoUpgrade", "dailyX2"];

    SimContext ctx = null!;
    ICalendar? oldCalendar;
    FixedCalendar calendar = null!;
    IEnumerator<object?> script = null!;
    bool done;

    // the scene's parts, found again on every start
    Game game = null!;
    IngameUI ui = null!;
    MenuUI menu = null!;
    ShopItemUI shop = null!;
    ShopCoinUI coinShop = null!;
    WatchVideoContinue revive = null!;
    DailyMissionController missions = null!;
    SponsorBreak ads = null!;
    InAppPurchaseManager store = null!;

    // ---- the ledger ----
    int startBalance = -1, seen, expected;
    long coinsEarned, coinsSpent;
    int unexplained;
    readonly List<string> notes = new();
    /// <summary>An answer on its way (a video, a purchase) and what it should pay once it lands.</summary>
    int awaitedGain;
    bool awaiting;

    // ---- figures ----
    readonly Dictionary<string, int> completed = new(), abandoned = new();
    int rewardsWhileAbandoned, doublePaidMultipliers, wrongProductGrants, purchasesGranted, purchasesRefused;
    int levelsPlayed, levelsWon, daysPlayed, missionsCollected, weaponsBought, upgradesBought, outfitsBought, powerUpsBought;
    int shortRefusals, ownedRefusals, interstitialsClosed, resultShopVisits, forcedFalls;
    long resultCoins;

    // ---- following the match ----
    bool reviveUp, levelEnded, levelWon, fightOn;
    double fightStartedAt;
    int resultPay;
    CharacterInformation? brainOn;

    public override void Setup(SimContext context)
    {
        ctx = context;
        foreach (var s in Sites) { completed[s] = 0; abandoned[s] = 0; }
        oldCalendar = Calendar.Current;
        calendar = new FixedCalendar(new DateTime(2026, 3, 10, 12, 0, 0));
        Calendar.Current = calendar;
        Boot.BuildGame(context.Scene, context.Engine);
        Find();
        startBalance = seen = expected = PersistenData.Coin;
        script = Script().GetEnumerator();
    }

    void Find()
    {
        var scene = ctx.Scene;
        game = Game.instance!;
        ui = scene.FindObjectOfType<IngameUI>(includeInactive: true)!;
        menu = scene.FindObjectOfType<MenuUI>(includeInactive: true)!;
        shop = menu.shopItem;
        coinShop = scene.FindObjectOfType<ShopCoinUI>(includeInactive: true)!;
        revive = scene.FindObjectOfType<WatchVideoContinue>(includeInactive: true)!;
        missions = scene.FindObjectOfType<DailyMissionController>(includeInactive: true)!;
        var bridge = PlumoBridge.instance!;
        ads = (SponsorBreak)bridge.ads!;
        store = bridge.iap!;
        ads.RewardedSeconds = VideoSeconds;
        store.LatencyMs = 20;
        brainOn = null;
        game.OnReviveOffered += () => reviveUp = true;
        game.OnFightStarted += () => { fightOn = true; fightStartedAt = Time.GameTime; };
        game.OnWaveEnded += () => fightOn = false;
        game.OnWaveStarted += _ =>
        {
            var brain = game.players[0]?.GetComponent<AIController>();
            brain?.ResetDelay();
            brain?.ResetTarget();
        };
        game.OnLevelEnded += (level, won) =>
        {
            // the result pays as soon as it shows: the ledger adds it by its own sum
            var me = game.PlayerStickman;
            resultPay = ResultCoins(me?.kills ?? 0, me?.damage ?? 0f, me?.headShots ?? 0, level, won);
            expected = (int)Math.Min((long)expected + resultPay, int.MaxValue);
            resultCoins += resultPay;
            levelEnded = true;
            levelWon = won;
            levelsPlayed++;
            if (won) levelsWon++;
        };
    }

    /// <summary>A result's coins: 18 per level for a win, then 75 a kill, 0.3 a point of damage and 15 a
    /// head shot, all grown 1 % a level and halved for a loss, each line to the nearest whole coin.</summary>
    public static int ResultCoins(int kills, float damage, int headShots, int level, bool win)
    {
        float grow = MathF.Pow(1.01f, level);
        float half = win ? 1f : 0.5f;
        static int Near(float x) => (int)Math.Round((double)x, MidpointRounding.ToEven);
        return (win ? 18 * (level + 1) : 0) + Near(half * (grow * (75 * kills))) + Near(half * (damage * 0.3f * grow)) + Near(half * (grow * (headShots * 15)));
    }

    // ---- every frame ----

    public override void AfterFrame(SimContext context)
    {
        Settle();
        Observe();
        FollowPlayer();
        if (!done)
        {
            if (!script.MoveNext()) done = true;
        }
        Settle();
        Observe();
    }

    public override bool Finished(SimContext context) => done;

    /// <summary>Waits for the break's and the store's workers, so their answers land on the next frame.</summary>
    void Settle() => SpinWait.SpinUntil(() => !ads.WorkerRunning && !store.WorkerRunning, 10000);

    /// <summary>Reads the stored balance: a change is earned or spent, and must be one the ledger expects
    /// (or the awaited answer's, once).</summary>
    void Observe()
    {
        int now = PersistenData.Coin;
        if (now != seen)
        {
            if (now > seen) coinsEarned += now - seen; else coinsSpent += seen - now;
            seen = now;
        }
        if (now == expected) return;
        if (awaiting && now == expected + awaitedGain)
        {
            expected = now;
            awaiting = false;
            return;
        }
        Unexplained($"balance {now}, expected {expected}" + (awaiting ? $" (+{awaitedGain} awaited)" : ""));
        expected = now;
    }

    void Unexplained(string what)
    {
        unexplained++;
        if (notes.Count < 12) notes.Add($"day {daysPlayed}: {what}");
    }

    /// <summary>Does <paramref name="act"/> now, expecting it to change the balance by <paramref name="delta"/>.</summary>
    void Act(int delta, Action act)
    {
        Observe();
        expected += delta;
        act();
        Observe();
    }

    /// <summary>The player's stickman gets a computer brain pressing the player's controls.</summary>
    void FollowPlayer()
    {
        var p = game.players[0];
        if (p == null || p == brainOn) return;
        brainOn = p;
        var brain = p.GetComponent<AIController>() ?? p.gameObject.AddComponent<AIController>();
        brain.output = new MatchScenario.ControllerOutput(game.playerController);
        brain.RegisterEnemies(game.players);
        brain.enabled = true;
    }

    // ---- the script ----

    IEnumerable<object?> Script()
    {
        for (int day = 0; day < days; day++)
        {
            if (day > 0)
            {
                // the next day, the game is started again
                calendar.AddDays(1);
                ctx.Scene.LoadScene(SceneNames.Gameplay);
                Find();
            }
            foreach (var _ in Until(() => game.inMenu && menu.IsShown, 120)) yield return null;
            foreach (var _ in DailyReward(day)) yield return null;
            if (day == 0) foreach (var _ in ShortOfCoins()) yield return null;
            foreach (var _ in CoinShop(day)) yield return null;
            foreach (var _ in ItemShop(day)) yield return null;
            for (int level = 0; level < levelsPerDay; level++)
                foreach (var _ in Level(day, level)) yield return null;
            foreach (var _ in Missions()) yield return null;
            daysPlayed++;
        }
    }

    /// <summary>Frames until <paramref name="ready"/> (at most <paramref name="seconds"/> of real time);
    /// an interstitial that comes up meanwhile is closed.</summary>
    IEnumerable<object?> Until(Func<bool> ready, float seconds)
    {
        double until = Time.RealTime + seconds;
        while (!ready() && Time.RealTime < until)
        {
            CloseInterstitial();
            yield return null;
        }
    }

    void CloseInterstitial()
    {
        if (!ads.ShowingInterstitial) return;
        ads.Close();
        interstitialsClosed++;
    }

    IEnumerable<object?> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    /// <summary>A video that <paramref name="start"/> asks for, closed early or sat through. When it is
    /// watched, <paramref name="pays"/> is what it should add to the balance; closed early, nothing.
    /// Returns through <see cref="lastVideoShown"/> whether a video came up at all.</summary>
    IEnumerable<object?> Video(string site, bool abandon, int pays, Action start)
    {
        foreach (var _ in Until(() => !ads.IsShowing, 30)) yield return null;
        Observe();
        start();
        lastVideoShown = ads.IsShowing;
        if (!lastVideoShown)
        {
            Unexplained($"{site}: no video came up");
            yield break;
        }
        awaiting = !abandon && pays != 0;
        awaitedGain = pays;
        if (abandon)
        {
            foreach (var _ in Until(() => !ads.IsShowing, AbandonAfter)) yield return null;
            ads.Close();
        }
        foreach (var _ in Until(() => !ads.IsShowing, VideoSeconds + 5f)) yield return null;
        yield return null;
        Observe();
        if (awaiting)
        {
            Unexplained($"{site}: a watched video paid nothing");
            awaiting = false;
        }
        if (abandon) abandoned[site]++; else completed[site]++;
    }
    bool lastVideoShown;

    /// <summary>Something a closed-early video must not have granted: counted, and noted.</summary>
    void Granted(string site, bool granted)
    {
        if (!granted) return;
        rewardsWhileAbandoned++;
        if (notes.Count < 12) notes.Add($"day {daysPlayed}: {site} rewarded a video closed early");
    }

    // ---- the daily reward ----

    IEnumerable<object?> DailyReward(int day)
    {
        var reward = menu.dailyReward;
        foreach (var _ in Until(() => reward.IsShown, 2)) yield return null;
        if (!reward.Offered)
        {
            Unexplained("no daily reward on a new day");
            yield break;
        }
        int amount = reward.rewards[reward.rewardDay];
        int before = PersistenData.Coin;
        foreach (var _ in Video("dailyX2", true, 0, () => reward.CollectX2())) yield return null;
        Granted("dailyX2", PersistenData.Coin != before || !reward.Offered);
        if (day % 2 == 0)
            foreach (var _ in Video("dailyX2", false, 2 * amount, () => reward.CollectX2())) yield return null;
        else Act(amount, () => reward.Collect());
        // taken: the offer is gone until tomorrow
        Act(0, () => reward.Collect());
        Act(0, () => reward.CollectX2());
        foreach (var _ in Until(() => !ads.IsShowing, 5)) yield return null;
        if (reward.IsShown) reward.HidePanel();
        yield return null;
    }

    // ---- the offline store ----

    IEnumerable<object?> Purchase(Action click, bool confirm, Func<bool> granted, int pays, string? injectOther = null)
    {
        foreach (var _ in Until(() => !store.Busy, 10)) yield return null;
        Observe();
        int grantedBefore = store.granted;
        click();
        if (!store.DialogOpen)
        {
            Unexplained("a purchase opened no store dialog");
            yield break;
        }
        string sku = store.PendingProduct!;
        if (injectOther != null)
        {
            // the store reports another product bought while this one is asked for: nothing is granted
            int coins = PersistenData.Coin;
            store.InjectResult(injectOther, ok: true);
            foreach (var _ in Until(() => !store.AnswerOnTheWay, 5)) yield return null;
            if (PersistenData.Coin != coins || store.granted != grantedBefore) wrongProductGrants++;
            else purchasesRefused++;
        }
        awaiting = confirm && pays != 0;
        awaitedGain = pays;
        if (confirm) store.Confirm(); else store.Cancel();
        foreach (var _ in Until(() => !store.Busy, 10)) yield return null;
        yield return null;
        Observe();
        if (confirm)
        {
            if (granted() && !awaiting) purchasesGranted++;
            else Unexplained($"{sku}: confirmed, not granted");
        }
        else
        {
            if (granted()) wrongProductGrants++; else purchasesRefused++;
            // the store reports the cancelled product bought after all: still nothing
            int coins = PersistenData.Coin, before = store.granted;
            store.InjectResult(sku, ok: true);
            foreach (var _ in Until(() => !store.AnswerOnTheWay, 5)) yield return null;
            yield return null;
            Observe();
            if (PersistenData.Coin != coins || store.granted != before) wrongProductGrants++;
            else purchasesRefused++;
        }
        awaiting = false;
    }

    IEnumerable<object?> CoinShop(int day)
    {
        var packs = coinShop.prefabs;
        int n = packs.Count;
        var counter = ctx.Scene.FindObjectOfType<CoinCounter>(includeInactive: true)!;
        counter.openShop?.Invoke();
        if (!coinShop.IsShown) Unexplained("the coin counter opened no coin shop");
        var cancelled = packs[day % n];
        int at = PersistenData.Coin;
        foreach (var _ in Purchase(cancelled.ClickItem, false, () => PersistenData.Coin != at, 0)) yield return null;
        var bought = packs[(day + 1) % n];
        string other = packs[(day + 2) % n].inapp_sku;
        int before = PersistenData.Coin;
        foreach (var _ in Purchase(bought.ClickItem, true, () => PersistenData.Coin == before + bought.amount, bought.amount, other)) yield return null;
        coinShop.Hide();
        yield return null;

        var bridge = PlumoBridge.instance!;
        if (day == 0)
        {
            menu.starter.Open();
            foreach (var _ in Purchase(menu.starter.Buy, false, () => bridge.CanShowAd == 0, 0)) yield return null;
            menu.starter.Close();
        }
        else if (day == 1)
            foreach (var _ in Purchase(menu.PurchaseNoAds, true, () => bridge.CanShowAd == 0 && !menu.starter.IconStarter.activeSelf, 0)) yield return null;
        yield return null;
    }

    // ---- the item shop ----

    static IReadOnlyList<WeaponTemplate> Weapons => Storage.instance!.weapons;

    /// <summary>The record's upgrade price: a quarter more per level, to the nearest coin (halves to even).</summary>
    static int UpgradeCost(int price, int level)
    {
        double p = Math.Round(price * Math.Pow(1.25, level), MidpointRounding.ToEven);
        return p >= int.MaxValue ? int.MaxValue : (int)p;
    }

    /// <summary>Buys what is shown for <paramref name="price"/> with coins: paid when the balance covers
    /// it, otherwise refused and nothing taken. True when it was paid.</summary>
    bool BuyShown(int price)
    {
        bool covers = PersistenData.Coin >= price;
        Act(covers ? -price : 0, shop.BuyWithCoin);
        if (!covers) shortRefusals++;
        return covers;
    }

    IEnumerable<object?> ItemShop(int day)
    {
        menu.OpenShop();
        if (!shop.IsShown) { Unexplained("the menu's SHOP opened no shop"); yield break; }
        shop.ShowWeapons();
        yield return null;

        // a gun that upgrades by video, unlocked first (the cheapest of them not owned yet)
        var video = Weapons.Where(w => w.upgradeByVideo).OrderBy(w => PersistenData.GetWeaponLevel(w.id) >= 0 ? 0 : 1).ThenBy(w => w.priceCoin).FirstOrDefault();
        if (video != null)
        {
            shop.SelectCard(video.id);
            if (PersistenData.GetWeaponLevel(video.id) < 0 && BuyShown(video.priceCoin)) weaponsBought++;
            if (PersistenData.GetWeaponLevel(video.id) >= 0)
            {
                int level = PersistenData.GetWeaponLevel(video.id);
                foreach (var _ in Video("videoUpgrade", true, 0, shop.UpgradeWeapon)) yield return null;
                Granted("videoUpgrade", PersistenData.GetWeaponLevel(video.id) != level);
                foreach (var _ in Video("videoUpgrade", false, 0, shop.UpgradeWeapon)) yield return null;
                if (PersistenData.GetWeaponLevel(video.id) != level + 1) Unexplained($"{video.itemName}: a watched upgrade video gave level {PersistenData.GetWeaponLevel(video.id)}, not {level + 1}");
                else upgradesBought++;
            }
        }

        // the cheapest locked gun with coins, then the cheapest owned coin gun one level up
        var locked = Weapons.Where(w => PersistenData.GetWeaponLevel(w.id) < 0 && w.priceCoin > 0).OrderBy(w => w.priceCoin).FirstOrDefault();
        if (locked != null)
        {
            shop.SelectCard(locked.id);
            if (BuyShown(locked.priceCoin))
            {
                weaponsBought++;
                if (PersistenData.GetWeaponLevel(locked.id) != 0) Unexplained($"{locked.itemName} bought, level {PersistenData.GetWeaponLevel(locked.id)}");
                // what is owned is never sold again
                Act(0, shop.BuyWithCoin);
                ownedRefusals++;
            }
        }
        var owned = Weapons.Where(w => !w.upgradeByVideo && PersistenData.GetWeaponLevel(w.id) >= 0).OrderBy(w => w.priceCoin).FirstOrDefault();
        if (owned != null)
        {
            shop.SelectCard(owned.id);
            int level = PersistenData.GetWeaponLevel(owned.id);
            int cost = UpgradeCost(owned.priceCoin, level);
            bool covers = PersistenData.Coin >= cost;
            Act(covers ? -cost : 0, shop.UpgradeWeapon);
            if (!covers) shortRefusals++;
            else if (PersistenData.GetWeaponLevel(owned.id) != level + 1) Unexplained($"{owned.itemName} upgraded to {PersistenData.GetWeaponLevel(owned.id)}");
            else upgradesBought++;
        }
        yield return null;

        // an outfit: bought (worn at once), taken off, worn again
        shop.ShowOutfit();
        yield return null;
        var outfits = Storage.instance!.outfits;
        var outfit = outfits.Where(o => PersistenData.GetOutfitLevel(o.id) < 0 && o.price > 0).OrderBy(o => o.price).FirstOrDefault();
        if (outfit != null)
        {
            shop.SelectCard(outfits.IndexOf(outfit));
            if (BuyShown(outfit.price))
            {
                outfitsBought++;
                if (PersistenData.UsingOutfit != outfit.id) Unexplained($"outfit {outfit.id} bought, not worn");
                Act(0, shop.EquipOutfit);
                if (PersistenData.UsingOutfit != 0) Unexplained($"outfit {outfit.id} not taken off");
                Act(0, shop.EquipOutfit);
                if (PersistenData.UsingOutfit != outfit.id) Unexplained($"outfit {outfit.id} not worn again");
            }
        }

        // a power-up and the 250-coin video
        shop.ShowPowerUps();
        yield return null;
        foreach (var _ in BuyPowerUp(day)) yield return null;
        int at = PersistenData.Coin;
        foreach (var _ in Video("coins250", true, 0, shop.WatchVideoGet250Coins)) yield return null;
        Granted("coins250", PersistenData.Coin != at);
        foreach (var _ in Video("coins250", false, ShopItemUI.VideoCoins, shop.WatchVideoGet250Coins)) yield return null;
        shop.HideShop();
        yield return null;
        if (!game.inMenu || !menu.IsShown) Unexplained("the shop's back did not lead to the menu");
    }

    /// <summary>Before any coin pack: the dearest gun is pressed for with too few coins (nothing taken,
    /// nothing unlocked).</summary>
    IEnumerable<object?> ShortOfCoins()
    {
        menu.OpenShop();
        shop.ShowWeapons();
        yield return null;
        var dear = Weapons.Where(w => PersistenData.GetWeaponLevel(w.id) < 0).OrderByDescending(w => w.priceCoin).FirstOrDefault();
        if (dear != null && dear.priceCoin > PersistenData.Coin)
        {
            shop.SelectCard(dear.id);
            BuyShown(dear.priceCoin);
            if (PersistenData.GetWeaponLevel(dear.id) >= 0) Unexplained($"{dear.itemName} unlocked without its coins");
        }
        shop.HideShop();
        yield return null;
    }

    IEnumerable<object?> BuyPowerUp(int which)
    {
        var ups = Storage.instance!.powerUps;
        if (ups.Count == 0) yield break;
        int i = which % ups.Count;
        shop.SelectCard(i);
        var p = ups[i];
        int stock = Math.Max(0, p.Amount);
        if (BuyShown(p.price))
        {
            powerUpsBought++;
            if (p.Amount != stock + 1) Unexplained($"{p.itemName}: stock {stock} became {p.Amount}");
        }
        yield return null;
    }

    // ---- a level ----

    IEnumerable<object?> Level(int day, int level)
    {
        levelEnded = reviveUp = fightOn = false;
        bool forced = false;
        menu.PlayGame();
        foreach (var _ in Until(() => ui.panelPregame.activeInHierarchy && !ui.countingingame || fightOn, 10)) yield return null;
        if (level == 0 && ui.panelSelectWeapon.activeInHierarchy)
            foreach (var _ in FreeTrial()) yield return null;
        else if (ui.panelPregame.activeInHierarchy && !ui.countingingame) ui.StartPlayGame();

        bool last = level == levelsPerDay - 1;
        while (!levelEnded)
        {
            if (reviveUp)
            {
                reviveUp = false;
                foreach (var _ in Revive()) yield return null;
                continue;
            }
            // the day's last level: the player falls once if no revive video was seen yet
            if (last && !forced && fightOn && Time.GameTime - fightStartedAt > 4.0
                && (completed["revive"] == 0 || abandoned["revive"] == 0) && game.players[0] is { isAlive: true } me)
            {
                forced = true;
                forcedFalls++;
                me.GetComponent<CharacterHealth>()?.Die(null);
            }
            CloseInterstitial();
            yield return null;
        }
        foreach (var _ in Result(day, last)) yield return null;
    }

    IEnumerable<object?> FreeTrial()
    {
        var trial = Weapons.FirstOrDefault(w => PersistenData.GetWeaponLevel(w.id) < 0);
        if (trial == null) { ui.StartPlayGame(); yield break; }
        ui.UseWeapon(trial.id);
        if (!ui.panelFreeWeapon.activeSelf) { Unexplained($"{trial.itemName}: no free-trial offer"); ui.StartPlayGame(); yield break; }
        foreach (var _ in Video("freeTrial", true, 0, ui.TryFreeWeaponAndStart)) yield return null;
        Granted("freeTrial", game.FreePlayingWeaponID != -1 || ui.countingingame || !ui.panelFreeWeapon.activeSelf);
        foreach (var _ in Video("freeTrial", false, 0, ui.TryFreeWeaponAndStart)) yield return null;
        if (game.FreePlayingWeaponID != trial.id || !ui.countingingame) Unexplained($"{trial.itemName}: a watched trial video did not start the level with it");
        foreach (var _ in Until(() => fightOn, 10)) yield return null;
        if (PersistenData.GetWeaponLevel(trial.id) >= 0) Unexplained($"{trial.itemName}: a trial unlocked the gun");
    }

    IEnumerable<object?> Revive()
    {
        foreach (var _ in Until(() => revive.IsShown, 3)) yield return null;
        if (!revive.IsShown) yield break;
        foreach (var _ in Frames(30)) yield return null;
        var me = game.players[0];
        if (revive.videoOffered && (abandoned["revive"] == 0 || completed["revive"] == 0))
        {
            bool abandon = abandoned["revive"] == 0;
            foreach (var _ in Video("revive", abandon, 0, revive.WatchAdsToRevive)) yield return null;
            foreach (var _ in Frames(2)) yield return null;
            bool alive = me != null && !me.IsDestroyed && me.isAlive;
            if (abandon) Granted("revive", alive);
            else if (!alive) Unexplained("a watched revive video did not revive");
            yield break;
        }
        if (PersistenData.Coin >= Game.ReviveCoins)
        {
            Act(-Game.ReviveCoins, revive.PayGoldToRevive);
            yield break;
        }
        foreach (var _ in Until(() => revive.nothanksbutton.activeSelf || !revive.IsShown, 12)) yield return null;
        if (revive.IsShown) revive.NoThanks();
    }

    bool multiplierToday, resultShopToday;
    int multiplierDay = -1;

    IEnumerable<object?> Result(int day, bool last)
    {
        if (multiplierDay != day) { multiplierDay = day; multiplierToday = resultShopToday = false; }
        foreach (var _ in Until(() => ui.panelPostGame.activeInHierarchy && !ads.IsShowing, 5)) yield return null;
        foreach (var _ in Frames(10)) yield return null;
        if (!multiplierToday && ui.x2CoinButton.activeSelf)
        {
            multiplierToday = true;
            int shown = ParseAfter(ui.lbGetMulti.Text, "x");
            int extra = resultPay * shown;
            if (ParseAfter(ui.lbCoinVideo.Text, "+") != extra) Unexplained($"multiplier offer '{ui.lbCoinVideo.Text}' for {resultPay} × {shown}");
            int at = PersistenData.Coin;
            foreach (var _ in Video("resultMultiplier", true, 0, ui.GetMoreCoinEndgame)) yield return null;
            Granted("resultMultiplier", PersistenData.Coin != at);
            foreach (var _ in Video("resultMultiplier", false, extra, ui.GetMoreCoinEndgame)) yield return null;
            // pressed again once paid: nothing more, and no second video
            int paid = PersistenData.Coin;
            ui.GetMoreCoinEndgame();
            foreach (var _ in Until(() => !ads.IsShowing, VideoSeconds + 5f)) yield return null;
            foreach (var _ in Frames(2)) yield return null;
            Observe();
            if (PersistenData.Coin != paid) doublePaidMultipliers++;
        }
        if (!resultShopToday && !last)
        {
            resultShopToday = true;
            ui.ToShop();
            if (!shop.IsShown) Unexplained("the result's SHOP opened no shop");
            else
            {
                resultShopVisits++;
                shop.ShowPowerUps();
                yield return null;
                foreach (var _ in BuyPowerUp(day + 1)) yield return null;
                shop.HideShop();
                yield return null;
                if (!ui.panelPostGame.activeInHierarchy || game.inMenu) Unexplained("the shop's back did not lead to the result");
            }
        }
        if (last) ui.ToMenu(); else ui.Replay();
        yield return null;
    }

    static int ParseAfter(string text, string mark)
    {
        int i = text.IndexOf(mark, StringComparison.Ordinal);
        if (i < 0) return -1;
        int j = i + mark.Length, k = j;
        // amounts are shown with thousands separators ("+1,975")
        while (k < text.Length && (char.IsDigit(text[k]) || text[k] == ',' && k > j && k + 1 < text.Length && char.IsDigit(text[k + 1]))) k++;
        return int.TryParse(text.AsSpan(j, k - j), NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    // ---- missions ----

    IEnumerable<object?> Missions()
    {
        foreach (var _ in Until(() => game.inMenu && menu.IsShown, 10)) yield return null;
        menu.ShowDailyMission();
        yield return null;
        var panel = menu.missionsPanel;
        var today = missions.todayMissions;
        for (int s = 0; s < today.Length; s++)
        {
            var m = today[s];
            if (m == null || m.Collected) continue;
            if (m.IsDone)
            {
                bool paid = false;
                Act(m.Reward, () => paid = panel.CollectPrize(s));
                if (paid) missionsCollected++; else Unexplained($"mission {s} done, not collected");
            }
            // once more (or not done yet): nothing
            Act(0, () => panel.CollectPrize(s));
        }
        menu.HandleBack();
        yield return null;
    }

    // ---- the figures ----

    public override void Report(SimContext context)
    {
        Observe();
        Calendar.Current = oldCalendar!;
        // the balance as the store file holds it: closed and opened again
        int? stored = null;
        if (Prefs.IsOpen && Prefs.Store is SqliteKeyValueStore sql)
        {
            sql.Flush(TimeSpan.FromSeconds(10));
            Prefs.Close();
            var again = new SqliteKeyValueStore(context.DataDir);
            Prefs.Store = again;
            stored = PersistenData.Coin;
        }
        int balance = stored ?? PersistenData.Coin;
        context.Report("days", daysPlayed);
        context.Report("levels", levelsPlayed);
        context.Report("levelsWon", levelsWon);
        context.Report("startBalance", startBalance);
        context.Report("coinsEarned", coinsEarned);
        context.Report("coinsSpent", coinsSpent);
        context.Report("balance", balance);
        context.Report("balanceFromReopenedStore", stored != null);
        context.Report("balanceOk", balance == startBalance + coinsEarned - coinsSpent);
        context.Report("unexplainedCoinChanges", unexplained);
        context.Report("unexplained", notes.Cast<object>().ToList());
        context.Report("resultCoins", resultCoins);
        context.Report("purchasesGranted", purchasesGranted);
        context.Report("purchasesRefused", purchasesRefused);
        context.Report("storeGranted", store.granted);
        context.Report("storeRefused", store.refused);
        context.Report("wrongProductGrants", wrongProductGrants);
        context.Report("videosCompleted", completed.Values.Sum());
        context.Report("videosAbandoned", abandoned.Values.Sum());
        var perSite = new List<KeyValuePair<string, object>>();
        foreach (var s in Sites)
            perSite.Add(new(s, new List<KeyValuePair<string, object>> { new("completed", completed[s]), new("abandoned", abandoned[s]) }));
        context.Report("videosBySite", perSite);
        context.Report("everySiteBothWays", Sites.All(s => completed[s] >= 1 && abandoned[s] >= 1));
        context.Report("rewardsWhileAbandoned", rewardsWhileAbandoned);
        context.Report("doublePaidMultipliers", doublePaidMultipliers);
        context.Report("missionsCollected", missionsCollected);
        context.Report("weaponsBought", weaponsBought);
        context.Report("upgradesBought", upgradesBought);
        context.Report("outfitsBought", outfitsBought);
        context.Report("powerUpsBought", powerUpsBought);
        context.Report("refusedShortOfCoins", shortRefusals);
        context.Report("refusedAlreadyOwned", ownedRefusals);
        context.Report("resultShopVisits", resultShopVisits);
        context.Report("interstitialsClosed", interstitialsClosed);
        context.Report("forcedFalls", forcedFalls);
    }
}
