namespace Engine.Raylib.Tests;

public sealed class TexelBleedTests
{
    [Fact]
    public void ClearTexelsTakeTheirNeighboursColourByAlphaAndStayClearWhileShownTexelsKeepTheirs()
    {
        // 3 x 2 texels, row 0 first: red opaque, clear, blue at a quarter; clear, clear, clear.
        byte[] texels =
        [
            255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 255, 64,
            0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        ];

        var bled = RaylibRenderBackend.Bleed(texels, 3, 2);

        Assert.Equal(5 * 4 * 4, bled.Length);
        Assert.Equal(Texel(255, 0, 0, 255), At(bled, 1, 1));
        Assert.Equal(Texel(0, 0, 255, 64), At(bled, 3, 1));

        // Between the two: red weighted 255, blue 64.
        Assert.Equal(Texel(204, 0, 51, 0), At(bled, 2, 1));
        Assert.Equal(Texel(255, 0, 0, 0), At(bled, 0, 0));
        Assert.Equal(Texel(255, 0, 0, 0), At(bled, 1, 2));
        Assert.Equal(Texel(0, 0, 255, 0), At(bled, 4, 1));

        // Two texels from anything shown: left as it was, clear black.
        Assert.Equal(Texel(0, 0, 0, 0), At(bled, 2, 3));
    }

    private static byte[] Texel(byte r, byte g, byte b, byte a) => [r, g, b, a];

    private static byte[] At(byte[] texels, int x, int y) => texels.AsSpan(((y * 5) + x) * 4, 4).ToArray();
}
