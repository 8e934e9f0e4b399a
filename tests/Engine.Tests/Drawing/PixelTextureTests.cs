/*
 * Checks a pixel buffer addressed by column and row, whose Version number rises when its content
 * is applied or its size changes. Writes outside the buffer and sizes with a zero side must throw.
 */
using Engine.Drawing;

namespace Engine.Tests.Drawing;

public sealed class PixelTextureTests
{
    [Fact]
    public void PixelsAreWrittenByPositionFromTheBottomRowAndApplyMovesTheVersion()
    {
        var texture = new PixelTexture(3, 2);
        texture.Fill(Color.Blue);
        texture.SetPixel(2, 1, Color.Red);
        Assert.Equal(Color.Red, texture.GetPixel(2, 1));
        // Pixels are stored row by row from the bottom: y 1 times width 3 plus x 2 is index 5.
        Assert.Equal(Color.Red, texture.Pixels[5]);
        Assert.Equal(Color.Blue, texture.GetPixel(0, 0));

        var version = texture.Version;
        texture.Apply();
        Assert.Equal(version + 1, texture.Version);
    }

    [Fact]
    public void ResizeClearsThePixelsAndMovesTheVersion()
    {
        var texture = new PixelTexture(1, 1);
        texture.Fill(Color.Red);
        var version = texture.Version;
        texture.Resize(4, 2);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // This position did not exist at the old size of 1 by 1, so it shows that the new area
        // starts clear.
        Assert.Equal(Color.Clear, texture.GetPixel(3, 1));
        Assert.True(texture.Version > version);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 0)]
    [InlineData(0, 2)]
    public void WritesOutsideAreRefused(int x, int y)
    {
        var texture = new PixelTexture(2, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(x, y, Color.Red));
    }

    [Fact]
    public void EmptySizesAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PixelTexture(0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PixelTexture(1, 1).Resize(1, 0));
    }
}
