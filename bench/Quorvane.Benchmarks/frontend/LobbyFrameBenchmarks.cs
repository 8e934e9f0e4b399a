using BenchmarkDotNet.Attributes;
using Engine.Core;
using Quorvane.Core.Localisation;
using Quorvane.Frontend.Lobby;
using Quorvane.Frontend.Lobby.Options;
using Quorvane.Game.Records;

namespace Quorvane.Benchmarks;

/// <summary>
/// The lobby's per-frame work in steady state: the start control with an unchanged player count (its toggle refresh
/// and key test) and the open settings menu's nineteen rows, each comparing its value with the one it drew. Neither
/// should allocate.
/// </summary>
[MemoryDiagnoser]
public class LobbyFrameBenchmarks
{
    private const double FrameSeconds = 1.0 / 30.0;

    private World? _world;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        using (_world.MakeCurrent())
        {
            _ = TranslationController.Instance;
            new GameObject("GameData").AddComponent<GameData>();
            LobbyScene.Build();
            _world.FindObjectOfType<GameSettingMenu>(includeInactive: true)!.GameObject.SetActive(true);
        }

        // Warm up: starts, the first draw of every row and the counter's first text.
        for (var i = 0; i < 10; i++)
        {
            _world.Step(FrameSeconds);
        }
    }

    /// <summary>A 30 fps frame of the lobby's interface: two fixed steps and one update pass.</summary>
    [Benchmark]
    public void Frame() => _world!.Step(FrameSeconds);
}
