/*
 * Holds colour tables and single colours that are built once, when the type is first initialised,
 * and stay fixed afterwards. A colour id is a position shared by three parallel lists, so one id
 * picks a body colour, its shade and its name together. FromHex turns the packed table values into
 * colours and keeps no state, so the field initialisers can call it in any order.
 */
using System.Collections.ObjectModel;
using Engine.Drawing;
using Quorvane.Core.Localisation;

namespace Quorvane.Game.Players.Cosmetics;

/// <summary>The fixed player colours by colour id, their shading and names, and the interface colours.</summary>
public static class Palette
{
    /// <summary>
    /// FromHex splits this into red 0x95 = 149, green 0xCA = 202 and blue 0xDC = 220.
    /// </summary>
    public static readonly Color VisorColor = FromHex(0x95CADC);

    /// <summary>
    /// Ids run from 0 to 17, and indexing outside that range throws. Reordering entries changes the
    /// colour an existing id shows.
    /// </summary>
    public static readonly ReadOnlyCollection<Color> PlayerColors = Array.AsReadOnly(new[]
    {
        FromHex(0xC61111), FromHex(0x132ED2), FromHex(0x11802D), FromHex(0xEE54BB), FromHex(0xF07D0D), FromHex(0xF6F657),
        FromHex(0x3F474E), FromHex(0xD7E1F1), FromHex(0x6B2FBC), FromHex(0x71491E), FromHex(0x38FFDD), FromHex(0x50F039),
        FromHex(0x5F1D2E), FromHex(0xECC0D3), FromHex(0xF0E7A8), FromHex(0x758593), FromHex(0x918877), FromHex(0xD76464),
    });

    /// <summary>
    /// Must keep the length and order of PlayerColors: id 0 pairs body 0xC61111 with shade
    /// 0x7A0838. The shades are picked by hand, not computed, so a new colour needs its own entry
    /// here.
    /// </summary>
    public static readonly ReadOnlyCollection<Color> ShadowColors = Array.AsReadOnly(new[]
    {
        FromHex(0x7A0838), FromHex(0x09158E), FromHex(0x0A4D2E), FromHex(0xAC2BAE), FromHex(0xB43E15), FromHex(0xC38822),
        FromHex(0x1E1F26), FromHex(0x8495C0), FromHex(0x3B177C), FromHex(0x5E2615), FromHex(0x24A9BF), FromHex(0x15A842),
        FromHex(0x410F1A), FromHex(0xDE92B3), FromHex(0xD2BC89), FromHex(0x465664), FromHex(0x51413E), FromHex(0xB44362),
    });

    /// <summary>
    /// Holds translation keys rather than text, in the same id order: id 6 is ColorBlack, beside
    /// body 0x3F474E.
    /// </summary>
    public static readonly ReadOnlyCollection<StringNames> ColorNames = Array.AsReadOnly(new[]
    {
        StringNames.ColorRed, StringNames.ColorBlue, StringNames.ColorGreen, StringNames.ColorPink, StringNames.ColorOrange,
        StringNames.ColorYellow, StringNames.ColorBlack, StringNames.ColorWhite, StringNames.ColorPurple, StringNames.ColorBrown,
        StringNames.ColorCyan, StringNames.ColorLime, StringNames.ColorMaroon, StringNames.ColorRose, StringNames.ColorBanana,
        StringNames.ColorGray, StringNames.ColorTan, StringNames.ColorCoral,
    });

    public static readonly Color AcceptedGreen = Color.FromBytes(0, 255, 42);
    public static readonly Color DisabledGrey = new(0.3f, 0.3f, 0.3f);
    /// <summary>
    /// White at 0.3 alpha, so it differs from EnabledColor only in opacity, whereas DisabledGrey
    /// darkens the channels instead.
    /// </summary>
    public static readonly Color DisabledClear = new(1f, 1f, 1f, 0.3f);
    public static readonly Color EnabledColor = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    /// <summary>
    /// Keeps the channels at white, so blending towards White changes only alpha.
    /// </summary>
    public static readonly Color ClearWhite = new(1f, 1f, 1f, 0f);
    public static readonly Color HalfWhite = new(1f, 1f, 1f, 0.5f);
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color LightBlue = new(0.5f, 0.5f, 1f);
    public static readonly Color Blue = new(0.2f, 0.2f, 1f);
    /// <summary>
    /// Channels here run from 0 to 1, so the blue of 0.005 is about 1 on the byte scale.
    /// </summary>
    public static readonly Color Orange = new(1f, 0.6f, 0.005f);
    public static readonly Color Purple = new(0.6f, 0.1f, 0.6f);
    public static readonly Color Brown = new(0.72f, 0.43f, 0.11f);
    public static readonly Color CrewmateBlue = Color.FromBytes(140, 255, 255);
    public static readonly Color ImpostorRed = Color.FromBytes(255, 25, 25);

    /// <summary>An opaque colour from 0xRRGGBB; bits above 23 are ignored.</summary>
    public static Color FromHex(int value) =>
        Color.FromBytes((byte)((value >> 16) & 0xFF), (byte)((value >> 8) & 0xFF), (byte)(value & 0xFF));
}
