using Engine.Audio;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Input;

namespace Engine.Core;

public sealed partial class World
{
    private readonly List<Action> _frameHooks = [];
    private readonly List<Action> _fixedStepHooks = [];
    private Action[]? _frameHookSnapshot;
    private SceneManager? _scenes;
    private TemplateRegistry? _templates;
    private RoutineScheduler? _routines;
    private RenderFrame? _renderFrame;
    private bool _inFrame;

    public WorldTime Time { get; } = new();

    /// <summary>This frame's input, filled by the host before each frame.</summary>
    public InputState Input { get; } = new();

    public SceneManager Scenes => _scenes ??= new SceneManager(this);

    public TemplateRegistry Templates => _templates ??= new TemplateRegistry(this);

    /// <summary>Draws each frame; the host sets it. Draws nothing by default.</summary>
    public IRenderBackend RenderBackend { get; set; } = new NullRenderBackend();

    /// <summary>
    /// Draws what <paramref name="camera"/> sees (enabled or not) into a picture of its render-target size, or of
    /// its pixel size without one. A backend that draws nothing (headless) gives a black picture. Main thread only.
    /// </summary>
    public RgbPicture RenderCamera(Camera camera)
    {
        var width = Math.Max(1, camera.RenderTarget != null ? camera.RenderTargetWidth : camera.PixelWidth);
        var height = Math.Max(1, camera.RenderTarget != null ? camera.RenderTargetHeight : camera.PixelHeight);
        if (RenderBackend is not ICameraPictureBackend pictures)
        {
            return new RgbPicture(width, height);
        }

        var frame = new RenderFrame(this, camera);
        return pictures.RenderToPicture(frame.Views[0], width, height);
    }

    /// <summary>Plays sound; the host sets it. Silent by default.</summary>
    public IAudioBackend Audio { get; set; } = new SilentAudioBackend();

    /// <summary>Measures text; the window host plugs in real font metrics.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new HeadlessTextMeasurer();

    /// <summary>Drives gamepad rumble motors; a recording fake by default.</summary>
    public IRumble Rumble { get; set; } = new RecordingRumble();

    /// <summary>The size of the screen (or window) in pixels, set by the host; cameras map through it.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>The frame rate a real-time host paces to; the game asks for 30.</summary>
    public int TargetFrameRate { get; set; } = 30;

    /// <summary>
    /// Whether a window host waits for the display's vertical sync, and paces frames to its refresh rate instead of
    /// <see cref="TargetFrameRate"/>; off, as the game asks.
    /// </summary>
    public bool VerticalSync { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>When set (frame statistics), each frame stores in <see cref="RenderBegan"/> when its drawing began.</summary>
    public bool TimesFrames { get; set; }

    /// <summary>The <see cref="System.Diagnostics.Stopwatch"/> timestamp at which the last timed frame began drawing.</summary>
    public long RenderBegan { get; private set; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>Set by <see cref="Quit"/>; the host stops stepping and shuts down.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame => _inFrame;

    internal RoutineScheduler Routines => _routines ??= new RoutineScheduler(this);

    /// <summary>The number of routines still running in this world.</summary>
    public int RunningRoutineCount => Routines.RunningCount;

    /// <summary>Raised when the host shuts down, after every active behaviour's OnApplicationQuit.</summary>
    public event Action? Quitting;

    /// <summary>
    /// Adds a call made at the very start of every frame, before anything else of the frame (the network client
    /// drains the work its threads queued here). Hooks run in the order added; dispose the result to remove one.
    /// </summary>
    public IDisposable AddFrameHook(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        _frameHooks.Add(hook);
        _frameHookSnapshot = null;
        return new HookRegistration(this, hook);
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaSeconds"/> with this world current: a focus change the input
    /// reports (OnApplicationFocus), the gamepad connection events, a pending scene load asked for between frames, the frame hooks, asynchronous instantiations, the fixed steps the frame's scaled time
    /// makes (each: starts, FixedUpdate, then the routines waiting for the step), starts, routines, Update,
    /// LateUpdate, audio, rendering, end-of-frame destruction and a scene load asked for during the frame.
    /// Main thread only; not re-entrant.
    /// </summary>
    public void Step(double unscaledDeltaSeconds)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException($"World '{Name}' is already inside a frame.");
        }

        using var current = MakeCurrent();
        _inFrame = true;
        try
        {
            var fixedSteps = Time.BeginFrame(unscaledDeltaSeconds);
            SetFocused(Input.HasFocus);
            Input.RaiseDeviceEvents();
            Scenes.ApplyPending();
            RunFrameHooks();
            Templates.CompletePending();

            for (var i = 0; i < fixedSteps; i++)
            {
                Time.BeginFixedStep();
                try
                {
                    RunStartPass();
                    Dispatch("FixedUpdate", static b => b.InvokeFixedUpdate());
                    RunFixedStepHooks();
                    Routines.AfterFixedStep();
                }
                finally
                {
                    Time.EndFixedStep();
                }
            }

            Routines.RunFrame();
            RunStartPass();
            Dispatch("Update", static b => b.InvokeUpdate());
            Dispatch("LateUpdate", static b => b.InvokeLateUpdate());

            Audio.Update(unscaledDeltaSeconds);
            if (TimesFrames)
            {
                RenderBegan = System.Diagnostics.Stopwatch.GetTimestamp();
            }

            _renderFrame ??= new RenderFrame(this);
            _renderFrame.Reset();
            RenderBackend.Render(_renderFrame);

            ProcessPendingDestroys();
            Scenes.ApplyPending();
        }
        finally
        {
            _inFrame = false;
        }
    }

    /// <summary>Tells active behaviours the host was paused or resumed (OnApplicationPause); repeated values are ignored.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        using var current = MakeCurrent();
        Dispatch("OnApplicationPause", paused ? static b => b.InvokeApplicationPause(true) : static b => b.InvokeApplicationPause(false), startedOnly: false);
    }

    /// <summary>Tells active behaviours the window gained or lost the focus (OnApplicationFocus); each frame follows the input snapshot's focus.</summary>
    internal void SetFocused(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }

        IsFocused = focused;
        using var current = MakeCurrent();
        Dispatch("OnApplicationFocus", focused ? static b => b.InvokeApplicationFocus(true) : static b => b.InvokeApplicationFocus(false), startedOnly: false);
    }

    /// <summary>Asks the host to stop (the game's quit button); the host then calls <see cref="NotifyQuitting"/>.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Called once by the host as it shuts down: OnApplicationQuit on active behaviours, then <see cref="Quitting"/>.</summary>
    public void NotifyQuitting()
    {
        using var current = MakeCurrent();
        Dispatch("OnApplicationQuit", static b => b.InvokeApplicationQuit(), startedOnly: false);
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"World: a quit handler failed: {ex}");
        }
    }

    /// <summary>
    /// Adds a call made once per fixed step, after every FixedUpdate and before the routines waiting for the step
    /// (the physics simulation steps here). Hooks run in the order added; dispose the result to remove one.
    /// </summary>
    public IDisposable AddFixedStepHook(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        _fixedStepHooks.Add(hook);
        return new FixedHookRegistration(this, hook);
    }

    private void RunFixedStepHooks()
    {
        for (var i = 0; i < _fixedStepHooks.Count; i++)
        {
            try
            {
                _fixedStepHooks[i]();
            }
            catch (Exception ex)
            {
                Log.Error($"World: a fixed-step hook failed: {ex}");
            }
        }
    }

    private void RunFrameHooks()
    {
        if (_frameHooks.Count == 0)
        {
            return;
        }

        // A snapshot, remade only when the hooks change: a hook may add or remove hooks while they run.
        var hooks = _frameHookSnapshot ??= [.. _frameHooks];
        foreach (var hook in hooks)
        {
            try
            {
                hook();
            }
            catch (Exception ex)
            {
                Log.Error($"World: a frame hook failed: {ex}");
            }
        }
    }

    private sealed class HookRegistration(World world, Action hook) : IDisposable
    {
        private bool _removed;

        public void Dispose()
        {
            if (!_removed)
            {
                _removed = true;
                world._frameHooks.Remove(hook);
                world._frameHookSnapshot = null;
            }
        }
    }

    private sealed class FixedHookRegistration(World world, Action hook) : IDisposable
    {
        public void Dispose() => world._fixedStepHooks.Remove(hook);
    }
}
