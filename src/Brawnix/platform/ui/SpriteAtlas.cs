using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brawnix.Platform.UI;

/// <summary>
/// Sprites by name, painted in code into one texture. Entries are registered (name, size in reference
/// pixels, an optional 9-slice border, a painter) without any graphics device, so headless code and
/// tests can ask <see cref="Has"/> and <see cref="SizeOf"/>; the pixels are painted and uploaded by
/// <see cref="CreateTexture"/> once a device exists (or beforehand on a worker, <see cref="StartPainting"/>). Registering after that marks the texture stale;
/// the UI renderer rebuilds it before the next frame it draws.
/// The texture holds <see cref="PixelsPerUnit"/> pixels per reference pixel, so icons stay sharp in a
/// window larger than the 1280 × 720 layout.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    /// <summary>Texture pixels per reference pixel.</summary>
    public const float PixelsPerUnit = 2f;

    /// <summary>Width of the packed texture in pixels.</summary>
    public const int TextureWidth = 1024;

    const int Padding = 2;   // transparent pixels round each entry, so filtering never bleeds a neighbour in

    sealed class Entry
    {
        public required string Name;
        public Point Size;                 // reference pixels
        public int Left, Top, Right, Bottom;   // 9-slice borders, reference pixels
        public required Action<PixelCanvas> Paint;
        public Rectangle Source;           // texture pixels, set when packed
        public bool Inset;                 // sample only the inner pixels (flat fills drawn stretched)
        public bool InTexture;             // painted into the texture at Source (an entry replaced since is a new one)
    }

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    readonly object gate = new();
    bool packed;
    int generation;                   // counts registrations; a painting belongs to one generation
    Task<Painting>? background;       // the worker's painting, from StartPainting

    static readonly Lazy<SpriteAtlas> defaultAtlas = new(() =>
    {
        var a = new SpriteAtlas();
        AtlasArt.RegisterAll(a);
        return a;
    });

    /// <summary>The game's atlas, with the shared art of <see cref="AtlasArt"/> registered.</summary>
    public static SpriteAtlas Default => defaultAtlas.Value;

    /// <summary>The packed texture, or null before <see cref="CreateTexture"/>.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>True when entries were added or replaced since the texture was made.</summary>
    public bool TextureStale { get; private set; } = true;

    public int Count { get { lock (gate) return entries.Count; } }

    /// <summary>Adds (or replaces) an entry of <paramref name="width"/> × <paramref name="height"/> reference
    /// pixels; <paramref name="border"/> > 0 makes it a 9-slice with that border on every side.</summary>
    public void Register(string name, int width, int height, Action<PixelCanvas> paint, int border = 0)
        => Register(name, width, height, paint, border, border, border, border);

    /// <summary>Adds (or replaces) an entry with its own 9-slice border on each side (reference pixels).</summary>
    public void Register(string name, int width, int height, Action<PixelCanvas> paint, int left, int top, int right, int bottom)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(paint);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"atlas entry '{name}' needs a positive size");
        lock (gate)
        {
            entries[name] = new Entry
            {
                Name = name,
                Size = new Point(width, height),
                Left = Math.Clamp(left, 0, width / 2), Top = Math.Clamp(top, 0, height / 2),
                Right = Math.Clamp(right, 0, width / 2), Bottom = Math.Clamp(bottom, 0, height / 2),
                Paint = paint,
                Inset = name == AtlasArt.White,
            };
            packed = false;
            generation++;
            TextureStale = true;
        }
    }

    public bool Has(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        lock (gate) return entries.ContainsKey(name);
    }

    /// <summary>Size of an entry in reference pixels ("its pixel size"); (0, 0) for an unknown name.</summary>
    public Point SizeOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Point.Zero;
        lock (gate) return entries.TryGetValue(name, out var e) ? e.Size : Point.Zero;
    }

    /// <summary>9-slice borders (left, top, right, bottom) in reference pixels; all zero for a plain sprite.</summary>
    public bool TryGetBorder(string? name, out int left, out int top, out int right, out int bottom)
    {
        left = top = right = bottom = 0;
        if (string.IsNullOrEmpty(name)) return false;
        lock (gate)
        {
            if (!entries.TryGetValue(name, out var e)) return false;
            left = e.Left; top = e.Top; right = e.Right; bottom = e.Bottom;
            return true;
        }
    }

    /// <summary>The names, sorted (for listings and checks).</summary>
    public List<string> Names()
    {
        lock (gate)
        {
            var list = new List<string>(entries.Keys);
            list.Sort(StringComparer.Ordinal);
            return list;
        }
    }

    /// <summary>Where the drawer finds an entry; false for an unknown name (logged once per name).</summary>
    internal bool TryGetSource(string? name, out Rectangle source, out Point size, out int left, out int top, out int right, out int bottom)
    {
        source = default; size = default; left = top = right = bottom = 0;
        if (!string.IsNullOrEmpty(name) && entries.TryGetValue(name, out var e))
        {
            // an entry registered since the texture was made waits for the next one (being painted)
            if (!packed && !e.InTexture) return false;
            source = e.Source; size = e.Size;
            left = e.Left; top = e.Top; right = e.Right; bottom = e.Bottom;
            return true;
        }
        ReportMissing(name);
        return false;
    }

    internal void ReportMissing(string? name)
    {
        string key = name ?? "";
        lock (gate)
        {
            if (entries.ContainsKey(key) || !reportedMissing.Add(key)) return;
        }
        Log.Warn($"sprite '{key}' is not in the atlas: drawn as a magenta box");
    }

    /// <summary>
    /// Packs every entry and paints it: premultiplied RGBA, <see cref="TextureWidth"/> wide. No device
    /// needed (tests look at the pixels this way). Entries are painted in parallel.
    /// </summary>
    public Color[] Paint(out int width, out int height)
    {
        var painting = PaintNow(Snapshot());
        Apply(painting);
        width = painting.Width;
        height = painting.Height;
        return painting.Pixels;
    }

    /// <summary>
    /// Starts painting the entries registered so far on a worker thread (call it once the start-up
    /// screens have registered their art, before the window opens); <see cref="CreateTexture"/> then only
    /// waits for what is left of it and uploads. Entries registered meanwhile are painted again there.
    /// </summary>
    public Task StartPainting()
    {
        var snapshot = Snapshot();
        var task = Task.Run(() => PaintNow(snapshot));
        lock (gate) background = task;
        return task;
    }

    /// <summary>True while a painting started by <see cref="StartPainting"/> is still being made.</summary>
    public bool PaintingUnderWay
    {
        get { lock (gate) return background != null && !background.IsCompleted; }
    }

    /// <summary>Paints the atlas (or takes the worker's painting when it is still current) and uploads it
    /// as the texture (replacing an older one).</summary>
    public void CreateTexture(GraphicsDevice device)
    {
        var pixels = PaintForUpload(out int w, out int h, out bool current);
        var tex = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        tex.SetData(pixels);
        Texture?.Dispose();
        Texture = tex;
        TextureStale = !current;
    }

    /// <summary>The pixels to upload: the worker's painting if nothing was registered since it started,
    /// else a fresh one. <paramref name="current"/> is false when entries arrived meanwhile.</summary>
    internal Color[] PaintForUpload(out int width, out int height, out bool current)
    {
        Task<Painting>? started;
        lock (gate)
        {
            started = background;
            background = null;
        }
        Painting? painting = null;
        if (started != null)
        {
            var done = started.GetAwaiter().GetResult();
            lock (gate) if (done.Generation == generation) painting = done;
        }
        painting ??= PaintNow(Snapshot());
        Apply(painting);
        width = painting.Width;
        height = painting.Height;
        lock (gate) current = painting.Generation == generation;
        return painting.Pixels;
    }

    /// <summary>Makes the texture if it is missing or stale.</summary>
    public void EnsureTexture(GraphicsDevice device)
    {
        // While the worker paints the new entries the old texture stays up (what it holds still draws), so
        // the frame never waits for the painting; the next frame after it is done uploads it.
        if (Texture != null && TextureStale && PaintingUnderWay) return;
        if (Texture == null || TextureStale) CreateTexture(device);
    }

    /// <summary>The entries in packing order (tallest first, the name breaking ties so the layout is
    /// repeatable) with the registration generation they belong to.</summary>
    (Entry[] list, int generation) Snapshot()
    {
        lock (gate)
        {
            var list = new Entry[entries.Count];
            entries.Values.CopyTo(list, 0);
            Array.Sort(list, (a, b) =>
            {
                int c = PixelSize(b.Size.Y).CompareTo(PixelSize(a.Size.Y));
                return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
            });
            return (list, generation);
        }
    }

    sealed class Painting
    {
        public required Entry[] Entries;
        public required Rectangle[] Sources;
        public required Color[] Pixels;
        public int Width, Height, Generation;
    }

    /// <summary>Shelf-packs and paints a snapshot; touches no shared state, so it may run on any thread.</summary>
    static Painting PaintNow((Entry[] list, int generation) snapshot)
    {
        var list = snapshot.list;
        var sources = new Rectangle[list.Length];
        int x = Padding, y = Padding, shelf = 0;
        for (int i = 0; i < list.Length; i++)
        {
            var e = list[i];
            int w = PixelSize(e.Size.X), h = PixelSize(e.Size.Y);
            if (w + 2 * Padding > TextureWidth) throw new InvalidOperationException($"atlas entry '{e.Name}' is wider than the atlas");
            if (x + w + Padding > TextureWidth) { x = Padding; y += shelf + Padding; shelf = 0; }
            sources[i] = new Rectangle(x, y, w, h);
            x += w + Padding;
            shelf = Math.Max(shelf, h);
        }
        int width = TextureWidth;
        int height = Math.Max(4, y + shelf + Padding);
        var pixels = new Color[width * height];
        // Every entry paints its own canvas into its own rectangle: the entries are independent.
        Parallel.For(0, list.Length, i =>
        {
            var e = list[i];
            var canvas = new PixelCanvas(e.Size.X, e.Size.Y, PixelsPerUnit);
            try { e.Paint(canvas); }
            catch (Exception ex) { Log.Error($"atlas entry '{e.Name}' failed to paint: {ex.Message}"); }
            canvas.CopyPremultiplied(pixels, width, sources[i].X, sources[i].Y);
        });
        for (int i = 0; i < list.Length; i++)
        {
            var r = sources[i];
            if (list[i].Inset) sources[i] = new Rectangle(r.X + 2, r.Y + 2, Math.Max(1, r.Width - 4), Math.Max(1, r.Height - 4));
        }
        return new Painting { Entries = list, Sources = sources, Pixels = pixels, Width = width, Height = height, Generation = snapshot.generation };
    }

    /// <summary>Gives the painted entries their places in the texture.</summary>
    void Apply(Painting painting)
    {
        lock (gate)
        {
            for (int i = 0; i < painting.Entries.Length; i++)
            {
                painting.Entries[i].Source = painting.Sources[i];
                painting.Entries[i].InTexture = true;
            }
            packed = painting.Generation == generation;
        }
    }

    public void Dispose()
    {
        Texture?.Dispose();
        Texture = null;
        TextureStale = true;
    }

    static int PixelSize(int units) => Math.Max(1, (int)MathF.Ceiling(units * PixelsPerUnit));
}
