namespace Engine.Drawing;

/// <summary>
/// A stand-in for real font metrics: every character advances half the font size and every line is one font size
/// high. Good enough for layout logic in tests; the window host replaces it with the font's own metrics.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float AdvanceRatio = 0.5f;

    public TextMetrics Measure(string text, float fontSize, float maxWidth = 0f, bool richText = false)
    {
        var advance = fontSize * AdvanceRatio;
        var characters = new List<CharacterExtent>(text.Length);
        var line = 0;
        var x = 0f;
        var lineStart = 0;
        var lastSpace = -1;

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (richText && c == '<' && TagLength(text, i) is > 0 and var length)
            {
                i += length - 1;
                continue;
            }

            if (c == '\n')
            {
                line++;
                x = 0f;
                lineStart = characters.Count;
                lastSpace = -1;
                continue;
            }

            if (c == '\r')
            {
                continue;
            }

            if (maxWidth > 0f && x + advance > maxWidth + 1e-5f && characters.Count > lineStart && c != ' ')
            {
                line++;
                if (lastSpace >= lineStart)
                {
                    // Move the word after the last space down to the new line.
                    var moved = 0f;
                    for (var k = lastSpace + 1; k < characters.Count; k++)
                    {
                        characters[k] = characters[k] with { Line = line, X = moved };
                        moved += advance;
                    }

                    lineStart = lastSpace + 1;
                    x = moved;
                }
                else
                {
                    lineStart = characters.Count;
                    x = 0f;
                }

                lastSpace = -1;
            }

            if (c == ' ')
            {
                lastSpace = characters.Count;
            }

            characters.Add(new CharacterExtent(i, c, line, x, advance));
            x += advance;
        }

        var lineCount = text.Length == 0 ? 0 : line + 1;
        var width = 0f;
        foreach (var extent in characters)
        {
            if (extent.Character != ' ')
            {
                width = Math.Max(width, extent.X + extent.Width);
            }
        }

        return new TextMetrics(width, lineCount * fontSize, lineCount, fontSize, characters);
    }

    /// <summary>The length of a markup tag such as "&lt;color=#FF0000&gt;" or "&lt;/link&gt;" at <paramref name="start"/>, or 0.</summary>
    private static int TagLength(string text, int start)
    {
        var i = start + 1;
        if (i < text.Length && text[i] == '/')
        {
            i++;
        }

        if (i >= text.Length || !char.IsAsciiLetter(text[i]))
        {
            return 0;
        }

        for (var end = i; end < text.Length && end - start < 128; end++)
        {
            if (text[end] == '<')
            {
                return 0;
            }

            if (text[end] == '>')
            {
                return end - start + 1;
            }
        }

        return 0;
    }
}
