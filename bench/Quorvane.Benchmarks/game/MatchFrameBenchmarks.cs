using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Records;
using Quorvane.Testing.Match;
using VornNet;

namespace Quorvane.Benchmarks.Game;

/// <summary>
/// One whole frame of a fifteen-player match on the spaceship, on the host: the app's own composition hosting from its
/// menus on the real local server, the ship, the HUD with its chat, the local player's light, and fourteen remote players whose movement arrives through
/// the network client's receive path from a recorded stream (one state per player every third frame, as a 0.1 s send
/// period gives at 30 frames a second; each walks to and fro, turning every 1.5 s). Seed 4242 for the roles, the deal and the spawns; the lobby options are the
/// defaults for fifteen players. Goal: nothing allocated in steady state.
/// </summary>
[MemoryDiagnoser]
public class MatchFrameBenchmarks
{
    private const int Remote = 14;
    private const int RecordedFrames = 90;
    private const float WalkSpeed = 2f;

    private readonly List<byte[]> _stream = [];
    private MatchHarness? _match;
    private MatchClient? _host;
    private int _frame;

    // The receive call is made once and reads the frame's reader from a field: a lambda capturing them here would
    // put the benchmark's own closure into every frame's figure.
    private MessageReader? _reader;
    private Action? _receive;

    /// <summary>Whether the recorded states arrive; without them the frame is the same match standing still.</summary>
    [Params(true, false)]
    public bool Received { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The app's own composition, hosting a local game from its menus (seeded, port 0, adverts to loopback).
        _match = new MatchHarness(4242, count: 1);
        _host = _match.HostClient;
        _match.OpenMainMenus();
        _match.Click(_host, Quorvane.Frontend.MainMenu.MainMenuScene.LocalButtonName);
        _match.Click(_host, Quorvane.Frontend.Hosting.HostingMenus.HostButtonName);
        _match.StepUntil(() => _host.Scene == VornNetClient.OnlineSceneName && _host.LocalPlayer != null, "the host landed in its lobby");
        var remotes = _host.In(() =>
        {
            var client = (Quorvane.Client.QuorvaneClient)VornNetClient.Instance!;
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
        _match.StepUntil(() => _host.In(() => Quorvane.Game.Ship.ShipStatus.InstanceIn(_host.World) is { BeginCalled: true }), "the match began");
        _match.StepUntil(() => _host.In(() => Quorvane.Ui.Hud.HudManager.InstanceExists && !Quorvane.Ui.Hud.HudManager.Instance.IsIntroDisplayed), "the match's intro ended");

        // The recorded stream: each remote player walks to and fro beside where it was placed.
        var starts = _host.In(() => remotes.Select(p => (p.NetTransform!.NetId, At: new Vector2(p.Transform.Position.X, p.Transform.Position.Y), Sync: p.NetTransform!)).ToList());
        var sequence = _host.In(() => remotes.Select(p => p.NetTransform!.LastSequenceId).ToArray());
        for (var f = 0; f < RecordedFrames; f++)
        {
            var writer = MessageWriter.Get(SendOption.None);
            if (f % 3 == 0)
            {
                for (var i = 0; i < starts.Count; i++)
                {
                    // Back and forth at walking pace, turning every second and a half.
                    var t = f / 30f;
                    var leg = t % 3f;
                    var offset = leg < 1.5f ? (leg - 0.75f) * WalkSpeed : (2.25f - leg) * WalkSpeed;
                    var heading = leg < 1.5f ? WalkSpeed : -WalkSpeed;
                    sequence[i]++;
                    writer.StartMessage(VornNetClient.DataFlag);
                    writer.WritePacked(starts[i].NetId);
                    writer.Write(sequence[i]);
                    _host.In(() =>
                    {
                        starts[i].Sync.WriteVector2(writer, starts[i].At + new Vector2(offset, 0f));
                        starts[i].Sync.WriteVector2(writer, new Vector2(heading, 0f));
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
        _match?.Dispose();
    }

    /// <summary>The frame's received states through the client's receive path, then the world's whole frame.</summary>
    [Benchmark]
    public void Frame()
    {
        var host = _host!;
        var bytes = _stream[_frame++ % RecordedFrames];
        if (Received && bytes.Length > 0)
        {
            _reader = MessageReader.Get(bytes);
            host.In(_receive ??= Receive);
        }

        host.Host.Step();
    }

    private void Receive() => _host!.Client.HandleGameData(_reader!);
}
