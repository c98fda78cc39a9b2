using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Screens;
using Brawnix.Weapons;
using Game = Brawnix.Match.Game;

namespace Brawnix.Scenarios;

/// <summary>
/// The menu left up for a long time, with its demo fight behind it, and a player who keeps coming and
/// going (today's reward is taken when it is offered): every <see cref="CycleSeconds"/> of game time a side panel is opened and closed (the shop and
/// the options in turn; closing one comes back to the same arena), a match is entered, its fight
/// started and left again for the menu (a fresh visit: the next arena).
///
/// Figures: <c>demoCycles</c> (fresh visits of the menu), <c>panelVisits</c>, <c>matches</c>, arenas
/// shown, demo fighters put back after falling out, <c>soundGateFaults</c> (the demo fight allowed to
/// be heard under a covering panel, or kept quiet without one), <c>demoHealthLost</c> (health the
/// demo fighters lost, summed: they cannot be hurt), and, sampled as the menu comes back in each
/// cycle, the live scene objects, the weapons in the scene and the managed memory after a full collection: at
/// minute 5, at the end, the largest from minute 5 on, and that largest as percent growth over the
/// minute-5 value, and the trend (least-squares line) per hour. <c>oldMatchFightersInMemory</c> counts
/// fighters of the matches played so far that a full collection did not free, at its largest and at
/// the end (the four of the match just left are still queued for destruction at that moment).
/// </summary>
public sealed class MenuScenario : SimScenario
{
    /// <summary>Game seconds between two fresh visits of the menu.</summary>
    public const float CycleSeconds = 30f;
    const float PanelOpenAt = 6f, PanelCloseAt = 11f, MatchAt = 18f, FightAt = 19f;
    const float SteadyFrom = 300f;

    public override string Name => "menu";
    public override float DefaultSeconds => 3600f;

    Game game = null!;
    MenuUI menu = null!;
    OptionsUI? options;
    IngameUI ingame = null!;
    MenuVisualEffectController demo = null!;
    DailyRewardUI? reward;

    int cycle = -1;
    int step;
    int demoCycles, panelVisits, matches, soundGateFaults;
    float demoHealthLost;
    readonly HashSet<Arena.Map> arenasShown = new();
    readonly List<Sample> samples = new();
    readonly List<Weapon> weaponScratch = new();
    // the fighters of every match so far: once a match is left, nothing may keep them
    readonly List<WeakReference<Stickman.CharacterInformation>> oldFighters = new();
    int staleFightersMax, staleFightersEnd;

    readonly record struct Sample(double at, int objects, int weapons, double memoryMB);

    public override void Setup(SimContext context)
    {
        Boot.BuildGame(context.Scene, context.Engine);
        game = Game.instance!;
        menu = context.Scene.FindObjectOfType<MenuUI>(includeInactive: true)!;
        options = context.Scene.Services.Get<OptionsUI>();
        ingame = context.Scene.FindObjectOfType<IngameUI>(includeInactive: true)!;
        demo = context.Scene.FindObjectOfType<MenuVisualEffectController>(includeInactive: true)!;
        reward = context.Scene.FindObjectOfType<DailyRewardUI>(includeInactive: true);
    }

    public override void AfterFrame(SimContext context)
    {
        if (!game.inMenu && cycle < 0) return;
        double t = Time.GameTime;
        int c = (int)(t / CycleSeconds);
        double p = t - c * CycleSeconds;
        if (c != cycle)
        {
            // a fresh visit of the menu (the first one is the game's own at start-up)
            if (cycle >= 0) game.LoadMenu(true);
            cycle = c;
            step = 0;
            demoCycles++;
            if (demo.demoMap != null) arenasShown.Add(demo.demoMap);
            // sampled as the menu comes back from a match: the match is cleared and its pooled shots and
            // effects are back on their shelves, so what is counted is what stays
            if (c > 0) samples.Add(new Sample(t, LiveObjects(context.Scene), Weapons(context.Scene),
                GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0)));
            int alive = 0;
            foreach (var r in oldFighters) if (r.TryGetTarget(out _)) alive++;
            staleFightersMax = Math.Max(staleFightersMax, alive);
            staleFightersEnd = alive;
        }
        // today's reward greets the player over the menu: taken, as a player would
        if (reward != null && reward.IsShown && !reward.Collect()) reward.HidePanel();
        WatchHealth();
        switch (step)
        {
            case 0 when p >= PanelOpenAt:
                step++;
                panelVisits++;
                if (c % 2 == 0 || options == null) menu.OpenShop(); else menu.ShowOptions();
                if (demo.CanPlaySound()) soundGateFaults++;
                break;
            case 1 when p >= PanelCloseAt:
                step++;
                if (options != null && options.IsShown) options.ClickHide(); else menu.HandleBack();
                if (!demo.CanPlaySound()) soundGateFaults++;
                break;
            case 2 when p >= MatchAt:
                step++;
                matches++;
                game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
                break;
            case 3 when p >= FightAt:
                step++;
                if (ingame.panelPregame.activeInHierarchy && !ingame.countingingame) ingame.StartPlayGame();
                foreach (var f in game.players) if (f != null) oldFighters.Add(new WeakReference<Stickman.CharacterInformation>(f));
                break;
        }
    }

    void WatchHealth()
    {
        if (!demo.IsShowing) return;
        var fighters = demo.demoPlayers;
        for (int i = 0; i < fighters.Length; i++)
        {
            var h = fighters[i]?.GetComponent<Stickman.CharacterHealth>();
            if (h != null && h.currentHealth < h.maxHealth) demoHealthLost += h.maxHealth - h.currentHealth;
        }
    }

    /// <summary>Active objects in the scene, children included, that are not on their way out.</summary>
    static int LiveObjects(Scene scene)
    {
        int n = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i] != null && !scene.IsGoing(roots[i])) n += Count(roots[i]);
        return n;
    }

    static int Count(GameObject o)
    {
        if (o.IsDestroyed) return 0;
        int n = 1;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) n += Count(children[i]);
        return n;
    }

    int Weapons(Scene scene)
    {
        weaponScratch.Clear();
        scene.FindObjectsOfType(weaponScratch, includeInactive: true);
        int n = 0;
        for (int i = 0; i < weaponScratch.Count; i++)
            if (!weaponScratch[i].gameObject.IsDestroyed && !scene.IsGoing(weaponScratch[i].gameObject)) n++;
        weaponScratch.Clear();
        return n;
    }

    public override void Report(SimContext context)
    {
        context.Report("demoCycles", demoCycles);
        context.Report("panelVisits", panelVisits);
        context.Report("matches", matches);
        context.Report("arenasShown", arenasShown.Count);
        context.Report("demoArenas", demo.allDemoMaps.Count);
        context.Report("fallenBack", demo.fallenBack);
        context.Report("soundGateFaults", soundGateFaults);
        context.Report("demoHealthLost", Math.Round(demoHealthLost, 2));
        context.Report("demoWeaponsNow", demo.weaponCreated.Count);
        context.Report("oldMatchFightersInMemoryMax", staleFightersMax);
        context.Report("oldMatchFightersInMemoryAtEnd", staleFightersEnd);
        Figures(context, "objects", s => s.objects);
        Figures(context, "weapons", s => s.weapons);
        Figures(context, "memoryMB", s => s.memoryMB);
        // one sample every five minutes, to see a trend
        var series = new List<double>();
        for (int i = 0; i < samples.Count; i += 10) series.Add(Math.Round(samples[i].memoryMB, 2));
        context.Report("memoryMBEvery5Minutes", series);
        context.Report("switchedOnWeapons", LiveWeapons.Of(context.Scene).All.Count);
        var objects = new List<int>();
        for (int i = 0; i < samples.Count; i += 10) objects.Add(samples[i].objects);
        context.Report("objectsEvery5Minutes", objects);
    }

    /// <summary>The sampled figure at minute 5 (or the first sample of a shorter run), at the end, the
    /// largest from there on, and that largest as percent over the first.</summary>
    void Figures(SimContext context, string name, Func<Sample, double> of)
    {
        int from = samples.FindIndex(s => s.at >= SteadyFrom);
        if (from < 0) from = 0;
        if (samples.Count == 0) return;
        double first = of(samples[from]), last = of(samples[^1]), max = first;
        for (int i = from; i < samples.Count; i++) max = Math.Max(max, of(samples[i]));
        context.Report(name + "AtMinute5", Math.Round(first, 2));
        context.Report(name + "AtEnd", Math.Round(last, 2));
        context.Report(name + "Max", Math.Round(max, 2));
        context.Report(name + "GrowthPercent", first > 0 ? Math.Round(100.0 * (max - first) / first, 2) : 0.0);
        // the least-squares line through the samples from there on, as percent of their mean per hour:
        // a leak shows as a steady rise, the ups and downs of pools and caches do not
        int n = samples.Count - from;
        if (n < 3) return;
        double mt = 0, mv = 0;
        for (int i = from; i < samples.Count; i++) { mt += samples[i].at; mv += of(samples[i]); }
        mt /= n; mv /= n;
        double num = 0, den = 0;
        for (int i = from; i < samples.Count; i++)
        {
            double dt = samples[i].at - mt;
            num += dt * (of(samples[i]) - mv);
            den += dt * dt;
        }
        double slope = den > 0 ? num / den : 0;
        context.Report(name + "TrendPercentPerHour", mv > 0 ? Math.Round(100.0 * slope * 3600.0 / mv, 2) : 0.0);
    }
}
