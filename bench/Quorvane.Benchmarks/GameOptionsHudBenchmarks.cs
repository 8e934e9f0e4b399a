using BenchmarkDotNet.Attributes;
using Engine.Core;
using Quorvane.Core.Localisation;
using Quorvane.Game.Records;

namespace Quorvane.Benchmarks;

/// <summary>The lobby refreshes the options summary every frame.</summary>
[MemoryDiagnoser]
public class GameOptionsHudBenchmarks
{
    private World? _world;
    private GameOptionsData? _options;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        _world.MakeCurrent();
        // Made without languages, the controller reads the shipped language files.
        _ = TranslationController.Instance;
        _options = new GameOptionsData();
    }

    [Benchmark]
    public string ToHudString() => _options!.ToHudString(10);

    [Benchmark]
    public byte[] ToBytes() => _options!.ToBytes(GameOptionsData.NewestVersion);
}
