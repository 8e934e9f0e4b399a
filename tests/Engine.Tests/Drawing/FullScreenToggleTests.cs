/*
 * Checks the switch between a window and full screen, and the key press that asks for it, using a
 * headless screen and hand-made input snapshots. Toggle reads the screen's state and mode list and
 * changes the screen in place, while IsRequested only looks at the input state.
 */
using Engine.Drawing;
using Engine.Input;

namespace Engine.Tests.Drawing;

public sealed class FullScreenToggleTests
{
    [Fact]
    public void FullScreenAlwaysGoesToThe711By400Window()
    {
        var screen = new HeadlessScreen(current: new ScreenResolution(1920, 1080), fullScreen: true);

        FullScreenToggle.Toggle(screen);

        Assert.False(screen.IsFullScreen);
        Assert.Equal((711, 400), (screen.CurrentResolution.Width, screen.CurrentResolution.Height));
    }

    [Fact]
    public void AWindowGoesFullScreenAtTheFirstOfTheTallestModes()
    {
        // Two modes share the greatest height of 1080. The earlier one, 1920 by 1080, must win
        // over 1440 by 1080 despite the latter's higher last value of 75.
        var screen = new HeadlessScreen(
            [new ScreenResolution(1280, 720, 60), new ScreenResolution(1920, 1080, 60), new ScreenResolution(1440, 1080, 75), new ScreenResolution(1024, 768, 60)],
            new ScreenResolution(711, 400));

        FullScreenToggle.Toggle(screen);

        Assert.True(screen.IsFullScreen);
        Assert.Equal((1920, 1080), (screen.CurrentResolution.Width, screen.CurrentResolution.Height));
        FullScreenToggle.Toggle(screen);
        Assert.Equal((711, 400, false), (screen.CurrentResolution.Width, screen.CurrentResolution.Height, screen.IsFullScreen));
    }

    [Fact]
    public void WithNoListedModeAWindowGoesFullScreenAtItsOwnSize()
    {
        var screen = new HeadlessScreen([], new ScreenResolution(800, 600));

        FullScreenToggle.Toggle(screen);

        Assert.Equal((800, 600, true), (screen.CurrentResolution.Width, screen.CurrentResolution.Height, screen.IsFullScreen));
    }

    /// <summary>
    /// The fifth row fails because Return was already down in the frame before; the fourth lacks an
    /// Alt key, and the sixth lacks Return.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true, true)]
    [InlineData(false, true, false, true, true)]
    [InlineData(true, true, false, true, true)]
    [InlineData(false, false, false, true, false)]
    [InlineData(true, false, true, true, false)]
    [InlineData(true, false, false, false, false)]
    public void AltReturnIsAskedForWhenReturnGoesDownWithAnAltHeld(bool leftAlt, bool rightAlt, bool returnHeldBefore, bool returnNow, bool expected)
    {
        var input = new InputState();
        var before = new InputSnapshot();
        before.SetKey(Key.Return, returnHeldBefore);
        // Two frames are needed to see a key go down: this one becomes the previous state that the
        // next is compared with.
        input.BeginFrame(before, 0);

        var now = new InputSnapshot();
        now.SetKey(Key.LeftAlt, leftAlt);
        now.SetKey(Key.RightAlt, rightAlt);
        now.SetKey(Key.Return, returnNow);
        input.BeginFrame(now, 0);

        Assert.Equal(expected, FullScreenToggle.IsRequested(input));
    }
}
