using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Game.Players;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Vornnet;

/// <summary>Datagrams that once broke the client's reader, sent over loopback as a server would.</summary>
public sealed class VornNetClientReaderTests : IDisposable
{
    // An unreliable datagram (a kind byte the transport reads as unreliable data) holding one game-data message
    // of game 32: MurderPlayer (12) on object 103, naming object 100 as the victim.
    private static readonly byte[] MurderTargetNotAPlayer =
        [0x03, 0x0A, 0x00, 0x05, 0x20, 0x00, 0x00, 0x00, 0x03, 0x00, 0x02, 0x67, 0x0C, 0x64];

    private const uint Killer = 103;
    private const uint NotAPlayer = 100;

    private readonly LogCapture _log = new();
    private readonly FakeMatchmaker _server = new() { NextGameId = VornNetServer.LocalGameId };
    private readonly GameClientHost _client = new("client");

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void AKillNamingAnObjectThatIsNoPlayerIsDroppedWithOneWarning()
    {
        Assert.Equal(14, MurderTargetNotAPlayer.Length);
        _client.HostGame(_server);
        var records = _client.In(() =>
        {
            // Ids are handed out in order; what the datagram names is made to stand at 100 and 103.
            var client = _client.Client;
            TestNetObject? target = null;
            while (client.NetIdCnt < Killer)
            {
                var filler = new GameObject("filler").AddComponent<TestNetObject>();
                client.Spawn(filler);
                target = filler.NetId == NotAPlayer ? filler : target;
            }

            Assert.NotNull(target);
            var player = World.Current.Templates.Instantiate(client.PlayerBlueprint!).GetComponent<PlayerControl>()!;
            client.Spawn(player, client.ClientId);
            Assert.Equal(Killer, player.NetId);
            return Records(_client);
        });

        _log.Expect(LogLevel.Warning, "VornNetClient: object 100 is a TestNetObject, not a PlayerControl");
        _server.SendDatagram(_server.PeerWithId(_client.Client.ClientId), MurderTargetNotAPlayer);
        _client.StepUntil(() => _log.Contains(LogLevel.Warning, "VornNetClient: object 100"), "the call reached the client");
        _client.Step(5);

        // The one line is the lookup's: no failed routine, no refused kill on top.
        Assert.Single(_log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(records, Records(_client));
        Assert.Equal(0, _client.Client.HeldSubMessageReaders);
    }

    private static string Records(GameClientHost host) =>
        host.In(() => string.Join(";", host.Records!.AllPlayers.Select(p => $"{p.PlayerId}:{p.IsDead}")));
}
