using Quorvane.Checks.Overlay;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Core;
using Quorvane.Game.Players;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Hud.Map;

namespace Quorvane.Benchmarks.Ui;

/// <summary>
/// A 30 fps frame with the map overlay open on the spaceship: the normal map (icon pulse, the re-placement check,
/// the here-point each fixed step), the admin map (counts every tenth of a second) and the sabotage map (cooldown
/// displays each fixed step, the stick selection). The steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MapOverlayFrameBenchmarks
{
    private const double FrameSeconds = 1.0 / 30.0;

    private World? _world;
    private World.Scope _current;

    [Params("normal", "admin", "sabotage")]
    public string Mode { get; set; } = "normal";

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());

        // The engines' sounds play every few seconds; the default silent backend's record of them for tests would
        // grow all run, which a game without a sound card does not keep.
        _world.Audio = new SilentAudioBackend(recordRequests: false);
        using (_world.MakeCurrent())
        {
            OverlayCheckScene.Build();
            _world.Step(FrameSeconds);
            _world.Step(FrameSeconds);
            var map = MapBehaviour.Instance!;
            if (Mode != "normal")
            {
                map.Close();
                if (Mode == "admin")
                {
                    HudManager.Instance.ShowMap(static m => m.ShowCountOverlay());
                }
                else
                {
                    PlayerControl.LocalPlayer!.Data!.IsImpostor = true;
                    HudManager.Instance.ShowMap(static m => m.ShowInfectedMap());
                }
            }

            // One task started, so one icon pulses and swells.
            if (Mode == "normal" && PlayerControl.LocalPlayer!.MyTasks[0] is Quorvane.Game.Ship.Tasks.NormalPlayerTask task)
            {
                map.Close();
                task.MaxStep = 2;
                task.StepCounter = 1;
                HudManager.Instance.ShowMap(static m => m.ShowNormalMap());
            }

            if (!map.IsOpen)
            {
                throw new InvalidOperationException($"The map did not open in mode {Mode}.");
            }
        }

        for (var i = 0; i < 30; i++)
        {
            _world.Step(FrameSeconds);
        }

        _current = _world.MakeCurrent();
    }

    [Benchmark]
    public bool Frame()
    {
        _world!.Step(FrameSeconds);
        return MapBehaviour.Instance!.IsOpen;
    }

    [GlobalCleanup]
    public void Cleanup() => _current.Dispose();
}
