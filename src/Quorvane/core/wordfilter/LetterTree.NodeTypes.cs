namespace Quorvane.Core.WordFilter;

public sealed partial class LetterTree
{
    /// <summary>Whether and how an entry ends at a node: the entry's end marker.</summary>
    public enum NodeTypes
    {
        NonTerm = 0,

        /// <summary>No marker: found anywhere, even inside a longer word.</summary>
        Terminal = 1,

        /// <summary>'~': only at the end of a word.</summary>
        TerminalStrict = 2,

        /// <summary>'^': only as a whole word.</summary>
        TerminalExact = 3,

        /// <summary>'`': at the end of a word and written without a break.</summary>
        TerminalUnbroken = 4,
    }
}
