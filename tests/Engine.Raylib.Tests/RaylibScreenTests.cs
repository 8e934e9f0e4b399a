/*
 * Checks the screen modes offered for a monitor, listed from small to large at its refresh rate.
 */
namespace Engine.Raylib.Tests;

public sealed class RaylibScreenTests
{
    /// <summary>
    /// Both sides must fit: 1280x1024 loses 1366x768 by width. An unknown 0x0 monitor gives an
    /// empty list.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, "854x480 1024x576 1280x720 1366x768 1600x900 1920x1080")]
    [InlineData(1280, 1024, "854x480 1024x576 1280x720 1280x1024")]
    [InlineData(800, 600, "800x600")]
    [InlineData(0, 0, "")]
    public void TheModesAreTheCommonSizesThatFitPlusTheMonitorsOwn(int width, int height, string expected)
    {
        var modes = RaylibScreen.ModesFor(width, height, 60);
        Assert.Equal(expected, string.Join(' ', modes.Select(m => $"{m.Width}x{m.Height}")));
        Assert.All(modes, m => Assert.Equal(60, m.RefreshRate));
    }
}
