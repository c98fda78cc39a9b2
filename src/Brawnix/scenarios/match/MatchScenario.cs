using Brawnix.AI;
using Brawnix.Control;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Screens;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Game = Brawnix.Match.Game;

namespace Brawnix.Scenarios;

/// <summary>
/// The real match flow, level after level, with the player's stickman played by the computer through
/// the player's controls: a computer fighter's decisions press the controller's walk buttons, jump and
/// attack, so the controller's own gates apply. The run plays like a patient player: it confirms the
/// pre-game card, takes the revive about half the time (paying with coins; otherwise it declines once
/// "no thanks" shows), replays after every result and, at the end, goes back to the menu.
///
/// Figures: levels started, won and lost, waves fought, kills by the player, enemies killed by
/// enemies, the player's deaths (and those dealt by an enemy), the computer fighters' weapon pick-ups
/// and shots, revives offered and taken, timed weapon drops and crates, waves with crates, the highest
/// ladder level reached, the longest wave (game seconds from "Fight!" to its last death), the live
/// scene objects between levels (after the old match is cleared, before the new one is built), at the
/// first menu and back at the menu after the last wave, the step cost after a 30 s warm-up
/// (<c>stepMicros</c>, as in <c>four</c>), and allocations per fighting step (after the warm-up and each
/// wave's first 10 s; the physics engine's own apart) and per wave change.
/// </summary>
public sealed class MatchScenario : SimScenario
{
    const float WarmUpSeconds = 30f;
    /// <summary>Seconds into a wave's fight before its steps count as steady fighting.</summary>
    const float SteadyAfter = 10f;
    /// <summary>Real seconds the player takes to answer a screen.</summary>
    const float ReactionSeconds = 0.6f;

    public override string Name => "match";
    public override float DefaultSeconds => 600f;

    Game game = null!;
    WatchVideoContinue revivePanel = null!;
    IngameUI ui = null!;
    PhysicsWorld physics = null!;
    readonly StepCost cost = new();
    Random choices = null!;

    // ---- figures ----
    int levelsStarted, levelsWon, levelsLost, waves, kills, enemyOnEnemyKills, playerDeaths, playerDeathsByEnemies;
    int botWeaponPickups, botShots, revivesOffered, revivesTaken, wavesWithCrates, maxLadderLevel, liveObjectsMenu = -1;
    double longestWaveSeconds;
    readonly List<int> liveObjectsBetweenLevels = new();
    long fightingAlloc, fightingSteps, waveChangeAlloc;
    int waveChanges;

    // ---- following the match ----
    readonly CharacterInformation?[] known = new CharacterInformation?[Game.FighterCount];
    readonly Weapon?[] heldWeapon = new Weapon?[Game.FighterCount];
    readonly int[] heldShots = new int[Game.FighterCount];
    bool fighting;
    double fightStartedAt;
    long lastAlloc, lastSteps, lastAether;
    long fightingAetherAlloc;
    long waveChangeFrom = -1;
    double answerAt = -1;
    enum Answer { None, Start, Revive, Replay }
    Answer pending;
    bool reviveChoice;

    public override void Setup(SimContext context)
    {
        choices = new Random(context.Seed);
        Boot.BuildGame(context.Scene, context.Engine);
        game = Game.instance!;
        revivePanel = context.Scene.FindObjectOfType<WatchVideoContinue>(includeInactive: true)!;
        ui = context.Scene.FindObjectOfType<IngameUI>(includeInactive: true)!;
        physics = PhysicsWorld.For(context.Scene);
        game.OnLevelCleared += () =>
        {
            levelsStarted++;
            liveObjectsBetweenLevels.Add(LiveObjects(context.Scene));
        };
        game.OnFightStarted += () =>
        {
            waves++;
            fighting = true;
            fightStartedAt = Time.GameTime;
            if (game.SpawnExplodingBoxCoro is { IsRunning: true }) wavesWithCrates++;
            if (waveChangeFrom >= 0)
            {
                waveChangeAlloc += GC.GetAllocatedBytesForCurrentThread() - waveChangeFrom;
                waveChanges++;
                waveChangeFrom = -1;
            }
        };
        game.OnWaveEnded += () =>
        {
            if (fighting) longestWaveSeconds = Math.Max(longestWaveSeconds, Time.GameTime - fightStartedAt);
            fighting = false;
        };
        game.OnWaveStarted += _ =>
        {
            // the player's computer brain starts each wave afresh, as the enemies' do
            var brain = game.players[0]?.GetComponent<AIController>();
            brain?.ResetDelay();
            brain?.ResetTarget();
        };
        game.OnReviveOffered += () =>
        {
            revivesOffered++;
            reviveChoice = choices.NextDouble() < 0.5;
            Plan(Answer.Revive);
        };
        game.OnLevelEnded += (_, won) =>
        {
            if (won) levelsWon++; else levelsLost++;
            Plan(Answer.Replay);
        };
    }

    /// <summary>Active scene roots that are not on their way out.</summary>
    static int LiveObjects(Scene scene)
    {
        int n = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var o = roots[i];
            if (o != null && o.activeSelf && !scene.IsGoing(o)) n++;
        }
        return n;
    }

    void Plan(Answer a)
    {
        pending = a;
        answerAt = Time.RealTime + ReactionSeconds;
    }

    public override void AfterFrame(SimContext context)
    {
        cost.FrameEnded();
        long allocNow = GC.GetAllocatedBytesForCurrentThread();
        long stepsNow = Time.PhysicsSteps;
        long aetherNow = physics.AetherAllocatedBytes;
        if (fighting && cost.Measuring && Time.GameTime - fightStartedAt >= SteadyAfter && lastSteps > 0)
        {
            fightingAlloc += allocNow - lastAlloc;
            fightingAetherAlloc += aetherNow - lastAether;
            fightingSteps += stepsNow - lastSteps;
        }

        if (liveObjectsMenu < 0 && game.inMenu && Time.FrameCount > 1)
        {
            liveObjectsMenu = LiveObjects(context.Scene);
            game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        }
        Follow();
        if (ui.panelPregame.activeInHierarchy && !ui.countingingame && pending == Answer.None) Plan(Answer.Start);
        if (pending != Answer.None && Time.RealTime >= answerAt)
        {
            var a = pending;
            pending = Answer.None;
            switch (a)
            {
                case Answer.Start: if (ui.panelPregame.activeInHierarchy && !ui.countingingame) ui.StartPlayGame(); break;
                case Answer.Revive:
                    if (!revivePanel.IsShown) break;
                    if (reviveChoice)
                    {
                        // pays with coins, topped up first: this player never runs short
                        if (Data.PersistenData.Coin < Game.ReviveCoins) Data.PersistenData.Coin = Game.ReviveCoins;
                        revivesTaken++;
                        revivePanel.PayGoldToRevive();
                    }
                    else if (revivePanel.nothanksbutton.activeSelf) revivePanel.NoThanks();
                    else Plan(Answer.Revive);   // "no thanks" is not up yet
                    break;
                case Answer.Replay: if (ui.panelPostGame.activeInHierarchy) ui.Replay(); break;
            }
        }
        maxLadderLevel = Math.Max(maxLadderLevel, game.gameSession.Level);
        if (!cost.Measuring && Time.GameTime >= Math.Min(WarmUpSeconds, context.Seconds * 0.5f)) cost.Start(physics);

        if (!fighting && waveChangeFrom < 0 && game.nextGameCoro is { IsRunning: true }) waveChangeFrom = GC.GetAllocatedBytesForCurrentThread();
        cost.Resume();
        lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        lastSteps = Time.PhysicsSteps;
        lastAether = physics.AetherAllocatedBytes;
    }

    /// <summary>New fighters get followed (the player's gets its computer brain); held weapons' shots are counted.</summary>
    void Follow()
    {
        var players = game.players;
        for (int i = 0; i < players.Length; i++)
        {
            var p = players[i];
            if (p != known[i])
            {
                known[i] = p;
                heldWeapon[i] = null;
                if (p == null) continue;
                var health = p.GetComponent<CharacterHealth>();
                if (health != null) health.OnStickmanDie += OnDeath;
                var fighting = p.GetComponent<CharacterFighting>();
                if (fighting != null && i > 0) fighting.OnWeaponChange += OnBotWeapon;
                if (i == 0)
                {
                    var brain = p.GetComponent<AIController>() ?? p.gameObject.AddComponent<AIController>();
                    brain.output = new ControllerOutput(game.playerController);
                    brain.RegisterEnemies(players);
                    brain.enabled = true;
                }
            }
            if (i == 0 || p == null) continue;
            var w = p.GetComponent<CharacterFighting>()?.weapon;
            if (w != null && w.IsDestroyed) w = null;
            if (w != heldWeapon[i])
            {
                heldWeapon[i] = w;
                heldShots[i] = w?.ShotsFired ?? 0;
            }
            else if (w != null)
            {
                botShots += w.ShotsFired - heldShots[i];
                heldShots[i] = w.ShotsFired;
            }
        }
    }

    void OnBotWeapon(bool picked)
    {
        // the starting weapons are handed over before the fight starts; what counts is what bots pick up
        if (picked && fighting) botWeaponPickups++;
    }

    void OnDeath(CharacterInformation victim, CharacterInformation? killer)
    {
        if (game.callingEndGame) return;
        var players = game.players;
        bool victimIsPlayer = victim == players[0];
        bool killerIsPlayer = killer != null && killer == players[0];
        bool killerIsEnemy = killer != null && !killerIsPlayer && Array.IndexOf(players, killer) > 0;
        if (victimIsPlayer)
        {
            playerDeaths++;
            if (killerIsEnemy) playerDeathsByEnemies++;
        }
        else if (killerIsPlayer) kills++;
        else if (killerIsEnemy && killer != victim) enemyOnEnemyKills++;
    }

    public override void Report(SimContext context)
    {
        if (fighting) longestWaveSeconds = Math.Max(longestWaveSeconds, Time.GameTime - fightStartedAt);
        cost.Report(context);
        // the run ends by going back to the menu
        game.ResumeGame();
        game.LoadMenu(true);
        context.Engine.RunFrame();
        int afterLast = LiveObjects(context.Scene);

        context.Report("levelsStarted", levelsStarted);
        context.Report("levelsWon", levelsWon);
        context.Report("levelsLost", levelsLost);
        context.Report("waves", waves);
        context.Report("kills", kills);
        context.Report("enemyOnEnemyKills", enemyOnEnemyKills);
        context.Report("playerDeaths", playerDeaths);
        context.Report("playerDeathsByEnemies", playerDeathsByEnemies);
        context.Report("botWeaponPickups", botWeaponPickups);
        context.Report("botShots", botShots);
        context.Report("revivesOffered", revivesOffered);
        context.Report("revivesTaken", revivesTaken);
        context.Report("weaponsDropped", game.weaponsDropped);
        context.Report("cratesDropped", game.cratesDropped);
        context.Report("wavesWithCrates", wavesWithCrates);
        context.Report("crateWavePercent", waves > 0 ? Math.Round(100.0 * wavesWithCrates / waves, 1) : 0.0);
        context.Report("maxLadderLevel", maxLadderLevel);
        context.Report("longestWaveSeconds", Math.Round(longestWaveSeconds, 2));
        context.Report("liveObjectsBetweenLevels", liveObjectsBetweenLevels);
        context.Report("liveObjectsMenu", liveObjectsMenu);
        context.Report("liveObjectsAfterLastWave", afterLast);
        // our own code's: the physics engine's own allocations inside its step are reported apart
        context.Report("allocatedBytesPerFightingStep", fightingSteps > 0 ? Math.Round((fightingAlloc - fightingAetherAlloc) / (double)fightingSteps, 2) : 0.0);
        context.Report("aetherAllocatedBytesPerFightingStep", fightingSteps > 0 ? Math.Round(fightingAetherAlloc / (double)fightingSteps, 2) : 0.0);
        context.Report("fightingSteps", fightingSteps);
        context.Report("allocatedBytesPerWaveChange", waveChanges > 0 ? waveChangeAlloc / waveChanges : 0L);
    }

    /// <summary>A computer fighter's decisions pressed on the player's controls.</summary>
    internal sealed class ControllerOutput(Controller controller) : IAIOutput
    {
        public void Move(int direction)
        {
            if (direction > 0) { if (!controller.leftDown) controller.LeftPress(); }
            else if (direction < 0) { if (!controller.rightDown) controller.RightPress(); }
            else if (controller.leftDown || controller.rightDown)
            {
                controller.LeftRelease();
                controller.RightRelease();
            }
        }

        public void Jump() => controller.Jump();
        public void Attack() => controller.SimpleCallAttack();
        public void Aim(Microsoft.Xna.Framework.Vector2 target) { }
    }
}
