using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Records;

namespace Quorvane.Benchmarks.Game;

/// <summary>
/// The local player's fixed step with forty usables in reach (the overlap, the per-collider cache, the outlines and
/// the buttons), and an impostor's kill-target search over fifteen players. Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class ScanBenchmarks
{
    private const int Players = 15;
    private const int Usables = 40;
    private World? _world;
    private PlayerControl? _local;

    // The scan's overlap sees players too, so its world holds the local player alone with the forty usables.
    [GlobalSetup(Target = nameof(LocalPlayerScan))]
    public void SetupScan() => Setup(players: 1, usables: Usables);

    [GlobalSetup(Target = nameof(KillTargetSearch))]
    public void SetupKillSearch() => Setup(players: Players, usables: 0);

    private void Setup(int players, int usables)
    {
        _world = new World("bench", PlatformInfo.Temporary());
        _world.MakeCurrent();
        var client = new GameObject("Client").AddComponent<BenchNetClient>();
        var records = new GameObject("GameData").AddComponent<GameData>();
        ShipStatus.Instance = new GameObject("Ship").AddComponent<ShipStatus>();
        _world.Step(1.0 / 30.0);
        client.AssumeClientId(1);
        var template = new Template("Player", () => PlayerTemplate.Build(1));
        for (var i = 0; i < players; i++)
        {
            var root = _world.Templates.Instantiate(template);
            var player = root.GetComponent<PlayerControl>()!;
            player.IsNew = false;
            player.PlayerId = (byte)i;
            foreach (var part in root.GetComponents<VornNet.VornNetObject>())
            {
                part.OwnerId = i == 0 ? 1 : 2;
            }

            var angle = i * MathF.Tau / players;
            root.Transform.Position = i == 0 ? Vector3.Zero : new Vector3(1.5f * MathF.Cos(angle), 1.5f * MathF.Sin(angle), 0f);
            records.AddPlayer(player).IsImpostor = i == 0;
            if (i == 0)
            {
                _local = player;
            }
        }

        PlayerControl.LocalPlayer = _local;
        for (var i = 0; i < usables; i++)
        {
            var holder = new GameObject("Map console");
            holder.Transform.Position = new Vector3(-3f + (i % 8 * 0.8f), -2f + (i / 8 * 0.8f), 0f);
            holder.AddComponent<MapConsole>();
            var trigger = holder.AddComponent<CircleCollider2D>();
            trigger.Radius = 0.3f;
            trigger.IsTrigger = true;
        }

        for (var i = 0; i < 10; i++)
        {
            _world.Step(1.0 / 30.0);
        }

        // The overlap takes 40 colliders, the player's own among them, so a few of the usables fall outside it.
        if ((usables > 0 && _local!.ItemsInRange.Count < usables - 2) || (players > 1 && _local!.FindClosestTarget() == null))
        {
            throw new InvalidOperationException($"The scan sees {_local!.ItemsInRange.Count} usables or no kill target.");
        }
    }

    [Benchmark]
    public void LocalPlayerScan() => _local!.RunFixedStep();

    [Benchmark]
    public bool KillTargetSearch() => _local!.FindClosestTarget() != null;
}
