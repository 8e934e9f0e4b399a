using System.Globalization;

namespace Engine.Drawing.Text;

/// <summary>
/// The game's rich-text markup: "&lt;color=#RRGGBB&gt;" (also #RGB, #RRGGBBAA and a few colour names) and
/// "&lt;link=id&gt;" with their closing tags, which nest. Any other well-formed tag takes no room and has no effect,
/// so measuring and drawing agree on what is shown. Between "&lt;noparse&gt;" and "&lt;/noparse&gt;" text is shown as
/// written (<see cref="Literal"/>).
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["orange"] = new Color(1f, 0.5f, 0f),
        ["purple"] = new Color(0.63f, 0.13f, 0.94f),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
    };

    /// <summary>Opens a stretch shown as written: inside it only <see cref="LiteralClose"/> is markup.</summary>
    public const string LiteralOpen = "<noparse>";

    public const string LiteralClose = "</noparse>";

    /// <summary>
    /// <paramref name="text"/> marked to be shown as written, brackets and all, inside any rich text. Outside
    /// input such as a player's name goes through this before it is put into a line, so a name holding markup
    /// cannot restyle the line.
    /// </summary>
    public static string Literal(string text)
    {
        // A closing mark inside the name would end the stretch early: its '<' is shown, the mark closes and opens
        // again at once, and the rest of it is shown as written.
        var builder = new System.Text.StringBuilder(text.Length + 20).Append(LiteralOpen);
        var from = 0;
        for (var at = text.IndexOf(LiteralClose, StringComparison.OrdinalIgnoreCase); at >= 0; at = text.IndexOf(LiteralClose, from, StringComparison.OrdinalIgnoreCase))
        {
            builder.Append(text, from, at - from).Append('<').Append(LiteralClose).Append(LiteralOpen).Append(text, at + 1, LiteralClose.Length - 1);
            from = at + LiteralClose.Length;
        }

        return builder.Append(text, from, text.Length - from).Append(LiteralClose).ToString();
    }

    /// <summary>
    /// <see cref="TagLength(string, int)"/> that keeps track of literal stretches: while <paramref name="literal"/>
    /// is set only the closing mark counts (and clears it); an opening mark sets it.
    /// </summary>
    public static int TagLength(string text, int start, ref bool literal)
    {
        if (literal)
        {
            if (start + LiteralClose.Length <= text.Length && text.AsSpan(start, LiteralClose.Length).Equals(LiteralClose, StringComparison.OrdinalIgnoreCase))
            {
                literal = false;
                return LiteralClose.Length;
            }

            return 0;
        }

        var length = TagLength(text, start);
        if (length == LiteralOpen.Length && text.AsSpan(start, length).Equals(LiteralOpen, StringComparison.OrdinalIgnoreCase))
        {
            literal = true;
        }

        return length;
    }

    /// <summary>The length of a markup tag such as "&lt;color=#FF0000&gt;" or "&lt;/link&gt;" at <paramref name="start"/>, or 0.</summary>
    public static int TagLength(string text, int start)
    {
        if (start < 0 || start >= text.Length || text[start] != '<')
        {
            return 0;
        }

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

    /// <summary>Reads the tag at <paramref name="start"/>; false when none starts there.</summary>
    public static bool TryReadTag(string text, int start, out RichTextTag tag)
    {
        var length = TagLength(text, start);
        if (length == 0)
        {
            tag = default;
            return false;
        }

        var body = text.AsSpan(start + 1, length - 2);
        var closing = body.Length > 0 && body[0] == '/';
        if (closing)
        {
            body = body[1..];
        }

        var equals = body.IndexOf('=');
        var name = (equals < 0 ? body : body[..equals]).Trim().ToString().ToLowerInvariant();
        var value = equals < 0 ? ReadOnlySpan<char>.Empty : body[(equals + 1)..].Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }

        tag = new RichTextTag(name, value.ToString(), closing, length);
        return true;
    }

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        color = default;
        if (Named.TryGetValue(value, out var named))
        {
            color = named;
            return true;
        }

        if (value.Length < 2 || value[0] != '#')
        {
            return false;
        }

        var hex = value.AsSpan(1);
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
        {
            return false;
        }

        switch (hex.Length)
        {
            case 3:
                color = Color.FromBytes((byte)(((bits >> 8) & 0xF) * 17), (byte)(((bits >> 4) & 0xF) * 17), (byte)((bits & 0xF) * 17));
                return true;
            case 6:
                color = Color.FromBytes((byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
                return true;
            case 8:
                color = Color.FromBytes((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The style runs of a text, in source order; the first starts at 0 with no colour and no link. A closing tag
    /// ends the innermost open one of its kind; one with nothing open is ignored, as is a colour that does not parse
    /// (its closing tag then closes nothing extra).
    /// </summary>
    public static IReadOnlyList<TextStyleRun> Styles(string text)
    {
        var runs = new List<TextStyleRun> { new(0, null, null) };
        var colors = new List<Color?>();
        var links = new List<string>();
        var literal = false;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '<')
            {
                continue;
            }

            var wasLiteral = literal;
            var markLength = TagLength(text, i, ref literal);
            if (markLength == 0)
            {
                continue;
            }

            if (wasLiteral || literal || !TryReadTag(text, i, out var tag))
            {
                i += markLength - 1;
                continue;
            }

            var changed = false;
            if (tag.Name == "color")
            {
                if (tag.IsClosing)
                {
                    if (colors.Count > 0)
                    {
                        colors.RemoveAt(colors.Count - 1);
                        changed = true;
                    }
                }
                else
                {
                    colors.Add(TryParseColor(tag.Value, out var c) ? c : CurrentColor(colors));
                    changed = true;
                }
            }
            else if (tag.Name == "link")
            {
                if (tag.IsClosing)
                {
                    if (links.Count > 0)
                    {
                        links.RemoveAt(links.Count - 1);
                        changed = true;
                    }
                }
                else
                {
                    links.Add(tag.Value);
                    changed = true;
                }
            }

            if (changed)
            {
                var run = new TextStyleRun(i + tag.Length, CurrentColor(colors), links.Count > 0 ? links[^1] : null);
                if (runs[^1].Start == run.Start)
                {
                    runs[^1] = run;
                }
                else
                {
                    runs.Add(run);
                }
            }

            i += tag.Length - 1;
        }

        return runs;
    }

    /// <summary>The run in force at <paramref name="sourceIndex"/> of a list from <see cref="Styles"/>.</summary>
    public static TextStyleRun StyleAt(IReadOnlyList<TextStyleRun> runs, int sourceIndex)
    {
        var low = 0;
        var high = runs.Count - 1;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (runs[mid].Start <= sourceIndex)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        return runs[low];
    }

    /// <summary>The link id of the shown character at <paramref name="sourceIndex"/>, or null.</summary>
    public static string? LinkAt(string text, int sourceIndex) => StyleAt(Styles(text), sourceIndex).Link;

    private static Color? CurrentColor(List<Color?> colors) => colors.Count > 0 ? colors[^1] : null;
}
