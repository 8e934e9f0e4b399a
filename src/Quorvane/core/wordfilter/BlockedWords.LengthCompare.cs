/*
 * Compares strings by length alone, so different words of equal length tie, and null counts as
 * empty.
 */
namespace Quorvane.Core.WordFilter;

public static partial class BlockedWords
{
    /// <summary>Orders longer strings first.</summary>
    public sealed class LengthCompare : IComparer<string>
    {
        public static readonly LengthCompare Instance = new();

        public int Compare(string? x, string? y) => -(x?.Length ?? 0).CompareTo(y?.Length ?? 0);
    }
}
