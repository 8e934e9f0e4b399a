using Engine.Input;

namespace Engine.Drawing;

/// <summary>The Alt+Return switch between full screen and a small window.</summary>
/// <remarks>The 711 x 400 window is Quorvane's own size, kept here beside the one switch that uses it (the
/// Raylib host's), since this engine serves one game.</remarks>
public static class FullScreenToggle
{
    public const int WindowWidth = 711;
    public const int WindowHeight = 400;

    /// <summary>True in a frame in which Return went down while either Alt key is held.</summary>
    public static bool IsRequested(InputState input) =>
        input.WasKeyPressed(Key.Return) && (input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt));

    /// <summary>
    /// From full screen to a 711 x 400 window; from a window to full screen at the tallest supported resolution
    /// (of equal heights the first listed), or at the current size when the screen lists none.
    /// </summary>
    public static void Toggle(IScreen screen)
    {
        var (width, height, fullScreen) = Target(screen);
        screen.SetResolution(width, height, fullScreen);
    }

    /// <summary>What <see cref="Toggle"/> would set: the size and the full-screen flag.</summary>
    public static (int Width, int Height, bool FullScreen) Target(IScreen screen)
    {
        if (screen.IsFullScreen)
        {
            return (WindowWidth, WindowHeight, false);
        }

        ScreenResolution? tallest = null;
        foreach (var resolution in screen.SupportedResolutions)
        {
            if (tallest == null || resolution.Height > tallest.Value.Height)
            {
                tallest = resolution;
            }
        }

        var target = tallest ?? screen.CurrentResolution;
        return (target.Width, target.Height, true);
    }
}
