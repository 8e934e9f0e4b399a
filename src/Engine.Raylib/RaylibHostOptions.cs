namespace Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Quorvane";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Resizable { get; init; } = true;

    /// <summary>
    /// Four-sample anti-aliasing of the screen. Null (the default) turns it on except on a software renderer such as
    /// llvmpipe, where resolving the samples costs several milliseconds a frame.
    /// </summary>
    public bool? Antialiasing { get; init; }

    /// <summary>Opens the window hidden (benchmarks and probes that only read pixels back).</summary>
    public bool Hidden { get; init; }

    /// <summary>Tries the sound card; when false the world plays silently.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Alt+Return switches full screen from the host; a game with its own switch turns this off.</summary>
    public bool AltReturnTogglesFullScreen { get; init; } = true;
}
