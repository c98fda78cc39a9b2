using Brawnix.AI;
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// Four computer fighters in the practice arena (hazards included) with guns lying on the floor and the
/// platforms, a fresh random gun dropped at one of the arena's drop points every 18 s while fewer than
/// three lie about. A fighter that dies comes back as a fresh stickman at a random spawn point 3 s later.
/// Every fighter's roster is all four.
///
/// Figures: <c>kills</c> (per fighter slot, credited kills), <c>deaths</c>, <c>firstKillSeconds</c>,
/// <c>weaponPickups</c>, <c>shots</c> (trigger pulls that fired), <c>punches</c> (punches thrown),
/// <c>punchStrikes</c> (fist or knee strikes that met a fighter), <c>shotDistance</c> and
/// <c>punchDistance</c> (mean distance to the opponent at the moment of attack), <c>targetShare</c>
/// (of all frames a living computer fighter had an opponent, the share spent on each slot),
/// <c>gangUpShare</c> (share of frames in which three living fighters were all on the fourth) and
/// <c>longestGangUpSeconds</c>, <c>retaliations</c> (turns onto the fighter that hurt most),
/// <c>fallsOut</c> (deaths below the floor: off an edge), <c>hazardDeaths</c> (no fighter credited),
/// <c>stepMicros</c> after a 10 s warm-up, plus the common figures.
/// </summary>
public sealed class BotsScenario : SimScenario
{
    public const int Fighters = 4;
    const float RespawnSeconds = 3f, DropEvery = 18f, WarmUpSeconds = 10f, FallHeight = -4.5f;
    const int MaxLooseGuns = 3;
    static readonly Color[] Colors = { new(242, 92, 84), new(80, 160, 230), new(140, 200, 90), new(230, 190, 60) };

    public override string Name => "bots";
    public override float DefaultSeconds => 180f;

    Scene scene = null!;
    PhysicsWorld physics = null!;
    PracticeStage stage = null!;
    readonly CharacterInformation?[] players = new CharacterInformation?[Fighters];
    readonly float[] diedAt = new float[Fighters];
    readonly int[] kills = new int[Fighters];
    readonly int[] deaths = new int[Fighters];
    readonly long[] targetFrames = new long[Fighters];
    readonly StepCost cost = new();
    readonly List<Weapon> weaponScratch = new(32);
    int pickups, shots, punches, strikes, fallsOut, hazardDeaths, retaliationsOfGone;
    double shotDistanceSum, punchDistanceSum;
    float firstKill = -1f, nextDrop = DropEvery;
    long huntingFrames, gangFrames, gangStreak, longestGang, frames;

    public override void Setup(SimContext context)
    {
        scene = context.Scene;
        physics = PhysicsWorld.Attach(context.Engine);
        stage = PracticeStage.Build(scene);
        var spawns = stage.Map.spawnPosition;
        for (int i = 0; i < Fighters; i++)
        {
            var at = spawns[i % spawns.Length].Position + new Vector2(GameRandom.Range(-0.3f, 0.3f), 0f);
            players[i] = Spawn(i, at);
        }
        foreach (var p in players) Brain(p!).RegisterEnemies(players);

        // guns lying on the floor and the low platform, away from the spawn spots
        var spots = new[] { new Vector2(0f, -3.3f), new Vector2(-1.5f, -3.3f), new Vector2(1.5f, -3.3f), new Vector2(-2.6f, -0.45f) };
        foreach (var at in spots) Drop(at);

        var events = FighterEvents.Of(scene);
        events.OnAttacked += OnAttacked;
    }

    CharacterInformation Spawn(int slot, Vector2 at)
    {
        var hub = StickmanTemplate.Create(scene, at, slot, Colors[slot]);
        hub.SetColor(Colors[slot], Color.Lerp(Colors[slot], Color.Black, 0.45f));
        var health = hub.GetComponent<CharacterHealth>()!;
        health.Respawn(100f);
        health.OnStickmanDie += OnDie;
        var fighting = hub.GetComponent<CharacterFighting>()!;
        fighting.OnWeaponChange += picked => { if (picked) pickups++; };
        foreach (var punch in new[] { fighting.leftHandPunch, fighting.rightHandPunch, fighting.leftKneePunch })
            if (punch != null) punch.OnStrike += _ => strikes++;
        var ai = hub.gameObject.AddComponent<AIController>();
        ai.ResetDelay();
        return hub;
    }

    static AIController Brain(CharacterInformation hub) => hub.GetComponent<AIController>()!;

    void Drop(Vector2 at) => WeaponPrefabs.Spawn(scene, GameRandom.Range(0, GameContent.Shipped.Weapons.Count), at);

    void OnDie(CharacterInformation victim, CharacterInformation? killer)
    {
        int v = Array.IndexOf(players, victim);
        if (v < 0) return;
        deaths[v]++;
        diedAt[v] = (float)Time.GameTime;
        int k = killer != null ? Array.IndexOf(players, killer) : -1;
        if (k >= 0 && k != v)
        {
            kills[k]++;
            if (firstKill < 0f) firstKill = (float)Time.GameTime;
        }
        else hazardDeaths++;
        if (victim.mainRig is { IsDestroyed: false } rig && rig.position.Y < FallHeight) fallsOut++;
    }

    void OnAttacked(CharacterInformation? fighter, Vector2 aim)
    {
        if (fighter == null) return;
        var ai = fighter.GetComponent<AIController>();
        var f = fighter.GetComponent<CharacterFighting>();
        float d = ai?.targetEnemy?.mainRig is { IsDestroyed: false } t && fighter.mainRig is { IsDestroyed: false } own
            ? Vector2.Distance(own.position, t.position) : 0f;
        if (f != null && f.hasWeapon) { shots++; shotDistanceSum += d; }
        else { punches++; punchDistanceSum += d; }
    }

    public override void AfterFrame(SimContext context)
    {
        cost.FrameEnded();
        float now = (float)Time.GameTime;
        if (!cost.Measuring && now >= MathF.Min(WarmUpSeconds, context.Seconds * 0.5f)) cost.Start(physics);

        for (int i = 0; i < Fighters; i++)
        {
            var p = players[i];
            if (p == null || p.isAlive || now - diedAt[i] < RespawnSeconds) continue;
            Respawn(i);
        }

        if (now >= nextDrop)
        {
            nextDrop += DropEvery;
            if (LooseGuns() < MaxLooseGuns)
            {
                var drops = stage.Map.dropPosition;
                if (drops.Length > 0) Drop(drops[GameRandom.Range(0, drops.Length)].Position);
            }
        }

        CountTargets();
        cost.Resume();
    }

    void Respawn(int slot)
    {
        var old = players[slot]!;
        retaliationsOfGone += Brain(old).Retaliations;
        old.GetComponent<CharacterHealth>()!.OnStickmanDie -= OnDie;
        GameObject.Destroy(old.gameObject);
        var spawns = stage.Map.spawnPosition;
        var fresh = Spawn(slot, spawns[GameRandom.Range(0, spawns.Length)].Position);
        players[slot] = fresh;
        Brain(fresh).RegisterEnemies(players);
        foreach (var p in players)
            if (p != null && p != fresh) Brain(p).ReplaceFighter(slot, fresh);
    }

    int LooseGuns()
    {
        weaponScratch.Clear();
        scene.FindObjectsOfType(weaponScratch);
        int n = 0;
        foreach (var w in weaponScratch)
            if (w.owner == null && w.transform.Position.Y > AIController.FallenWeaponHeight) n++;
        weaponScratch.Clear();
        return n;
    }

    readonly int[] onSlot = new int[Fighters];

    void CountTargets()
    {
        frames++;
        Array.Clear(onSlot);
        for (int i = 0; i < Fighters; i++)
        {
            var p = players[i];
            if (p == null || !p.isAlive) continue;
            var t = Brain(p).targetEnemy;
            if (t == null || !t.isAlive) continue;
            int slot = Array.IndexOf(players, t);
            if (slot < 0) continue;
            huntingFrames++;
            targetFrames[slot]++;
            onSlot[slot]++;
        }
        bool gang = false;
        for (int i = 0; i < Fighters; i++) gang |= onSlot[i] == Fighters - 1;
        if (gang)
        {
            gangFrames++;
            gangStreak++;
            longestGang = Math.Max(longestGang, gangStreak);
        }
        else gangStreak = 0;
    }

    public override void Report(SimContext context)
    {
        int retaliations = retaliationsOfGone;
        foreach (var p in players) if (p != null) retaliations += Brain(p).Retaliations;
        context.Report("kills", string.Join(" ", kills));
        context.Report("deaths", string.Join(" ", deaths));
        context.Report("firstKillSeconds", firstKill < 0f ? -1 : Math.Round(firstKill, 1));
        context.Report("weaponPickups", pickups);
        context.Report("shots", shots);
        context.Report("punches", punches);
        context.Report("punchStrikes", strikes);
        context.Report("shotDistance", shots > 0 ? Math.Round(shotDistanceSum / shots, 2) : 0);
        context.Report("punchDistance", punches > 0 ? Math.Round(punchDistanceSum / punches, 2) : 0);
        context.Report("targetShare", string.Join(" ", targetFrames.Select(f => Math.Round(f / (double)Math.Max(1, huntingFrames), 2))));
        context.Report("gangUpShare", Math.Round(gangFrames / (double)Math.Max(1, frames), 3));
        context.Report("longestGangUpSeconds", Math.Round(longestGang / 60.0, 1));
        context.Report("retaliations", retaliations);
        context.Report("fallsOut", fallsOut);
        context.Report("hazardDeaths", hazardDeaths);
        cost.Report(context);
    }
}
