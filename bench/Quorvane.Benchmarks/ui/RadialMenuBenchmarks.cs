using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Benchmarks.Ui;

/// <summary>
/// The quick-chat wheel: its per-frame step with the selection held still, which should allocate nothing, and a
/// page change back to a smaller page after the largest, which reuses every slice object and makes no new ones.
/// </summary>
[MemoryDiagnoser]
public class RadialMenuBenchmarks
{
    private static readonly string[] LargestPage = ["Locations", "Systems", "Crew", "Accusations", "Responses", "Questions", "Statements", "Favourites", "One more", "And another", "Eleven"];
    private static readonly string[] SmallPage = ["Yes.", "No.", "I don't know."];

    private World? _world;
    private RadialMenu? _wheel;
    private int _objectsAfterLargest;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        using (_world.MakeCurrent())
        {
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            var node = new GameObject("Wheel");
            _wheel = node.AddComponent<RadialMenu>();
            _wheel.Mr = node.AddComponent<MeshRenderer>();
            _wheel.CreateButtonsForStrings(LargestPage);
            _wheel.CreateButtonsForStrings(SmallPage);
            _objectsAfterLargest = _world.FindObjectsOfType<RadialMenuButton>(includeInactive: true).Count;
            ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Keyboard;
            _wheel.Step();
        }
    }

    /// <summary>One step of the wheel with nothing moving: no selection change, no rebuild.</summary>
    [Benchmark(Baseline = true)]
    public int StepWithUnchangedSelection()
    {
        using (_world!.MakeCurrent())
        {
            _wheel!.Step();
        }

        return _wheel.PrevSelectedButton;
    }

    /// <summary>Showing the small page again after the largest: the mesh and labels are rebuilt, no object is made.</summary>
    [Benchmark]
    public int PageChangeAfterTheLargestPage()
    {
        using (_world!.MakeCurrent())
        {
            _wheel!.CreateButtonsForStrings(SmallPage);
        }

        if (_wheel.CachedButtons.Count != LargestPage.Length)
        {
            throw new InvalidOperationException("a page change made new slice objects");
        }

        return _objectsAfterLargest;
    }
}
