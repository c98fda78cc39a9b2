using System.Diagnostics;
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix;

/// <summary>The flat test ground of the stickman scenarios: physics attached, a wide floor whose top is
/// at y = 0, optionally a wall; stickmen stand on it with their feet at y = 0.</summary>
public static class StickmanStage
{
    /// <summary>Attaches the physics and lays a floor <paramref name="width"/> units wide, centred on X = 0.</summary>
    public static PhysicsWorld Build(Scene scene, Engine engine, float width = 400f)
    {
        var physics = PhysicsWorld.Attach(engine);
        var floor = new GameObject("Floor", null, scene) { tag = Tags.Ground };
        floor.transform.Position = new Vector2(0f, -1f);
        var c = floor.AddComponent<BoxCollider>();
        c.size = new Vector2(width, 2f);
        c.friction = StickmanTemplate.Friction;
        return physics;
    }

    /// <summary>A wall tagged "Ground" whose face toward −X is at <paramref name="faceX"/>, 4 units tall.</summary>
    public static void Wall(Scene scene, float faceX)
    {
        var wall = new GameObject("Wall", null, scene) { tag = Tags.Ground };
        wall.transform.Position = new Vector2(faceX + 0.5f, 2f);
        var c = wall.AddComponent<BoxCollider>();
        c.size = new Vector2(1f, 4f);
        c.friction = StickmanTemplate.Friction;
    }

    /// <summary>Height of the head's centre above the floor, as a share of the standing height.</summary>
    public static float HeadRatio(CharacterInformation info)
        => info.headTransform != null ? info.headTransform.Position.Y / StickmanTemplate.HeadHeight : 0f;

    /// <summary>Horizontal distance of <paramref name="point"/> from the torso's centre line (the main body's
    /// long axis, carried to the point's height), world units.</summary>
    public static float OffTorsoLine(CharacterInformation info, Vector2 point)
    {
        var torso = info.mainRig;
        if (torso == null) return 0f;
        float r = torso.rotation;
        float c = MathF.Cos(r);
        if (MathF.Abs(c) < 1e-3f) return MathF.Abs(point.Y - torso.position.Y);   // lying flat: the line is level
        // the axis runs along (−sin r, cos r) through the torso's centre
        float lineX = torso.position.X - MathF.Sin(r) / c * (point.Y - torso.position.Y);
        return MathF.Abs(point.X - lineX);
    }

    /// <summary>Lean of the main body from upright, degrees.</summary>
    public static float TiltDegrees(CharacterInformation info)
        => info.mainRig != null ? MathF.Abs(MathHelper.ToDegrees(MathHelper.WrapAngle(info.mainRig.rotation))) : 0f;
}

/// <summary>Walks a stickman every physics step, as the player's controller does with a button held:
/// the run animation on and <see cref="CharacterMovement.Move"/> with <see cref="direction"/>;
/// a direction of 0 stands still (run animation off).</summary>
public sealed class WalkDriver : Component
{
    public CharacterMovement? movement;
    public CharacterStep? step;
    public float direction;

    protected internal override void FixedUpdate()
    {
        if (movement == null || step == null) return;
        if (direction == 0f) { step.StopRunAnimation(); return; }
        step.PlayRunAnimation();
        movement.Move(direction);
    }

    public static WalkDriver On(CharacterInformation info)
    {
        var d = info.gameObject.AddComponent<WalkDriver>();
        d.movement = info.GetComponent<CharacterMovement>();
        d.step = info.GetComponent<CharacterStep>();
        return d;
    }
}

/// <summary>
/// Ten seconds of standing still, measured over the last five: how high the head stays, how far the body
/// leans, and whether the arms stand clear of the body: <c>handOffsetMin</c> is the smaller horizontal
/// distance of the two hands from the torso's centre line (world units, the least over the window),
/// <c>elbowBendDeg</c> the mean bend of the two elbows (degrees, 0 = straight arm); <c>driftX</c> is how
/// far the torso travelled sideways over the whole run (units; a standing stickman should stay put).
/// </summary>
public sealed class StandScenario : SimScenario
{
    public override string Name => "stand";
    public override float DefaultSeconds => 10f;
    CharacterInformation info = null!;
    RigidBody leftHand = null!, rightHand = null!;
    HingeJoint leftElbow = null!, rightElbow = null!;
    float minRatio = float.MaxValue, maxTilt, minHandOffset = float.MaxValue, bendSum, startX;
    int bendFrames;

    public override void Setup(SimContext context)
    {
        StickmanStage.Build(context.Scene, context.Engine);
        info = StickmanTemplate.Create(context.Scene, Vector2.Zero, 0, Color.White);
        leftHand = info.gameObject.FindDescendant("LeftHand")!.GetComponent<RigidBody>()!;
        rightHand = info.gameObject.FindDescendant("RightHand")!.GetComponent<RigidBody>()!;
        leftElbow = info.gameObject.FindDescendant("LeftElbow")!.GetComponent<HingeJoint>()!;
        rightElbow = info.gameObject.FindDescendant("RightElbow")!.GetComponent<HingeJoint>()!;
        startX = info.mainRig!.position.X;
    }

    public override void AfterFrame(SimContext context)
    {
        if (Time.GameTime < context.Seconds - 5f) return;
        minRatio = MathF.Min(minRatio, StickmanStage.HeadRatio(info));
        maxTilt = MathF.Max(maxTilt, StickmanStage.TiltDegrees(info));
        float offset = MathF.Min(StickmanStage.OffTorsoLine(info, leftHand.position), StickmanStage.OffTorsoLine(info, rightHand.position));
        minHandOffset = MathF.Min(minHandOffset, offset);
        bendSum += (MathF.Abs(leftElbow.angle) + MathF.Abs(rightElbow.angle)) * 0.5f;
        bendFrames++;
    }

    public override void Report(SimContext context)
    {
        context.Report("headHeightRatio", Math.Round(minRatio, 4));
        context.Report("torsoTiltMaxDeg", Math.Round(maxTilt, 2));
        context.Report("groundedAtEnd", info.isGrounded);
        context.Report("handOffsetMin", minHandOffset < float.MaxValue ? Math.Round(minHandOffset, 3) : 0.0);
        context.Report("elbowBendDeg", bendFrames > 0 ? Math.Round(bendSum / bendFrames, 1) : 0.0);
        context.Report("driftX", Math.Round(info.mainRig!.position.X - startX, 3));
    }
}

/// <summary>Five seconds of walking toward +X from a standing start: distance, head height, gait.</summary>
public sealed class WalkScenario : SimScenario
{
    public const float SettleSeconds = 1f;
    public override string Name => "walk";
    public override float DefaultSeconds => SettleSeconds + 5f;
    CharacterInformation info = null!;
    CharacterStep step = null!;
    WalkDriver driver = null!;
    float startX, minRatio = float.MaxValue, lastSide;
    int switches;
    bool walking, fell;
    float maxTilt;

    public override void Setup(SimContext context)
    {
        StickmanStage.Build(context.Scene, context.Engine);
        info = StickmanTemplate.Create(context.Scene, Vector2.Zero, 0, Color.White);
        step = info.GetComponent<CharacterStep>()!;
        driver = WalkDriver.On(info);
    }

    public override void AfterFrame(SimContext context)
    {
        if (!walking)
        {
            if (Time.GameTime < SettleSeconds - 1e-6) return;
            walking = true;
            startX = info.mainRig!.position.X;
            lastSide = step.side;
            driver.direction = 1f;
            return;
        }
        float r = StickmanStage.HeadRatio(info);
        minRatio = MathF.Min(minRatio, r);
        if (r < 0.5f) fell = true;
        maxTilt = MathF.Max(maxTilt, StickmanStage.TiltDegrees(info));
        if (step.side != lastSide) { switches++; lastSide = step.side; }
    }

    public override void Report(SimContext context)
    {
        float seconds = (float)Time.GameTime - SettleSeconds;
        context.Report("distance", Math.Round(info.mainRig!.position.X - startX, 3));
        context.Report("minHeadRatio", Math.Round(minRatio, 4));
        context.Report("legSwitchesPerSecond", Math.Round(switches / Math.Max(seconds, 1e-3f), 3));
        context.Report("fell", fell);
        context.Report("torsoTiltMaxDeg", Math.Round(maxTilt, 1));
    }
}

/// <summary>
/// Jumps, side by side on one floor: a single ground jump; a ground jump with an air jump 0.35 s later
/// and a third attempt in the air; a wall jump (walk into a wall, jump, jump again off the wall).
/// </summary>
public sealed class JumpScenario : SimScenario
{
    const float JumpAt = 2f, AirJumpAfter = 0.35f, ThirdAfter = 0.6f, WallX = 40f;
    public override string Name => "jump";
    public override float DefaultSeconds => 6f;

    CharacterInformation single = null!, twice = null!, wall = null!;
    float singleStart, singleApex, twiceStart, twiceApex;
    bool singleDone, twiceJumped, airJumped, thirdTried, thirdRefused, thirdAirborne;
    WalkDriver wallDriver = null!;
    bool wallGroundJumped, wallJumped;
    float wallJumpTime, wallJumpX, wallJumpY, wallNormalX;
    Vector2 wallJumpVelocity, wallAfter;

    public override void Setup(SimContext context)
    {
        var s = context.Scene;
        StickmanStage.Build(s, context.Engine);
        single = StickmanTemplate.Create(s, new Vector2(0f, 0f), 0, Color.White);
        twice = StickmanTemplate.Create(s, new Vector2(20f, 0f), 1, Color.White);
        StickmanStage.Wall(s, WallX);
        wall = StickmanTemplate.Create(s, new Vector2(WallX - 1.2f, 0f), 2, Color.White);
        wallDriver = WalkDriver.On(wall);
    }

    static bool Jump(CharacterInformation info) => JumpBookkeeping.TryJump(info, info.GetComponent<CharacterMovement>()!);

    public override void AfterFrame(SimContext context)
    {
        float t = (float)Time.GameTime;
        // one ground jump
        if (!singleDone && t >= JumpAt)
        {
            if (singleStart == 0f) { singleStart = single.mainRig!.position.Y; singleApex = singleStart; Jump(single); }
            singleApex = MathF.Max(singleApex, single.mainRig!.position.Y);
            if (t > JumpAt + 2f) singleDone = true;
        }
        // ground jump, air jump, third attempt
        if (t >= JumpAt)
        {
            var y = twice.mainRig!.position.Y;
            if (!twiceJumped) { twiceJumped = true; twiceStart = y; twiceApex = y; Jump(twice); }
            twiceApex = MathF.Max(twiceApex, y);
            if (!airJumped && t >= JumpAt + AirJumpAfter - 1e-4f) { airJumped = true; Jump(twice); }
            if (!thirdTried && t >= JumpAt + ThirdAfter - 1e-4f)
            {
                thirdTried = true;
                thirdAirborne = !twice.isGrounded && twice.sinceGrounded > JumpBookkeeping.GroundGrace;
                thirdRefused = !Jump(twice);
            }
        }
        // wall jump: walk into the wall, jump, and once a wall contact is newer than the ground, jump off it
        if (t >= 0.5f && !wallJumped) wallDriver.direction = 1f;
        if (!wallGroundJumped && t >= JumpAt) { wallGroundJumped = true; Jump(wall); }
        if (wallGroundJumped && !wallJumped && wall.sinceJumped > 0.1f && wall.wallNormal != Vector2.Zero
            && wall.sinceWall < wall.sinceGrounded)
        {
            wallNormalX = wall.wallNormal.X;
            wallJumped = Jump(wall);
            wallDriver.direction = 0f;
            wallJumpTime = t;
            wallJumpX = wall.mainRig!.position.X;
            wallJumpY = wall.mainRig!.position.Y;
            wallJumpVelocity = wall.mainRig!.velocity;
        }
        if (wallJumped && wallAfter == Vector2.Zero && t >= wallJumpTime + 0.3f)
            wallAfter = wall.mainRig!.position - new Vector2(wallJumpX, wallJumpY);
    }

    public override void Report(SimContext context)
    {
        context.Report("jumpGain", Math.Round(singleApex - singleStart, 3));
        context.Report("airJumpGain", Math.Round(twiceApex - twiceStart, 3));
        context.Report("thirdJumpRefused", thirdRefused && thirdAirborne);
        bool away = wallJumped && wallAfter.X * wallNormalX > 0f && wallAfter.Y > 0f;
        context.Report("wallJumpAway", away);
        context.Report("wallJumpVelocityX", Math.Round(wallJumpVelocity.X, 3));
        context.Report("wallJumpVelocityY", Math.Round(wallJumpVelocity.Y, 3));
        context.Report("wallJumpAt", wallJumped ? Math.Round(wallJumpTime - JumpAt, 3) : -1.0);
    }
}

/// <summary>
/// A standing stickman whose torso and head are knocked sideways (toward +X) at 12 units/s after 2 s:
/// <c>recoverSeconds</c> is the time from the knock until the head is back above 0.8 of standing height
/// for good (−1 if it is still down at the end), <c>firstBackSeconds</c> until it first gets back there.
/// </summary>
public sealed class RecoverScenario : SimScenario
{
    const float KnockAt = 2f, Speed = 12f, Threshold = 0.8f;
    public override string Name => "recover";
    public override float DefaultSeconds => 8f;
    CharacterInformation info = null!;
    bool knocked, down;
    float backAt = -1f, firstBackAt = -1f, minRatio = float.MaxValue;

    public override void Setup(SimContext context)
    {
        StickmanStage.Build(context.Scene, context.Engine);
        info = StickmanTemplate.Create(context.Scene, Vector2.Zero, 0, Color.White);
    }

    public override void AfterFrame(SimContext context)
    {
        float t = (float)Time.GameTime;
        if (!knocked)
        {
            if (t < KnockAt - 1e-4f) return;
            knocked = true;
            var knock = new Vector2(Speed, 0f);
            info.mainRig!.velocity = knock;
            info.headTransform!.gameObject.GetComponentInParent<RigidBody>()!.velocity = knock;
            return;
        }
        float r = StickmanStage.HeadRatio(info);
        minRatio = MathF.Min(minRatio, r);
        if (r < Threshold) { down = true; backAt = -1f; }
        else if (down)
        {
            down = false;
            backAt = t;
            if (firstBackAt < 0f) firstBackAt = t;
        }
    }

    public override void Report(SimContext context)
    {
        bool dipped = firstBackAt >= 0f || down;
        context.Report("recoverSeconds", !dipped ? 0.0 : down ? -1.0 : Math.Round(backAt - KnockAt, 3));
        context.Report("firstBackSeconds", !dipped ? 0.0 : firstBackAt < 0f ? -1.0 : Math.Round(firstBackAt - KnockAt, 3));
        context.Report("minHeadRatio", Math.Round(minRatio, 4));
    }
}

/// <summary>A stickman dead from the start: how long until it lies limp (head below 0.5 units).</summary>
public sealed class LimpScenario : SimScenario
{
    public override string Name => "limp";
    public override float DefaultSeconds => 6f;
    CharacterInformation info = null!;
    float limpAt = -1f;

    public override void Setup(SimContext context)
    {
        StickmanStage.Build(context.Scene, context.Engine);
        info = StickmanTemplate.Create(context.Scene, Vector2.Zero, 0, Color.White);
        info.isAlive = false;
    }

    public override void AfterFrame(SimContext context)
    {
        if (limpAt < 0f && info.headTransform!.Position.Y < 0.5f) limpAt = (float)Time.GameTime;
    }

    public override void Report(SimContext context) => context.Report("limpSeconds", Math.Round(limpAt, 3));
}

/// <summary>
/// Four stickmen standing and walking back and forth for 30 s: the cost of a physics step of the whole
/// frame loop, of the physics engine's own step, and the allocations outside and inside that step
/// (<c>ownAllocatedBytes</c> is the total outside it, to tell a one-off buffer growth from a steady
/// cost). Figures are taken after the first 5 s (buffers grown, code compiled).
/// </summary>
public sealed class FourScenario : SimScenario
{
    const float MeasureFrom = 5f;
    public override string Name => "four";
    public override float DefaultSeconds => 30f;

    readonly WalkDriver[] drivers = new WalkDriver[4];
    readonly CharacterInformation[] fighters = new CharacterInformation[4];
    PhysicsWorld physics = null!;
    bool measuring;
    long steps0, aetherTicks0, alloc0, aetherAlloc0, lastStamp, frameTicks;
    int falls;
    readonly bool[] down = new bool[4];

    public override void Setup(SimContext context)
    {
        physics = StickmanStage.Build(context.Scene, context.Engine);
        for (int i = 0; i < 4; i++)
        {
            fighters[i] = StickmanTemplate.Create(context.Scene, new Vector2(-6f + 4f * i, 0f), i, Color.White);
            drivers[i] = WalkDriver.On(fighters[i]);
        }
    }

    /// <summary>Stand 1 s, walk +X 2 s, stand 1 s, walk −X 2 s, over and over; each fighter a little offset.</summary>
    static float Pattern(float t)
    {
        float p = t % 6f;
        return p < 1f ? 0f : p < 3f ? 1f : p < 4f ? 0f : -1f;
    }

    public override void AfterFrame(SimContext context)
    {
        long now = Stopwatch.GetTimestamp();
        float t = (float)Time.GameTime;
        for (int i = 0; i < 4; i++)
        {
            drivers[i].direction = Pattern(t + 0.25f * i);
            bool isDown = StickmanStage.HeadRatio(fighters[i]) < 0.5f;
            if (isDown && !down[i]) falls++;
            down[i] = isDown;
        }
        if (!measuring)
        {
            if (t < MeasureFrom) { lastStamp = now; return; }
            measuring = true;
            steps0 = Time.PhysicsSteps;
            aetherTicks0 = physics.AetherStepTicks;
            aetherAlloc0 = physics.AetherAllocatedBytes;
            alloc0 = GC.GetAllocatedBytesForCurrentThread();
            lastStamp = now;
            return;
        }
        frameTicks += now - lastStamp;
        lastStamp = now;
    }

    public override void Report(SimContext context)
    {
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        long steps = Math.Max(1, Time.PhysicsSteps - steps0);
        long aetherAlloc = physics.AetherAllocatedBytes - aetherAlloc0;
        double tickMicros = 1e6 / Stopwatch.Frequency;
        context.Report("stepMicros", Math.Round(frameTicks * tickMicros / steps, 2));
        context.Report("physicsMicros", Math.Round((physics.AetherStepTicks - aetherTicks0) * tickMicros / steps, 2));
        context.Report("ownAllocatedBytesPerStep", Math.Round((alloc - aetherAlloc) / (double)steps, 2));
        context.Report("ownAllocatedBytes", alloc - aetherAlloc);
        context.Report("aetherAllocatedBytesPerStep", Math.Round(aetherAlloc / (double)steps, 2));
        context.Report("falls", falls);
    }
}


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
        var info = StickmanTemplate.Create(context.Scene, new Vector2(FirstX + Spacing * i, 0f), i % 4, Color.White);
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
                    case Kind.Knock: t.info.mainRig!.velocity = new Vector2(KnockSpeed, 0f); break;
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
