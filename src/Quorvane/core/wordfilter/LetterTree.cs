using System.Runtime.CompilerServices;
using System.Text;

namespace Quorvane.Core.WordFilter;

/// <summary>
/// The blocked entries as a tree of letters. A search walks it from one position of a text, skipping fillers and
/// repeated letters inside a word, and answers how many characters the longest match there covers.
/// </summary>
/// <remarks>Read-only once built, so searches may run on any thread.</remarks>
public sealed partial class LetterTree
{
    /// <summary>The text ends here, or the word cannot go on.</summary>
    private const int Boundary = -2;

    /// <summary>The next letter continues no entry.</summary>
    private const int NoEntry = -3;

    private LetterNode _root = new('\0');

    public static bool IsFiller(char l) => LetterNode.ToIndex(l) < 0;

    /// <summary>Adds an entry; fillers in it are skipped, and its last character may be an end marker.</summary>
    public void AddWord(string word)
    {
        var node = _root;
        foreach (var c in word)
        {
            if (!IsFiller(c))
            {
                node = node.CreateChild(c);
            }
        }

        if (node.Terminal != NodeTypes.NonTerm || ReferenceEquals(node, _root))
        {
            return;
        }

        node.Terminal = word[^1] switch
        {
            '~' => NodeTypes.TerminalStrict,
            '^' => NodeTypes.TerminalExact,
            '`' => NodeTypes.TerminalUnbroken,
            _ => NodeTypes.Terminal,
        };
    }

    public void Clear() => _root = new LetterNode('\0');

    /// <summary>The length of the match that begins at <paramref name="start"/>; 0 or less for none.</summary>
    public int Search(string text, int start) => Search(text.AsSpan(), start);

    public int Search(StringBuilder text, int start) => Search(text.ToString().AsSpan(), start);

    public int Search(ReadOnlySpan<char> text, int start)
    {
        if (start < 0 || start >= text.Length || IsFiller(text[start]))
        {
            return 0;
        }

        var exactStart = start == 0 || IsFiller(text[start - 1]);
        return SubSearchRec(text, start, _root, postDupes: false, postBreak: false, exactStart);
    }

    /// <summary>
    /// The match from <paramref name="start"/> on below <paramref name="previous"/>: a positive count of characters,
    /// or <see cref="Boundary"/> or <see cref="NoEntry"/>.
    /// </summary>
    public int SubSearchRec(ReadOnlySpan<char> buffer, int start, LetterNode previous, bool postDupes, bool postBreak, bool exactStart)
    {
        // Each step goes one character deeper; a text too long for the stack ends the word rather than the process.
        if (start >= buffer.Length || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            return Boundary;
        }

        var c = buffer[start];
        if (IsFiller(c))
        {
            if (postDupes)
            {
                return Boundary;
            }

            var skipped = SubSearchRec(buffer, start + 1, previous, postDupes: false, postBreak: true, exactStart);
            return skipped > 0 ? skipped + 1 : Boundary;
        }

        if (c == previous.Letter && !postBreak)
        {
            var repeated = SubSearchRec(buffer, start + 1, previous, postDupes: true, postBreak: false, exactStart);
            if (repeated > 0)
            {
                return repeated + 1;
            }

            if (previous.Terminal != NodeTypes.NonTerm)
            {
                return 1;
            }
        }

        var child = previous.FindChild(c);
        if (child == null)
        {
            return NoEntry;
        }

        var result = SubSearchRec(buffer, start + 1, child, postDupes, postBreak, exactStart);
        if (result > 0)
        {
            return result + 1;
        }

        var boundary = result == Boundary;
        var ends = child.Terminal switch
        {
            NodeTypes.Terminal => true,
            NodeTypes.TerminalStrict => boundary && !(postBreak && !exactStart),
            NodeTypes.TerminalExact => boundary && exactStart,
            NodeTypes.TerminalUnbroken => boundary && !postBreak,
            _ => false,
        };
        return ends ? 1 : result;
    }

    /// <summary>The listed entries, depth first: plain ones as stored, strict ones with '~'; exact and unbroken ones are not listed.</summary>
    public IEnumerable<string> GetWords()
    {
        var path = new StringBuilder();
        var found = new List<string>();
        Collect(_root, path, found);
        return found;
    }

    private static void Collect(LetterNode node, StringBuilder path, List<string> found)
    {
        foreach (var child in node.Children)
        {
            if (child == null)
            {
                continue;
            }

            path.Append(child.Letter);
            switch (child.Terminal)
            {
                case NodeTypes.Terminal:
                    found.Add(path.ToString());
                    break;
                case NodeTypes.TerminalStrict:
                    found.Add(path + "~");
                    break;
            }

            Collect(child, path, found);
            path.Length--;
        }
    }
}
