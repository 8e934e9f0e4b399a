using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>
/// Runs a world without a window, frame by frame with a fixed frame delta, for tests and tools. Input comes from
/// <see cref="Input"/>, drawing goes nowhere and sound is silent (but timed). Host time is stepped time, so a run
/// gives the same result on every machine. Main thread only.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The game's frame rate: 30 frames per second.</summary>
    public const double DefaultFrameDelta = 1.0 / 30.0;

    private readonly InputSnapshot _snapshot = new();
    private readonly bool _ownsDataFolder;
    private bool _disposed;
    private long _frames;

    /// <param name="name">The world's name, for logs and failures.</param>
    /// <param name="platform">The device facts; a fresh temporary data folder (deleted on dispose) when null.</param>
    /// <param name="frameDelta">Seconds per frame; 1/30 by default.</param>
    public HeadlessHost(string name = "headless", PlatformInfo? platform = null, double frameDelta = DefaultFrameDelta)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameDelta);
        _ownsDataFolder = platform == null;
        World = new World(name, platform ?? PlatformInfo.Temporary());
        FrameDelta = frameDelta;
        World.RenderBackend = Renderer;
        World.Audio = Audio;
        World.Rumble = Rumble;
        World.TextMeasurer = TextMeasurer;
        World.SetService<IClipboard>(Clipboard);
    }

    public World World { get; }

    public double FrameDelta { get; }

    public InputScript Input { get; } = new();

    public NullRenderBackend Renderer { get; } = new();

    public SilentAudioBackend Audio { get; } = new();

    public RecordingRumble Rumble { get; } = new();

    public HeadlessTextMeasurer TextMeasurer { get; } = new();

    /// <summary>The world's clipboard, which keeps what the game puts on it.</summary>
    public RecordingClipboard Clipboard { get; } = new();

    /// <summary>Makes the host's world current until the scope is disposed, for set-up code outside a frame.</summary>
    public World.Scope Enter() => World.MakeCurrent();

    /// <summary>Runs one frame: the scripted input for it, then the world's frame.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Input.NextFrame(_snapshot);

        // The host clock of a stepped run: the frame's end, so the first frame's device changes are already newer than 0.
        _frames++;
        World.Input.BeginFrame(_snapshot, _frames * FrameDelta);
        World.Step(FrameDelta);
    }

    public void RunFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs as many whole frames as fit in <paramref name="duration"/> (rounded to the nearest frame).</summary>
    public void RunFor(TimeSpan duration) => RunFrames(FramesIn(duration));

    /// <summary>Steps until <paramref name="condition"/> holds, checking before each frame; fails naming <paramref name="what"/> after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i <= maxFrames; i++)
        {
            using (World.MakeCurrent())
            {
                if (condition())
                {
                    return;
                }
            }

            if (i < maxFrames)
            {
                Step();
            }
        }

        throw new TimeoutException($"{what} did not happen within {maxFrames} frames ({maxFrames * FrameDelta:0.###} s) in world '{World.Name}'.");
    }

    public void RunUntil(Func<bool> condition, TimeSpan limit, string what) => RunUntil(condition, FramesIn(limit), what);

    /// <summary>Clicks at a world position as the main camera shows it.</summary>
    public void ClickAtWorld(Vector2 worldPosition, MouseButton button = MouseButton.Left)
    {
        using (World.MakeCurrent())
        {
            var camera = Camera.Main ?? throw new InvalidOperationException("There is no main camera to click through.");
            Input.ClickAt(camera.WorldToScreenPoint(worldPosition), button);
        }
    }

    /// <summary>Tells the world it is quitting (OnApplicationQuit) and removes a temporary data folder it made.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        World.NotifyQuitting();

        // Ending the host ends its world: connections and sockets that objects own close in their destruction steps
        // instead of living on after the test that made them.
        World.DestroyAll();
        if (_ownsDataFolder)
        {
            try
            {
                if (Directory.Exists(World.Platform.DataFolder))
                {
                    Directory.Delete(World.Platform.DataFolder, recursive: true);
                }
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
            catch (UnauthorizedAccessException)
            {
                // Likewise.
            }
        }
    }

    private int FramesIn(TimeSpan duration) => (int)Math.Round(duration.TotalSeconds / FrameDelta);
}
