namespace Brawnix.Platform;

/// <summary>
/// The clocks of the frame loop. All values in seconds.
/// The game frame runs at a fixed 60 Hz; <see cref="DeltaTime"/> is <see cref="TimeScale"/> ÷ 60
/// (inside a physics step it is the step length instead). Game time follows the time scale,
/// real time does not.
/// </summary>
public static class Time
{
    /// <summary>Length of one game frame in real seconds (60 Hz).</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Normal physics step: 1/60 s of game time.</summary>
    public const float NormalStep = 1f / 60f;

    /// <summary>Slow-motion physics step: 1/120 s of game time.</summary>
    public const float SlowStep = 1f / 120f;

    static float timeScale = 1f;

    /// <summary>Game seconds per real second. 0 pauses the game; negative values read as 0.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Physics step length in game seconds (1/60 normally, 1/120 in slow motion).</summary>
    public static float FixedDeltaTime { get; set; } = NormalStep;

    /// <summary>Game seconds of the current frame, or the step length inside a physics step.</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the loop started (scaled).</summary>
    public static double GameTime { get; internal set; }

    /// <summary>Real seconds since the loop started.</summary>
    public static double RealTime { get; internal set; }

    /// <summary>Game frames run so far.</summary>
    public static long FrameCount { get; internal set; }

    /// <summary>Physics steps run so far.</summary>
    public static long PhysicsSteps { get; internal set; }

    /// <summary>True while physics-step callbacks are running.</summary>
    public static bool InPhysicsStep { get; internal set; }

    /// <summary>Back to the state of a fresh process (tests, a new headless run).</summary>
    public static void Reset()
    {
        timeScale = 1f;
        FixedDeltaTime = NormalStep;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        GameTime = 0;
        RealTime = 0;
        FrameCount = 0;
        PhysicsSteps = 0;
        InPhysicsStep = false;
    }
}
