namespace Brawnix.Content;

/// <summary>
/// A content file that cannot be used: names the file (relative to the content folder's parent, e.g.
/// "content/weapons.json"), the entry and the field, and says what is wrong, in one line.
/// </summary>
public sealed class ContentError : Exception
{
    public string File { get; }
    public string Entry { get; }
    public string Field { get; }
    public string Problem { get; }

    public ContentError(string file, string entry, string field, string problem)
        : base(Format(file, entry, field, problem))
    {
        File = file;
        Entry = entry;
        Field = field;
        Problem = problem;
    }

    static string Format(string file, string entry, string field, string problem)
    {
        var line = file;
        if (entry.Length > 0) line += ": " + entry;
        if (field.Length > 0) line += ": " + field;
        return line + ": " + problem;
    }
}
