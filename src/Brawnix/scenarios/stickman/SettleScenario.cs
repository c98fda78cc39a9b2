using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// How a stickman comes back to its upright stance once the input stops. Trials side by side on one
/// floor, each its own stickman: walking +X and −X for 0.6, 1.0 and 1.5 s, a ground jump, a jump while
/// walking and a sideways knock of the torso; each followed by 3 s with no input. Per trial and worst:
/// <c>settledHeadRatio</c> (head centre above the lower of the two feet, as a share of its own standing
/// value, averaged over the last second), <c>feetSpread</c> (horizontal distance between the two feet,
/// units, averaged over the last second) and <c>settleSeconds</c> (from the end of the input until the
/// head ratio stays at or above 0.95; −1 if it never does).
/// </summary>
public sealed class SettleScenario : SimScenario
{
    /// <summary>Standing time before a trial's input starts, seconds (the rest height is taken over its
    /// last half second).</summary>
    public const float StartAt = 1.5f;
    /// <summary>No input for this long after each trial, seconds; the last second is measured.</summary>
    public const float IdleSeconds = 3f, MeasureSeconds = 1f;
    /// <summary>A settled head is at least this share of its standing height.</summary>
    public const float SettledRatio = 0.95f;
    const float Spacing = 15f, FirstX = -75f, KnockSpeed = 10f;

    enum Kind { Walk, Jump, WalkJump, Knock }

    sealed class Trial
    {
        public string name = "";
        public Kind kind;
        public float direction, seconds;
        public CharacterInformation info = null!;
        public WalkDriver driver = null!;
        public Transform leftFoot = null!, rightFoot = null!;
        public bool started, released, jumped;
        public float releaseAt, restSum, sumRatio, sumSpread, lastLow = -1f;
        public int restFrames, frames;
    }

    readonly List<Trial> trials = new();

    public override string Name => "settle";
    public override float DefaultSeconds => StartAt + 1.5f + IdleSeconds + 0.1f;

    public override void Setup(SimContext context)
    {
        StickmanStage.Build(context.Scene, context.Engine);
        foreach (float d in new[] { 1f, -1f })
            foreach (float s in new[] { 0.6f, 1.0f, 1.5f })
                Add(context, (d > 0 ? "walkPlus" : "walkMinus") + s.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), Kind.Walk, d, s);
        Add(context, "jump", Kind.Jump, 0f, 0f);
        Add(context, "walkJump", Kind.WalkJump, 1f, 0.8f);
        Add(context, "knock", Kind.Knock, 0f, 0f);
    }

    void Add(SimContext context, string name, Kind kind, float direction, float seconds)
    {
        int i = trials.Count;
        var info = StickmanTemplate.Create(context.Scene, new Vector2(FirstX + Spacing * i + StickmanStage.Offset(0.05f), StickmanStage.Drop()), i % 4, Color.White);
        trials.Add(new Trial
        {
            name = name, kind = kind, direction = direction, seconds = seconds, info = info,
            driver = WalkDriver.On(info),
            leftFoot = info.gameObject.FindDescendant("LeftKneeFootPoint")!.transform,
            rightFoot = info.gameObject.FindDescendant("RightKneeFootPoint")!.transform,
        });
    }

    static float HeadAboveFeet(Trial t)
        => t.info.headTransform!.Position.Y - MathF.Min(t.leftFoot.Position.Y, t.rightFoot.Position.Y);

    public override void AfterFrame(SimContext context)
    {
        float now = (float)Time.GameTime;
        foreach (var t in trials)
        {
            if (!t.started)
            {
                if (now >= StartAt - 0.5f) { t.restSum += HeadAboveFeet(t); t.restFrames++; }
                if (now < StartAt - 1e-4f) continue;
                t.started = true;
                switch (t.kind)
                {
                    case Kind.Walk: case Kind.WalkJump: t.driver.direction = t.direction; break;
                    case Kind.Jump: JumpBookkeeping.TryJump(t.info, t.info.GetComponent<CharacterMovement>()!); break;
                    case Kind.Knock: t.info.mainRig!.velocity = new Vector2(StickmanStage.Vary(KnockSpeed), 0f); break;
                }
                continue;
            }
            float sinceStart = now - StartAt;
            if (t.kind == Kind.WalkJump && !t.jumped && sinceStart >= t.seconds * 0.5f)
            {
                t.jumped = true;
                JumpBookkeeping.TryJump(t.info, t.info.GetComponent<CharacterMovement>()!);
            }
            if (!t.released)
            {
                if (sinceStart < t.seconds - 1e-4f) continue;
                t.released = true;
                t.releaseAt = now;
                t.driver.direction = 0f;
            }
            float since = now - t.releaseAt;
            if (since > IdleSeconds + 1e-4f) continue;
            float rest = t.restFrames > 0 ? t.restSum / t.restFrames : StickmanTemplate.HeadHeight;
            float ratio = HeadAboveFeet(t) / rest;
            if (ratio < SettledRatio) t.lastLow = since;
            if (since > IdleSeconds - MeasureSeconds)
            {
                t.sumRatio += ratio;
                t.sumSpread += MathF.Abs(t.leftFoot.Position.X - t.rightFoot.Position.X);
                t.frames++;
            }
        }
    }

    public override void Report(SimContext context)
    {
        float worstRatio = float.MaxValue, worstSpread = 0f, worstSettle = 0f;
        bool allSettled = true;
        foreach (var t in trials)
        {
            float ratio = t.frames > 0 ? t.sumRatio / t.frames : 0f;
            float spread = t.frames > 0 ? t.sumSpread / t.frames : 0f;
            // settled when the head was last low more than a second before the end of the window
            bool settled = t.frames > 0 && t.lastLow < IdleSeconds - MeasureSeconds;
            float settle = settled ? MathF.Max(0f, t.lastLow + 1f / 60f) : -1f;
            context.Report(t.name + ".settledHeadRatio", Math.Round(ratio, 4));
            context.Report(t.name + ".feetSpread", Math.Round(spread, 3));
            context.Report(t.name + ".settleSeconds", Math.Round(settle, 3));
            worstRatio = MathF.Min(worstRatio, ratio);
            worstSpread = MathF.Max(worstSpread, spread);
            if (settled) worstSettle = MathF.Max(worstSettle, settle);
            else allSettled = false;
        }
        context.Report("settledHeadRatio", Math.Round(worstRatio, 4));
        context.Report("feetSpread", Math.Round(worstSpread, 3));
        context.Report("settleSeconds", allSettled ? Math.Round(worstSettle, 3) : -1.0);
    }
}
