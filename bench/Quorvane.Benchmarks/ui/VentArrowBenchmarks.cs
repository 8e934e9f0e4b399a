using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Quorvane.Game.Ship.Objects;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Benchmarks.Ui;

/// <summary>
/// The vent-arrow selection of the gamepad and keyboard controls: one frame with the stick swinging between two of
/// a vent's three arrows (the highlight moving each frame), and one with the stick at rest. Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class VentArrowBenchmarks
{
    private static readonly Vector2[] Sticks = [Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, new(0.1f, 0.1f)];

    private World? _world;
    private Vent? _vent;
    private int _frame;
    private World.Scope _current;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        using (_world.MakeCurrent())
        {
            _vent = Make(0, Vector2.Zero);
            _vent.Right = Make(1, new Vector2(4f, 0.5f));
            _vent.Left = Make(2, new Vector2(-4f, 0.5f));
            _vent.Center = Make(3, new Vector2(0f, 5f));
            _vent.SpreadAmount = 10f;
            _vent.SetButtons(true);
        }

        _world.Step(1f / 30f);

        // The selection reads the current world's highlight; the world stays current from here on, as in the app.
        _current = _world.MakeCurrent();
    }

    /// <summary>The stick swings to a new arrow every frame, and rests every fourth.</summary>
    [Benchmark]
    public int SwingingStick()
    {
        VentArrowSelection.Step(_vent!, Sticks[_frame++ & 3], false, null);
        return VentArrowSelection.HighlightedVentIndex;
    }

    /// <summary>The stick held on one arrow: the highlight is cleared and set again on the same arrow.</summary>
    [Benchmark]
    public int HeldStick()
    {
        VentArrowSelection.Step(_vent!, Vector2.UnitX, false, null);
        return VentArrowSelection.HighlightedVentIndex;
    }

    [GlobalCleanup]
    public void Cleanup() => _current.Dispose();

    private static Vent Make(int id, Vector2 at)
    {
        var vent = new GameObject($"Vent {id}") { Transform = { Position = new Vector3(at, 0f) } }.AddComponent<Vent>();
        vent.Id = id;
        return vent;
    }
}
