using System.Diagnostics;

namespace Brawnix.Platform;

/// <summary>
/// Where start-up time goes: <see cref="Mark"/> notes the milliseconds since the process started at each
/// step (store, fonts, scene, window, atlas, first frame); <see cref="Report"/> logs them as one line
/// once the first frame is on screen. A handful of marks, from the game thread and the start-up worker.
/// </summary>
public static class StartupClock
{
    static readonly string[] names = new string[16];
    static readonly double[] times = new double[16];
    static int count;
    static bool reported;

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => (DateTime.UtcNow - started.Value).TotalMilliseconds;

    static readonly Lazy<DateTime> started = new(() =>
    {
        try { return Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
        catch (Exception) { return DateTime.UtcNow; }
    });

    public static void Mark(string step)
    {
        lock (names)
        {
            if (reported || count == names.Length) return;
            names[count] = step;
            times[count] = Now;
            count++;
        }
    }

    /// <summary>Logs the marks once, as "start-up ms: store 40, fonts 55, ...".</summary>
    public static void Report()
    {
        lock (names) ReportLocked();
    }

    static void ReportLocked()
    {
        if (reported || count == 0) return;
        reported = true;
        var parts = new string[count];
        for (int i = 0; i < count; i++) parts[i] = $"{names[i]} {times[i]:0}";
        Log.Info("start-up ms: " + string.Join(", ", parts));
    }
}
