using BenchmarkDotNet.Attributes;
using Engine.Core;
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Records;

namespace Quorvane.Benchmarks.Game;

/// <summary>
/// The match's fixed steps on the spaceship: the ship advancing its timers and every system of its table, the
/// records' task count, and the task objects of 15 players (5 tasks each) running their timers and arrows. The
/// steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ShipStepBenchmarks
{
    private const double FrameSeconds = 1.0 / 30.0;

    private World? _world;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        using (_world.MakeCurrent())
        {
            new GameObject("Client").AddComponent<BenchNetClient>().AssumeClientId(1);
            var factory = ShipSystemFactory.Current;
            foreach (var kind in Enum.GetValues<SystemKind>())
            {
                factory.Register(kind, static (_, _, _) => new QuietSystem());
            }

            var records = new GameObject("GameData").AddComponent<GameData>();
            ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2);
            for (byte id = 0; id < 15; id++)
            {
                var player = new GameObject("Player " + id).AddComponent<PlayerControl>();
                player.PlayerId = id;
                records.AddPlayer(player);
                PlayerControl.LocalPlayer ??= player;
            }

            for (byte id = 0; id < 15; id++)
            {
                records.SetTasks(id, [0, 4, (byte)(10 + id), 20, (byte)(15 + id)]);
            }
        }

        for (var i = 0; i < 10; i++)
        {
            _world.Step(FrameSeconds);
        }

        using (_world.MakeCurrent())
        {
            var tasks = PlayerControl.AllPlayerControls.Sum(p => p.MyTasks.Count);
            if (tasks != 75 || ShipStatus.Instance!.Systems!.Count == 0)
            {
                throw new InvalidOperationException($"The match holds {tasks} tasks instead of 75.");
            }
        }
    }

    /// <summary>A 30 fps frame: two fixed steps of the ship, the records and 75 task objects.</summary>
    [Benchmark]
    public float Step()
    {
        _world!.Step(FrameSeconds);
        return ShipStatus.InstanceIn(_world)!.Timer;
    }

    private sealed class QuietSystem : ISystemType
    {
        private float _elapsed;

        public bool IsDirty => false;

        public void Detoriorate(float deltaTime) => _elapsed += deltaTime;

        public void RepairDamage(PlayerControl? player, byte amount)
        {
        }

        public void UpdateSystem(PlayerControl? player, MessageReader reader)
        {
        }

        public void Serialize(MessageWriter writer, bool initialState) => writer.Write(_elapsed);

        public void Deserialize(MessageReader reader, bool initialState) => _elapsed = reader.ReadSingle();
    }
}
