namespace Engine.Drawing.Text;

/// <summary>
/// The line breaking and wrapping that every <see cref="ITextMeasurer"/> shares; only the advance of a character
/// differs between them. Generic over a struct so that measuring allocates no more than its result.
/// </summary>
internal static class TextLayout
{
    /// <summary>
    /// Lays <paramref name="text"/> out as <see cref="ITextMeasurer.Measure"/> describes. <paramref name="pairSurrogates"/>
    /// makes a surrogate pair one shown character, at its high half's advance; <paramref name="allWhiteSpaceIsBlank"/>
    /// leaves every white-space character, not just the space, out of the width.
    /// </summary>
    public static TextMetrics Measure<TAdvance>(
        string text,
        float fontSize,
        float maxWidth,
        bool richText,
        TAdvance advances,
        bool pairSurrogates,
        bool allWhiteSpaceIsBlank)
        where TAdvance : struct, ICharacterAdvance
    {
        var characters = new List<CharacterExtent>(text.Length);
        var line = 0;
        var x = 0f;
        var lineStart = 0;
        var lastSpace = -1;

        var literal = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (richText && c == '<' && RichText.TagLength(text, i, ref literal) is > 0 and var length)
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

            var source = i;
            if (pairSurrogates && char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // One character outside the glyph set: shown once, as the fallback.
                i++;
            }

            var advance = advances.Advance(c);
            var kerning = characters.Count > lineStart ? advances.Kerning(characters[^1].Character, c) : 0f;
            if (maxWidth > 0f && x + kerning + advance > maxWidth + 1e-5f && characters.Count > lineStart && c != ' ')
            {
                line++;
                if (lastSpace >= lineStart)
                {
                    // Move the word after the last space down to the new line.
                    var moved = 0f;
                    for (var k = lastSpace + 1; k < characters.Count; k++)
                    {
                        characters[k] = characters[k] with { Line = line, X = moved };
                        moved += characters[k].Width;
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

            if (characters.Count > lineStart)
            {
                // Kerning widens or narrows the character before, so a word moved down on wrapping keeps its pairs.
                kerning = advances.Kerning(characters[^1].Character, c);
                if (kerning != 0f)
                {
                    characters[^1] = characters[^1] with { Width = characters[^1].Width + kerning };
                    x += kerning;
                }
            }

            if (c == ' ')
            {
                lastSpace = characters.Count;
            }

            characters.Add(new CharacterExtent(source, c, line, x, advance));
            x += advance;
        }

        var lineCount = text.Length == 0 ? 0 : line + 1;
        var width = 0f;
        foreach (var extent in characters)
        {
            var blank = allWhiteSpaceIsBlank ? char.IsWhiteSpace(extent.Character) : extent.Character == ' ';
            if (!blank)
            {
                width = Math.Max(width, extent.X + extent.Width);
            }
        }

        return new TextMetrics(width, lineCount * fontSize, lineCount, fontSize, characters);
    }
}
