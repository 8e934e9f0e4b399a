namespace Engine.Drawing;

/// <summary>
/// The display a window host shows the world on: its modes, the window's size and full-screen state, vertical sync
/// and screenshots. A world finds it as a service (<c>world.GetService&lt;IScreen&gt;()</c>); headless runs use
/// <see cref="HeadlessScreen"/> or none. Main thread only.
/// </summary>
public interface IScreen
{
    /// <summary>The display modes the screen offers, in the platform's order.</summary>
    IReadOnlyList<ScreenResolution> SupportedResolutions { get; }

    /// <summary>The size of the window (or of the full-screen mode) now.</summary>
    ScreenResolution CurrentResolution { get; }

    bool IsFullScreen { get; }

    /// <summary>Waits for this many vertical blanks per frame; 0 is off, as the game runs by default.</summary>
    int VSyncCount { get; set; }

    /// <summary>Resizes the window, or switches to full screen at that size.</summary>
    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Saves the frame being drawn now as a PNG file once it is complete (at the end of this frame).</summary>
    void CaptureScreenshot(string path);
}
