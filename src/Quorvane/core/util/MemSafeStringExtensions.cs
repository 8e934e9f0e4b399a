namespace Quorvane.Core.Util;

/// <summary>Splitting into views without making new texts; the caller's list is cleared and reused.</summary>
public static class MemSafeStringExtensions
{
    /// <summary>
    /// Fills <paramref name="output"/> with the non-empty pieces of source[start, start + length) between
    /// <paramref name="delim"/> characters; leading, trailing and doubled delimiters give no empty pieces.
    /// </summary>
    public static void SafeSplit(this string source, List<SubString> output, char delim, int start, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, source.Length - start);

        output.Clear();
        var end = start + length;
        var pieceStart = start;
        for (var i = start; i < end; i++)
        {
            if (source[i] == delim)
            {
                if (i > pieceStart)
                {
                    output.Add(new SubString(source, pieceStart, i - pieceStart));
                }

                pieceStart = i + 1;
            }
        }

        if (end > pieceStart)
        {
            output.Add(new SubString(source, pieceStart, end - pieceStart));
        }
    }

    public static void SafeSplit(this string source, List<SubString> output, char delim) =>
        SafeSplit(source, output, delim, 0, source.Length);

    /// <summary>Splits the view's range of its source; the empty view gives no pieces.</summary>
    public static void SafeSplit(this SubString subString, List<SubString> output, char delim)
    {
        if (subString.Source == null)
        {
            output.Clear();
            return;
        }

        SafeSplit(subString.Source, output, delim, subString.Start, subString.Length);
    }
}
