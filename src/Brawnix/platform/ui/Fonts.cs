using FontStashSharp;
using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>The four faces of the game's text.</summary>
public enum UIFont
{
    /// <summary>Body text (Lato Regular).</summary>
    Text,
    /// <summary>Bold body text, captions on buttons (Lato Bold).</summary>
    TextBold,
    /// <summary>Titles and big numbers (League Spartan Bold).</summary>
    Title,
    /// <summary>The heaviest title face, for the biggest numbers (League Spartan Black).</summary>
    TitleBlack,
}

/// <summary>
/// One set of the four faces read from a font directory. Glyphs are rendered on demand; measuring
/// needs no graphics device. A missing or unreadable file is logged and another face serves in its
/// place. Each face carries Lato as a glyph fallback, so a sign the title face lacks ("∞") still shows.
/// </summary>
public sealed class FontSet : IDisposable
{
    public static readonly string[] FileNames = { "Lato-Regular.ttf", "Lato-Bold.ttf", "LeagueSpartan-Bold.otf", "LeagueSpartan-Black.otf" };

    // Which face's file to use, in order, when a face's own file is missing.
    static readonly UIFont[][] substitutes =
    {
        new[] { UIFont.Text, UIFont.TextBold, UIFont.Title, UIFont.TitleBlack },
        new[] { UIFont.TextBold, UIFont.Text, UIFont.Title, UIFont.TitleBlack },
        new[] { UIFont.Title, UIFont.TitleBlack, UIFont.TextBold, UIFont.Text },
        new[] { UIFont.TitleBlack, UIFont.Title, UIFont.TextBold, UIFont.Text },
    };

    readonly FontSystem?[] systems = new FontSystem?[4];
    readonly string?[] servedBy = new string?[4];

    public readonly string Directory;

    FontSet(string directory) => Directory = directory;

    /// <summary>An empty set: every face missing (labels measure zero and draw nothing).</summary>
    public static FontSet Empty { get; } = new("");

    /// <summary>Reads the four files of a directory; never throws.</summary>
    public static FontSet Load(string directory)
    {
        var set = new FontSet(directory);
        var data = new byte[]?[FileNames.Length];
        for (int i = 0; i < FileNames.Length; i++) data[i] = ReadFont(Path.Combine(directory, FileNames[i]));

        for (int face = 0; face < FileNames.Length; face++)
        {
            int chosen = -1;
            foreach (var f in substitutes[face])
                if (data[(int)f] != null) { chosen = (int)f; break; }
            if (chosen < 0) continue;
            if (chosen != face)
                Log.Warn($"font {FileNames[face]} unavailable: {(UIFont)face} text uses {FileNames[chosen]}");
            var fs = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
            fs.AddFont(data[chosen]!);
            int glyphFallback = face == (int)UIFont.Text ? First(data, UIFont.Text, UIFont.TextBold) : First(data, UIFont.TextBold, UIFont.Text);
            if (glyphFallback >= 0 && glyphFallback != chosen) fs.AddFont(data[glyphFallback]!);
            set.systems[face] = fs;
            set.servedBy[face] = FileNames[chosen];
        }
        if (set.systems[0] == null) Log.Error("no font file could be read: text will not be drawn");
        return set;
    }

    static int First(byte[]?[] data, UIFont a, UIFont b) => data[(int)a] != null ? (int)a : data[(int)b] != null ? (int)b : -1;

    /// <summary>True when at least one face could be read.</summary>
    public bool HasAny => systems[0] != null;

    /// <summary>True when every face has its own file.</summary>
    public bool Complete
    {
        get
        {
            for (int i = 0; i < FileNames.Length; i++) if (servedBy[i] != FileNames[i]) return false;
            return true;
        }
    }

    /// <summary>The file that actually serves a face (after any substitution), or null.</summary>
    public string? FileOf(UIFont face) => (uint)face < 4u ? servedBy[(int)face] : null;

    /// <summary>The font system of a face, or null when no font is loaded.</summary>
    public FontSystem? Get(UIFont face) => (uint)face < 4u ? systems[(int)face] : null;

    /// <summary>A face at a whole pixel size (1..1024), or null when no font is loaded.</summary>
    public SpriteFontBase? GetFont(UIFont face, int pixelSize) => Get(face)?.GetFont(Math.Clamp(pixelSize, 1, 1024));

    public void Dispose()
    {
        for (int i = 0; i < systems.Length; i++) { systems[i]?.Dispose(); systems[i] = null; }
    }

    static byte[]? ReadFont(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                Log.Warn($"font file missing: {Path.GetFileName(path)}");
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            if (!FontFileCheck.IsUsable(bytes, out string reason))
            {
                Log.Warn($"font file unusable ({reason}): {Path.GetFileName(path)}");
                return null;
            }
            // A file that cannot be opened, or has no outlines for plain letters, counts as missing.
            using var probe = new FontSystem();
            probe.AddFont(bytes);
            if (probe.GetFont(32).MeasureString("Ag").X <= 0f)
            {
                Log.Warn($"font file unusable (no glyphs): {Path.GetFileName(path)}");
                return null;
            }
            return bytes;
        }
        catch (Exception e)
        {
            Log.Warn($"font file unreadable: {Path.GetFileName(path)} ({e.GetType().Name}: {e.Message})");
            return null;
        }
    }
}

/// <summary>
/// The game's fonts: the set read from "assets/fonts" beside the program. Until <see cref="Load"/>
/// runs, labels measure as zero and draw nothing (headless runs need no fonts).
/// </summary>
public static class Fonts
{
    /// <summary>Held while a font measures or draws: font systems are not safe to share between threads,
    /// and headless tests lay labels out in parallel.</summary>
    public static readonly object Gate = new();

    static FontSet current = FontSet.Empty;

    /// <summary>"assets/fonts" beside the running program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public static FontSet Current => current;

    public static bool IsLoaded => current.HasAny;

    /// <summary>Counts loads, so cached text layouts know when the fonts under them changed.</summary>
    public static int Generation { get; private set; }

    /// <summary>Reads the fonts (once per directory). Returns true when every face has its own file.</summary>
    public static bool Load(string? directory = null)
    {
        directory ??= DefaultDirectory;
        lock (Gate)
        {
            if (current.HasAny && current.Directory == directory) return current.Complete;
            var set = FontSet.Load(directory);
            var old = current;
            current = set;
            Generation++;
            if (!ReferenceEquals(old, FontSet.Empty)) old.Dispose();
            return set.Complete;
        }
    }

    /// <summary>A face at a pixel size from the current set, or null when no font is loaded.</summary>
    public static SpriteFontBase? GetFont(UIFont face, int pixelSize) => current.GetFont(face, pixelSize);

    /// <summary>Text size in pixels at a font size (no graphics device needed); zero when no font is loaded.</summary>
    public static Vector2 Measure(UIFont face, int pixelSize, string text)
    {
        lock (Gate)
        {
            var f = current.GetFont(face, pixelSize);
            return f == null || string.IsNullOrEmpty(text) ? Vector2.Zero : f.MeasureString(text);
        }
    }
}
