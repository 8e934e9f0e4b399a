namespace App.Tests.Support;

/// <summary>A table of tests that need an X display; skipped, saying why, only on a machine that has none and no Xvfb.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!XServer.Available)
        {
            Skip = "No X display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri).";
        }
    }
}
