/*
 * Copies the JSON files under GameContent.Folder into a temporary directory, subfolders included,
 * so that a test can change, overwrite or delete content there. Set parses a file into a node
 * tree, walks it by the steps that Steps cuts from the path, and writes the whole tree back. The
 * copy lasts until Dispose, which disposes the temporary directory.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.Content;

namespace Brawnix.Tests.Content;

/// <summary>A copy of the shipped content folder in a temporary directory, to break one value of.</summary>
public sealed class ContentFolder : IDisposable
{
    readonly TempDir dir = new();

    public string Path => dir.Path;

    public ContentFolder()
    {
        foreach (var file in Directory.GetFiles(GameContent.Folder, "*.json", SearchOption.AllDirectories))
        {
            string target = System.IO.Path.Combine(Path, System.IO.Path.GetRelativePath(GameContent.Folder, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Sets the value at <paramref name="path"/> ("[1].body.mass", "spawns[2]") of
    /// <paramref name="file"/> to <paramref name="json"/>, creating the last key if it is new.</summary>
    public void Set(string file, string path, string json)
    {
        string full = System.IO.Path.Combine(Path, file);
        // The parser rejects comments unless told to skip them; skipped ones are gone from the
        // file once it is written back.
        var root = JsonNode.Parse(File.ReadAllText(full), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var steps = Steps(path);
        JsonNode node = root;
        // Stops one step short, because the last step is assigned on its parent; a missing key on
        // the way fails here.
        for (int i = 0; i < steps.Count - 1; i++) node = steps[i] is int k ? node[k]! : node[(string)steps[i]]!;
        var value = JsonNode.Parse(json);
        if (steps[^1] is int last) node[last] = value;
        else node[(string)steps[^1]] = value;
        File.WriteAllText(full, root.ToJsonString());
    }

    public void Delete(string file) => File.Delete(System.IO.Path.Combine(Path, file));

    public void Write(string file, string text) => File.WriteAllText(System.IO.Path.Combine(Path, file), text);

    static List<object> Steps(string path)
    {
        var steps = new List<object>();
        foreach (var part in path.Split('.'))
        {
            int b = part.IndexOf('[');
            // "[1].body.mass" gives 1, "body", "mass" and "spawns[2]" gives "spawns", 2; a part
            // that starts with a bracket has no name to add.
            if (b != 0) steps.Add(b < 0 ? part : part[..b]);
            for (int i = b; i >= 0; i = part.IndexOf('[', i + 1))
                steps.Add(int.Parse(part[(i + 1)..part.IndexOf(']', i)]));
        }
        return steps;
    }

    public void Dispose() => dir.Dispose();
}
