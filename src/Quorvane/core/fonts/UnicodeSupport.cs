using System.Text;
using Engine.Core;

namespace Quorvane.Core.Fonts;

/// <summary>Replaces the characters a bitmap font cannot draw.</summary>
public static class UnicodeSupport
{
    /// <summary>Shown in place of a character the font lacks (white square).</summary>
    public const char Substitute = '\u25A1';

    private static readonly WorldLocal<StringBuilder> Builder = new(() => new StringBuilder());

    /// <summary>
    /// <paramref name="text"/> with every character that <paramref name="data"/> has no glyph for replaced by
    /// <see cref="Substitute"/>; the blank and control characters (code 32 and below) are always kept.
    /// </summary>
    /// <remarks>Main thread only: the builder is shared by all calls in a world.</remarks>
    public static string FilterUnsupportedCharacters(string text, FontData data)
    {
        var builder = Builder.Value;
        builder.Clear();
        foreach (var c in text)
        {
            builder.Append(c <= 32 || data.CharMap.ContainsKey(c) ? c : Substitute);
        }

        return builder.ToString();
    }
}
