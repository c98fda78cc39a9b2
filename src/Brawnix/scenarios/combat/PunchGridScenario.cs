using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// Standing punches at standing targets: an attacker facing each way, targets at torso-to-torso gaps
/// 0.5, 0.7 … 1.3, twenty punches per cell, every cell on its own stretch of one floor. The attacker
/// never walks; it aims at the target's torso and holds the attack button. A punch lands when its striking
/// limb meets a part of the target fast enough while the strike is live (what deals damage). Figures:
/// <c>punchRange</c> (the published reach, <see cref="StickmanCombat.PunchRange"/>),
/// <c>minHitRateInReach</c> (the worst cell at or within it), <c>facingGapPoints</c> (percentage points
/// between the two facings' landed shares within the reach), <c>minAttackerHead</c> (lowest attacker head,
/// share of standing height), <c>maxAttackerTravel</c> (furthest an attacker's feet ended from where they
/// stood, a second after its last punch, units per twenty punches), and <c>cells</c>, per cell the punches landed, the attacker's travel and the target's (feet, units).
/// </summary>
public sealed class PunchGridScenario : SimScenario
{
    public const int PunchesPerCell = 20;
    public static readonly float[] Gaps = [0.5f, 0.7f, 0.9f, 1.1f, 1.3f];
    const float Settle = 1.5f, CellSpacing = 25f, Rest = 1f;
    public override string Name => "punchgrid";
    public override float DefaultSeconds => 14f;

    sealed class Cell
    {
        public int facing;
        public float gap, startX, targetX, startAt;
        public CharacterInformation attacker = null!, target = null!;
        public CharacterFighting fighting = null!;
        public LandProbe[] probes = [];
        public int landed, lastCounted = -1;
    }

    readonly List<Cell> cells = new();
    float minHead = float.MaxValue;

    public override void Setup(SimContext context)
    {
        var s = context.Scene;
        StickmanStage.Build(s, context.Engine, Gaps.Length * 2 * CellSpacing + 20f);
        int n = 0;
        foreach (int facing in new[] { 1, -1 })
            foreach (float gap in Gaps)
            {
                float x = (n - Gaps.Length) * CellSpacing + StickmanStage.Offset(0.05f);
                var c = new Cell { facing = facing, gap = gap, startAt = StickmanStage.Vary(Settle) };
                c.attacker = CombatStage.Spawn(s, new Vector2(x, 0f), 0, new Color(34, 214, 31));
                c.target = CombatStage.Spawn(s, new Vector2(x + facing * gap, 0f), 1, new Color(220, 60, 60));
                c.target.isDemo = true;
                StickmanStage.Face(c.attacker, facing);
                StickmanStage.Face(c.target, -facing);
                c.fighting = CombatStage.Fighting(c.attacker);
                var f = c.fighting;
                c.probes = [Probe(f.leftHand!, c.target), Probe(f.rightHand!, c.target), Probe(f.leftKnee!, c.target)];
                cells.Add(c);
                n++;
            }
    }

    static LandProbe Probe(RigidBody limb, CharacterInformation target)
    {
        var p = limb.gameObject.AddComponent<LandProbe>();
        p.target = target;
        return p;
    }

    public override void AfterFrame(SimContext context)
    {
        float t = (float)Time.GameTime;
        foreach (var c in cells)
        {
            if (t < 0.2f) { c.startX = StickmanStage.FeetCentre(c.attacker); c.targetX = StickmanStage.FeetCentre(c.target); }
            CombatStage.Aim(c.attacker).TargetAim(c.target.mainRig!.position);
            CombatStage.Aim(c.target).TargetAim(c.attacker.mainRig!.position);
            if (t >= Settle * 0.5f) minHead = MathF.Min(minHead, StickmanStage.HeadRatio(c.attacker));

            int punch = c.fighting.PunchCount;
            // a punch is counted once its live window is over
            if (punch > 0 && punch - 1 != c.lastCounted && c.fighting.sincePunch > CharacterPunch.ShortPunchWindow + 0.05f)
            {
                c.lastCounted = punch - 1;
                bool hit = false;
                foreach (var p in c.probes) { hit |= p.landed; p.landed = false; }
                if (hit) c.landed++;

            }
            if (t >= c.startAt && punch < PunchesPerCell) c.fighting.Attack();
        }
    }

    public override bool Finished(SimContext context)
    {
        foreach (var c in cells) if (c.lastCounted < PunchesPerCell - 1 || c.fighting.sincePunch < Rest) return false;
        return true;
    }

    public override void Report(SimContext context)
    {
        float range = StickmanCombat.PunchRange;
        float minRate = 1f, travel = 0f;
        int[] inReach = new int[2], totals = new int[2];
        var grid = new System.Text.StringBuilder();
        foreach (var c in cells)
        {
            float rate = c.landed / (float)PunchesPerCell;
            if (c.gap <= range + 1e-4f)
            {
                minRate = MathF.Min(minRate, rate);
                int side = c.facing > 0 ? 0 : 1;
                inReach[side] += c.landed;
                totals[side] += PunchesPerCell;
            }
            float moved = MathF.Abs(StickmanStage.FeetCentre(c.attacker) - c.startX);
            travel = MathF.Max(travel, moved);
            grid.Append(c.facing > 0 ? "posX" : "negX").Append(c.gap.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))
                .Append(':').Append(c.landed)
                .Append('/').Append(moved.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))
                .Append('/').Append((StickmanStage.FeetCentre(c.target) - c.targetX).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
        }
        float gapPoints = totals[0] > 0 && totals[1] > 0 ? MathF.Abs(inReach[0] / (float)totals[0] - inReach[1] / (float)totals[1]) * 100f : 100f;
        context.Report("punchRange", Math.Round(range, 3));
        context.Report("minHitRateInReach", Math.Round(minRate, 3));
        context.Report("facingGapPoints", Math.Round(gapPoints, 1));
        context.Report("minAttackerHead", Math.Round(minHead, 3));
        context.Report("maxAttackerTravel", Math.Round(travel, 3));
        context.Report("cells", grid.ToString().TrimEnd());
    }
}

/// <summary>Marks a strike of its limb's punch on a part of <see cref="target"/>.</summary>
public sealed class LandProbe : Component
{
    public CharacterInformation? target;
    public bool landed;

    protected internal override void Start()
    {
        var punch = GetComponent<CharacterPunch>();
        if (punch != null) punch.OnStrike += part => { if (part.GetComponentInParent<CharacterInformation>() == target) landed = true; };
    }
}
