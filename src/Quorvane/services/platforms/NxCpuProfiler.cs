namespace Quorvane.Services.Platforms;

/// <summary>The handheld console's profiler hooks; no profiler runs on this build.</summary>
public static class NxCpuProfiler
{
    public static void Start()
    {
    }

    public static void Step()
    {
    }
}
