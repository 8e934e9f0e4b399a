/*
 * Builds a crowded 2D scene once and times drawing it through a Raylib window. Setup creates the
 * world and its host, fills the scene while that world is current, and draws one frame in advance.
 * The benchmarks share the resulting RenderFrame: one runs collection, drawing and presenting
 * together, and the other two isolate collection and an empty screen. The scene does not change
 * between frames, so repeated calls do the same work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Engine.Raylib;
using Color = Engine.Drawing.Color;

namespace Quorvane.Benchmarks;

/// <summary>
/// One frame of the window backend (collecting the renderers, drawing and presenting) for a crowded scene: 15
/// players of four sprites and a name each, 200 shapes and 50 text labels in all. Needs an X display: run it under
/// Xvfb (DISPLAY=:n) to measure the software renderer. Goal: under 8 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class RenderBackendBenchmarks
{
    private World? _world;
    private RaylibHost? _host;
    private RenderFrame? _frame;

    /// <summary>
    /// BenchmarkDotNet runs the benchmarks once per value and assigns it before Setup, which passes
    /// it to the host.
    /// </summary>
    [Params(false, true)]
    public bool Antialiasing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        _host = new RaylibHost(_world, new RaylibHostOptions { Width = 1280, Height = 720, Antialiasing = Antialiasing, Audio = false, Resizable = false });
        // The objects in Build are created without naming a world, so this one has to be current
        // first. It stays so until Setup returns.
        using var current = _world.MakeCurrent();
        Build();
        _frame = new RenderFrame(_world);

        // The first frame bakes the sprites and the glyph atlases; measure the frames after it.
        DrawFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public int DrawFrame()
    {
        // Reset gathers the renderers again, the step CollectOnly times alone, so it has to come
        // before Render.
        _frame!.Reset();
        _host!.Backend.Render(_frame);
        _host.Backend.EndScreen();
        return _host.Backend.ItemsDrawn;
    }

    /// <summary>The floor: clearing and presenting a frame with nothing drawn.</summary>
    [Benchmark]
    public int EmptyFrame()
    {
        _host!.Backend.BeginScreen();
        _host.Backend.EndScreen();
        return 0;
    }

    /// <summary>The engine's share: finding and sorting the renderers.</summary>
    [Benchmark]
    public int CollectOnly()
    {
        _frame!.Reset();
        // The scene has one camera, so its items are in the first view.
        return _frame.Views[0].Items.Count;
    }

    private static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 3f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        // A fixed seed repeats the same scene in each run; the order of the random calls below is
        // part of that.
        var random = new Random(42);
        var body = Sprite("body", new Vector2(0.8f, 1f), Color.FromBytes(0xC5, 0x11, 0x11));
        var visor = Sprite("visor", new Vector2(0.45f, 0.25f), Color.FromBytes(0x95, 0xCA, 0xDC));
        var hat = Sprite("hat", new Vector2(0.6f, 0.4f), Color.FromBytes(0x30, 0x30, 0x30));
        var pet = Sprite("pet", new Vector2(0.35f, 0.35f), Color.FromBytes(0xF5, 0xF5, 0x57));
        for (var p = 0; p < 15; p++)
        {
            var player = new GameObject($"Player {p}");
            var position = new Vector2((random.NextSingle() * 9f) - 4.5f, (random.NextSingle() * 5f) - 2.5f);
            // Depth follows height: y = 2.5 gives z = 0.0025 and y = -2.5 gives -0.0025. With the
            // camera at z = -10, players lower on the screen are nearer to it.
            player.Transform.Position = new Vector3(position, position.Y / 1000f);
            // The sprites are shared by the 15 players; mirroring the even-numbered bodies
            // exercises both orientations.
            Part(player, body, Vector2.Zero, flip: p % 2 == 0);
            Part(player, visor, new Vector2(0.15f, 0.2f), flip: false);
            Part(player, hat, new Vector2(0f, 0.6f), flip: false);
            Part(player, pet, new Vector2(-0.6f, -0.3f), flip: false);
            var name = new GameObject("Name");
            name.Transform.SetParent(player.Transform, worldPositionStays: false);
            // The offset of -0.01 exceeds the players' whole depth spread. Names end at z =
            // -0.0075 or nearer the camera, while sprites reach -0.0035 at most, so names lie in
            // front of all players.
            name.Transform.LocalPosition = new Vector3(0f, 0.95f, -0.01f);
            var text = name.AddComponent<TextRenderer>();
            text.Text = $"Player {p + 1}";
            text.FontSize = 0.22f;
            text.Alignment = TextAlignment.Center;
        }

        for (var s = 0; s < 200; s++)
        {
            var shape = new GameObject($"Shape {s}");
            // Depths from 5 to 6 put the shapes behind the labels at 1 and the players near 0.
            shape.Transform.Position = new Vector3((random.NextSingle() * 10f) - 5f, (random.NextSingle() * 6f) - 3f, 5f + random.NextSingle());
            var color = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), 0.8f);
            var size = 0.1f + (random.NextSingle() * 0.4f);
            // The remainder deals out 50 shapes of each kind: rectangle, filled circle, polygon
            // and ring. The polygon has a notch in its top edge, so it is concave.
            shape.AddComponent<ShapeRenderer>().SetShape((s % 4) switch
            {
                0 => Shape.Rectangle(Vector2.Zero, new Vector2(size, size * 0.6f), color),
                1 => Shape.Circle(Vector2.Zero, size / 2f, color),
                2 => Shape.Polygon([new(0f, 0f), new(size, 0f), new(size, size), new(size / 2f, size / 3f), new(0f, size)], color),
                _ => Shape.Circle(Vector2.Zero, size / 2f, color, filled: false, thickness: 0.03f),
            });
        }

        // These 35 labels and the 15 player names make up the 50 texts.
        for (var t = 0; t < 35; t++)
        {
            var label = new GameObject($"Label {t}");
            label.Transform.Position = new Vector3((random.NextSingle() * 8f) - 4f, (random.NextSingle() * 5.6f) - 2.8f, 1f);
            var text = label.AddComponent<TextRenderer>();
            // Twelve of the labels carry colour markup, so tag handling is part of the measured
            // text work.
            text.Text = t % 3 == 0 ? "Task: <color=#FFFF00FF>Fix Wiring (1/3)</color>" : $"Label number {t}";
            // Cycles through five sizes, from 0.15 to 0.23.
            text.FontSize = 0.15f + (0.02f * (t % 5));
        }
    }

    /// <summary>
    /// Shapes scale with the sprite: the 0.8 by 1 body gets a 0.72 by 0.9 rectangle and a circle of
    /// radius 0.24, both placed at (0.4, 0.5).
    /// </summary>
    private static ProceduralSprite Sprite(string name, Vector2 size, Color color) =>
        new(name, size, [Shape.Rectangle(size / 2f, size * 0.9f, color), Shape.Circle(size / 2f, size.X * 0.3f, Color.White.WithAlpha(0.4f))]);

    private static void Part(GameObject player, ProceduralSprite sprite, Vector2 offset, bool flip)
    {
        var part = new GameObject(sprite.Name);
        part.Transform.SetParent(player.Transform, worldPositionStays: false);
        // The offset is relative to the player, so parts keep their place wherever the player
        // stands.
        part.Transform.LocalPosition = new Vector3(offset, -0.001f);
        var renderer = part.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.FlipX = flip;
    }
}
