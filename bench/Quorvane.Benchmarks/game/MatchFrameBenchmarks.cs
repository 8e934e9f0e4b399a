using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Net.Game.Records;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Benchmarks.Game;

/// <summary>
/// One whole frame of a fifteen-player match on the spaceship, on the host: the real local server and client, the
/// ship, the HUD with its chat, the local player's light, and fourteen remote players whose movement arrives through
/// the network client's receive path from a recorded stream (one state per player every third frame, as a 0.1 s send
/// period gives at 30 frames a second). Seed 4242 for the roles, the deal and the spawns; the lobby options are the
/// defaults for fifteen players. Goal: nothing allocated in steady state.
/// </summary>
[MemoryDiagnoser]
public class MatchFrameBenchmarks
{
    private const int Remote = 14;
    private const int RecordedFrames = 90;

    private readonly List<byte[]> _stream = [];
    private LocalServerHost? _server;
    private GameClientHost? _host;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _server = new LocalServerHost();
        _host = new GameClientHost("host", "Ann");
        _host.In(() => Quorvane.Core.Util.UniformRandom.Seed(4242));
        _host.HostGame(_server);
        var remotes = _host.In(() =>
        {
            var client = (Quorvane.Net.Game.Client.QuorvaneClient)VornNetClient.Instance!;
            var records = GameData.Instance!;
            var made = new List<PlayerControl>();
            for (var i = 0; i < Remote; i++)
            {
                // The host's own join path, for owners that are other clients.
                var player = client.World.Templates.Instantiate(client.PlayerBlueprint!).GetComponent<PlayerControl>()!;
                player.PlayerId = (byte)records.GetAvailableId();
                client.Spawn(player, 100 + i, SpawnFlags.IsClientCharacter);
                records.AddPlayer(player);
                player.SetName("Remote" + i, false);
                player.SetColor(i + 1);
                made.Add(player);
            }

            return made;
        });
        _host.In(_host.Client.StartGame);
        _host.StepUntil(() => _host.Ship is { BeginCalled: true } && _host.In(() => Quorvane.Ui.Hud.HudManager.InstanceExists && !Quorvane.Ui.Hud.HudManager.Instance.IsIntroDisplayed), "the match began and its intro ended");

        // The recorded stream: each remote player walks a small circle round where it was placed.
        var starts = _host.In(() => remotes.Select(p => (p.NetTransform!.NetId, At: new Vector2(p.Transform.Position.X, p.Transform.Position.Y), Sync: p.NetTransform!)).ToList());
        var sequence = _host.In(() => remotes.Select(p => p.NetTransform!.LastSequenceId).ToArray());
        for (var f = 0; f < RecordedFrames; f++)
        {
            var writer = MessageWriter.Get(SendOption.None);
            if (f % 3 == 0)
            {
                for (var i = 0; i < starts.Count; i++)
                {
                    var angle = (f / 30f) + i;
                    sequence[i]++;
                    writer.StartMessage(VornNetClient.DataFlag);
                    writer.WritePacked(starts[i].NetId);
                    writer.Write(sequence[i]);
                    _host.In(() =>
                    {
                        starts[i].Sync.WriteVector2(writer, starts[i].At + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.5f));
                        starts[i].Sync.WriteVector2(writer, new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * 0.5f);
                    });
                    writer.EndMessage();
                }
            }

            _stream.Add(writer.ToByteArray(false));
            writer.Recycle();
        }

        // Warm up: a full pass of the stream grows every pool and bakes every text.
        for (var i = 0; i < RecordedFrames * 2; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _server?.Dispose();
    }

    /// <summary>The frame's received states through the client's receive path, then the world's whole frame.</summary>
    [Benchmark]
    public void Frame()
    {
        var bytes = _stream[_frame++ % RecordedFrames];
        if (bytes.Length > 0)
        {
            var reader = MessageReader.Get(bytes);
            _host!.In(() => _host.Client.HandleGameData(reader));
        }

        _host!.Host.Step();
    }
}
