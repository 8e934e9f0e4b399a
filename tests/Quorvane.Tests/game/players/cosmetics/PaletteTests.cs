/*
 * Checks the player colour tables, which are parallel lists indexed by colour id, and the hex
 * conversion used to compare against them.
 */
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players.Cosmetics;

namespace Quorvane.Tests.Game.Players.Cosmetics;

public sealed class PaletteTests
{
    [Theory]
    [InlineData(0, 0xC61111, 0x7A0838, StringNames.ColorRed)]
    [InlineData(1, 0x132ED2, 0x09158E, StringNames.ColorBlue)]
    [InlineData(5, 0xF6F657, 0xC38822, StringNames.ColorYellow)]
    [InlineData(7, 0xD7E1F1, 0x8495C0, StringNames.ColorWhite)]
    [InlineData(12, 0x5F1D2E, 0x410F1A, StringNames.ColorMaroon)]
    [InlineData(17, 0xD76464, 0xB44362, StringNames.ColorCoral)]
    public void ColourIdsNameTheirBodyShadowAndName(int id, int body, int shadow, StringNames name)
    {
        // Equal lengths matter because one id, 0 to 17, indexes all of these lists.
        Assert.Equal(18, Palette.PlayerColors.Count);
        Assert.Equal(18, Palette.ShadowColors.Count);
        Assert.Equal(Palette.FromHex(body), Palette.PlayerColors[id]);
        Assert.Equal(Palette.FromHex(shadow), Palette.ShadowColors[id]);
        Assert.Equal(name, Palette.ColorNames[id]);
    }

    [Fact]
    public void ColourNameKeysHaveTheirNumbers()
    {
        // The position is the colour id and the value its text key. The keys do not run in
        // sequence: id 0 is 346 and id 1 is 345.
        int[] expected = [346, 345, 348, 349, 344, 351, 352, 350, 353, 347, 354, 355, 2143, 2144, 2145, 2146, 2147, 2154];
        Assert.Equal(expected, Palette.ColorNames.Select(n => (int)n));
    }

    [Fact]
    public void FromHexReadsTheLowTwentyFourBits()
    {
        Assert.Equal(Color.FromBytes(149, 202, 220), Palette.VisorColor);
        Assert.Equal(Palette.VisorColor, Palette.FromHex(0x95CADC));
        // The top byte FF is dropped, leaving 95CADC, or 149, 202, 220. The literal exceeds int,
        // so the cast has to be unchecked.
        Assert.Equal(Palette.VisorColor, Palette.FromHex(unchecked((int)0xFF95CADC)));
        Assert.Equal(Color.FromBytes(255, 25, 25), Palette.ImpostorRed);
    }
}
