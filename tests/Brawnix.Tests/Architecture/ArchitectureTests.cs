/*
 * Checks the game's C# sources against the import rules in LayerRules, by reading text rather than
 * compiled types. One test walks the real tree: SourceRoot finds it, SourceFiles loads it,
 * TypesByFolder builds the table of declared types, and Violations judges each file with that
 * table. A second test guards the project file against imports that this walk could not see. The
 * two theories feed Violations short made-up sources with a small fixed type table, so the rules
 * are shown both to catch bad imports and to let allowed ones pass.
 */
namespace Brawnix.Tests.Architecture;

/// <summary>The game's source keeps its import rules (see <see cref="LayerRules"/>).</summary>
public class ArchitectureTests
{
    /// <summary>
    /// Climbs from the test's output directory until a directory holds Brawnix.slnx, so the result
    /// does not depend on the build configuration or the current directory. Past the drive's root,
    /// Parent is null and the loop ends in the throw.
    /// </summary>
    static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brawnix.slnx")))
                return Path.Combine(dir.FullName, "src", "Brawnix");
        throw new DirectoryNotFoundException("the solution file is not above the test's directory");
    }

    static List<(string path, string source)> SourceFiles()
    {
        string root = SourceRoot();
        var files = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Paths are relative to the source root, so these prefixes skip only its own build
            // directories. Generated files there would otherwise be reported, because "obj" and
            // "bin" have no place in the layer order.
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            files.Add((rel, File.ReadAllText(file)));
        }
        return files;
    }

    [Fact]
    public void Every_source_file_keeps_the_layer_and_library_rules()
    {
        var files = SourceFiles();
        // the walk found the game, not an empty directory
        foreach (var folder in new[] { "platform", "data", "weapons", "stickman", "arena", "control", "screens", "content", "scenarios" })
            Assert.Contains(files, f => LayerRules.FolderOf(f.path) == folder);
        // Built from all files before any is judged: a relative name such as Stickman.Tags counts
        // as an import only if the table lists Tags under "stickman". The two asserts below prove
        // the table was filled, since an empty one would let such names through unnoticed.
        var types = LayerRules.TypesByFolder(files);
        Assert.Contains("Boot", types[""]);
        Assert.Contains("CharacterInformation", types["stickman"]);
        // Gathers the violations of all files first, so one failing run lists every broken rule.
        var broken = files.SelectMany(f => LayerRules.Violations(f.path, f.source, types)).ToList();
        Assert.True(broken.Count == 0, "import rules broken:\n" + string.Join("\n", broken));
    }

    [Fact]
    public void The_project_file_adds_no_global_usings()
    {
        // a <Using Include="..."/> would import a namespace into every file without a line the walk can see
        var project = File.ReadAllText(Path.Combine(SourceRoot(), "Brawnix.csproj"));
        // The space after the tag name keeps the match to the item itself; a property such as
        // ImplicitUsings does not trip it.
        Assert.DoesNotContain("<Using ", project, StringComparison.Ordinal);
    }

    // a few of the game's types, as the walk of the real tree finds them
    static readonly Dictionary<string, HashSet<string>> types = new()
    {
        [""] = ["Boot", "Program"],
        ["stickman"] = ["Tags", "CharacterInformation"],
        ["scenarios"] = ["Registry"],
        ["content"] = ["Sounds"],
    };

    /// <summary>
    /// Each row plants one bad import and names a fragment of the message it must give. In the
    /// first, "Brawnix.Screens" maps to the folder screens, which MayUse["stickman"] lacks, so the
    /// message reads "stickman/A.cs: stickman/ uses screens/ (Brawnix.Screens)".
    /// </summary>
    [Theory]
    // against the layers: a using, an alias, a using static, a qualified name, a name relative to the root namespace
    [InlineData("stickman/A.cs", "using Brawnix.Screens;\nnamespace Brawnix.Stickman;", "uses screens/")]
    [InlineData("data/A.cs", "using W = Brawnix.Weapons.Weapon;\nnamespace Brawnix.Data;", "uses weapons/")]
    [InlineData("weapons/A.cs", "using static Brawnix.Stickman.MatchRules;\nnamespace Brawnix.Weapons;", "uses stickman/")]
    [InlineData("stickman/A.cs", "namespace Brawnix.Stickman;\nclass A { void F() => Brawnix.Content.Sounds.Play(); }", "uses content/")]
    [InlineData("weapons/A.cs", "namespace Brawnix.Weapons;\nclass A { object F() => Stickman.Tags.Ground; }", "uses stickman/")]
    [InlineData("stickman/A.cs", "using Brawnix.Arena;\nnamespace Brawnix.Stickman;", "uses arena/")]
    [InlineData("data/A.cs", "using Brawnix.Weapons;\nnamespace Brawnix.Data;", "uses weapons/")]
    [InlineData("screens/A.cs", "namespace Brawnix.Screens;\nclass A { void F() => Scenarios.Registry.Run(); }", "uses scenarios/")]
    [InlineData("screens/A.cs", "namespace Brawnix.Screens;\nclass A { void F() => Boot.RequestScene(\"x\"); }", "composition root's Boot")]
    [InlineData("content/A.cs", "using Brawnix.Control;\nnamespace Brawnix.Content;", "uses control/")]
    // outside libraries
    [InlineData("data/A.cs", "using Microsoft.Xna.Framework.Graphics;\nnamespace Brawnix.Data;", "Microsoft.Xna.Framework.Graphics")]
    [InlineData("stickman/A.cs", "using nkast.Aether.Physics2D.Dynamics;\nnamespace Brawnix.Stickman;", "nkast")]
    [InlineData("match/A.cs", "namespace Brawnix.Match;\nclass A { object F() => new Microsoft.Data.Sqlite.SqliteConnection(); }", "Microsoft.Data.Sqlite")]
    [InlineData("control/A.cs", "using Microsoft.Xna.Framework.Input;\nnamespace Brawnix.Control;", "Microsoft.Xna.Framework.Input")]
    [InlineData("", "namespace Brawnix.Stickman;", "not 'Brawnix'")]
    // namespaces follow folders
    [InlineData("scenarios/combat/A.cs", "namespace Brawnix;", "expected 'Brawnix.Scenarios'")]
    [InlineData("extra/A.cs", "namespace Brawnix.Extra;", "no place in the layer order")]
    public void A_planted_bad_import_is_caught(string path, string source, string expected)
    {
        // A name without a slash has the top folder "", so this row takes the root branch, where
        // only the namespace is checked.
        if (path == "") path = "Root.cs";
        var broken = LayerRules.Violations(path, source, types);
        Assert.Contains(broken, b => b.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Guards against rules that are too strict. For example, Services.GetHashCode looks like a
    /// relative import, but GetHashCode is no type listed for services, so it is skipped; Boot is
    /// allowed in scenarios/ because the composition root check leaves that folder out.
    /// </summary>
    [Theory]
    // the math types, a lower folder, the folder itself, names in comments and strings
    [InlineData("stickman/A.cs", "using Microsoft.Xna.Framework;\nusing Brawnix.Weapons;\nusing Brawnix.Data;\nnamespace Brawnix.Stickman;\nclass A { Vector2 v; Color c; }")]
    [InlineData("data/A.cs", "namespace Brawnix.Data;\n/// <see cref=\"Brawnix.Screens.TitleScreen\"/> opens it\nclass A { string s = \"Boot.RequestScene Stickman.X\"; /* Microsoft.Xna.Framework.Graphics */ }")]
    [InlineData("platform/audio/A.cs", "using Microsoft.Xna.Framework.Audio;\nnamespace Brawnix.Platform.Audio;")]
    [InlineData("scenarios/menu/A.cs", "using Brawnix.Screens;\nusing Brawnix.Match;\nnamespace Brawnix.Scenarios;")]
    [InlineData("Boot.cs", "using Brawnix.Scenarios;\nusing Brawnix.Screens;\nnamespace Brawnix;")]
    [InlineData("match/A.cs", "namespace Brawnix.Match;\nclass A { bool F(string s) => System.Text.RegularExpressions.Regex.Match(s, \"x\").Success; }")]
    [InlineData("platform/A.cs", "namespace Brawnix.Platform;\nclass A { object Services = new(); void F() => Services.GetHashCode(); }")]
    [InlineData("scenarios/menu/A.cs", "namespace Brawnix.Scenarios;\nclass A { void F() => Boot.BuildGame(null); }")]
    public void An_allowed_import_passes(string path, string source)
        => Assert.Empty(LayerRules.Violations(path, source, types));
}
