namespace Engine.Drawing;

/// <summary>A screen that only remembers what it was told, for tests of code that changes the display.</summary>
public sealed class HeadlessScreen : IScreen
{
    private readonly List<string> _screenshots = [];

    public HeadlessScreen(IReadOnlyList<ScreenResolution>? supported = null, ScreenResolution? current = null, bool fullScreen = false)
    {
        SupportedResolutions = supported ?? [new ScreenResolution(1920, 1080, 60)];
        CurrentResolution = current ?? new ScreenResolution(1280, 720);
        IsFullScreen = fullScreen;
    }

    public IReadOnlyList<ScreenResolution> SupportedResolutions { get; }

    public ScreenResolution CurrentResolution { get; private set; }

    public bool IsFullScreen { get; private set; }

    public int VSyncCount { get; set; }

    /// <summary>The paths asked for by <see cref="CaptureScreenshot"/>, in order; nothing is written.</summary>
    public IReadOnlyList<string> Screenshots => _screenshots;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        CurrentResolution = new ScreenResolution(width, height, CurrentResolution.RefreshRate);
        IsFullScreen = fullScreen;
    }

    public void CaptureScreenshot(string path) => _screenshots.Add(path);
}
