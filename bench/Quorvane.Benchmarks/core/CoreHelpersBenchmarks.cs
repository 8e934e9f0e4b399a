using BenchmarkDotNet.Attributes;
using Quorvane.Core.Util;

namespace Quorvane.Benchmarks.Core;

[MemoryDiagnoser]
public class CoreHelpersBenchmarks
{
    private readonly CircleBuffer<string> _recent = new(20);
    private readonly string[] _clients = [.. Enumerable.Range(0, 64).Select(i => "client" + i)];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        foreach (var client in _clients[..20])
        {
            _recent.Add(client);
        }
    }

    /// <summary>A full log overwriting its oldest slot: must not allocate.</summary>
    [Benchmark]
    public void CircleBufferAddWhenFull()
    {
        _recent.Add(_clients[_next]);
        _next = (_next + 1) & 63;
    }

    /// <summary>Only the result string should allocate; the work buffer is shared.</summary>
    [Benchmark]
    public string StringLerp() => StringExtensions.Lerp("Crewmate", "Impostor!", 0.5f);

    [Benchmark]
    public int HashRandomFastNext() => HashRandom.FastNext(15);
}
