using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Engine.Raylib;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Security;
using Quorvane.Screens.Tasks.Vitals;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Records;

namespace Quorvane.Benchmarks.Game;

/// <summary>
/// A whole frame (update, render, present) of a console screen open over the spaceship through the window backend:
/// the vitals screen with fifteen panels (a figure clipped to each, fourteen traces sweeping, one flat), and the
/// camera wall with its four feeds, each a camera filming the ship into its own texture. Needs an X display: run it
/// under Xvfb. Goal: nothing allocated after warm-up.
/// </summary>
[MemoryDiagnoser]
public class ConsoleScreenBenchmarks
{
    private World? _world;
    private RaylibHost? _host;

    [Params(nameof(VitalsMinigame), nameof(SurveillanceMinigame))]
    public string Screen { get; set; } = nameof(VitalsMinigame);

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        _host = new RaylibHost(_world, new RaylibHostOptions { Width = 1280, Height = 720, Antialiasing = false, Audio = false, Resizable = false });
        _world.MakeCurrent();
        UniformRandom.Seed(1);
        var map = ShipMapLoader.Load(ShipMapLoader.SpaceshipId);
        var console = map.SystemConsoles.First(c => c.Kind == SystemConsoleKind.Cameras).Position;
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = ScreenFrame.HalfHeight;
        camera.Transform.Position = new Vector3(console.X, console.Y, -10f);
        ShipBuilder.Build(map, 2);
        var records = new GameObject("GameData").AddComponent<GameData>();
        for (var i = 0; i < 15; i++)
        {
            var player = new GameObject("Player" + i).AddComponent<PlayerControl>();
            player.PlayerId = (byte)i;
            records.AddPlayer(player).ColorId = i % 12;
            if (i == 0)
            {
                PlayerControl.LocalPlayer = player;
            }
        }

        records.AllPlayers[5].IsDead = true;
        Frame();
        var before = _host.Backend.RenderTargetCount;
        if (MinigameOpener.Open(Screen, null, null, null) == null)
        {
            throw new InvalidOperationException($"{Screen} did not open.");
        }

        // The opening, the first feeds and bakes; then a frame with everything in place.
        for (var i = 0; i < 60; i++)
        {
            Frame();
        }

        var feeds = _host.Backend.RenderTargetCount - before;
        var expected = Screen == nameof(SurveillanceMinigame) ? 4 : 0;
        if (feeds != expected)
        {
            throw new InvalidOperationException($"{Screen} draws {feeds} feed textures, not {expected}.");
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
}
