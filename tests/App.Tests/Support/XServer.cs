using System.Diagnostics;
using System.Globalization;

namespace App.Tests.Support;

/// <summary>
/// The X display the window tests draw on: the session's own when DISPLAY is set, else an Xvfb of the test run's
/// own on a display number Xvfb picks as free (-displayfd), stopped when the fixture is disposed.
/// </summary>
public sealed class XServer : IDisposable
{
    private static readonly string[] XvfbCandidates = ["/usr/bin/Xvfb", "/usr/local/bin/Xvfb"];
    private readonly Process? _xvfb;

    public XServer()
        : this(resetsWhenIdle: false)
    {
    }

    /// <summary>
    /// An Xvfb of its own even when DISPLAY is set, left to reset whenever its last client leaves, as a plain Xvfb does.
    /// </summary>
    public static XServer Resetting() => new(resetsWhenIdle: true);

    /// <summary>An Xvfb of its own whose screen is <paramref name="width"/> x <paramref name="height"/>, so full screen takes that size.</summary>
    public static XServer OfSize(int width, int height) =>
        new(resetsWhenIdle: false, screen: string.Create(CultureInfo.InvariantCulture, $"{width}x{height}x24"));

    private XServer(bool resetsWhenIdle, string? screen = null)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!resetsWhenIdle && screen == null && !string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        var path = XvfbPath ?? throw new InvalidOperationException("Neither DISPLAY nor Xvfb is available.");
        var start = new ProcessStartInfo(path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Without -noreset Xvfb resets itself each time its last client leaves, and an app started during the
        // reset cannot open the display; tests that start the app one after another then fail at random.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", screen ?? "1280x720x24", "-nolisten", "tcp", resetsWhenIdle ? "" : "-noreset" }.Where(a => a.Length > 0))
        {
            start.ArgumentList.Add(argument);
        }

        _xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb never reported its display number (it said '{line}').");
        }

        Display = ":" + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Display { get; }

    /// <summary>True when Xvfb is installed.</summary>
    public static bool XvfbAvailable => XvfbPath != null;

    /// <summary>True when a display can be had: DISPLAY is set or Xvfb is installed.</summary>
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbPath != null;

    private static string? XvfbPath => XvfbCandidates.FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_xvfb == null || _xvfb.HasExited)
        {
            return;
        }

        _xvfb.Kill(entireProcessTree: true);
        _xvfb.WaitForExit(5000);
        _xvfb.Dispose();
    }
}
