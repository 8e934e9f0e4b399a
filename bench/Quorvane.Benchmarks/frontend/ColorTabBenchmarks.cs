using BenchmarkDotNet.Attributes;
using Engine.Core;
using Quorvane.Frontend.Customisation;
using Quorvane.Game.Players;
using Quorvane.Game.Records;

namespace Quorvane.Benchmarks.Frontend;

/// <summary>
/// The colour tab's per-frame marking in a full lobby: fifteen records wearing fifteen colours, the eighteen chips
/// marked from them and the preview recoloured. The steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ColorTabBenchmarks
{
    private const int Players = 15;
    private World? _world;
    private PlayerTab? _tab;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        _world.MakeCurrent();
        var records = new GameObject("GameData").AddComponent<GameData>();
        var template = new Template("Player", () => PlayerTemplate.Build(1));
        for (var i = 0; i < Players; i++)
        {
            var player = _world.Templates.Instantiate(template).GetComponent<PlayerControl>()!;
            player.PlayerId = (byte)i;
            records.AddPlayer(player);
            records.UpdateColor((byte)i, i);
        }

        var menu = CustomPlayerMenuArt.Build(null);
        _world.Step(1.0 / 30.0);
        _tab = menu.Tabs[0].Tab.GetComponent<PlayerTab>();
        for (var i = 0; i < 60; i++)
        {
            Mark();
        }
    }

    [Benchmark]
    public void Mark() => _tab!.MarkChips();
}
