using Brawnix.AI;
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// The worst case for a pack forming on the player: three computer fighters in the practice arena
/// (guns on the floor, as in <c>bots</c>) and a player who hurts every one of them all the time — every
/// <see cref="HitEvery"/> seconds each living computer fighter takes <see cref="HitDamage"/> from the
/// player, wherever it is. The player itself is a stickman without a brain that comes back 2 s after
/// dying; the computer fighters come back 3 s after dying. Each fighter's roster is all four.
///
/// Figures: <c>allOnPlayerShare</c> (share of frames in which all three computer fighters were alive and
/// on the player), <c>longestAllOnPlayerSeconds</c>, <c>onPlayerShare</c> (of all frames a computer
/// fighter had an opponent, the share it was the player), <c>retaliations</c>, <c>playerDeaths</c>,
/// <c>botKills</c> (computer fighters killed by each other).
/// </summary>
public sealed class PackScenario : SimScenario
{
    const int Bots = 3;
    public const float HitEvery = 1.5f, HitDamage = 6f;
    const float PlayerBack = 2f, BotBack = 3f;
    static readonly Color[] Colors = { new(242, 92, 84), new(80, 160, 230), new(140, 200, 90), new(230, 190, 60) };

    public override string Name => "pack";
    public override float DefaultSeconds => 300f;

    Scene scene = null!;
    PracticeStage stage = null!;
    readonly CharacterInformation?[] players = new CharacterInformation?[Bots + 1];
    readonly float[] diedAt = new float[Bots + 1];
    float nextHit = HitEvery;
    long frames, allOn, streak, longest, hunting, onPlayer;
    int playerDeaths, botKills, retaliationsOfGone;

    public override void Setup(SimContext context)
    {
        scene = context.Scene;
        PhysicsWorld.Attach(context.Engine);
        stage = PracticeStage.Build(scene);
        for (int i = 0; i <= Bots; i++) players[i] = Spawn(i);
        for (int i = 1; i <= Bots; i++) players[i]!.GetComponent<AIController>()!.RegisterEnemies(players);
        foreach (var at in new[] { new Vector2(0f, -3.3f), new Vector2(-1.5f, -3.3f), new Vector2(1.5f, -3.3f), new Vector2(-2.6f, -0.45f) })
            WeaponPrefabs.Spawn(scene, GameRandom.Range(0, GameContent.Shipped.Weapons.Count), at);
    }

    CharacterInformation Spawn(int slot)
    {
        var spawns = stage.Map.spawnPosition;
        var hub = StickmanTemplate.Create(scene, spawns[slot % spawns.Length].Position, slot, Colors[slot]);
        var health = hub.GetComponent<CharacterHealth>()!;
        health.Respawn(100f);
        health.OnStickmanDie += OnDie;
        if (slot > 0) hub.gameObject.AddComponent<AIController>().ResetDelay();
        return hub;
    }

    void OnDie(CharacterInformation victim, CharacterInformation? killer)
    {
        int v = Array.IndexOf(players, victim);
        if (v < 0) return;
        diedAt[v] = (float)Time.GameTime;
        if (v == 0) playerDeaths++;
        else if (killer != null && killer != players[0] && killer != victim) botKills++;
    }

    public override void AfterFrame(SimContext context)
    {
        float now = (float)Time.GameTime;
        for (int i = 0; i <= Bots; i++)
        {
            var p = players[i];
            if (p == null || p.isAlive || now - diedAt[i] < (i == 0 ? PlayerBack : BotBack)) continue;
            if (i > 0) retaliationsOfGone += p.GetComponent<AIController>()!.Retaliations;
            p.GetComponent<CharacterHealth>()!.OnStickmanDie -= OnDie;
            GameObject.Destroy(p.gameObject);
            var fresh = Spawn(i);
            players[i] = fresh;
            if (i > 0) fresh.GetComponent<AIController>()!.RegisterEnemies(players);
            for (int k = 1; k <= Bots; k++)
                if (k != i) players[k]?.GetComponent<AIController>()?.ReplaceFighter(i, fresh);
        }

        var player = players[0];
        if (now >= nextHit)
        {
            nextHit += HitEvery;
            if (player != null && player.isAlive)
                for (int i = 1; i <= Bots; i++)
                    if (players[i] is { isAlive: true } bot) bot.GetComponent<CharacterHealth>()!.TakeDamage(HitDamage, player, false);
        }

        frames++;
        int on = 0;
        for (int i = 1; i <= Bots; i++)
        {
            var p = players[i];
            if (p == null || !p.isAlive) continue;
            var t = p.GetComponent<AIController>()!.targetEnemy;
            if (t == null || !t.isAlive) continue;
            hunting++;
            if (t == player) { onPlayer++; on++; }
        }
        if (on == Bots)
        {
            allOn++;
            longest = Math.Max(longest, ++streak);
        }
        else streak = 0;
    }

    public override void Report(SimContext context)
    {
        int retaliations = retaliationsOfGone;
        for (int i = 1; i <= Bots; i++) if (players[i] != null) retaliations += players[i]!.GetComponent<AIController>()!.Retaliations;
        context.Report("allOnPlayerShare", Math.Round(allOn / (double)Math.Max(1, frames), 3));
        context.Report("longestAllOnPlayerSeconds", Math.Round(longest / 60.0, 1));
        context.Report("onPlayerShare", Math.Round(onPlayer / (double)Math.Max(1, hunting), 3));
        context.Report("retaliations", retaliations);
        context.Report("playerDeaths", playerDeaths);
        context.Report("botKills", botKills);
    }
}
