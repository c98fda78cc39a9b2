using System.Globalization;

namespace Brawnix.Platform;

/// <summary>
/// The parsed command line. Verbs: play (default), sim, shot; options may come in any order:
///   --data-dir DIR   where player data lives (else BRAWNIX_DATA_DIR, else the user data folder)
///   --seed N         seeds the shared random generator (reproducible runs)
///   --scenario NAME  sim: which scenario;  --seconds S  sim: how long (game seconds)
///   --screen NAME    shot: which screen;   --out FILE   shot: the PNG to write
///   --size WxH       shot: the window's size in pixels (default 1280x720)
///   --dev            development shortcuts
///   --sandbox [NAME] the practice arena, or scenario NAME in the window
///   --help, -h       the usage
/// A malformed value is an error with a message, never a silent default.
/// </summary>
public sealed class CommandLine
{
    public string Verb = "play";
    public string? DataDir;
    public int? Seed;
    public string? Scenario;
    public float? Seconds;
    public string? Screen;
    public string? Out;
    public bool Dev;
    public bool Sandbox;
    public bool Help;
    public int? Count;
    public int Frames = 30;
    /// <summary>shot: the window's size, or null for 1280 × 720.</summary>
    public (int width, int height)? Size;
    /// <summary>Hidden: exit right after the first frame is presented (start-up timing).</summary>
    public bool FirstFrameExit;
    /// <summary>Hidden: exit on the first frame at which the menu would take a click on PLAY (start-up timing).</summary>
    public bool MenuReadyExit;

    public const string Usage =
        "usage: brawnix [play] [--data-dir DIR] [--seed N] [--dev] [--sandbox [SCENARIO]]\n" +
        "       brawnix sim --scenario NAME [--seconds S] [--seed N] [--data-dir DIR]\n" +
        "       brawnix shot --screen NAME --out FILE.png [--size WxH] [--frames N] [--seed N] [--data-dir DIR]\n" +
        "       brawnix --help";

    /// <summary>Parses; on a bad command line returns null and puts the reason in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        int i = 0;
        if (Array.IndexOf(args, "--help") >= 0 || Array.IndexOf(args, "-h") >= 0)
        {
            c.Help = true;
            return c;
        }
        if (args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal))
        {
            c.Verb = args[0];
            i = 1;
            if (c.Verb is not ("play" or "sim" or "shot" or "store-writer"))
            {
                error = $"unknown command '{c.Verb}'";
                return null;
            }
        }
        for (; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--dev": c.Dev = true; break;
                case "--sandbox": c.Sandbox = true; c.Scenario = Value() ?? c.Scenario; break;
                case "--first-frame-exit": c.FirstFrameExit = true; break;
                case "--menu-ready-exit": c.MenuReadyExit = true; break;
                case "--data-dir":
                    c.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(c.DataDir)) { error = "--data-dir needs a directory"; return null; }
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs an integer"; return null; }
                    c.Seed = seed; break;
                case "--seconds":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0f || s > 86400f)
                    { error = "--seconds needs a positive number of seconds"; return null; }
                    c.Seconds = s; break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1 || f > 100000)
                    { error = "--frames needs a positive integer"; return null; }
                    c.Frames = f; break;
                case "--size":
                    {
                        string[] wh = (Value() ?? "").Split('x');
                        if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                            || w < 320 || h < 240 || w > 7680 || h > 4320)
                        { error = "--size needs WIDTHxHEIGHT in pixels, from 320x240 to 7680x4320"; return null; }
                        c.Size = (w, h);
                        break;
                    }
                case "--count":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                    { error = "--count needs a positive integer"; return null; }
                    c.Count = n; break;
                case "--scenario":
                    c.Scenario = Value();
                    if (string.IsNullOrWhiteSpace(c.Scenario)) { error = "--scenario needs a name"; return null; }
                    break;
                case "--screen":
                    c.Screen = Value();
                    if (string.IsNullOrWhiteSpace(c.Screen)) { error = "--screen needs a name"; return null; }
                    break;
                case "--out":
                    c.Out = Value();
                    if (string.IsNullOrWhiteSpace(c.Out)) { error = "--out needs a file name"; return null; }
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (c.Verb == "sim" && c.Scenario == null) { error = "sim needs --scenario NAME"; return null; }
        if (c.Verb == "shot" && (c.Screen == null || c.Out == null)) { error = "shot needs --screen NAME and --out FILE.png"; return null; }
        return c;
    }
}
