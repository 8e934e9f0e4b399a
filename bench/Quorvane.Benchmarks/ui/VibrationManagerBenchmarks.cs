using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Audio;
using Quorvane.Ui.Input;
using Falloff = Quorvane.Ui.Input.VibrationManager.VibrationFalloff;

namespace Quorvane.Benchmarks.Ui;

/// <summary>
/// One frame of the rumble manager on a busy map: ten ambient emitters advancing their clocks, five timed
/// vibrations (local and world, one of each following a clip) and a local and a world one-frame contribution,
/// sent to gamepad 0. The steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class VibrationManagerBenchmarks
{
    private const double FrameSeconds = 1.0 / 30.0;

    // Long enough that no vibration ends during a run.
    private const float Forever = 1e9f;

    private World? _world;
    private VibrationManager? _manager;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("rumble", PlatformInfo.Temporary()) { Rumble = new NoMotors() };

        // Kept current for the whole run, as the app's world is: switching worlds is not what is measured.
        _world.MakeCurrent();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;

        var hum = new AudioClip("hum", [.. Enumerable.Range(0, 3000).Select(i => MathF.Sin(i * 0.05f))], 1000);
        var stereo = new AudioClip("stereo", [.. Enumerable.Range(0, 6000).Select(i => MathF.Cos(i * 0.03f))], 1000, channels: 2);
        for (var i = 0; i < 10; i++)
        {
            var emitter = new GameObject($"Emitter {i}").AddComponent<RaycastAmbientSoundPlayer>();
            emitter.AmbientSound = hum;
            emitter.Transform.Position = new Vector3(i - 5f, 1f, 0f);
        }

        VibrationManager.Vibrate(0.2f, 0.3f, Forever);
        VibrationManager.Vibrate(0.1f, 0.1f, Forever, Falloff.Linear);
        VibrationManager.Vibrate(0.3f, 0.3f, 0f, Falloff.None, hum, loopClip: true);
        VibrationManager.Vibrate(0.5f, new Vector2(2f, 0f), 6f, Forever);
        VibrationManager.Vibrate(0.5f, new Vector2(-1f, 1f), 6f, 0f, Falloff.None, stereo, loopClip: true);
        _manager = VibrationManager.Instance;

        for (var i = 0; i < 30; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public Vector2 Frame()
    {
        VibrationManager.Vibrate(0.05f, 0.05f);
        VibrationManager.Vibrate(0.1f, new Vector2(1f, 1f), 4f);
        _world!.Step(FrameSeconds);
        return _manager!.CurrentVibration;
    }

    private sealed class NoMotors : IRumble
    {
        public void SetMotor(int gamepad, int motor, float level)
        {
        }
    }
}
