/*
 * Holds a colour as four bytes and converts it to and from the map files' text, in a form that
 * Parse reads back from ToString unchanged.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace Quorvane.Game.Ship.Maps;

/// <summary>An 8-bit colour, written in the map files as <c>"#RRGGBBAA"</c>.</summary>
[JsonConverter(typeof(MapColorJsonConverter))]
public readonly record struct MapColor(byte R, byte G, byte B, byte A)
{
    public static readonly MapColor Black = new(0, 0, 0, 255);

    public static MapColor Parse(string text)
    {
        // The length test comes first, so text[0] exists and exactly eight characters remain for
        // the number; the hex style alone admits neither sign nor spaces.
        if (text.Length != 9 || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
        {
            throw new FormatException($"a colour is written as \"#RRGGBBAA\", not \"{text}\"");
        }

        // Red is the top byte and alpha the lowest: #11223344 gives R 0x11, G 0x22, B 0x33 and A
        // 0x44.
        return new MapColor((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
    }

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
