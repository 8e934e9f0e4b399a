/*
 * Measures three pieces of map code by calling them directly, without stepping the world between
 * calls. Setup builds one world holding the light zones, the players, the sensor with its log, and
 * the platform, and keeps in fields the objects that the benchmarks use. The players must be
 * recorded before the local player's data is read, and the log is filled last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps.Doors;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Records;

namespace Quorvane.Benchmarks.Game;

/// <summary>
/// A door sensor's step with fifteen players standing in it, the airship's light radius through its light zones, and
/// the platform's per-frame sound function. None should allocate.
/// </summary>
[MemoryDiagnoser]
public class MapPiecesBenchmarks
{
    private const int Players = 15;
    private World? _world;
    private SecurityLogger? _sensor;
    private DuzezizStatus? _airship;
    private GameData.PlayerInfo? _crewmate;
    private MovingPlatformBehaviour? _platform;
    private AudioSource? _source;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        // The result is not disposed here, so the world stays current after Setup returns, while
        // the benchmarks run.
        _world.MakeCurrent();
        var client = new GameObject("Client").AddComponent<BenchNetClient>();
        var records = new GameObject("GameData").AddComponent<GameData>();
        var root = new GameObject("Airship");
        // Neither zone is given a position, so the two 6 by 6 boxes cover the same area and their
        // multipliers of 0.5 apply to the same place.
        for (var i = 0; i < 2; i++)
        {
            var zone = new GameObject("Zone" + i) { Layer = Layers.Ship };
            zone.Transform.SetParent(root.Transform);
            var box = zone.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(6f, 6f);
            box.IsTrigger = true;
            var affector = zone.AddComponent<LightAffector>();
            affector.Multiplier = 0.5f;
            affector.Area = box;
        }

        _airship = root.AddComponent<DuzezizStatus>();
        ShipStatus.Instance = _airship;
        _world.Step(1.0 / 30.0);
        client.AssumeClientId(1);
        var template = new Template("Player", () => PlayerTemplate.Build(1));
        PlayerControl? local = null;
        for (var i = 0; i < Players; i++)
        {
            var player = _world.Templates.Instantiate(template).GetComponent<PlayerControl>()!;
            player.IsNew = false;
            player.PlayerId = (byte)i;
            // The players stand close together, from x = 0 for the first to x = 0.7 for the
            // fifteenth, all at y = 0.3. That is well inside the sensor's 4 by 4 box, which
            // reaches 2 units each way.
            player.Transform.Position = new Vector3(0.05f * i, 0.3f, 0f);
            records.AddPlayer(player);
            // Keeps the first player made, the one with id 0, as the local player.
            local ??= player;
        }

        PlayerControl.LocalPlayer = local;
        _crewmate = local!.Data;

        var log = new GameObject("Log").AddComponent<SecurityLogBehaviour>();
        var sensorObject = new GameObject("Sensor");
        var area = sensorObject.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(4f, 4f);
        area.IsTrigger = true;
        _sensor = sensorObject.AddComponent<SecurityLogger>();
        _sensor.LogParent = log;
        _sensor.Sensor = area;
        _sensor.MyLocation = DoorSensorLocation.North;
        // Disabled so that the sensor's work comes from the benchmark's own calls to Step, not
        // from the world steps below.
        _sensor.Enabled = false;

        _platform = new GameObject("Platform").AddComponent<MovingPlatformBehaviour>();
        _source = new GameObject("Sound").AddComponent<AudioSource>();
        for (var i = 0; i < 10; i++)
        {
            _world.Step(1.0 / 30.0);
        }

        // Warm the log past its cap, so the steps measured drop old entries as in a long match.
        for (var i = 0; i < 30; i++)
        {
            log.LogPlayer(local, DoorSensorLocation.North);
        }
    }

    [Benchmark]
    public void DoorSensorStep() => _sensor!.Step(6f);

    /// <summary>
    /// Returning the radius hands it to BenchmarkDotNet, which keeps the calculation from being
    /// optimised away.
    /// </summary>
    [Benchmark]
    public float LightZonesRadius() => _airship!.CalculateLightRadius(_crewmate);

    [Benchmark]
    public void PlatformSound() => _platform!.SoundDynamics(_source!, 1f / 60f);
}
