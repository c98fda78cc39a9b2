namespace Brawnix.Platform;

/// <summary>
/// Full screen or a window, as the game asks for it and as the window has it. The game sets
/// <see cref="FullScreen"/> (its stored setting at start, the options screen later); the window applies
/// it before its next frame. F11 or Alt+Enter switch it from the window itself, which raises
/// <see cref="Changed"/> so the game can keep the choice. Without a window (headless runs, tests) the
/// flag is simply kept.
/// </summary>
public static class WindowMode
{
    static bool fullScreen;
    static int requestVersion;

    /// <summary>The mode asked for (and, once the window has applied it, the mode it is in).</summary>
    public static bool FullScreen
    {
        get => fullScreen;
        set
        {
            if (fullScreen == value) return;
            fullScreen = value;
            requestVersion++;
        }
    }

    /// <summary>Raised with the new mode when the window switched by itself (F11, Alt+Enter).</summary>
    public static event Action<bool>? Changed;

    /// <summary>Grows each time the game asks for a mode; the window compares it with what it applied.</summary>
    internal static int RequestVersion => requestVersion;

    /// <summary>The window switched by itself: the flag follows and listeners hear of it.</summary>
    internal static void SwitchedByWindow(bool full)
    {
        fullScreen = full;
        Changed?.Invoke(full);
    }

    /// <summary>Back to a window with nobody listening (a fresh process).</summary>
    public static void Reset()
    {
        fullScreen = false;
        requestVersion = 0;
        Changed = null;
    }
}
