/*
 * Builds a name from a pattern line and checks whether a given name fits one. FollowPattern walks
 * the characters, drawing a random word for each upper-case letter and tracking whether the next
 * element gets a capital. CheckPattern walks the same characters over the lower-cased name,
 * removing what each could have produced, and accepts when nothing is left. Its atStart flag plays
 * the part of capitaliseNext, so a change to the casing rules in one method has to be matched in
 * the other.
 */
using System.Text;

namespace Quorvane.Services.Names;

/// <summary>
/// One name pattern: each upper-case letter is a word of the group with that one-letter key, "^" capitalises every
/// following element, and every other character is copied.
/// </summary>
public sealed class Pattern
{
    private Pattern(string pattern) => Text = pattern;

    /// <summary>The pattern line exactly as read.</summary>
    public string Text { get; }

    public static Pattern Parse(string line) => new(line);

    /// <summary>A name that follows the pattern, its words drawn with <paramref name="randy"/>.</summary>
    public string FollowPattern(Random randy, IReadOnlyDictionary<string, WordGroup> words)
    {
        // The first element is capitalised even without a "^".
        var capitaliseNext = true;
        var titleCase = false;
        var output = new StringBuilder();
        foreach (var c in Text)
        {
            if (c == '^')
            {
                titleCase = true;
                continue;
            }

            if (!char.IsUpper(c))
            {
                bool next;
                if (capitaliseNext)
                {
                    output.Append(char.ToUpperInvariant(c));
                    next = titleCase;
                }
                else
                {
                    output.Append(c);
                    next = false;
                }

                // Whitespace starts a new word, so the element after it gets a capital with or
                // without "^".
                capitaliseNext = next || char.IsWhiteSpace(c);
                continue;
            }

            // A letter without a usable group adds nothing and leaves capitaliseNext as it was, so
            // a pending capital passes to the next element.
            if (!words.TryGetValue(c.ToString(), out var group) || group.Words.Count == 0)
            {
                continue;
            }

            var word = group.Words[randy.Next(group.Words.Count)];
            if (capitaliseNext)
            {
                if (word.Length > 0)
                {
                    output.Append(char.ToUpperInvariant(word[0])).Append(word[1..].ToLowerInvariant());
                }

                // Without "^" the next word keeps its own spelling: "AB" with Brisk and Otter
                // gives "BriskOtter".
                capitaliseNext = titleCase;
            }
            else
            {
                output.Append(word);
                capitaliseNext = false;
            }
        }

        // Puts connecting words back in lower case, so "Fern Of Plum" becomes "Fern of Plum"; the
        // leading blank leaves the start of the name alone.
        return output.Replace(" Of", " of").Replace(" The", " the").ToString();
    }

    /// <summary>Whether the pattern could have produced <paramref name="nameToCheck"/>.</summary>
    public bool CheckPattern(string nameToCheck, IReadOnlyDictionary<string, WordGroup> words)
    {
        var rest = nameToCheck.ToLowerInvariant();
        var titleCase = false;
        var atStart = true;
        foreach (var c in Text)
        {
            if (c == '^')
            {
                titleCase = true;
                continue;
            }

            if (!char.IsUpper(c))
            {
                rest = rest.Replace(char.ToLowerInvariant(c).ToString(), "", StringComparison.Ordinal);
                atStart = (atStart && titleCase) || char.IsWhiteSpace(c);
                continue;
            }

            if (!words.TryGetValue(c.ToString(), out var group))
            {
                continue;
            }

            string? taken;
            if (atStart)
            {
                // For "AB" and "BriskOtter", A finds that "briskotter" begins with "brisk" and
                // leaves "otter", which B must then match whole.
                var begins = rest;
                taken = group.Words.FirstOrDefault(w => begins.StartsWith(w.ToLowerInvariant(), StringComparison.Ordinal));
                atStart = titleCase;
            }
            else
            {
                var whole = rest;
                taken = group.Words.FirstOrDefault(w => string.Equals(w.ToLowerInvariant(), whole, StringComparison.Ordinal));
                atStart = false;
            }

            // An empty word must not reach Replace, which throws on an empty search string.
            if (!string.IsNullOrEmpty(taken))
            {
                rest = rest.Replace(taken.ToLowerInvariant(), "", StringComparison.Ordinal);
            }
        }

        rest = rest.Replace(" of", "", StringComparison.Ordinal).Replace(" the", "", StringComparison.Ordinal).Trim();
        return rest.Length == 0;
    }
}
