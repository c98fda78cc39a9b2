using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brawnix.Platform;

/// <summary>What a headless scenario gets: the running loop and a place to put its figures.</summary>
public sealed class SimContext
{
    public required Engine Engine { get; init; }
    public required string DataDir { get; init; }
    public required int Seed { get; init; }
    public required float Seconds { get; init; }
    public Scene Scene => Engine.Scene;

    /// <summary>The scenario's own figures, in the order they are added.</summary>
    public readonly List<KeyValuePair<string, object>> Figures = new();

    public void Report(string key, object value) => Figures.Add(new(key, value));
}

/// <summary>A named headless run: builds its world, is told after each frame, reports its figures.</summary>
public abstract class SimScenario
{
    public abstract string Name { get; }
    public virtual float DefaultSeconds => 60f;
    public abstract void Setup(SimContext context);
    public virtual void AfterFrame(SimContext context) { }
    /// <summary>True when the scenario has what it needs and the run may end early.</summary>
    public virtual bool Finished(SimContext context) => false;
    public virtual void Report(SimContext context) { }
}

/// <summary>
/// Runs a scenario with no window, no GPU and no audio, as fast as the CPU allows, and prints one
/// JSON object: the common figures, then the scenario's. Exit code 1 when a callback threw.
/// Player data goes to a throw-away directory unless --data-dir is given.
/// </summary>
public static class SimRunner
{
    /// <summary>Game seconds after which allocation is measured as steady state.</summary>
    public const float WarmUpSeconds = 10f;

    public static int Run(SimScenario scenario, CommandLine cl, Action<string>? openStore, TextWriter output)
    {
        string dataDir = cl.DataDir ?? Path.Combine(Path.GetTempPath(), "brawnix-sim-" + Guid.NewGuid().ToString("N"));
        bool tempDir = cl.DataDir == null;
        Directory.CreateDirectory(dataDir);
        int seed = cl.Seed ?? 1;
        float seconds = cl.Seconds ?? scenario.DefaultSeconds;

        Time.Reset();
        GameRandom.Seed(seed);
        var scene = new Scene();
        Scene.Active = scene;
        var engine = new Engine(scene);
        try
        {
            openStore?.Invoke(dataDir);
            var ctx = new SimContext { Engine = engine, DataDir = dataDir, Seed = seed, Seconds = seconds };
            var wall = Stopwatch.StartNew();
            try { scenario.Setup(ctx); }
            catch (Exception e) { scene.ReportException("scenario", "setup", e); }

            float warm = Math.Min(WarmUpSeconds, seconds / 2f);
            long allocAtWarm = -1, stepsAtWarm = 0;
            long maxFrames = (long)(seconds * 60f * 40f) + 600;   // a paused scenario still ends
            for (long f = 0; f < maxFrames && Time.GameTime < seconds - 1e-6; f++)
            {
                engine.RunFrame();
                if (allocAtWarm < 0 && Time.GameTime >= warm)
                {
                    allocAtWarm = GC.GetAllocatedBytesForCurrentThread();
                    stepsAtWarm = Time.PhysicsSteps;
                }
                try { scenario.AfterFrame(ctx); }
                catch (Exception e) { scene.ReportException("scenario", "after frame", e); }
                if (scenario.Finished(ctx)) break;
            }
            long allocEnd = GC.GetAllocatedBytesForCurrentThread();
            long steadySteps = Time.PhysicsSteps - stepsAtWarm;
            wall.Stop();
            try { scenario.Report(ctx); }
            catch (Exception e) { scene.ReportException("scenario", "report", e); }

            double wallSeconds = wall.Elapsed.TotalSeconds;
            var common = new List<KeyValuePair<string, object>>
            {
                new("scenario", scenario.Name),
                new("seed", seed),
                new("gameSeconds", Math.Round(Time.GameTime, 3)),
                new("wallSeconds", Math.Round(wallSeconds, 3)),
                new("physicsSteps", Time.PhysicsSteps),
                new("stepsPerWallSecond", Math.Round(Time.PhysicsSteps / Math.Max(wallSeconds, 1e-9), 1)),
                new("exceptions", scene.ExceptionCount),
                new("allocatedBytesPerStep", allocAtWarm >= 0 && steadySteps > 0 ? Math.Round((allocEnd - allocAtWarm) / (double)steadySteps, 1) : 0.0),
                new("peakWorkingSetMB", Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), 1)),
            };
            common.AddRange(ctx.Figures);
            output.WriteLine(ToJson(common));
            output.Flush();
            return scene.ExceptionCount > 0 ? 1 : 0;
        }
        finally
        {
            scene.Clear();
            Prefs.Close();
            if (tempDir) { try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
        }
    }

    public static string ToJson(List<KeyValuePair<string, object>> figures)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteFigures(w, figures);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    static void WriteFigures(Utf8JsonWriter w, List<KeyValuePair<string, object>> figures)
    {
        foreach (var (k, v) in figures)
        {
            w.WritePropertyName(k);
            WriteValue(w, v);
        }
    }

    /// <summary>A figure: a number, a flag, a text, a group of figures (an object) or a list of values.</summary>
    static void WriteValue(Utf8JsonWriter w, object v)
    {
        switch (v)
        {
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: WriteDouble(w, f); break;
            case double d: WriteDouble(w, d); break;
            case string s: w.WriteStringValue(s); break;
            case List<KeyValuePair<string, object>> group:
                w.WriteStartObject();
                WriteFigures(w, group);
                w.WriteEndObject();
                break;
            case System.Collections.IList list:
                w.WriteStartArray();
                foreach (var item in list) if (item != null) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }

    static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteNullValue();
    }
}
