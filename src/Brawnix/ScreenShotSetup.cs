using Brawnix.Platform;
using Brawnix.Screens;
using Brawnix.Stickman;
using Game = Brawnix.Match.Game;

namespace Brawnix;

/// <summary>
/// Plays the game into the state a screenshot asks for, as a player would get there: from the menu into
/// a level, past the pre-game card and the count-down, then either the player falls (the revive offer)
/// or the backpack is opened with the backpack key; or, from the menu, the missions panel or the options
/// (and their controls page) or the shop on one of its tabs open. The computer fighters stand idle so nothing moves
/// the picture. The match is played on a save of its own (the window swaps it in), never the player's.
/// </summary>
sealed class ScreenShotSetup : Component
{
    string screen = "";
    int step;
    bool fighting;

    /// <summary>What the made-up save of a missions or daily-reward picture holds before the game is
    /// built: three reward days taken, the last one yesterday, so the fourth is on offer.</summary>
    public static void PrepareSave(string screen)
    {
        if (screen is not ("dailyreward" or "sponsor-break")) return;
        var yesterday = Calendar.Today.AddDays(-1);
        Prefs.SetString(Data.StoredKeys.DailyRewardDay, $"{yesterday.Year}:{yesterday.Month}:{yesterday.Day}:2");
    }

    int frames;

    /// <summary>The missions panel with a mission in each state; the day's reward (which opens by
    /// itself); or its ×2 video playing, part way through its countdown.</summary>
    void ShowMissionScreens(MenuUI? menu)
    {
        if (menu == null) return;
        frames++;
        if (screen == "missions")
        {
            if (menu.dailyMission is { } missions && missions.todayMissions.Length >= 3)
            {
                var t = missions.todayMissions;
                t[0].CurrentProgress = MathF.Round(t[0].Amount * 0.6f);
                t[1].CurrentProgress = t[1].Amount;
                t[2].CurrentProgress = t[2].Amount;
                t[2].Collected = true;
                missions.CheckMissions();
            }
            menu.ShowDailyMission();
            step = 9;
            return;
        }
        if (screen == "sponsor-break" && frames == 45)
        {
            if (menu.dailyReward.CollectX2()) videoAsked = Time.RealTime;
            step = 9;
        }
    }

    public static ScreenShotSetup Add(Scene scene, string screen)
        => new GameObject("ScreenShotSetup", scene: scene).AddComponent(new ScreenShotSetup { screen = screen });

    /// <summary>Real time the ×2 video was asked for (the sponsor-break picture).</summary>
    double videoAsked = -1;

    /// <summary>The picture can be taken: for the sponsor break, once its countdown has run most of a second
    /// of its real time (frames come slower under a virtual display than time passes).</summary>
    public bool Ready => screen != "sponsor-break" || (videoAsked >= 0 && Time.RealTime - videoAsked >= 0.8);

    protected internal override void Update()
    {
        var game = Game.instance;
        if (game == null) return;
        switch (step)
        {
            case 0:
                if (!game.inMenu) return;
                if (screen is "missions" or "dailyreward" or "sponsor-break")
                {
                    ShowMissionScreens(gameObject.scene.FindObjectOfType<MenuUI>());
                    return;
                }
                if (screen.StartsWith("shop-", StringComparison.Ordinal))
                {
                    OpenShop(screen);
                    step = 9;
                    return;
                }
                if (screen is "coinshop" or "starter" or "store-dialog")
                {
                    // opened as a player does: the coin counter, the menu's gift, a pack of the coin shop
                    var counter = gameObject.scene.FindObjectOfType<CoinCounter>();
                    if (screen == "starter") gameObject.scene.FindObjectOfType<MenuUI>()?.starter.Open();
                    else counter?.openShop?.Invoke();
                    if (screen == "store-dialog") gameObject.scene.FindObjectOfType<ShopCoinUI>()?.prefabs[1].ClickItem();
                    step = 9;
                    return;
                }
                if (screen is "options" or "controls")
                {
                    gameObject.scene.FindObjectOfType<MenuUI>()?.ShowOptions();
                    if (screen == "controls") gameObject.scene.Services.Get<OptionsUI>()?.OpenControls();
                    step = 9;
                    return;
                }
                game.AllowComputer = false;
                game.OnFightStarted += () => fighting = true;
                game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
                step = 1;
                break;
            case 1:
                // past the weapon choice (a save with no weapon skips it and counts down by itself)
                if (game.countCoro is not { IsRunning: true }) game.TouchToStartGame();
                step = 2;
                break;
            case 2:
                if (!fighting) return;
                step = 3;
                if (screen == "revive")
                {
                    var me = game.players[0];
                    me?.GetComponent<CharacterHealth>()?.Die(game.players[1]);
                }
                else if (game.backpackUI is BackpackUI backpack)
                {
                    // six weapons in the backpack, the second one highlighted
                    backpack.InitBackPack([0, 1, 2, 3, 4, 5]);
                    backpack.Open(byKeys: true);
                }
                break;
        }
    }

    /// <summary>The shop on the tab the picture asks for, over a save with a little of everything: some
    /// coins, a few weapons owned (one upgraded), two outfits owned and one of them worn.</summary>
    void OpenShop(string shot)
    {
        Data.PersistenData.Coin = 12_480;
        Data.PersistenData.SetWeaponLevel(0, 2);
        Data.PersistenData.SetWeaponLevel(1, 0);
        Data.PersistenData.SetWeaponLevel(5, 4);
        Data.PersistenData.SetOutfitLevel(1, 0);
        Data.PersistenData.SetOutfitLevel(2, 0);
        Data.PersistenData.UsingOutfit = 2;
        var menu = gameObject.scene.FindObjectOfType<MenuUI>();
        if (menu == null) return;
        menu.OpenShop();
        var shop = menu.shopItem;
        switch (shot)
        {
            case "shop-outfits": shop.ShowOutfit(); break;
            case "shop-powerups": shop.ShowPowerUps(); shop.SelectCard(1); break;
            default: shop.SelectCard(5); break;
        }
    }
}
