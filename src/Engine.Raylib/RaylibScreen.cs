using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Storage;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The window's screen: its monitor's mode, the window size, full screen and screenshots. Window thread only.</summary>
internal sealed class RaylibScreen(World world) : IScreen
{
    private readonly List<string> _pendingScreenshots = [];

    /// <summary>Common 16:9 window sizes, smallest first; those that fit the monitor are offered beside its own mode.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> CommonModes =
        [(854, 480), (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    public IReadOnlyList<ScreenResolution> SupportedResolutions
    {
        get
        {
            // Raylib reports only the monitor's current mode, so the common sizes that fit it stand in for the list.
            var monitor = Rl.GetCurrentMonitor();
            return ModesFor(Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor), Rl.GetMonitorRefreshRate(monitor));
        }
    }

    /// <summary>The common modes no larger than the monitor, then the monitor's own mode unless it is one of them.</summary>
    public static IReadOnlyList<ScreenResolution> ModesFor(int monitorWidth, int monitorHeight, int refreshRate)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return [];
        }

        var modes = new List<ScreenResolution>();
        foreach (var (width, height) in CommonModes)
        {
            if (width <= monitorWidth && height <= monitorHeight)
            {
                modes.Add(new ScreenResolution(width, height, refreshRate));
            }
        }

        if (!modes.Exists(m => m.Width == monitorWidth && m.Height == monitorHeight))
        {
            modes.Add(new ScreenResolution(monitorWidth, monitorHeight, refreshRate));
        }

        return modes;
    }

    public ScreenResolution CurrentResolution => new(Rl.GetScreenWidth(), Rl.GetScreenHeight(), Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor()));

    public bool IsFullScreen => Rl.IsWindowFullscreen();

    /// <summary>The world's vertical sync as a count (0 or 1); the host applies it to the window before each frame.</summary>
    public int VSyncCount
    {
        get => world.VerticalSync ? 1 : 0;
        set => world.VerticalSync = value > 0;
    }

    /// <summary>Gives the window the world's vertical sync when it differs from what the window has.</summary>
    public void ApplyVerticalSync()
    {
        var on = world.VerticalSync;
        if (on == Rl.IsWindowState(ConfigFlags.VSyncHint))
        {
            return;
        }

        if (on)
        {
            Rl.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Rl.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>The refresh rate of the window's monitor in hertz; 60 when the monitor reports none (a virtual screen).</summary>
    public static int RefreshRate
    {
        get
        {
            var rate = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
            return rate > 0 ? rate : 60;
        }
    }

    public bool HasPendingScreenshots => _pendingScreenshots.Count > 0;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var isFull = IsFullScreen;
        if (fullScreen && !isFull)
        {
            // Raylib goes full screen at the window's size, so size it to the mode first.
            Rl.SetWindowSize(width, height);
            Rl.ToggleFullscreen();
        }
        else if (!fullScreen && isFull)
        {
            Rl.ToggleFullscreen();
            Rl.SetWindowSize(width, height);
        }
        else
        {
            Rl.SetWindowSize(width, height);
        }

        Log.Info($"RaylibScreen: {(fullScreen ? "full screen" : "window")} at {width}x{height}");
    }

    public void CaptureScreenshot(string path) => _pendingScreenshots.Add(path);

    /// <summary>Writes the waiting screenshots from the frame drawn so far; call before the frame is presented.</summary>
    public void WritePendingScreenshots()
    {
        if (_pendingScreenshots.Count == 0)
        {
            return;
        }

        var image = Rl.LoadImageFromScreen();
        try
        {
            foreach (var path in _pendingScreenshots)
            {
                Write(image, path);
            }
        }
        finally
        {
            Rl.UnloadImage(image);
            _pendingScreenshots.Clear();
        }
    }

    private static void Write(Image image, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            SafeFile.EnsureFolder(Path.GetDirectoryName(full)!);

            // Raylib picks the format from the extension, so the temporary file keeps ".png".
            var temporary = full + ".tmp.png";
            if (!Rl.ExportImage(image, temporary))
            {
                Log.Error($"RaylibScreen: could not write the screenshot {full}");
                SafeFile.TryDelete(temporary);
                return;
            }

            File.Move(temporary, full, overwrite: true);
            Log.Info($"RaylibScreen: saved a screenshot to {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"RaylibScreen: could not write the screenshot {path}: {ex.Message}");
        }
    }
}
