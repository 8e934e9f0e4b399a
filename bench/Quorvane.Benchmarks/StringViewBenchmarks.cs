/*
 * Times two pieces of per-frame style work on data prepared in Setup. One benchmark walks a
 * 100-line text through string views, splitting lines into a reused list; the other ticks 64
 * delayed-call components that live in a headless host.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Quorvane.Core.Util;

namespace Quorvane.Benchmarks;

/// <summary>Line-oriented key=value parsing with views, and a frame of delayed calls; both should allocate nothing.</summary>
[MemoryDiagnoser]
public class StringViewBenchmarks
{
    private readonly List<SubString> _pieces = new(8);
    private readonly DelayedFunctionCall[] _calls = new DelayedFunctionCall[64];
    private string _text = "";
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        var builder = new StringBuilder();
        for (var i = 0; i < 100; i++)
        {
            // For i = 3 the line reads key3=21,a,,b and so includes an empty field.
            builder.Append("key").Append(i).Append('=').Append(i * 7).Append(",a,,b\r\n");
        }

        _text = builder.ToString();
        _host = new HeadlessHost("bench");
        // The components' game objects are created inside the host's world, so it has to be
        // entered first.
        using (_host.Enter())
        {
            for (var i = 0; i < _calls.Length; i++)
            {
                _calls[i] = new GameObject("call").AddComponent<DelayedFunctionCall>();
                // A delay this long keeps the calls pending, so each tick measures the same
                // waiting path.
                _calls[i].DelayDuration = float.MaxValue;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public int ReadSplitAndParse()
    {
        var reader = new SubStringReader(_text);
        var sum = 0;
        // A null Source marks the end of the text; an empty line would still have one.
        for (var line = reader.ReadLine(); line.Source != null; line = reader.ReadLine())
        {
            line.SafeSplit(_pieces, ',');
            sum += _pieces.Count + _pieces[0].GetKvpValue();
        }

        return sum;
    }

    [Benchmark]
    public void TickDelayedCalls()
    {
        foreach (var call in _calls)
        {
            call.Tick(1f / 30f);
        }
    }
}
