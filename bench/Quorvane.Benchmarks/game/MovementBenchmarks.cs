/*
 * Drives player movement by hand, without stepping the world in the measured part. Setup makes one
 * player owned by this client and the rest owned by another, then runs FixedStep as its own
 * warm-up. FixedStep first delivers any due network states and then advances each player's physics
 * and net transform, reusing one writer and one byte array throughout.
 */
using Quorvane.Checks.Walk;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Pellux;
using Quorvane.Game.Players;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Game.Records;

namespace Quorvane.Benchmarks.Game;

/// <summary>
/// One fixed step of movement for fifteen players: the local player's velocity from its control and its clip
/// choice, and fourteen remote players steered towards states that keep arriving. Must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MovementBenchmarks
{
    private const int Players = 15;
    private readonly PlayerControl[] _players = new PlayerControl[Players];
    private readonly MessageWriter _state = MessageWriter.Get();
    /// <summary>
    /// Holds one serialized state: two bytes of sequence id, then eight for the position and
    /// velocity vectors.
    /// </summary>
    private readonly byte[] _bytes = new byte[10];
    private World? _world;
    /// <summary>
    /// Keeps counting from warm-up into measurement: it stands at 120 when Setup ends, so the next
    /// states arrive at step 126.
    /// </summary>
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        _world.MakeCurrent();
        var client = new GameObject("Client").AddComponent<BenchNetClient>();
        new GameObject("GameData").AddComponent<GameData>();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var hud = new GameObject("Hud").AddComponent<WalkCheckHud>();
        hud.Install(camera, new Vector2(-4f, -2f));

        // D held once: the keyboard control keeps its direction while no frame runs.
        var keys = new InputSnapshot();
        keys.SetKey(Key.D, true);
        _world.Input.BeginFrame(keys, 1);
        _world.Step(1.0 / 30.0);
        client.AssumeClientId(1);
        var template = new Template("Player", () => PlayerTemplate.Build(1));
        for (var i = 0; i < Players; i++)
        {
            var root = _world.Templates.Instantiate(template);
            var player = root.GetComponent<PlayerControl>()!;
            player.IsNew = false;
            foreach (var part in root.GetComponents<VornNet.VornNetObject>())
            {
                // Owner 1 matches the id assumed by the client above, which makes player 0 the
                // local one; the others belong to client 2.
                part.OwnerId = i == 0 ? 1 : 2;
                // Leaves three ids per player, so player 2's parts get 106, 107 and 108. Ids stay
                // unique only while a player has at most three network objects.
                part.NetId = (uint)(100 + (i * 3) + root.GetComponents<VornNet.VornNetObject>().IndexOf(part));
            }

            root.Transform.Position = new Vector3(i, 0f, 0f);
            _players[i] = player;
        }

        PlayerControl.LocalPlayer = _players[0];
        for (var i = 0; i < 120; i++)
        {
            FixedStep();
        }
    }

    [Benchmark]
    public void FixedStep()
    {
        _step++;

        // Every sixth step (a 0.1 s send period) a new state reaches each remote player.
        if (_step % 6 == 0)
        {
            for (var i = 1; i < Players; i++)
            {
                var sync = _players[i].NetTransform!;
                _state.Clear(SendOption.None);
                // One past the last id received, so the state counts as new; the cast wraps 65535
                // round to 0.
                _state.Write((ushort)(sync.LastSequenceId + 1));
                // The target circles the player's starting point at radius 1. At step 126 the
                // angle is 1.26, which puts player 1's target near (1.95, 0.31).
                sync.WriteVector2(_state, new Vector2(i + MathF.Sin(_step * 0.01f), MathF.Cos(_step * 0.01f)));
                sync.WriteVector2(_state, new Vector2(1f, 0.5f));
                // Starts at index 1 to skip the send option byte that Clear writes ahead of the
                // payload.
                Array.Copy(_state.Buffer, 1, _bytes, 0, _bytes.Length);
                var reader = MessageReader.Get(_bytes);
                sync.Deserialize(reader, false);
                // Returns the reader to its pool so that the next Get can reuse it instead of
                // allocating.
                reader.Recycle();
            }
        }

        for (var i = 0; i < Players; i++)
        {
            _players[i].MyPhysics!.RunFixedStep();
            _players[i].NetTransform!.RunFixedStep();
        }
    }
}
