using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Brawnix.Data;

namespace Brawnix.Content;

/// <summary>
/// Every content file, read and checked: the weapon catalogue, outfits, power-ups, the arenas (one
/// file each under "arenas/"), the particle presets and the economy amounts. Loading stops at the
/// first broken file with a <see cref="ContentError"/> naming the file, the entry and the field.
///
/// The records are shared and must not be changed; the catalogue lists are handed out as fresh
/// copies (<see cref="NewWeapons"/> and its siblings), since a catalogue belongs to its scene.
/// </summary>
public sealed class ContentLibrary
{
    public const string WeaponsFile = "weapons.json";
    public const string OutfitsFile = "outfits.json";
    public const string PowerUpsFile = "powerups.json";
    public const string EffectsFile = "effects.json";
    public const string EconomyFile = "economy.json";
    public const string ArenasFolder = "arenas";

    readonly byte[] weaponBytes, outfitBytes, powerUpBytes;

    public IReadOnlyList<WeaponTemplate> Weapons { get; }
    public IReadOnlyList<OutfitData> Outfits { get; }
    public IReadOnlyList<PowerUp> PowerUps { get; }
    /// <summary>Ordered by id.</summary>
    public IReadOnlyList<ArenaRecord> Arenas { get; }
    public EffectsRecord Effects { get; }
    public EconomyRecord Economy { get; }

    readonly Dictionary<string, ParticlePreset> presets = new(StringComparer.Ordinal);

    ContentLibrary(string dir)
    {
        weaponBytes = ReadFile(dir, WeaponsFile);
        outfitBytes = ReadFile(dir, OutfitsFile);
        powerUpBytes = ReadFile(dir, PowerUpsFile);
        // The files are read one after another but parsed side by side: the first parse of each record
        // kind is mostly the runtime compiling its reader, and that compiles in parallel. A broken file
        // is reported in the same order as before (weapons, outfits, power-ups, effects, economy, arenas).
        var weapons = Task.Run(NewWeapons);
        var outfits = Task.Run(NewOutfits);
        var powerUps = Task.Run(NewPowerUps);
        byte[] effectBytes = ReadFile(dir, EffectsFile), economyBytes = ReadFile(dir, EconomyFile);
        var effects = Task.Run(() => Parse(effectBytes, EffectsFile, ContentJson.Default.EffectsRecord));
        var economy = Task.Run(() => Parse(economyBytes, EconomyFile, ContentJson.Default.EconomyRecord));

        var arenaDir = Path.Combine(dir, ArenasFolder);
        var arenaFiles = new List<(string file, byte[] bytes)>();
        if (Directory.Exists(arenaDir))
            foreach (var path in Directory.GetFiles(arenaDir, "*.json").Order(StringComparer.Ordinal))
            {
                string file = ArenasFolder + "/" + Path.GetFileName(path);
                arenaFiles.Add((file, ReadFile(dir, file)));
            }
        var arenaParse = Task.Run(() => arenaFiles.ConvertAll(a => (file: a.file, arena: Parse(a.bytes, a.file, ContentJson.Default.ArenaRecord))));

        Weapons = Await(weapons);
        Outfits = Await(outfits);
        PowerUps = Await(powerUps);
        Effects = Await(effects);
        Economy = Await(economy);
        if (!Directory.Exists(arenaDir)) throw new ContentError(Shown(ArenasFolder), "", "", "the folder is missing");
        var arenas = Await(arenaParse);

        ContentCheck.Effects(Shown(EffectsFile), Effects);
        foreach (var p in Effects.presets) presets[p.name] = p;
        ContentCheck.Economy(Shown(EconomyFile), Economy);
        ContentCheck.Weapons(Shown(WeaponsFile), Weapons, Economy, presets);
        ContentCheck.Outfits(Shown(OutfitsFile), Outfits);
        ContentCheck.PowerUps(Shown(PowerUpsFile), PowerUps);
        ContentCheck.Arenas(arenas.ConvertAll(a => (Shown(a.file), a.arena)), LargestItemHalf(Weapons));
        Arenas = arenas.ConvertAll(a => a.arena).OrderBy(a => a.id).ToArray();
    }

    /// <summary>Reads and checks the content folder <paramref name="dir"/>.</summary>
    /// <exception cref="ContentError">a file is missing, unreadable, not valid JSON for its record, or breaks a rule.</exception>
    public static ContentLibrary Load(string dir) => new(dir);

    /// <summary>How far the farthest collider corner of any gun reaches from its centre, units (what a drop
    /// point must keep clear of the walls and the roof, whichever way the gun is turned).</summary>
    internal static float LargestItemHalf(IReadOnlyList<WeaponTemplate> weapons)
    {
        float half = 0f;
        foreach (var w in weapons)
            foreach (var c in w.body.colliders)
            {
                float cx = MathF.Abs(c.at[0]), cy = MathF.Abs(c.at[1]);
                half = MathF.Max(half, MathF.Sqrt(cx * cx + cy * cy) + 0.5f * MathF.Sqrt(c.size[0] * c.size[0] + c.size[1] * c.size[1]));
            }
        return half;
    }

    /// <summary>The preset called <paramref name="name"/>.</summary>
    public ParticlePreset Preset(string name)
        => presets.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"no particle preset '{name}'");

    /// <summary>The arena with <paramref name="id"/>.</summary>
    public ArenaRecord Arena(int id)
    {
        foreach (var a in Arenas) if (a.id == id) return a;
        throw new KeyNotFoundException($"no arena with id {id}");
    }

    public List<WeaponTemplate> NewWeapons() => Parse(weaponBytes, WeaponsFile, ContentJson.Default.ListWeaponTemplate, "weapon");
    public List<OutfitData> NewOutfits() => Parse(outfitBytes, OutfitsFile, ContentJson.Default.ListOutfitData, "outfit");
    public List<PowerUp> NewPowerUps() => Parse(powerUpBytes, PowerUpsFile, ContentJson.Default.ListPowerUp, "power-up");

    /// <summary>The result of a parse on a worker, its error thrown as itself (not wrapped).</summary>
    static T Await<T>(Task<T> task)
    {
        try { task.Wait(); }
        catch (AggregateException) { }
        return task.GetAwaiter().GetResult();
    }

    /// <summary>How a file is named in an error: under the content folder, as shipped.</summary>
    static string Shown(string file) => GameContent.FolderName + "/" + file;

    static byte[] ReadFile(string dir, string file)
    {
        try { return File.ReadAllBytes(Path.Combine(dir, file)); }
        catch (FileNotFoundException) { throw new ContentError(Shown(file), "", "", "the file is missing"); }
        catch (DirectoryNotFoundException) { throw new ContentError(Shown(file), "", "", "the file is missing"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentError(Shown(file), "", "", "cannot be read: " + e.Message);
        }
    }

    /// <param name="kind">What one entry of a list file is called in an error ("weapon").</param>
    static T Parse<T>(byte[] bytes, string file, JsonTypeInfo<T> info, string? kind = null)
    {
        T? value;
        try { value = JsonSerializer.Deserialize(bytes, info); }
        catch (JsonException e) { throw FromJson(Shown(file), e, kind); }
        return value ?? throw new ContentError(Shown(file), "", "", "holds null instead of its records");
    }

    /// <summary>A reading error as one line: the entry and field from the error's JSON path (for
    /// "$[2].body.mass" of the weapons: entry "weapon 2", field body.mass), the line, and the reason.</summary>
    internal static ContentError FromJson(string file, JsonException e, string? kind)
    {
        string path = e.Path ?? "$";
        int bracket = path.LastIndexOf(']');
        string entry, field;
        if (bracket >= 0)
        {
            entry = path[1..(bracket + 1)].TrimStart('.');
            field = path[(bracket + 1)..].TrimStart('.');
        }
        else
        {
            entry = "";
            field = path.Length > 1 ? path[1..].TrimStart('.') : "";
        }
        if (kind != null && entry.Length > 2 && entry[0] == '[' && entry[^1] == ']' && int.TryParse(entry[1..^1], out int index))
            entry = $"{kind} {index}";
        string reason = Reason(e.Message);
        string where = e.LineNumber is long line ? $" (line {line + 1})" : "";
        if (entry.Length == 0 && field.Length == 0) entry = "the file";
        return new ContentError(file, entry, field, reason + where);
    }

    /// <summary>The reader's message in the words of the content files.</summary>
    static string Reason(string message)
    {
        if (message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal)) return "is not a field of this record";
        var converted = System.Text.RegularExpressions.Regex.Match(message, @"could not be converted to ([\w.`\[\]]+)");
        if (converted.Success)
        {
            string type = converted.Groups[1].Value.TrimEnd('.');
            type = type[(type.LastIndexOf('.') + 1)..];
            return type switch
            {
                nameof(WeaponAttackType) => "must be one of " + string.Join(", ", Enum.GetNames<WeaponAttackType>()),
                nameof(BulletLaunchType) => "must be one of " + string.Join(", ", Enum.GetNames<BulletLaunchType>()),
                nameof(PowerUpType) => "must be one of " + string.Join(", ", Enum.GetNames<PowerUpType>()),
                "Single" or "Double" or "Nullable`1[Single]" => "must be a number",
                "Int32" or "UInt32" or "Nullable`1[Int32]" => "must be a whole number",
                "Boolean" or "Nullable`1[Boolean]" => "must be true or false",
                "String" => "must be text in quotes",
                _ when type.Contains("[]") || type.StartsWith("List", StringComparison.Ordinal) => "must be a list [ … ]",
                _ => "has the wrong kind of value",
            };
        }
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return "is not valid JSON: " + message.TrimEnd('.');
    }
}

/// <summary>The content shipped beside the executable, read and checked once on first use (start-up
/// reads it first, so a broken file stops the game before anything else happens).</summary>
public static class GameContent
{
    public const string FolderName = "content";

    static readonly Lazy<ContentLibrary> shipped = new(() => ContentLibrary.Load(Folder), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The content folder beside the executable.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The shipped content.</summary>
    /// <exception cref="ContentError">a file is broken (every use after the first rethrows it).</exception>
    public static ContentLibrary Shipped => shipped.Value;

    static Task<double>? loading;
    static readonly object loadingGate = new();

    /// <summary>Starts reading and checking the shipped content on a worker thread (its first read
    /// compiles the readers, a few tenths of a second); the first use waits for it. Every call gives the
    /// same task, which tells how many milliseconds the read took.</summary>
    public static Task<double> LoadInBackground()
    {
        lock (loadingGate)
            return loading ??= Task.Run(() =>
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                Problem();
                return sw.Elapsed.TotalMilliseconds;
            });
    }

    /// <summary>Loads the shipped content (or waits for the load under way); null when it is good,
    /// else the one-line problem.</summary>
    public static string? Problem()
    {
        try
        {
            _ = Shipped;
            return null;
        }
        catch (ContentError e)
        {
            return e.Message;
        }
    }
}
