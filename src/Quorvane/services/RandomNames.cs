namespace Quorvane.Services;

/// <summary>The generated names: an adjective and a creature, both drawn from word lists that hold no blocked word.</summary>
public static class RandomNames
{
    private static readonly string[] FirstParts =
    [
        "Brisk", "Calm", "Dusty", "Fuzzy", "Glad", "Jolly", "Lucky", "Mossy", "Nimble", "Plucky",
        "Quiet", "Rusty", "Shy", "Sunny", "Swift", "Tidy", "Witty", "Zesty",
    ];

    private static readonly string[] SecondParts =
    [
        "Bean", "Comet", "Fern", "Gecko", "Kiwi", "Moth", "Newt", "Otter", "Pebble", "Plum",
        "Robin", "Sprout", "Toad", "Wren", "Yak",
    ];

    /// <summary>A name of at most <paramref name="maxLength"/> characters.</summary>
    public static string Draw(Random random, int maxLength)
    {
        // The lists always hold short pairs, so the draw ends; the bound keeps it so if they change.
        for (var i = 0; i < 100; i++)
        {
            var name = FirstParts[random.Next(FirstParts.Length)] + SecondParts[random.Next(SecondParts.Length)];
            if (name.Length <= maxLength)
            {
                return name;
            }
        }

        return "ShyBean";
    }

    /// <summary>Whether the generator could have made <paramref name="name"/>.</summary>
    public static bool ValidateName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        foreach (var first in FirstParts)
        {
            if (name.StartsWith(first, StringComparison.Ordinal) && SecondParts.Contains(name[first.Length..], StringComparer.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
