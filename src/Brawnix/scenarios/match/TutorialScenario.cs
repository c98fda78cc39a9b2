using Brawnix.AI;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Stickman;

namespace Brawnix.Scenarios;

/// <summary>
/// The first-run tutorial from its first page to its reward, twice, each time on a fresh data directory
/// of its own (as a new player's first start): once with the player's stickman played by the computer
/// through the player's controls (it usually wins: 500 health and a level-4 gun against 200 and level 0),
/// once by a newcomer who holds walk toward the street between the roofs and falls in (a loss however
/// the others fight). The player reads each page, presses the battle button every quarter second while it is locked,
/// watches the end card while the computer fighters go on fighting, then presses continue.
///
/// Figures per round ("played", "fell"): completed (the stored flag set and the end card shown),
/// won, coinsPaid, secondsToBattle (game seconds from the controls page to the battle),
/// refusedBattlePresses, battleSeconds (from the battle to the end card), endBattleCalls,
/// deathsAfterEnd, tutorialCompletedEvents (lines of the analytics file), continueTo (the scene the
/// end card's button asked for), secondStartTo (where a second start on the same data directory leads).
/// </summary>
public sealed class TutorialScenario : SimScenario
{
    const float ReadSeconds = 1.5f, PressEvery = 0.25f, WatchEndSeconds = 20f;

    public override string Name => "tutorial";
    public override float DefaultSeconds => 900f;

    enum Phase { FirstPage, SecondPage, Battle, End, Done }

    sealed class Round
    {
        public required string name;
        public required bool played;
        public string dir = "";
        public bool completed, won;
        public int coinsBefore, coinsPaid, refused, endCalls, deathsAfterEnd, hitsAfterEnd, events = -1;
        public List<double> health = new();
        public double secondsToBattle, battleSeconds;
        public string continueTo = "";
        /// <summary>Where a second start on the same data directory leads (read from the reopened store).</summary>
        public string secondStartTo = "";
    }

    readonly List<Round> rounds = new();
    int current = -1;
    Phase phase;
    double phaseAt, nextPressAt, battleAt;
    TutorialController tutorial = null!;
    TutorialScreen screen = null!;
    UIRoot ui = null!;
    SimContext ctx = null!;

    public override void Setup(SimContext context)
    {
        ctx = context;
        rounds.Add(new Round { name = "played", played = true });
        rounds.Add(new Round { name = "fell", played = false });
        Boot.RegisterScenes(context.Scene, context.Engine);
        // the loading screen is where the tutorial's last button leads (its steps need no sound here)
        Boot.RegisterLoader(context.Scene, s => Boot.LoadSteps(s, Task.FromResult(0.0), Task.FromResult(0.0), false));
        StartRound(0);
    }

    void StartRound(int index)
    {
        current = index;
        var r = rounds[index];
        r.dir = Path.Combine(ctx.DataDir, "first-start-" + r.name);
        Directory.CreateDirectory(r.dir);
        Boot.CloseStore();
        Boot.OpenStore(r.dir);
        r.coinsBefore = PersistenData.Coin;
        ctx.Scene.LoadScene(SceneNames.Tutorial);
        tutorial = ctx.Scene.Services.Get<TutorialController>()!;
        screen = ctx.Scene.FindObjectOfType<TutorialScreen>(includeInactive: true)!;
        ui = screen.GetComponent<UIRoot>()!;
        tutorial.OnBattleStarted += () =>
        {
            battleAt = Time.GameTime;
            r.secondsToBattle = Time.GameTime - phaseAt;
            // the fighters are made when the tutorial starts: they are followed from the battle on
            foreach (var p in tutorial.players)
                if (p?.GetComponent<CharacterHealth>() is { } h)
                {
                    h.OnStickmanDie += (_, _) => { if (tutorial.ended) r.deathsAfterEnd++; };
                    h.OnStickmanTakeDamage += (_, _) => { if (tutorial.ended) r.hitsAfterEnd++; };
                }
        };
        tutorial.OnBattleEnded += () => r.battleSeconds = Time.GameTime - battleAt;
        Enter(Phase.FirstPage);
    }

    void Enter(Phase p)
    {
        phase = p;
        phaseAt = Time.GameTime;
        nextPressAt = phaseAt + ReadSeconds;
    }

    public override void AfterFrame(SimContext context)
    {
        if (current < 0 || current >= rounds.Count) return;
        var r = rounds[current];
        double now = Time.GameTime;
        switch (phase)
        {
            case Phase.FirstPage:
                if (now < nextPressAt) return;
                ui.Focus.Press(screen.btnNext);
                if (tutorial.panelSecond.activeSelf) Enter(Phase.SecondPage);
                return;
            case Phase.SecondPage:
                if (now < nextPressAt) return;
                nextPressAt = now + PressEvery;
                ui.Focus.Press(tutorial.toBattleButton);
                if (!tutorial.battleStarted) { r.refused++; return; }
                if (r.played)
                {
                    var me = tutorial.players[0]!;
                    var brain = me.GetComponent<AIController>() ?? me.gameObject.AddComponent<AIController>();
                    brain.output = new MatchScenario.ControllerOutput(tutorial.playerController);
                    brain.RegisterEnemies(tutorial.players);
                    brain.enabled = true;
                }
                Enter(Phase.Battle);
                return;
            case Phase.Battle:
                if (!r.played) WalkIntoTheGap();
                if (!tutorial.ended) return;
                r.won = tutorial.players[0] is { isAlive: true };
                Enter(Phase.End);
                return;
            case Phase.End:
                if (now - phaseAt < WatchEndSeconds) return;
                ui.Focus.Press(screen.btnContinue);
                FinishRound(r);
                if (current + 1 < rounds.Count) StartRound(current + 1);
                else phase = Phase.Done;
                return;
        }
    }

    /// <summary>Walks toward the street between the roofs and, over the plank in its middle, on in the
    /// same direction over the plank's edge; from the far roof it turns back and tries again.</summary>
    void WalkIntoTheGap()
    {
        var me = tutorial.players[0];
        var c = tutorial.playerController;
        if (me?.mainRig == null || !me.isAlive) return;
        float x = me.mainRig.position.X;
        // +x is the walk-left button's way
        if (x > GapHalf && !c.rightDown) c.RightPress();
        else if (x < -GapHalf && !c.leftDown) c.LeftPress();
        else if (!c.leftDown && !c.rightDown) c.RightPress();
    }

    /// <summary>Half the plank's width: inside it the newcomer keeps walking the way it was going.</summary>
    const float GapHalf = 0.8f;

    void FinishRound(Round r)
    {
        Snapshot(r);
        r.continueTo = SceneRequests.Of(ctx.Scene).Take() ?? "";
        r.completed = PersistenData.TutorialCompleted && tutorial.ended;
        r.coinsPaid = PersistenData.Coin - r.coinsBefore;
        r.endCalls = tutorial.endBattleCalls;
        // the analytics file is complete once its writer is closed
        Boot.CloseStore();
        r.events = CountEvents(Path.Combine(r.dir, Services.AnalyticsManager.FileName), TutorialController.CompletedEvent);
        Boot.OpenStore(r.dir);
        r.secondStartTo = Screens.GameLoader.NextScene(ctx.Scene);
    }

    void Snapshot(Round r)
    {
        r.health.Clear();
        foreach (var p in tutorial.players)
            r.health.Add(p != null && !p.IsDestroyed && p.isAlive ? Math.Round(p.GetComponent<CharacterHealth>()?.currentHealth ?? 0f, 1) : 0.0);
    }

    static int CountEvents(string file, string name)
    {
        if (!File.Exists(file)) return 0;
        int n = 0;
        foreach (var line in File.ReadLines(file))
            if (line.Contains("\"name\":\"" + name + "\"", StringComparison.Ordinal)) n++;
        return n;
    }

    public override bool Finished(SimContext context) => phase == Phase.Done;

    public override void Report(SimContext context)
    {
        if (phase != Phase.Done && current >= 0 && current < rounds.Count) Snapshot(rounds[current]);
        // the rounds' own stores, logs and analytics files close with the run; the runner ends on an empty store
        context.Scene.Clear();
        Boot.CloseStore();
        Prefs.Store = new MemoryKeyValueStore();
        foreach (var r in rounds)
        {
            context.Report(r.name, new List<KeyValuePair<string, object>>
            {
                new("completed", r.completed),
                new("won", r.won),
                new("coinsPaid", r.coinsPaid),
                new("secondsToBattle", Math.Round(r.secondsToBattle, 2)),
                new("refusedBattlePresses", r.refused),
                new("battleSeconds", Math.Round(r.battleSeconds, 2)),
                new("endBattleCalls", r.endCalls),
                new("deathsAfterEnd", r.deathsAfterEnd),
                new("hitsAfterEnd", r.hitsAfterEnd),
                new("healthAtEnd", r.health),
                new("tutorialCompletedEvents", r.events),
                new("continueTo", r.continueTo),
                new("secondStartTo", r.secondStartTo),
            });
        }
    }
}
