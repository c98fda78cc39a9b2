using System.Diagnostics;
using Brawnix.Platform;
using StbImageSharp;

namespace Brawnix.Tests.Smoke;

/// <summary>A fact that needs an X display: the current one, or an Xvfb the test starts itself.
/// Skipped, with the reason, when there is neither.</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the window smoke test runs on Linux (X11) only";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && XServer.FindXvfb() == null)
            Skip = "no DISPLAY and Xvfb is not installed (apt-get install xvfb): window smoke test skipped";
    }
}

/// <summary>An Xvfb server of the test's own on a free display number.</summary>
sealed class XServer : IDisposable
{
    readonly Process? process;
    public readonly string Display;

    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public XServer()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }
        int n = 90 + Random.Shared.Next(0, 400);
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        Display = ":" + n;
        process = Process.Start(new ProcessStartInfo(FindXvfb()!, $"{Display} -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < deadline) Thread.Sleep(50);
    }

    public void Dispose()
    {
        if (process == null) return;
        try { process.Kill(); process.WaitForExit(5000); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}

[Collection("Engine")]
public class WindowSmokeTests
{
    /// <summary>Runs the game's screenshot of <paramref name="screen"/> on the test's own display and
    /// reads the picture back; the run must end by itself with exit code 0.</summary>
    static ImageResult Shot(XServer x, TempDir dir, string screen, string png, int frames)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "brawnix.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "shot", "--screen", screen, "--out", png, "--frames", frames.ToString(), "--data-dir", dir.Path })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(90_000);
        if (!exited) p.Kill(entireProcessTree: true);
        Assert.True(exited, "the game did not finish its screenshot run");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
        return ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
    }

    [NeedsDisplayFact]
    public void The_real_window_runs_the_title_screen_for_three_seconds_and_shows_it()
    {
        using var dir = new TempDir();
        // A player with a balance: the counter must show what the store holds.
        using (var store = new SqliteKeyValueStore(dir.Path)) store.SetInt("UserCoin", 4321);

        using var x = new XServer();
        string png = Path.Combine(dir.Path, "title.png");
        var img = Shot(x, dir, "title", png, 180);
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);

        // The name is drawn big in the accent yellow across the upper middle of the screen...
        int yellow = Count(img, 260, 120, 1020, 250, (r, g, b) => r > 220 && g > 160 && g < 230 && b < 90);
        Assert.True(yellow > 20_000, $"only {yellow} title-yellow pixels");
        // ...over the shaded arena behind the menu (which arena comes first is drawn at random): the left
        // edge is neither a black bar nor glaring (a snowflake or a limb of the demo fight may cross it).
        int black = Count(img, 0, 300, 40, 340, (r, g, b) => r + g + b < 12);
        int glaring = Count(img, 0, 300, 40, 340, (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.True(black < 40 * 40 / 2, $"the left edge looks like a black bar ({black} black pixels)");
        Assert.True(glaring <= 16, $"{glaring} glaring pixels at the left edge");
        // The coin counter shows the stored balance: white text pixels in the pill right of the icon.
        int white = Count(img, 1060, 30, 1240, 80, (r, g, b) => r > 235 && g > 235 && b > 235);
        Assert.True(white > 300, $"coin counter looks empty ({white} white pixels)");
    }

    [NeedsDisplayFact]
    public void The_arena_behind_the_widgets_screen_is_blurred_and_the_widgets_stay_sharp()
    {
        using var dir = new TempDir();
        using var x = new XServer();
        string png = Path.Combine(dir.Path, "widgets.png");
        var img = Shot(x, dir, "widgets", png, 90);

        // The strip of arena between the card list and the buttons: the fight is still there (its
        // colours vary: not a flat veil), but no neighbouring pixels differ sharply.
        var (arenaEdge, arenaSpread) = Sharpness(img, 530, 120, 730, 700);
        // The title's letters over the same blurred arena keep hard edges.
        var (titleEdge, _) = Sharpness(img, 550, 20, 730, 70);
        Assert.True(arenaSpread > 6, $"the arena strip is flat (spread {arenaSpread:0.0}): a veil, not the fight");
        Assert.True(arenaEdge < 40, $"the arena strip has sharp edges ({arenaEdge} at the 99.9th percentile): not blurred");
        Assert.True(titleEdge > 150, $"the title lost its edges ({titleEdge})");
    }

    [NeedsDisplayFact]
    public void A_player_start_loads_through_the_loading_screen_to_a_menu_that_takes_clicks()
    {
        using var dir = new TempDir();
        // a second start (the first opens the tutorial), today's reward collected (else it covers the menu)
        using (var store = new SqliteKeyValueStore(dir.Path))
        {
            store.SetInt("TutorialCompleted", 1);
            var today = DateTime.Now;
            store.SetString("DailyRewardDay", $"{today.Year}:{today.Month}:{today.Day}:0");
        }
        using var x = new XServer();
        string dll = Path.Combine(AppContext.BaseDirectory, "brawnix.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--menu-ready-exit", "--data-dir", dir.Path }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";   // a sound device with no speaker: the sounds and music are made
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        bool exited = p.WaitForExit(90_000);
        if (!exited) p.Kill(entireProcessTree: true);
        Assert.True(exited, "the menu never took a click on PLAY");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");

        // every loading step was timed in the log, the loader drew its first frame and the menu came up
        string log = File.ReadAllText(Path.Combine(dir.Path, "brawnix.log"));
        foreach (var step in new[] { "game data", "your save", "fonts", "sounds", "music", "screens", "art" })
            Assert.Matches($@"loading: {step} \d+ ms", log);
        Assert.Contains("loading: opening Gameplay", log);
        Assert.Matches(@"loading: the bar showed \d+ values, 00\.00% .* 100\.00%", log);
        Assert.Matches(@"start-up ms: .*first frame \d+", log);
        Assert.Matches(@"the menu takes a click on PLAY \d+ ms after the process started", log);
    }

    /// <summary>The 99.9th percentile of the colour difference between horizontal neighbours, and the
    /// spread (standard deviation) of brightness, over a rectangle.</summary>
    static (int edge, double spread) Sharpness(ImageResult img, int x0, int y0, int x1, int y1)
    {
        var diffs = new List<int>();
        double sum = 0, sumSq = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int xx = x0; xx < x1 - 1; xx++)
            {
                int i = (y * img.Width + xx) * 3, j = i + 3;
                diffs.Add(Math.Abs(img.Data[i] - img.Data[j]) + Math.Abs(img.Data[i + 1] - img.Data[j + 1]) + Math.Abs(img.Data[i + 2] - img.Data[j + 2]));
                double lum = (img.Data[i] + img.Data[i + 1] + img.Data[i + 2]) / 3.0;
                sum += lum; sumSq += lum * lum; n++;
            }
        diffs.Sort();
        double mean = sum / n;
        return (diffs[(int)(diffs.Count * 0.999)], Math.Sqrt(Math.Max(0, sumSq / n - mean * mean)));
    }

    static int Count(ImageResult img, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * img.Width + x) * 3;
                if (match(img.Data[i], img.Data[i + 1], img.Data[i + 2])) n++;
            }
        return n;
    }
}
