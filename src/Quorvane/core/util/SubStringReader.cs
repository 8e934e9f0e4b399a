namespace Quorvane.Core.Util;

/// <summary>Reads a text line by line as views into it; LF, CR and CR LF each end a line.</summary>
public sealed class SubStringReader(string source)
{
    public string Source { get; } = source;

    /// <summary>The index of the next character to read.</summary>
    public int Position { get; private set; }

    /// <summary>The next line without its line end; the empty view (no source) once the text is used up.</summary>
    public SubString ReadLine()
    {
        if (Position >= Source.Length)
        {
            return default;
        }

        var start = Position;
        var rest = Source.AsSpan(start);
        var end = rest.IndexOfAny('\n', '\r');
        if (end < 0)
        {
            Position = Source.Length;
            return new SubString(Source, start, rest.Length);
        }

        Position = start + end + 1;
        if (rest[end] == '\r' && Position < Source.Length && Source[Position] == '\n')
        {
            Position++;
        }

        return new SubString(Source, start, end);
    }
}
