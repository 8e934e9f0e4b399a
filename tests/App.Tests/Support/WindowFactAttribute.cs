namespace App.Tests.Support;

/// <summary>A test that needs an X display; skipped, saying why, only on a machine that has none and no Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private bool _needsXvfb;

    public WindowFactAttribute()
    {
        if (!XServer.Available)
        {
            Skip = "No X display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri).";
        }
    }

    /// <summary>The test starts an Xvfb of its own, so a session's DISPLAY does not stand in for it.</summary>
    public bool NeedsXvfb
    {
        get => _needsXvfb;
        set
        {
            _needsXvfb = value;
            if (value && !XServer.XvfbAvailable)
            {
                Skip = "Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri).";
            }
        }
    }
}
