using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Input;

/// <summary>
/// Drives the two rumble motors of gamepad 0: timed vibrations of both motors (local) and at points of the map
/// (world: weaker with distance from the camera, stronger on the side they happen), one-frame contributions of
/// either kind and the map's ambient emitters, summed each frame and sent while the gamepad is the input source.
/// A vibration may follow the waveform of a sound. The manager survives scene loads and clears its vibrations
/// on each, so no rumble outlives its scene.
/// </summary>
public sealed class VibrationManager : DestroyableSingleton<VibrationManager>
{
    /// <summary>Radius given to an ambient emitter without a hearing distance of its own.</summary>
    public const float UnboundedAmbientRadius = 10000f;

    private readonly List<LocalVibration> _currentLocalVibration = [];
    private readonly List<WorldVibration> _currentWorldVibration = [];
    private readonly WorldVibration _tempSingleFrameWorldVibration = new();
    private readonly WorldVibration _tempAmbientSoundVibration = new();
    private Vector2 _singleFrameVibration;
    private Action<string, string>? _onSceneChanged;

    public enum VibrationFalloff
    {
        None = 0,
        Linear = 1,
        InverseLinear = 2,
    }

    public IReadOnlyList<LocalVibration> CurrentLocalVibration => _currentLocalVibration;

    public IReadOnlyList<WorldVibration> CurrentWorldVibration => _currentWorldVibration;

    /// <summary>Set by every one-frame contribution and never cleared: from then on the motors are set every frame.</summary>
    public bool HasFrameVibration { get; private set; }

    /// <summary>Set once the motors have been computed and never cleared: from then on idle frames set them to 0.</summary>
    public bool ZeroNextFrame { get; private set; }

    /// <summary>Timed vibrations still listed after the last frame.</summary>
    public int NumVibrationsActive { get; private set; }

    /// <summary>The last frame's sum per motor, before clamping.</summary>
    public Vector2 CurrentVibration { get; private set; }

    public Camera? Cam { get; set; }

    /// <summary>Adds to both motors for this frame only.</summary>
    public static void Vibrate(float left, float right)
    {
        var manager = Instance;
        manager._singleFrameVibration += new Vector2(left, right);
        manager.HasFrameVibration = true;
    }

    /// <summary>Starts a timed vibration of both motors; with a clip it lasts at least the clip and follows its loudness.</summary>
    public static void Vibrate(float left, float right, float duration, VibrationFalloff falloffType = VibrationFalloff.None, AudioClip? sourceClip = null, bool loopClip = false)
    {
        var vibration = new LocalVibration
        {
            Intensity = new Vector2(left, right),
            Duration = duration,
            Falloff = falloffType,
            Clip = sourceClip,
            LoopClip = loopClip,
        };
        vibration.Init();
        Instance._currentLocalVibration.Add(vibration);
    }

    /// <summary>Adds a vibration at a map point for this frame only.</summary>
    public static void Vibrate(float intensity, Vector2 worldPosition, float radius)
    {
        var manager = Instance;
        var temp = manager._tempSingleFrameWorldVibration;
        temp.Intensity = intensity;
        temp.Location = worldPosition;
        temp.Radius = radius;
        manager._singleFrameVibration += temp.UpdateIntensity(manager.CameraPosition(), 0f);
        manager.HasFrameVibration = true;
    }

    /// <summary>Starts a timed vibration at a map point.</summary>
    public static void Vibrate(float intensity, Vector2 worldPosition, float radius, float duration, VibrationFalloff falloffType = VibrationFalloff.None, AudioClip? sourceClip = null, bool loopClip = false)
    {
        var vibration = new WorldVibration
        {
            Intensity = intensity,
            Location = worldPosition,
            Radius = radius,
            Duration = duration,
            Falloff = falloffType,
            Clip = sourceClip,
            LoopClip = loopClip,
        };
        vibration.Init();
        Instance._currentWorldVibration.Add(vibration);
    }

    /// <summary>
    /// Removes the newest local vibration of <paramref name="clipToCancel"/>, else the newest world one; at most one.
    /// None matches the vibrations without a clip.
    /// </summary>
    public static void CancelVibration(AudioClip? clipToCancel)
    {
        var manager = Instance;
        for (var i = manager._currentLocalVibration.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(manager._currentLocalVibration[i].Clip, clipToCancel))
            {
                manager._currentLocalVibration.RemoveAt(i);
                return;
            }
        }

        for (var i = manager._currentWorldVibration.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(manager._currentWorldVibration[i].Clip, clipToCancel))
            {
                manager._currentWorldVibration.RemoveAt(i);
                return;
            }
        }
    }

    public static void ClearAllVibration()
    {
        var manager = Instance;
        manager._currentLocalVibration.Clear();
        manager._currentWorldVibration.Clear();
        manager.CurrentVibration = Vector2.Zero;
    }

    protected override void Awake()
    {
        // Kept across scene loads: destroyed with its scene it could leave a motor running with nobody to stop it.
        DontDestroy = true;
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        Cam = Camera.Main;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _onSceneChanged ??= (_, _) => ClearOwn();
        World.Scenes.ActiveSceneChanged += _onSceneChanged;
    }

    protected override void OnDisable()
    {
        World.Scenes.ActiveSceneChanged -= _onSceneChanged;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (ZeroNextFrame)
        {
            World.Rumble.SetMotor(0, 0, 0f);
            World.Rumble.SetMotor(0, 1, 0f);
        }

        base.OnDestroy();
    }

    protected override void Update()
    {
        if (Cam == null)
        {
            Cam = Camera.Main;
        }

        var dt = Time.DeltaTime;
        AddAmbientEmitters(dt);

        if (_currentLocalVibration.Count > 0 || _currentWorldVibration.Count > 0 || HasFrameVibration)
        {
            var sum = _singleFrameVibration;
            _singleFrameVibration = Vector2.Zero;
            for (var i = _currentLocalVibration.Count - 1; i >= 0; i--)
            {
                var vibration = _currentLocalVibration[i];
                if (vibration.Alive)
                {
                    sum += vibration.UpdateIntensity(dt);
                }
                else
                {
                    _currentLocalVibration.RemoveAt(i);
                }
            }

            var cameraPosition = CameraPosition();
            for (var i = _currentWorldVibration.Count - 1; i >= 0; i--)
            {
                var vibration = _currentWorldVibration[i];
                if (vibration.Alive)
                {
                    sum += vibration.UpdateIntensity(cameraPosition, dt);
                }
                else
                {
                    _currentWorldVibration.RemoveAt(i);
                }
            }

            CurrentVibration = sum;
            if (ActiveInputManager.CurrentControlType == ActiveInputManager.InputType.Joystick)
            {
                World.Rumble.SetMotor(0, 0, Math.Clamp(sum.X, 0f, 1f));
                World.Rumble.SetMotor(0, 1, Math.Clamp(sum.Y, 0f, 1f));
            }

            ZeroNextFrame = true;
        }
        else if (ZeroNextFrame)
        {
            World.Rumble.SetMotor(0, 0, 0f);
            World.Rumble.SetMotor(0, 1, 0f);
        }

        NumVibrationsActive = _currentLocalVibration.Count + _currentWorldVibration.Count;
    }

    private void AddAmbientEmitters(float dt)
    {
        var emitters = RaycastAmbientSoundPlayer.Players;
        if (emitters.Count == 0)
        {
            return;
        }

        var cameraPosition = CameraPosition();
        for (var i = 0; i < emitters.Count; i++)
        {
            var emitter = emitters[i];
            var clip = emitter.AmbientSound;
            if (clip == null)
            {
                continue;
            }

            var length = (float)clip.LengthSeconds;
            emitter.T += dt;
            if (emitter.T > length)
            {
                emitter.T -= length;
            }

            if (emitter.CurrentAmbientVolume > 0.01f)
            {
                var temp = _tempAmbientSoundVibration;
                temp.Clip = clip;
                temp.Duration = length;
                temp.Intensity = emitter.CurrentAmbientVolume * 0.5f;
                var position = emitter.Transform.Position;
                temp.Location = new Vector2(position.X, position.Y);
                temp.Radius = emitter.AmbientMaxDist > 0f ? emitter.AmbientMaxDist : UnboundedAmbientRadius;
                temp.T = emitter.T;
                _singleFrameVibration += temp.UpdateIntensity(cameraPosition, 0f);
                HasFrameVibration = true;
            }
        }
    }

    private void ClearOwn()
    {
        _currentLocalVibration.Clear();
        _currentWorldVibration.Clear();
        CurrentVibration = Vector2.Zero;
    }

    private Vector2 CameraPosition()
    {
        var cam = Cam != null ? Cam : Camera.Main;
        if (cam == null)
        {
            return Vector2.Zero;
        }

        var position = cam.Transform.Position;
        return new Vector2(position.X, position.Y);
    }

    private static float Envelope(VibrationFalloff falloff, float t, float duration) => falloff switch
    {
        VibrationFalloff.Linear => 1f - Clamp01(t / duration),
        VibrationFalloff.InverseLinear => Clamp01(t / duration),
        _ => 1f,
    };

    private static float Clamp01(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);

    /// <summary>The frame of the clip at a share <paramref name="p"/> of its length.</summary>
    private static int FrameAt(AudioClip clip, float p) => (int)(Clamp01(p) * Math.Max(0, clip.FrameCount - 1));

    private static float LengthWithClip(float duration, AudioClip? clip) =>
        clip != null ? MathF.Max(duration, (float)clip.LengthSeconds) : duration;

    /// <summary>
    /// Reads the clip's frame at clock <paramref name="t"/> into <paramref name="samples"/>, giving how many samples
    /// came back; false once the clock has passed the clip's end, when the vibration following it stops.
    /// </summary>
    private static bool TryReadClip(AudioClip clip, float t, Span<float> samples, out int read)
    {
        var p = t / (float)clip.LengthSeconds;
        if (p > 1f)
        {
            read = 0;
            return false;
        }

        read = clip.GetData(samples, FrameAt(clip, p));
        return true;
    }

    private static float AdvanceClock(float t, float deltaTime, float duration, bool loopClip)
    {
        t += deltaTime;
        if (t >= duration && loopClip)
        {
            t = Math.Max(0f, t - duration);
        }

        return t;
    }

    /// <summary>A timed vibration of both motors.</summary>
    public sealed class LocalVibration
    {
        public Vector2 Intensity { get; set; }

        public float T { get; set; }

        public float Duration { get; set; }

        public VibrationFalloff Falloff { get; set; }

        public AudioClip? Clip { get; set; }

        public bool LoopClip { get; set; }

        public bool Alive => T <= Duration;

        /// <summary>A vibration that follows a clip lasts at least as long as the clip.</summary>
        public void Init() => Duration = LengthWithClip(Duration, Clip);

        public Vector2 UpdateIntensity(float deltaTime)
        {
            var f = Envelope(Falloff, T, Duration);
            if (Clip != null)
            {
                Span<float> samples = stackalloc float[2];
                if (!TryReadClip(Clip, T, samples, out var read))
                {
                    T = Duration;
                    f = 0f;
                }
                else if (read > 0)
                {
                    f *= MathF.Abs(samples[0]);
                }
            }

            T = AdvanceClock(T, deltaTime, Duration, LoopClip);
            return f * Intensity;
        }
    }

    /// <summary>A timed vibration at a point of the map.</summary>
    public sealed class WorldVibration
    {
        public float Intensity { get; set; }

        public Vector2 Location { get; set; }

        public float Radius { get; set; }

        public float T { get; set; }

        public float Duration { get; set; }

        public VibrationFalloff Falloff { get; set; }

        public AudioClip? Clip { get; set; }

        public bool LoopClip { get; set; }

        public bool Alive => T <= Duration;

        /// <summary>A vibration that follows a clip lasts at least as long as the clip.</summary>
        public void Init() => Duration = LengthWithClip(Duration, Clip);

        public Vector2 UpdateIntensity(Vector2 cameraPos, float deltaTime)
        {
            var a = Envelope(Falloff, T, Duration);
            var d = Location - cameraPos;
            var m = d.Length();

            // A source exactly at the camera has no side: it drives both motors fully instead of dividing by zero.
            var n = m > 0f ? d / m : Vector2.Zero;
            var left = 1f - Math.Clamp(n.X, 0f, 1f);
            var right = 1f - Math.Clamp(-n.X, 0f, 1f);
            a *= 1f - Clamp01(m / Radius);

            if (Clip != null)
            {
                // Interleaved clips are read by frame: a stereo frame gives the left and the right sample.
                Span<float> samples = stackalloc float[2];
                if (!TryReadClip(Clip, T, samples, out var read))
                {
                    T = Duration;
                    a = 0f;
                }
                else if (Clip.Channels == 2)
                {
                    if (read >= 2)
                    {
                        left *= MathF.Abs(samples[0]);
                        right *= MathF.Abs(samples[1]);
                    }
                }
                else if (read > 0)
                {
                    a *= MathF.Abs(samples[0]);
                }
            }

            T = AdvanceClock(T, deltaTime, Duration, LoopClip);
            return new Vector2(left * a * Intensity, right * a * Intensity);
        }
    }
}
