using Engine.Diagnostics;

namespace Quorvane.Services.Names;

/// <summary>
/// Makes random player names from the name file's word groups and patterns, each pattern used once per cycle of
/// draws, and tells whether a name could have come from it. A file that breaks the data's limits is logged and the
/// built-in groups stand in, so a name can always be drawn.
/// </summary>
public sealed class RandomNameGenerator
{
    public const string FileName = "randomNames.txt";

    /// <summary>The groups and pattern that stand in for a file that cannot be used.</summary>
    public const string BuiltIn = """
        [A words]
        Brisk,Calm,Dusty,Fuzzy,Glad,Jolly,Lucky,Mossy,Nimble,Plucky,Quiet,Rusty,Shy,Sunny,Swift,Tidy,Witty,Zesty

        [B words]
        Bean,Comet,Fern,Gecko,Kiwi,Moth,Newt,Otter,Pebble,Plum,Robin,Sprout,Toad,Wren,Yak

        [patterns]
        AB
        """;

    private static readonly Random SharedRandy = new((int)(DateTime.UtcNow.Ticks & int.MaxValue));

    private readonly Random _randy;

    /// <summary>Parses <paramref name="patternConfig"/>; words are drawn with <paramref name="randy"/>, or the process's one source.</summary>
    public RandomNameGenerator(string patternConfig, Random? randy = null)
    {
        _randy = randy ?? SharedRandy;
        if (!TryParse(patternConfig, out var error))
        {
            Log.Error("RandomNameGenerator: the name file cannot be used (" + error + "); the built-in names stand in");
            TryParse(BuiltIn, out _);
        }

        Reset();
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "names", FileName);

    public List<Pattern> Patterns { get; } = [];

    /// <summary>The groups by key, compared ignoring case.</summary>
    public Dictionary<string, WordGroup> WordGroups { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The patterns not yet used in this cycle of draws.</summary>
    public List<Pattern> UsablePatterns { get; private set; } = [];

    /// <summary>The generator of the shipped name file; the built-in names when it cannot be read.</summary>
    public static RandomNameGenerator FromFile(string path, Random? randy = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("RandomNameGenerator: cannot read " + path + ": " + ex.Message);
            text = BuiltIn;
        }

        return new RandomNameGenerator(text, randy);
    }

    /// <summary>Reads the groups and patterns of a name file.</summary>
    public void Parse(TextReader reader)
    {
        while (reader.ReadLine() is { } line)
        {
            while (line != null && line.StartsWith('['))
            {
                line = ParseSection(line, reader);
            }
        }
    }

    public void Reset() => UsablePatterns = [.. Patterns];

    /// <summary>One random name; every pattern is used once before any is used again.</summary>
    public string GetName()
    {
        if (UsablePatterns.Count == 0)
        {
            Reset();
        }

        var pattern = UsablePatterns[_randy.Next(UsablePatterns.Count)];
        UsablePatterns.Remove(pattern);
        return pattern.FollowPattern(_randy, WordGroups);
    }

    /// <summary>Whether some pattern, tried in file order, could have produced <paramref name="inName"/>.</summary>
    public bool ValidateName(string inName)
    {
        Reset();
        return Patterns.Any(p => p.CheckPattern(inName, WordGroups));
    }

    // Reads one section from its header; returns the next header line when an ignored section runs into one.
    private string? ParseSection(string header, TextReader reader)
    {
        var pieces = header.Split([' ', '\t', '[', ']'], StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length == 2 && pieces.Any(p => string.Equals(p, "words", StringComparison.OrdinalIgnoreCase)))
        {
            if (!WordGroups.TryAdd(pieces[0], WordGroup.Parse(reader)))
            {
                throw new FormatException("the group " + pieces[0] + " is given twice");
            }

            return null;
        }

        if (pieces.Length == 1 && string.Equals(pieces[0], "patterns", StringComparison.OrdinalIgnoreCase))
        {
            while (reader.ReadLine() is { } line && !string.IsNullOrWhiteSpace(line))
            {
                Patterns.Add(Pattern.Parse(line));
            }

            return null;
        }

        while (reader.ReadLine() is { } line)
        {
            if (line.StartsWith('['))
            {
                return line;
            }
        }

        return null;
    }

    private bool TryParse(string text, out string error)
    {
        Patterns.Clear();
        WordGroups.Clear();
        try
        {
            using var reader = new StringReader(text);
            Parse(reader);
        }
        catch (FormatException ex)
        {
            error = ex.Message;
            return false;
        }

        error = Limits();
        return error.Length == 0;
    }

    // The data's limits: a pattern at least, and every group a pattern names has words, none of them empty.
    private string Limits()
    {
        if (Patterns.Count == 0)
        {
            return "it holds no pattern";
        }

        foreach (var pattern in Patterns)
        {
            foreach (var c in pattern.Text.Where(char.IsUpper))
            {
                if (WordGroups.TryGetValue(c.ToString(), out var group) && group.Words.Count == 0)
                {
                    return "the group " + c + " has no words";
                }
            }
        }

        foreach (var (key, group) in WordGroups)
        {
            if (group.Words.Any(string.IsNullOrEmpty))
            {
                return "the group " + key + " holds an empty word";
            }
        }

        return "";
    }
}
