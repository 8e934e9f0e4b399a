using System.Collections.Frozen;
using System.Text;
using Engine.Diagnostics;

namespace Quorvane.Core.WordFilter;

/// <summary>
/// The word filter of chat lines and player names: finds blocked entries written with capitals, accents, look-alike
/// digits and symbols, repeated letters, or fillers between the letters. The list ("content/chat/blockedWords.txt",
/// one entry a line) is read once, on first use, and never changes after.
/// </summary>
public static partial class BlockedWords
{
    public const string FileName = "blockedWords.txt";

    public static readonly FrozenSet<char> SymbolChars =
        FrozenSet.ToFrozenSet(['?', '!', ',', '.', '\'', ':', ';', '(', ')', '/', '\\', '%', '^', '&', '-', '=']);

    private static readonly Lazy<(List<string> Words, LetterTree Tree)> Loaded = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string DefaultListPath => Path.Combine(AppContext.BaseDirectory, "content", "chat", FileName);

    /// <summary>Every entry, in list order.</summary>
    public static IReadOnlyList<string> AllWords => Loaded.Value.Words;

    /// <summary>The tree of every entry.</summary>
    public static LetterTree SkipList => Loaded.Value.Tree;

    /// <summary>The text with every match replaced by '*', the same length.</summary>
    public static string CensorWords(string chatText) => CensorWords(SkipList, chatText);

    /// <summary>Whether the text holds any match.</summary>
    public static bool ContainsWord(string chatText) => ContainsWord(SkipList, chatText);

    public static bool IsLetter(char letter) => letter is not ('\n' or '\r' or ' ') && !SymbolChars.Contains(letter);

    /// <summary>A tree of <paramref name="words"/>, added in order.</summary>
    public static LetterTree Build(IEnumerable<string> words)
    {
        var tree = new LetterTree();
        foreach (var word in words)
        {
            tree.AddWord(word);
        }

        return tree;
    }

    public static string CensorWords(LetterTree tree, string chatText)
    {
        var chars = chatText.ToCharArray();
        var position = 0;
        while (position < chars.Length)
        {
            var length = tree.Search(chars, position);
            if (length > 0)
            {
                // Censored letters are fillers from here on, so a match right after this one begins a word.
                for (var i = position; i < position + length && i < chars.Length; i++)
                {
                    chars[i] = '*';
                }

                position += length;
            }
            else
            {
                position++;
            }
        }

        return new string(chars);
    }

    public static bool ContainsWord(LetterTree tree, string chatText)
    {
        for (var position = 0; position < chatText.Length; position++)
        {
            if (tree.Search(chatText, position) > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The entries of a list file: one per line, trimmed; blank lines are skipped.</summary>
    public static List<string> ReadList(TextReader reader)
    {
        var words = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            var word = line.Trim();
            if (word.Length > 0)
            {
                words.Add(word);
            }
        }

        return words;
    }

    private static (List<string>, LetterTree) Load()
    {
        List<string> words;
        try
        {
            using var reader = new StreamReader(DefaultListPath, Encoding.UTF8);
            words = ReadList(reader);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without its list the filter finds nothing; chat and names keep working.
            Log.Error("BlockedWords: cannot read " + DefaultListPath + ": " + ex.Message);
            words = [];
        }

        return (words, Build(words));
    }
}
