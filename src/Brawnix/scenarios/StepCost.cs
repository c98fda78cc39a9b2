using System.Diagnostics;
using Brawnix.Platform;
using Brawnix.Platform.Physics;

namespace Brawnix.Scenarios;

/// <summary>
/// What a physics step of the whole frame loop costs once a scenario has warmed up: wall time per step
/// of the frames between two <see cref="FrameEnded"/> calls, the physics engine's own step time, and the
/// allocations inside and outside that step. A scenario calls <see cref="FrameEnded"/> first thing after
/// each frame and <see cref="Resume"/> after work of its own it does not want counted.
/// </summary>
public sealed class StepCost
{
    PhysicsWorld? physics;
    long steps0, aetherTicks0, alloc0, aetherAlloc0, lastStamp, frameTicks;

    /// <summary>True once <see cref="Start"/> was called.</summary>
    public bool Measuring => physics != null;

    /// <summary>Takes the baselines: from now on frames are counted.</summary>
    public void Start(PhysicsWorld world)
    {
        physics = world;
        steps0 = Time.PhysicsSteps;
        aetherTicks0 = world.AetherStepTicks;
        aetherAlloc0 = world.AetherAllocatedBytes;
        alloc0 = GC.GetAllocatedBytesForCurrentThread();
        lastStamp = Stopwatch.GetTimestamp();
    }

    /// <summary>A frame has just ended: its time since the last stamp is counted.</summary>
    public void FrameEnded()
    {
        long now = Stopwatch.GetTimestamp();
        if (Measuring) frameTicks += now - lastStamp;
        lastStamp = now;
    }

    /// <summary>The scenario's own work since <see cref="FrameEnded"/> is not counted.</summary>
    public void Resume() => lastStamp = Stopwatch.GetTimestamp();

    /// <summary>Reports <c>stepMicros</c>, <c>physicsMicros</c>, <c>ownAllocatedBytesPerStep</c>,
    /// <c>ownAllocatedBytes</c> (the total, to tell a one-off growth from a steady cost) and
    /// <c>aetherAllocatedBytesPerStep</c>.</summary>
    public void Report(SimContext context)
    {
        var world = physics;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        long steps = Math.Max(1, Time.PhysicsSteps - steps0);
        long aetherAlloc = world != null ? world.AetherAllocatedBytes - aetherAlloc0 : 0;
        long aetherTicks = world != null ? world.AetherStepTicks - aetherTicks0 : 0;
        double tickMicros = 1e6 / Stopwatch.Frequency;
        context.Report("stepMicros", Math.Round(frameTicks * tickMicros / steps, 2));
        context.Report("physicsMicros", Math.Round(aetherTicks * tickMicros / steps, 2));
        context.Report("ownAllocatedBytesPerStep", Math.Round((alloc - aetherAlloc) / (double)steps, 2));
        context.Report("ownAllocatedBytes", alloc - aetherAlloc);
        context.Report("aetherAllocatedBytesPerStep", Math.Round(aetherAlloc / (double)steps, 2));
    }
}
