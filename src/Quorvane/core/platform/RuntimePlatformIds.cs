namespace Quorvane.Core.Platform;

/// <summary>The engine's run-time platform ids that scene data names, and the one this build runs as.</summary>
public static class RuntimePlatformIds
{
    public const int WindowsPlayer = 2;
    public const int Android = 11;

    /// <summary>Scene data was authored for the phone build, so conditional objects resolve as it does.</summary>
    public const int Running = Android;
}
