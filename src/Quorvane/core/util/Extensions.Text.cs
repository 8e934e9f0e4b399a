using System.Collections.Immutable;
using System.Text;
using Engine.Drawing;

namespace Quorvane.Core.Util;

public static partial class Extensions
{
    /// <summary>Entry i is i as two upper-case hexadecimal digits, "00" … "FF".</summary>
    public static readonly ImmutableArray<string> ByteHex = [.. BuildByteHex()];

    /// <summary>A rich-text colour tag such as "&lt;color=#FF0000FF&gt;" for opaque red.</summary>
    public static string ToTextColor(this Color c) =>
        "<color=#" + ByteHex[ChannelByte(c.R)] + ByteHex[ChannelByte(c.G)] + ByteHex[ChannelByte(c.B)] + ByteHex[ChannelByte(c.A)] + ">";

    public static Color SetAlpha(this Color c, float alpha) => c with { A = alpha };

    /// <summary>The channel bytes packed as RGBA (alpha true) or RGB (alpha false), red highest.</summary>
    public static int ToInteger(this Color c, bool alpha)
    {
        var r = ChannelByte(c.R);
        var g = ChannelByte(c.G);
        var b = ChannelByte(c.B);
        return alpha
            ? unchecked((r << 24) | (g << 16) | (b << 8) | ChannelByte(c.A))
            : (r << 16) | (g << 8) | b;
    }

    public static string RemoveAll(this string text, char[] chars)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (Array.IndexOf(chars, ch) < 0)
            {
                builder.Append(ch);
            }
        }

        return builder.ToString();
    }

    /// <summary>Removes trailing tab, line-feed, carriage-return and space characters in place.</summary>
    public static void TrimEnd(this StringBuilder self)
    {
        var end = self.Length;
        while (end > 0 && self[end - 1] is '\t' or '\n' or '\r' or ' ')
        {
            end--;
        }

        self.Length = end;
    }

    public static bool IsNullOrWhiteSpace(this string? text) => string.IsNullOrWhiteSpace(text);

    // Channels are meant to lie in 0..1; clamping keeps an out-of-range colour from indexing past ByteHex.
    private static int ChannelByte(float channel) => (int)Math.Clamp(channel * 255f, 0f, 255f);

    private static string[] BuildByteHex()
    {
        var table = new string[256];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = i.ToString("X2", System.Globalization.CultureInfo.InvariantCulture);
        }

        return table;
    }
}
