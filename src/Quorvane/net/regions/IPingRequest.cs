namespace Quorvane.Net.Regions;

/// <summary>One echo request in flight; polled from the main thread.</summary>
public interface IPingRequest : IDisposable
{
    bool IsDone { get; }

    /// <summary>The echo time in whole milliseconds once done; not positive when no reply came.</summary>
    int Time { get; }
}
