using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;

namespace Quorvane.Benchmarks.Game;

/// <summary>
/// The per-frame cosmetic work of a full match: fifteen players each turning a hat with left pictures and a pet
/// chasing its owner around a circle, alone and as part of a whole world frame (animation, colouring, hat nodes,
/// physics). The steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CosmeticFrameBenchmarks
{
    private const int Players = 15;
    private readonly PlayerControl[] _players = new PlayerControl[Players];
    private World? _world;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        _world.MakeCurrent();
        var template = new Template("Player", () => PlayerTemplate.Build(1));
        var topHat = HatManager.Instance.GetIdFromHat(HatManager.Instance.AllHats.Single(h => h.Name == "TopHat"));
        for (var i = 0; i < Players; i++)
        {
            var player = _world.Templates.Instantiate(template).GetComponent<PlayerControl>()!;
            player.SetPet(1 + (uint)(i % 3));
            player.SetColor(i);
            player.SetHat(topHat, i);
            _players[i] = player;
        }

        // Warm every picture and clip the loop shows, so that the measured frames find them baked.
        for (var i = 0; i < 120; i++)
        {
            Frame();
            WorldFrame();
        }
    }

    /// <summary>A whole frame of the world with the same players, their owners turning as they walk.</summary>
    [Benchmark]
    public void WorldFrame()
    {
        _frame++;
        for (var i = 0; i < Players; i++)
        {
            var angle = (_frame * 0.05f) + i;
            _players[i].MyRend!.FlipX = MathF.Sin(angle) > 0f;
        }

        _world!.Step(1.0 / 30.0);
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        for (var i = 0; i < Players; i++)
        {
            var player = _players[i];
            var angle = (_frame * 0.05f) + i;
            player.Transform.Position = new Vector3(i * 3f + MathF.Cos(angle), MathF.Sin(angle), 0f);
            player.MyRend!.FlipX = MathF.Sin(angle) > 0f;
            player.HatRenderer!.UpdateFacing();
            player.CurrentPet!.Follow();
        }
    }
}
