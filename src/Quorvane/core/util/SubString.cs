namespace Quorvane.Core.Util;

/// <summary>A view of part of a text: no characters are copied until <see cref="ToString"/>.</summary>
public readonly struct SubString
{
    public readonly int Start;
    public readonly int Length;
    public readonly string? Source;

    public SubString(string? source, int start, int length)
    {
        Start = start;
        Length = length;
        Source = source;
    }

    /// <summary>The view's characters; empty for the empty view.</summary>
    public ReadOnlySpan<char> Span => Source == null ? default : Source.AsSpan(Start, Length);

    /// <summary>A new text holding the view's characters.</summary>
    public override string ToString() => new(Span);

    /// <summary>Whether the view begins with <paramref name="v"/>, comparing characters exactly.</summary>
    public bool StartsWith(string v) => Length >= v.Length && Span.StartsWith(v.AsSpan(), StringComparison.Ordinal);

    /// <summary>
    /// The view as a whole number: its decimal digits in order, negative when a minus sign appears anywhere;
    /// other characters are skipped, so "1-2" is −12 and "x7y" is 7.
    /// </summary>
    public int ToInt()
    {
        if (Length <= 0)
        {
            return 0;
        }

        var value = 0;
        var negative = false;
        foreach (var c in Span)
        {
            if (c is >= '0' and <= '9')
            {
                value = unchecked((value * 10) + (c - '0'));
            }
            else if (c == '-')
            {
                negative = true;
            }
        }

        return negative ? -value : value;
    }

    /// <summary>The number after the view's first "=".</summary>
    /// <exception cref="InvalidCastException">The view holds no "=".</exception>
    public int GetKvpValue()
    {
        var index = Span.IndexOf('=');
        if (index < 0)
        {
            throw new InvalidCastException("The text holds no '=': " + ToString());
        }

        return new SubString(Source, Start + index + 1, Length - index - 1).ToInt();
    }
}
