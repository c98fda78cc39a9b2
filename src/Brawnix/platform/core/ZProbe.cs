/*
 * Sums Stopwatch-tick timings by name, or by phase and type with a call count, while switched on,
 * then prints per-step averages to stderr, costliest first.
 */
namespace Brawnix.Platform;
public static class ZProbe
{
    public static readonly Dictionary<string, long> ticks = new();
    public static readonly Dictionary<(int, Type), (long t, long n)> typed = new();
    public static bool on;
    public static void Add(string k, long t) { if (!on) return; ticks.TryGetValue(k, out var v); ticks[k] = v + t; }
    /// <summary>
    /// A missing key leaves v at (0, 0), so a pair's first call stores (t, 1).
    /// </summary>
    public static void AddT(int phase, Type ty, long t) { if (!on) return; typed.TryGetValue((phase, ty), out var v); typed[(phase, ty)] = (v.t + t, v.n + 1); }
    public static void Dump(long steps)
    {
        // Microseconds per tick: a frequency of 10,000,000 gives 0.1, so 50 ticks print as 5 us
        // over one step.
        double us = 1e6 / System.Diagnostics.Stopwatch.Frequency;
        foreach (var kv in ticks.OrderByDescending(k => k.Value)) Console.Error.WriteLine($"{kv.Key,-50} {kv.Value * us / steps,8:F2} us/step");
        foreach (var kv in typed.OrderByDescending(k => k.Value.t)) Console.Error.WriteLine($"{kv.Key.Item1} {kv.Key.Item2.Name,-40} {kv.Value.t * us / steps,8:F2} us/step  {kv.Value.n/(double)steps,8:F1} calls/step {kv.Value.t*us*1000/kv.Value.n,8:F0} ns/call");
    }
}
