using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Core;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Records;

namespace Quorvane.Benchmarks.Game;

/// <summary>
/// The spaceship's fixed steps with its real sabotage systems (lights, comms, reactor, oxygen, doors and the
/// sabotage control), calm or with one sabotage running and its repair task held, and the per-frame ambient
/// volume of every room. The steady state of both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SabotageStepBenchmarks
{
    private const double FrameSeconds = 1.0 / 30.0;

    private World? _world;
    private RiradShipRoom[] _rooms = [];
    private float[] _volumes = [];
    private World.Scope _current;

    [Params("none", "lights", "comms", "reactor", "oxygen", "doors")]
    public string Running { get; set; } = "none";

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());

        // The engines' sounds play every few seconds; the default silent backend's record of them for tests would
        // grow all run, which a game without a sound card does not keep.
        _world.Audio = new SilentAudioBackend(recordRequests: false);
        using (_world.MakeCurrent())
        {
            var client = new GameObject("Client").AddComponent<BenchNetClient>();
            var records = new GameObject("GameData").AddComponent<GameData>();
            var ship = ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2).GetComponent<ShipStatus>()!;
            var player = new GameObject("Player 0").AddComponent<PlayerControl>();
            player.PlayerId = 0;
            records.AddPlayer(player);
            PlayerControl.LocalPlayer = player;
            records.SetTasks(0, [0, 4, 10, 20, 15]);
            _world.Step(FrameSeconds);

            // The client clears its id when it starts; only a client with an id steps the systems.
            client.AssumeClientId(1);

            // The reactor and oxygen get an hour, so the countdown never runs out under the benchmark.
            switch (Running)
            {
                case "lights":
                    ship.RepairSystem(SystemTypes.Electrical, player, 0x84);
                    break;
                case "comms":
                    ship.RepairSystem(SystemTypes.Comms, player, 128);
                    break;
                case "reactor":
                    ((Quorvane.Game.Ship.Systems.ReactorSystemType)ship.Systems![SystemTypes.Reactor]).ReactorDuration = 3600f;
                    ship.RepairSystem(SystemTypes.Reactor, player, 128);
                    break;
                case "oxygen":
                    ((Quorvane.Game.Ship.Systems.LifeSuppSystemType)ship.Systems![SystemTypes.LifeSupp]).LifeSuppDuration = 3600f;
                    ship.RepairSystem(SystemTypes.LifeSupp, player, 128);
                    break;
                case "doors":
                    ship.CloseDoorsOfType(SystemTypes.Cafeteria);
                    break;
            }

            _rooms = [.. ship.GetComponentsInChildren<RiradShipRoom>()];
            _volumes = new float[_rooms.Length];
        }

        for (var i = 0; i < 10; i++)
        {
            _world.Step(FrameSeconds);
        }

        _current = _world.MakeCurrent();
        var held = PlayerControl.LocalPlayer!.MyTasks.Count(t => t is Quorvane.Game.Ship.Tasks.SabotageTask);
        if (Running is "lights" or "comms" or "reactor" or "oxygen" && held != 1)
        {
            throw new InvalidOperationException($"The local player holds {held} repair tasks instead of 1.");
        }
    }

    /// <summary>A 30 fps frame: two fixed steps of the ship with its systems and any repair task.</summary>
    [Benchmark]
    public float Step()
    {
        _world!.Step(FrameSeconds);
        return ShipStatus.InstanceIn(_world)!.Timer;
    }

    /// <summary>Every room's ambient volume for a listener in the Cafeteria, walls counted by ray.</summary>
    /// <remarks>The rays read the physics of the current world; the world stays current from the setup on.</remarks>
    [Benchmark]
    public float AmbientVolumes()
    {
        var sum = 0f;
        for (var i = 0; i < _rooms.Length; i++)
        {
            _volumes[i] = _rooms[i].AmbientVolumeFor(_volumes[i], new Vector2(1f, 1f), (float)FrameSeconds);
            sum += _volumes[i];
        }

        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => _current.Dispose();
}
