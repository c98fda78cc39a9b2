namespace Brawnix.Platform;

/// <summary>How long the window took to draw and present its frames (wall-clock milliseconds), as the
/// host reports them: for measuring what a drawing feature costs in a real window. One per scene.</summary>
public sealed class DrawClock
{
    /// <summary>The last frame's time.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>Frames reported so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Sum of every reported frame's time.</summary>
    public double TotalMilliseconds { get; private set; }

    public void Add(double milliseconds)
    {
        if (!double.IsFinite(milliseconds) || milliseconds < 0) return;
        LastMilliseconds = milliseconds;
        TotalMilliseconds += milliseconds;
        Frames++;
    }

    public static DrawClock Of(Scene scene) => scene.Services.GetOrAdd<DrawClock>();
}
