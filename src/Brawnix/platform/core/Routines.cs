using System.Collections;

namespace Brawnix.Platform;

/// <summary>Yield this to wait a number of seconds of game time (follows the time scale; 0 pauses it).
/// One instance can be yielded again and again: the routine keeps its own deadline.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds = seconds;
}

/// <summary>Yield this to wait a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds = seconds;
}

/// <summary>Yield this to resume right after the next physics step.</summary>
public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();
}

/// <summary>Yield this to resume once a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> Condition = condition;
}

/// <summary>
/// A running timed routine. Yield <c>null</c> to wait for the next frame, a wait object above, another
/// <see cref="IEnumerator"/> to run it as a sub-routine, or a <see cref="Routine"/> to wait for its end.
/// </summary>
public sealed class Routine
{
    internal Component owner = null!;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal string? callName;
    internal Action? delayedCall;
    internal bool reusable;   // nobody holds this handle: it is reused once it ends

    internal enum WaitKind { NextFrame, GameTime, RealTime, PhysicsStep, Until, Routine }
    internal WaitKind wait;
    internal double deadline;
    internal Func<bool>? until;
    internal Routine? awaited;

    public bool IsRunning { get; internal set; }

    /// <summary>Stops the routine where it is; a stopped routine never resumes.</summary>
    public void Stop() => IsRunning = false;
}

/// <summary>Runs the timed routines of one scene. Game-time waits resume in the frame phase after
/// Update; real-time waits likewise; physics-step waits right after each physics step.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Routine> running = new(128);
    readonly List<Routine> batch = new(128);

    /// <summary>Bookkeeping for delayed calls and handle-less routines made with the scene, so the first
    /// ones of a fight (a punch, a fighter's death calling the revive offer) take one already made.</summary>
    public const int SpareRoutines = 128;

    public RoutineScheduler()
    {
        for (int i = 0; i < SpareRoutines; i++) unkept.Push(new Routine { reusable = true });
    }

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator body, bool kept = true)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = kept ? Rent(owner) : RentUnkept(owner);
        r.stack.Push(body);
        running.Add(r);
        Advance(r, owner.gameObject.scene);
        return r;
    }

    // nobody gets a handle to a delayed call, so its bookkeeping is reused once it ends
    public void StartNamed(Component owner, string name, Action call, float delay)
    {
        var r = RentUnkept(owner);
        r.callName = name;
        r.delayedCall = call;
        r.wait = Routine.WaitKind.GameTime;
        r.deadline = Time.GameTime + Math.Max(0f, delay);
        running.Add(r);
    }

    // A handle is never reused: a caller may keep it and ask IsRunning long after the end.
    static Routine Rent(Component owner)
    {
        owner.routineCount++;
        return new() { owner = owner, IsRunning = true };
    }

    // Routines nobody holds a handle to go back here once they end and are taken off the list.
    readonly Stack<Routine> unkept = new(2 * SpareRoutines);

    Routine RentUnkept(Component owner)
    {
        if (!unkept.TryPop(out var r)) r = new Routine { reusable = true };
        owner.routineCount++;
        r.owner = owner;
        r.IsRunning = true;
        return r;
    }

    void Release(Routine r)
    {
        r.stack.Clear();
        r.owner = null!;
        r.callName = null;
        r.delayedCall = null;
        r.until = null;
        r.awaited = null;
        r.wait = Routine.WaitKind.NextFrame;
        unkept.Push(r);
    }

    public void StopAllOf(Component owner)
    {
        if (owner.routineCount == 0) return;   // the common case: a pooled object switched off with none
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == owner) running[i].IsRunning = false;
    }

    public void CancelNamed(Component owner, string name)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.owner == owner && r.callName == name) r.IsRunning = false;
        }
    }

    public bool IsNamedPending(Component owner, string name)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.owner == owner && r.callName == name) return true;
        }
        return false;
    }

    public void ResumeFrame(Scene scene) => Resume(scene, physics: false);
    public void ResumeAfterPhysics(Scene scene) => Resume(scene, physics: true);

    void Resume(Scene scene, bool physics)
    {
        batch.Clear();
        batch.AddRange(running);   // routines started while resuming wait for the next pass
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (!r.IsRunning) continue;
            if (!Due(r, physics)) continue;
            if (r.delayedCall != null)
            {
                r.IsRunning = false;
                var call = r.delayedCall;
                try { call(); }
                catch (Exception e) { scene.ReportException(r.owner.gameObject?.name ?? "?", $"delayed call {r.callName}", e); }
                continue;
            }
            Advance(r, scene);
        }
        // ended routines leave the list in order; those without a handle are reused
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning) { running[kept++] = r; continue; }
            r.owner.routineCount--;
            if (r.reusable) Release(r);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    static bool Due(Routine r, bool physics)
    {
        if (physics) return r.wait == Routine.WaitKind.PhysicsStep;
        switch (r.wait)
        {
            case Routine.WaitKind.NextFrame: return true;
            case Routine.WaitKind.GameTime: return Time.GameTime >= r.deadline - 1e-9;
            case Routine.WaitKind.RealTime: return Time.RealTime >= r.deadline - 1e-9;
            case Routine.WaitKind.Until: return r.until!();
            case Routine.WaitKind.Routine: return !r.awaited!.IsRunning;
            default: return false;
        }
    }

    /// <summary>Runs the routine up to its next wait (or its end).</summary>
    void Advance(Routine r, Scene scene)
    {
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                r.IsRunning = false;
                scene.ReportException(r.owner.gameObject?.name ?? "?", $"routine of {r.owner.GetType().Name}", e);
                return;
            }
            if (!r.IsRunning) return;   // it stopped itself
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.IsRunning = false; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.wait = Routine.WaitKind.NextFrame; return;
                case WaitForSeconds w:
                    r.wait = Routine.WaitKind.GameTime; r.deadline = Time.GameTime + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r.wait = Routine.WaitKind.RealTime; r.deadline = Time.RealTime + w.Seconds; return;
                case WaitForPhysicsStep:
                    r.wait = Routine.WaitKind.PhysicsStep; return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    r.wait = Routine.WaitKind.Until; r.until = u.Condition; return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.wait = Routine.WaitKind.Routine; r.awaited = other; return;
                case IEnumerator sub:
                    r.stack.Push(sub); continue;
                default:
                    r.wait = Routine.WaitKind.NextFrame; return;
            }
        }
    }
}
