using System.Text;

namespace Quorvane.Core.WordFilter;

public sealed partial class LetterTree
{
    /// <summary>One letter of the tree: the character that made it, how an entry ends here, and a slot per letter a to z.</summary>
    public sealed class LetterNode
    {
        private const sbyte Unknown = sbyte.MinValue;

        // Decomposing a character allocates; each character is worked out once. Writes of the same value from two
        // threads are harmless.
        private static readonly sbyte[] DecomposedIndex = CreateTable();

        public LetterNode(char letter) => Letter = letter;

        /// <summary>The character of the entry that made this node, as written there.</summary>
        public char Letter { get; }

        public NodeTypes Terminal { get; set; }

        public LetterNode?[] Children { get; } = new LetterNode?[26];

        /// <summary>The letter (0 for a to 25 for z) a character stands for, look-alikes and accents included; -1 for a filler.</summary>
        public static int ToIndex(char c)
        {
            var plain = PlainIndex(c);
            if (plain != Unknown)
            {
                return plain;
            }

            var known = DecomposedIndex[c];
            if (known != Unknown)
            {
                return known;
            }

            var index = (sbyte)Decompose(c);
            DecomposedIndex[c] = index;
            return index;
        }

        public LetterNode CreateChild(char l)
        {
            var index = ToIndex(l);
            return Children[index] ??= new LetterNode(l);
        }

        public LetterNode? FindChild(char l)
        {
            var index = ToIndex(l);
            return index < 0 ? null : Children[index];
        }

        private static sbyte[] CreateTable()
        {
            var table = new sbyte[char.MaxValue + 1];
            Array.Fill(table, Unknown);
            return table;
        }

        // The rules for the characters below '{' and the two Cyrillic look-alikes; Unknown for the rest.
        private static sbyte PlainIndex(char c) => c switch
        {
            >= 'A' and <= 'Z' => (sbyte)(c - 'A'),
            >= 'a' and <= 'z' => (sbyte)(c - 'a'),
            '!' or '1' => 8,
            '$' or '2' or '5' => 18,
            '+' or '7' => 19,
            '0' => 14,
            '3' => 4,
            '4' => 0,
            '8' => 1,
            '\u043A' => 10,
            '\u0441' => 2,
            < '{' => -1,
            _ => Unknown,
        };

        private static int Decompose(char c)
        {
            // A lone surrogate has no decomposition (and Normalize refuses it).
            if (char.IsSurrogate(c))
            {
                return -1;
            }

            string decomposed;
            try
            {
                decomposed = c.ToString().Normalize(NormalizationForm.FormD);
            }
            catch (ArgumentException)
            {
                return -1;
            }

            foreach (var part in decomposed)
            {
                if (part <= 'z')
                {
                    var index = PlainIndex(part);
                    return index == Unknown ? -1 : index;
                }
            }

            return -1;
        }
    }
}
