namespace Quorvane.Services.Names;

/// <summary>The words of one group of the name file, in file order; duplicates stay.</summary>
public sealed class WordGroup
{
    public List<string> Words { get; } = [];

    /// <summary>Reads word lines up to the first blank line or the end: each trimmed and split at every comma.</summary>
    public static WordGroup Parse(TextReader reader)
    {
        var group = new WordGroup();
        while (reader.ReadLine() is { } line && !string.IsNullOrWhiteSpace(line))
        {
            group.Words.AddRange(line.Trim().Split(','));
        }

        return group;
    }
}
