namespace Brawnix.Platform;

/// <summary>The physics world as the frame loop sees it (the physics layer implements it).</summary>
public interface IPhysicsStepper
{
    /// <summary>Advances the simulation by <paramref name="dt"/> game seconds.</summary>
    void Step(float dt);

    /// <summary>Delivers the contacts collected during the last step (after the step, never inside it).</summary>
    void DispatchContacts();
}

/// <summary>
/// The frame loop, in one place. One call of <see cref="RunFrame"/> is one 60 Hz game frame:
///   1. clocks advance (game time by time scale ÷ 60, real time by the real frame length);
///   2. pending Start calls;
///   3. physics steps from the accumulator of scaled game time: for each step, every FixedUpdate,
///      the physics world's step, the collected contact callbacks, then routines waiting for a step;
///      at most <see cref="MaxStepsPerFrame"/> steps, and a larger backlog is dropped;
///   4. every Update, then timed routines and delayed calls, then every LateUpdate;
///   5. destructions that are due.
/// </summary>
public sealed class Engine
{
    public const int MaxStepsPerFrame = 4;

    public readonly Scene Scene;
    public IPhysicsStepper? Physics { get; set; }

    double accumulator;

    /// <summary>Real seconds the last frame spent inside the physics world's steps (the headless runner's
    /// physics figure; the rest of the frame is the game's own work).</summary>
    public double LastPhysicsSeconds { get; private set; }

    /// <summary>Called once per frame after LateUpdate (drawing, diagnostics).</summary>
    public event Action? OnFrameEnd;

    public Engine(Scene? scene = null)
    {
        Scene = scene ?? new Scene();
        Scene.Active ??= Scene;
    }

    public int ExceptionCount => Scene.ExceptionCount;

    /// <summary>Runs one game frame; <paramref name="realSeconds"/> is how much real time it covers.</summary>
    public void RunFrame(float realSeconds = Time.FrameSeconds)
    {
        var previous = Scene.Active;
        Scene.Active = Scene;
        try { Frame(realSeconds); }
        finally { Scene.Active = previous ?? Scene; }
    }

    void Frame(float realSeconds)
    {
        float frameGame = Time.TimeScale * Time.FrameSeconds;
        Time.UnscaledDeltaTime = realSeconds;
        Time.RealTime += realSeconds;
        Time.DeltaTime = frameGame;
        Time.GameTime += frameGame;
        Time.FrameCount++;

        Scene.RunPendingStarts();

        accumulator += frameGame;
        int steps = 0;
        double physicsSeconds = 0;
        while (accumulator >= Time.FixedDeltaTime - 1e-7 && Time.FixedDeltaTime > 0f)
        {
            if (steps == MaxStepsPerFrame) { accumulator = 0; break; }   // drop the backlog
            float dt = Time.FixedDeltaTime;
            accumulator -= dt;
            steps++;
            Time.InPhysicsStep = true;
            Time.DeltaTime = dt;
            Scene.RunFixedUpdate();
            if (Physics != null)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Scene.PhysicsLocked = true;
                try { Physics.Step(dt); }
                catch (Exception e) { Scene.ReportException("physics", "step", e); }
                finally { Scene.PhysicsLocked = false; }
                physicsSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
                try { Physics.DispatchContacts(); }
                catch (Exception e) { Scene.ReportException("physics", "contacts", e); }
            }
            Time.PhysicsSteps++;
            Time.InPhysicsStep = false;
            Scene.RunRoutinesAfterPhysics();
        }
        if (accumulator < 0) accumulator = 0;
        LastPhysicsSeconds = physicsSeconds;
        Time.DeltaTime = frameGame;

        Scene.RunUpdate();
        Scene.RunRoutinesFrame();
        Scene.RunLateUpdate();
        Scene.ProcessDestroys();
        OnFrameEnd?.Invoke();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time (60 frames a second).</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) RunFrame();
    }
}
