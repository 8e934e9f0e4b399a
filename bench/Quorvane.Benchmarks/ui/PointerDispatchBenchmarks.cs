using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Benchmarks.Ui;

/// <summary>
/// The click dispatcher's frame over fifty buttons in a grid of mixed depths while the mouse sweeps across them
/// and presses and releases every few frames: the shared pointer's refresh, the order check and every element's
/// answer. Must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PointerDispatchBenchmarks
{
    private const int Buttons = 50;
    private readonly InputSnapshot _snapshot = new();
    private World? _world;
    private PassiveButtonManager? _manager;
    private int _frame;
    private int _clicks;

    public int Clicks => _clicks;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        _world.MakeCurrent();
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().OrthographicSize = 5f;
        for (var i = 0; i < Buttons; i++)
        {
            var o = new GameObject("Button" + i) { Transform = { Position = new Vector3(-4.5f + (i % 10), -2f + (i / 10), (i % 7) * 0.1f) } };
            o.AddComponent<PointerArea>().Size = new Vector2(0.9f, 0.9f);
            var button = o.AddComponent<PassiveButton>();
            button.OnRepeat = i % 3 == 0;
            button.OnClick.Add(() => _clicks++);
        }

        _world.Step(1.0 / 30.0);

        // No frame runs between the measured passes, so the source is set once: the mouse.
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Keyboard;
        _manager = PassiveButtonManager.Instance;
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        _snapshot.MousePosition = new Vector2(100f + ((_frame * 7) % 1000), 200f + ((_frame * 3) % 300));
        _snapshot.SetMouseButton(MouseButton.Left, _frame % 8 < 4);
        _world!.Input.BeginFrame(_snapshot, _frame / 30.0);
        _manager!.Dispatch();
    }
}
