using Quorvane.Checks.Vision;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Engine.Raylib;
using Quorvane.Ui.Effects;
using Color = Engine.Drawing.Color;

namespace Quorvane.Benchmarks;

/// <summary>
/// A whole frame of a match's view through the window backend: the spaceship's walls, 15 crewmates, the local
/// crewmate's light cast against the map's shadow chains, the shadow camera drawing the fan into its texture and the
/// shadow quad over the world, and a HUD's worth of buttons and text above it (a stand-in until the HUD exists).
/// Update plus render plus present. Needs an X display: run it under Xvfb for the software renderer. Goal: under
/// 8 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class VisionFrameBenchmarks
{
    private World? _world;
    private RaylibHost? _host;

    [Params(false, true)]
    public bool Shadow { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());

        // Without anti-aliasing from the start: on the software renderer the window would otherwise be opened twice
        // (once with samples, once without), which crashed the no-shadow case's process under a busy X server.
        _host = new RaylibHost(_world, new RaylibHostOptions { Width = 1280, Height = 720, Antialiasing = false, Audio = false, Resizable = false });
        _world.MakeCurrent();
        VisionCheckScene.Build();
        AddCrowd();
        AddHudStandIn();
        if (!Shadow)
        {
            foreach (var light in _world.FindObjectsOfType<LightSource>())
            {
                light.GameObject.SetActive(false);
            }

            _world.FindObjectOfType<ShadowCollab>()!.ShadowQuad!.GameObject.SetActive(false);
            _world.FindObjectOfType<ShadowCamera>()!.GameObject.SetActive(false);
        }

        // The first frames bake the sprites and glyphs and grow the light's pools.
        for (var i = 0; i < 3; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public int Frame()
    {
        _world!.Step(1.0 / 30.0);
        _host!.Backend.EndScreen();
        return _host.Backend.ItemsDrawn;
    }

    private static void AddCrowd()
    {
        var random = new Random(15);
        for (var p = 1; p < 15; p++)
        {
            var at = VisionCheckScene.LitPosition + new Vector2((random.NextSingle() * 10f) - 5f, (random.NextSingle() * 5f) - 2.5f);
            VisionCheckScene.AddCrewmate(at, 3 + p);
        }
    }

    private static void AddHudStandIn()
    {
        var camera = Camera.Main!;
        var hud = new GameObject("Hud");
        hud.Transform.SetParent(camera.Transform, worldPositionStays: false);
        hud.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
        for (var b = 0; b < 4; b++)
        {
            var button = new GameObject($"Button {b}");
            button.Transform.SetParent(hud.Transform, worldPositionStays: false);
            button.Transform.LocalPosition = new Vector3(4.6f - (b * 1.1f), -2.4f, 0f);
            var shapes = button.AddComponent<ShapeRenderer>();
            shapes.SetShape(Shape.Circle(Vector2.Zero, 0.45f, new Color(1f, 1f, 1f, 0.85f)));
            shapes.Shapes.Add(Shape.Rectangle(Vector2.Zero, new Vector2(0.5f, 0.5f), Color.FromBytes(0x30, 0x30, 0x30)));
        }

        var tasks = new GameObject("Tasks");
        tasks.Transform.SetParent(hud.Transform, worldPositionStays: false);
        tasks.Transform.LocalPosition = new Vector3(-5.2f, 2.6f, 0f);
        var text = tasks.AddComponent<TextRenderer>();
        text.Text = "Tasks\nAdmin: Swipe Card\nElectrical: Fix Wiring (1/3)\n<color=#FFFF00FF>Cafeteria: Empty Garbage (1/2)</color>\nNavigation: Chart Course\nWeapons: Clear Asteroids (0/20)\nShields: Prime Shields\nMedBay: Submit Scan";
        text.FontSize = 0.18f;
    }
}
