using System.Text.RegularExpressions;

namespace Brawnix.Tests.Architecture;

/// <summary>
/// The import rules of the game's source, read from the files themselves: which outside libraries a
/// folder may name, which game folders it may name, and which namespace each folder declares.
///
/// Folders and what each may use (the game folders in one direction, lowest first):
/// platform ← data ← weapons ← stickman ← arena ← control, ai ← match ← screens, services. The
/// stickman holds weapons (a weapon knows its holder only as <c>IWeaponHolder</c>); the arena's
/// hazards and camera react to stickmen (the stickman tells them through <c>FighterEvents</c>).
/// content (records and the builders that turn them into scene objects) may use data, weapons,
/// stickman and arena, and the folders above them may use content. scenarios may use anything;
/// nothing in the game uses scenarios. The root files (Program, Boot) are the composition root and
/// may use anything; no game folder reaches back into them.
/// </summary>
public static partial class LayerRules
{
    /// <summary>Namespace segment after "Brawnix." of each top folder.</summary>
    public static readonly IReadOnlyDictionary<string, string> NamespaceOf = new Dictionary<string, string>
    {
        ["platform"] = "Platform", ["data"] = "Data", ["weapons"] = "Weapons", ["arena"] = "Arena",
        ["stickman"] = "Stickman", ["control"] = "Control", ["ai"] = "AI", ["match"] = "Match",
        ["screens"] = "Screens", ["services"] = "Services", ["content"] = "Content", ["scenarios"] = "Scenarios",
    };

    static readonly string[] gameBelowControl = ["platform", "data", "weapons", "arena", "stickman", "content"];

    /// <summary>The folders each folder may use besides itself.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> MayUse = new Dictionary<string, string[]>
    {
        ["platform"] = [],
        ["data"] = ["platform"],
        ["weapons"] = ["platform", "data"],
        ["stickman"] = ["platform", "data", "weapons"],
        ["arena"] = ["platform", "data", "weapons", "stickman"],
        ["content"] = ["platform", "data", "weapons", "arena", "stickman"],
        ["control"] = gameBelowControl,
        ["ai"] = gameBelowControl,
        ["match"] = [.. gameBelowControl, "control", "ai"],
        ["screens"] = [.. gameBelowControl, "control", "ai", "match"],
        ["services"] = [.. gameBelowControl, "control", "ai", "match"],
        ["scenarios"] = [.. gameBelowControl, "control", "ai", "match", "screens", "services"],
    };

    /// <summary>Folders that may use the graphics, input and audio types, the physics engine and the database.</summary>
    static readonly HashSet<string> mayUseOutside = ["platform", "services"];

    /// <summary>Libraries only <c>platform/</c> (and <c>services/</c>) may name. MonoGame's math types
    /// (Vector2, Color, MathHelper, Rectangle, in Microsoft.Xna.Framework itself) are fine everywhere.</summary>
    static readonly Regex outsideLibrary = OutsideLibrary();

    [GeneratedRegex(@"(?<![\w.])(nkast(\.\w+)*|Microsoft\.Data\.Sqlite|Microsoft\.Xna\.Framework\.(Graphics|Input|Audio|Media|Content)|FontStashSharp|StbImageSharp)\b")]
    private static partial Regex OutsideLibrary();

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // "Brawnix.Stickman" anywhere (using, alias, using static, fully qualified), or "Stickman.Name" as
    // a name relative to the root namespace (any file in Brawnix.* sees the other game namespaces so),
    // which counts when Name is a type of that folder (a member called Services or Data is no import).
    [GeneratedRegex(@"(?<![\w.])(?:(?:global::)?Brawnix\.(?<ns>Platform|Data|Weapons|Arena|Stickman|Control|AI|Match|Screens|Services|Content|Scenarios)\b|(?<ns>Platform|Data|Weapons|Arena|Stickman|Control|AI|Match|Screens|Services|Content|Scenarios)\.(?<name>[A-Z]\w*))")]
    private static partial Regex GameNamespace();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record|delegate\s+[\w<>\[\]?,. ]+)\s+([A-Z]\w*)")]
    private static partial Regex TypeDeclaration();

    /// <summary>The top folder of a path relative to src/Brawnix ("" for the root files).</summary>
    public static string FolderOf(string relativePath)
    {
        var p = relativePath.Replace('\\', '/');
        int slash = p.IndexOf('/');
        return slash < 0 ? "" : p[..slash];
    }

    /// <summary>The code of a C# file with comments, strings and character literals blanked out
    /// (doc comments may name any type; so may a log line).</summary>
    public static string CodeOnly(string source)
    {
        var sb = new System.Text.StringBuilder(source.Length);
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            char next = i + 1 < source.Length ? source[i + 1] : '\0';
            if (c == '/' && next == '/') { while (i < source.Length && source[i] != '\n') i++; continue; }
            if (c == '/' && next == '*')
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? source.Length : end + 2;
                sb.Append(' ');
                continue;
            }
            if (c == '"' || c == '\'' || (c == '@' && next == '"') || (c == '$' && (next == '"' || next == '@')))
            {
                // skip the literal: verbatim ("" escapes), regular (\ escapes); interpolation holes are
                // skipped with it (they name values, rarely types)
                bool verbatim = c == '@' || (c == '$' && next == '@');
                while (i < source.Length && source[i] != '"' && source[i] != '\'') i++;
                char quote = source[i];
                if (quote == '"' && i + 2 < source.Length && source[i + 1] == '"' && source[i + 2] == '"')
                {
                    int end = source.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal);
                    i = end < 0 ? source.Length : end + 3;
                    sb.Append("\"\"");
                    continue;
                }
                i++;
                while (i < source.Length)
                {
                    if (!verbatim && source[i] == '\\') { i += 2; continue; }
                    if (source[i] == quote)
                    {
                        if (verbatim && i + 1 < source.Length && source[i + 1] == quote) { i += 2; continue; }
                        break;
                    }
                    if (source[i] == '\n' && !verbatim) break;
                    i++;
                }
                i++;
                sb.Append("\"\"");
                continue;
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>The type names each top folder declares ("" for the root files).</summary>
    public static Dictionary<string, HashSet<string>> TypesByFolder(IEnumerable<(string path, string source)> files)
    {
        var byFolder = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (path, source) in files)
        {
            string folder = FolderOf(path);
            if (!byFolder.TryGetValue(folder, out var names)) byFolder[folder] = names = new HashSet<string>(StringComparer.Ordinal);
            foreach (System.Text.RegularExpressions.Match m in TypeDeclaration().Matches(CodeOnly(source))) names.Add(m.Groups[1].Value);
        }
        return byFolder;
    }

    /// <summary>Every broken rule of one file, as "path: what"; empty when the file keeps them all.</summary>
    public static List<string> Violations(string relativePath, string source, IReadOnlyDictionary<string, HashSet<string>> typesByFolder)
    {
        var found = new List<string>();
        string folder = FolderOf(relativePath);
        var code = CodeOnly(source);

        var ns = NamespaceLine().Match(code);
        string? declared = ns.Success ? ns.Groups[1].Value : null;
        if (folder == "")
        {
            if (declared != "Brawnix") found.Add($"{relativePath}: a root file declares namespace '{declared}', not 'Brawnix'");
            return found;   // the composition root may use anything
        }
        if (!NamespaceOf.TryGetValue(folder, out var segment))
        {
            found.Add($"{relativePath}: folder '{folder}' has no place in the layer order");
            return found;
        }
        string expected = "Brawnix." + segment;
        if (declared == null || !(declared == expected || declared.StartsWith(expected + ".", StringComparison.Ordinal)))
            found.Add($"{relativePath}: declares namespace '{declared}', expected '{expected}' for folder {folder}/");

        if (!mayUseOutside.Contains(folder))
            foreach (System.Text.RegularExpressions.Match m in outsideLibrary.Matches(code))
                found.Add($"{relativePath}: names {m.Value} (only platform/ may)");

        var allowed = MayUse[folder];
        var byNamespace = NamespaceOf.ToDictionary(kv => kv.Value, kv => kv.Key);
        foreach (System.Text.RegularExpressions.Match m in GameNamespace().Matches(code))
        {
            string used = byNamespace[m.Groups["ns"].Value];
            var name = m.Groups["name"];
            if (name.Success && !(typesByFolder.TryGetValue(used, out var usedTypes) && usedTypes.Contains(name.Value))) continue;
            if (used != folder && Array.IndexOf(allowed, used) < 0)
                found.Add($"{relativePath}: {folder}/ uses {used}/ ({m.Value})");
        }
        if (folder != "scenarios" && typesByFolder.TryGetValue("", out var rootTypes))
            foreach (var name in rootTypes)
                if (Regex.IsMatch(code, $@"(?<![\w.]){Regex.Escape(name)}\b"))
                    found.Add($"{relativePath}: {folder}/ uses the composition root's {name}");
        return found;
    }
}
