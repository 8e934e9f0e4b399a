using Engine.Hosting;

namespace Quorvane.App;

/// <summary>
/// A clock that moves only when the host waits for the next frame, by exactly the wait: every frame then lasts
/// the target frame time, whatever the machine's speed. Smoke runs use it so their pictures are reproducible.
/// </summary>
internal sealed class SteppedClock : IHostClock
{
    public double Now { get; private set; }

    public void Sleep(double seconds) => Now += Math.Max(0.0, seconds);
}
