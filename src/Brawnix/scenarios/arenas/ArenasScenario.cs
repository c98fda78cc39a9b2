using Brawnix.Arena;
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// Every arena in turn, each with four fighters put on its spawn points the two ways the match puts them:
///   levelStart  made at the origin, held still, the node the spawn places (its position tween's) put on
///               the point — the feet land there — then released;
///   waveChange  held still with its colliders off, as between two waves, and moved so that its main
///               body lands on the point (fighter i onto point i + 1, so each comes from somewhere else),
///               then released.
/// One second after each release, per spawn point: <c>feetGap</c> (the larger of the two feet's heights
/// over the ground under them, negative when sunk into it), <c>headRatio</c> (the head's height over the
/// ground under it as a share of its standing height, 1.68), <c>hurt</c> (health lost to the arena's
/// hazards; spawn protection is off, so any touch counts) and <c>ok</c> (feet within 0.1 of the ground,
/// head at 0.9 or more, unhurt). Per arena its <c>ok</c>; over all: <c>worstFeetGap</c>,
/// <c>minHeadRatio</c>, <c>arenaCount</c>, <c>allOk</c>. The match's own steps are copied: spawn
/// points above 2.5 are lowered to it, and each arena gets its weather and backdrop effect (the far
/// pictures are shown in turn rather than drawn, so every one of them is seen), so <c>--sandbox arenas</c> tours them all as they will look (a turn of
/// <see cref="MinTurn"/> seconds each, longer when <c>--seconds</c> allows). The seed varies how long
/// each arena is held before its fighters are let go, and where within 0.03 of the point the main
/// body ends its move.
/// </summary>
public sealed class ArenasScenario : SimScenario
{
    public override string Name => "arenas";
    public override float DefaultSeconds => Records.Count * MinTurn;

    /// <summary>Seconds of game time each arena is held before its fighters are released (the pre-game
    /// screen, the count-down), and how long after the release the figures are read.</summary>
    public const float Hold = 0.3f, Settle = 1f;
    /// <summary>Shortest turn per arena: both placements (each hold up to 0.1 s longer with the seed) and
    /// a little to look at.</summary>
    public const float MinTurn = 2f * (Hold + 0.1f + Settle) + 0.2f;
    public const float FeetTolerance = 0.1f, MinHeadRatio = 0.9f;
    /// <summary>Health of each fighter: a hazard's touch shows as health lost, never as a death.</summary>
    const float Health = 10000f;

    static readonly Color[] Colors = [new(241, 110, 108), new(237, 190, 40), new(145, 194, 98), new(90, 163, 204)];

    /// <summary>What one placement on one spawn point gave.</summary>
    public readonly record struct Placement(float feetGap, float headRatio, float hurt)
    {
        public bool Ok => MathF.Abs(feetGap) <= FeetTolerance && headRatio >= MinHeadRatio && hurt <= 0f;
    }

    /// <summary>Both placements on one spawn point of one arena.</summary>
    public sealed class SpawnResult
    {
        public int spawn;
        public Placement levelStart, waveChange;
        public bool Ok => levelStart.Ok && waveChange.Ok;
    }

    public sealed class ArenaResult
    {
        public required ArenaRecord arena;
        public readonly List<SpawnResult> spawns = new();
        public bool Ok => spawns.Count >= ContentCheck.MinSpawns && spawns.TrueForAll(s => s.Ok);
    }

    /// <summary>The arenas toured, by id.</summary>
    public IReadOnlyList<ArenaRecord> Records { get; init; } = GameContent.Shipped.Arenas;

    public readonly List<ArenaResult> Results = new();

    PracticeStage stage = null!;
    Map? map;
    Vector2[] spawns = Array.Empty<Vector2>();
    readonly CharacterInformation?[] fighters = new CharacterInformation?[4];
    readonly float[] healthAtRelease = new float[4];
    float turn, turnStart, hold;
    int index = -1, phase;
    ArenaResult? current;

    public override void Setup(SimContext context)
    {
        PhysicsWorld.Attach(context.Engine);
        turn = MathF.Max(MinTurn, context.Seconds / MathF.Max(1, Records.Count));
        stage = PracticeStage.Build(context.Scene, Records[0].id);
        GameObject.Destroy(stage.Map.gameObject);
        Next(context.Scene);
    }

    public override bool Finished(SimContext context) => index >= Records.Count;

    public override void AfterFrame(SimContext context)
    {
        if (index >= Records.Count) return;
        float t = (float)Time.GameTime - turnStart;
        switch (phase)
        {
            case 0 when t >= hold:
                Release();
                phase = 1;
                break;
            case 1 when t >= hold + Settle:
                for (int i = 0; i < 4; i++) current!.spawns[i].levelStart = Measure(i);
                // as between waves: held still with colliders off, main body moved onto the next point
                for (int i = 0; i < 4; i++)
                {
                    var f = fighters[i]!;
                    f.Freeze(false);
                    var node = f.tweener!.transform;
                    // the slide ends within a few hundredths of the point
                    var miss = new Vector2(StickmanStage.Offset(0.03f), StickmanStage.Offset(0.03f));
                    node.Position += spawns[(i + 1) % 4] + miss - f.mainRig!.position;
                }
                phase = 2;
                break;
            case 2 when t >= 2f * hold + Settle:
                Release();
                phase = 3;
                break;
            case 3 when t >= 2f * (hold + Settle):
                for (int i = 0; i < 4; i++) current!.spawns[(i + 1) % 4].waveChange = Measure(i);
                Results.Add(current!);
                phase = 4;
                break;
            case 4 when t >= turn:
                Next(context.Scene);
                break;
        }
    }

    /// <summary>Clears the last arena and its fighters, builds the next one (as the match spawns an
    /// arena: spawn points lowered to 2.5, weather, backdrop effect, far picture) and places four fighters.</summary>
    void Next(Scene scene)
    {
        for (int i = 0; i < 4; i++)
        {
            if (fighters[i] != null) GameObject.Destroy(fighters[i]!.gameObject);
            fighters[i] = null;
        }
        if (map != null) GameObject.Destroy(map.gameObject);
        map = null;
        index++;
        if (index >= Records.Count) return;

        var record = Records[index];
        map = ArenaBuilder.Build(record, null, scene);
        spawns = new Vector2[map.spawnPosition.Length];
        for (int i = 0; i < spawns.Length; i++)
        {
            var p = map.spawnPosition[i].Position;
            if (p.Y > ContentCheck.SpawnCeiling) map.spawnPosition[i].Position = p = new Vector2(p.X, ContentCheck.SpawnCeiling);
            spawns[i] = p;
        }
        stage.Weather.SetRandomWeather();
        stage.Backdrop.SetParticleAndColor();
        stage.Background.Show(index % stage.Background.bgSprites.Length);   // in turn, so one tour shows every picture

        current = new ArenaResult { arena = record };
        for (int i = 0; i < 4; i++)
        {
            current.spawns.Add(new SpawnResult { spawn = i });
            var f = CombatStage.Spawn(scene, Vector2.Zero, i, Colors[i], Health);
            CombatStage.Health(f).sinceSpawn = 100f;   // every touch of a hazard counts
            f.Freeze(true);
            f.tweener!.transform.Position = spawns[i];
            fighters[i] = f;
        }
        turnStart = (float)Time.GameTime;
        hold = Hold + GameRandom.Range(0f, 0.1f);   // the seed: how long each arena is held before the release
        phase = 0;
    }

    void Release()
    {
        for (int i = 0; i < 4; i++)
        {
            fighters[i]!.DeFreeze();
            healthAtRelease[i] = CombatStage.Health(fighters[i]!).currentHealth;
        }
    }

    /// <summary>Layers a ground ray ignores: the four fighters' and the screen edges'.</summary>
    static readonly int GroundMask = ~((1 << GameLayers.FighterLayer(0)) | (1 << GameLayers.FighterLayer(1)) | (1 << GameLayers.FighterLayer(2))
        | (1 << GameLayers.FighterLayer(3)) | (1 << CreateEdge.EdgeLayer));

    Placement Measure(int i)
    {
        var f = fighters[i]!;
        float gap = MathF.Max(Gap(f, "LeftKneeFootPoint"), Gap(f, "RightKneeFootPoint"));
        float head = f.headTransform!.Position.Y - Ground(f.headTransform.Position);
        float hurt = healthAtRelease[i] - CombatStage.Health(f).currentHealth;
        return new Placement(gap, head / StickmanTemplate.HeadHeight, MathF.Max(0f, hurt));
    }

    static float Gap(CharacterInformation f, string foot)
    {
        var p = f.gameObject.FindDescendant(foot)!.transform.Position;
        return p.Y - Ground(p);
    }

    /// <summary>Height of the ground under <paramref name="p"/>: the first surface a ray meets going down
    /// from half a unit above it (so a foot sunk into a block finds that block's top); far below when none.</summary>
    static float Ground(Vector2 p)
    {
        const float Above = 0.5f;
        return Physics.Raycast(p + new Vector2(0f, Above), new Vector2(0f, -1f), 20f, GroundMask, out var hit)
            ? p.Y + Above - hit.distance
            : p.Y - 20f;
    }

    public override void Report(SimContext context)
    {
        float worstGap = 0f, minHead = float.MaxValue;
        var list = new List<object>();
        foreach (var r in Results)
        {
            var spots = new List<object>();
            foreach (var s in r.spawns)
            {
                foreach (var p in new[] { s.levelStart, s.waveChange })
                {
                    if (MathF.Abs(p.feetGap) > MathF.Abs(worstGap)) worstGap = p.feetGap;
                    minHead = MathF.Min(minHead, p.headRatio);
                }
                spots.Add(new List<KeyValuePair<string, object>>
                {
                    new("spawn", s.spawn),
                    new("levelStart", Figures(s.levelStart)),
                    new("waveChange", Figures(s.waveChange)),
                    new("ok", s.Ok),
                });
            }
            list.Add(new List<KeyValuePair<string, object>>
            {
                new("id", r.arena.id),
                new("name", r.arena.name),
                new("group", r.arena.group),
                new("spawns", spots),
                new("ok", r.Ok),
            });
        }
        context.Report("arenaCount", Results.Count);
        context.Report("arenas", list);
        context.Report("worstFeetGap", Math.Round(worstGap, 3));
        context.Report("minHeadRatio", minHead < float.MaxValue ? Math.Round(minHead, 3) : 0.0);
        context.Report("allOk", Results.Count == Records.Count && Results.TrueForAll(r => r.Ok));
    }

    static List<KeyValuePair<string, object>> Figures(Placement p) =>
    [
        new("feetGap", Math.Round(p.feetGap, 3)),
        new("headRatio", Math.Round(p.headRatio, 3)),
        new("hurt", Math.Round(p.hurt, 1)),
    ];
}
