using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Drawing.Text;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Runs a world in a native desktop window: frames paced to the world's 30 per second by the real-time host (vertical
/// sync off, Raylib's own frame limiter unused; with the world's vertical sync on, the window waits for the display
/// and frames follow its refresh rate), fixed steps of 1/60 s, input read from the window each frame, the
/// renderers drawn with <see cref="RaylibRenderBackend"/>, Inter metrics for text (and the system's fonts for the
/// characters Inter lacks), sound through Raylib when a device opens and silence otherwise. Only one can exist per
/// process (Raylib has one window); create, run and dispose it on one thread.
/// </summary>
public sealed class RaylibHost : RealTimeHost
{
    private static PreparedDisplay? _preparedDisplay;

    private readonly RaylibInput _input = new();
    private readonly RaylibScreen _screen;
    private readonly IDisposable? _toggleHook;
    private readonly IAudioBackend _audio;
    private readonly DisplayProbe _display;

    /// <exception cref="InvalidOperationException">No window could be opened (no display, no OpenGL 3.3).</exception>
    public RaylibHost(World world, RaylibHostOptions? options = null, IHostClock? clock = null)
        : base(world, clock)
    {
        options ??= new RaylibHostOptions();
        _screen = new RaylibScreen(world);
        var prepared = Interlocked.Exchange(ref _preparedDisplay, null);
        var reason = "";
        _display = (prepared != null ? prepared.Take(out reason) : DisplayProbe.Open(out reason))
            ?? throw new InvalidOperationException($"RaylibHost: no window could be opened: {reason}.");
        if (_display.CoreProfile is { } core && core < new Version(3, 3))
        {
            _display.Dispose();
            throw new InvalidOperationException($"RaylibHost: no window could be opened: the display's OpenGL ({_display.Renderer}) offers version {core}, not 3.3.");
        }

        RaylibLog.Install();

        var measurer = FontTextMeasurer.Inter(new FontconfigFallback());

        // Decided before the window opens: samples cannot be dropped from an open window, and closing it to open
        // another without them can leave a resetting X server without clients (see DisplayProbe).
        Antialiasing = options.Antialiasing ?? (_display.Accelerated != false && !GlRenderer.IsSoftware(_display.Renderer));
        if (options.Antialiasing == null && !Antialiasing)
        {
            Log.Info($"RaylibHost: {_display.Renderer} renders in software; the window opens without anti-aliasing");
        }

        try
        {
            OpenWindow(options, Antialiasing);
        }
        catch
        {
            _display.Dispose();
            throw;
        }

        // Escape belongs to the game (it closes menus); only the window's close button ends the run.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(0);
        world.VerticalSync = false;

        Backend = new RaylibRenderBackend(measurer);
        _audio = options.Audio ? RaylibAudio.Open() : new SilentAudioBackend(recordRequests: false);

        world.RenderBackend = Backend;
        world.TextMeasurer = measurer;
        world.Audio = _audio;
        world.Rumble = new RecordingRumble();
        world.SetService<IScreen>(_screen);
        world.SetService<IClipboard>(new RaylibClipboard());
        UpdateScreenSize();

        if (options.AltReturnTogglesFullScreen)
        {
            _toggleHook = world.AddFrameHook(() =>
            {
                if (FullScreenToggle.IsRequested(world.Input))
                {
                    FullScreenToggle.Toggle(_screen);
                }
            });
        }
    }

    public RaylibRenderBackend Backend { get; }

    /// <summary>
    /// Starts reaching the display on a worker thread for the next host made, so that the driver's first answer (tens of
    /// milliseconds on a software renderer, which loads and sets itself up for the question) comes while the caller
    /// reads its settings. Optional: a host made without it reaches the display itself. Call it once, early, on the
    /// thread that will make the host.
    /// </summary>
    public static void PrepareDisplay() => _preparedDisplay ??= PreparedDisplay.Start();

    /// <summary>Whether the window was opened with four-sample anti-aliasing.</summary>
    public bool Antialiasing { get; }

    public IScreen Screen => _screen;

    /// <summary>True when sound goes to a device; false when the world plays silently.</summary>
    public bool HasAudioDevice => _audio is RaylibAudioBackend;

    /// <summary>
    /// When set, each frame's input comes from this script instead of the devices (scripted window runs); the window
    /// still tracks its size.
    /// </summary>
    public InputScript? ScriptedInput { get; set; }

    protected override int DisplayRefreshRate => RaylibScreen.RefreshRate;

    protected override void PollInput(InputSnapshot snapshot)
    {
        UpdateScreenSize();
        _screen.ApplyVerticalSync();
        if (ScriptedInput != null)
        {
            ScriptedInput.NextFrame(snapshot);
            return;
        }

        var screenWidth = Math.Max(1, Rl.GetScreenWidth());
        var screenHeight = Math.Max(1, Rl.GetScreenHeight());
        var scale = new Vector2(World.ScreenWidth / (float)screenWidth, World.ScreenHeight / (float)screenHeight);
        _input.Poll(snapshot, scale);
    }

    protected override bool ShouldClose() => Rl.WindowShouldClose();

    protected override void Present()
    {
        Backend.BeginScreen();
        if (_screen.HasPendingScreenshots)
        {
            Backend.Flush();
            _screen.WritePendingScreenshots();
        }

        Backend.EndScreen();
    }

    protected override void Dispose(bool disposing)
    {
        _toggleHook?.Dispose();
        Backend.Dispose();
        if (_audio is IDisposable audio)
        {
            audio.Dispose();
        }

        Rl.CloseWindow();
        _display.Dispose();
        Log.Info("RaylibHost: window closed");
    }

    private static void OpenWindow(RaylibHostOptions options, bool antialiasing)
    {
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (antialiasing)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("RaylibHost: no window could be opened (is there a display with OpenGL 3.3?).");
        }
    }

    private void UpdateScreenSize()
    {
        World.ScreenWidth = Math.Max(1, Rl.GetRenderWidth());
        World.ScreenHeight = Math.Max(1, Rl.GetRenderHeight());
    }

    /// <summary>A display being reached on a thread of its own (a pool thread would first start the pool).</summary>
    private sealed class PreparedDisplay
    {
        private readonly Thread _thread;
        private DisplayProbe? _probe;
        private string _reason = "";

        private PreparedDisplay()
        {
            _thread = new Thread(() => _probe = DisplayProbe.Open(out _reason)) { IsBackground = true, Name = "Display probe" };
        }

        public static PreparedDisplay Start()
        {
            var prepared = new PreparedDisplay();
            prepared._thread.Start();
            return prepared;
        }

        public DisplayProbe? Take(out string reason)
        {
            _thread.Join();
            reason = _reason;
            return _probe;
        }
    }
}
