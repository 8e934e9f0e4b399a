/*
 * Tests how a joining player's name, look, roles of authority and start countdown travel between
 * two clients in one process. The constructor does the whole join: it stores the joiner's look,
 * hosts a game, joins it, and steps both clients until the host's corrected name shows on both.
 * The tests then look at two sides of that same join, the players each client holds and the raw
 * messages the fake server received. Two tests go further and send something new: countdown calls
 * from the host, and hand-built player states delivered straight to one client.
 */
using Quorvane.Core.Storage;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Engine.Testing;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Game.Players;

// Two clients over the fake matchmaker: the calls of the joining player's start, and the host's answers, as bytes
// on the wire and as the look every client ends up showing.
public sealed class PlayerNetworkTests : IDisposable
{
    /// <summary>
    /// A message with GameDataToTag carries a packed target client id ahead of its contents, which
    /// one with GameDataTag lacks. RpcTag marks a message nested inside either kind, so the two
    /// levels of tag are never compared with each other.
    /// </summary>
    private const byte GameDataTag = 5;
    private const byte GameDataToTag = 6;
    private const byte RpcTag = 2;

    private readonly LogCapture _log;
    private readonly FakeMatchmaker _server = new();
    /// <summary>
    /// The two names differ only in case, so the join runs into the host's name check: the joiner
    /// asks for "ann" and ends as "ann 1".
    /// </summary>
    private readonly GameClientHost _host = new("host", "Ann");
    private readonly GameClientHost _joiner = new("joiner", "ann");

    public PlayerNetworkTests(ITestOutputHelper output)
    {
        _log = new LogCapture(output).ExpectStoredForLater();
        // Must come before JoinGame, because the join sends these saved values. Colour 0 is also
        // the host's colour, so the joiner asks for 0 and is given 1, while hat, skin and pet come
        // through as stored.
        _joiner.In(() =>
        {
            SaveManager.BodyColor = 0;
            SaveManager.LastHat = 300;
            SaveManager.LastSkin = 2;
            SaveManager.LastPet = 1;
        });
        _host.HostGame(_server);
        _joiner.JoinGame(_server, _host.Client.GameId);
        // This wait has to come first: the next one uses JoinerPlayer, whose Single throws until
        // the player exists, and reads Data without a null check.
        GameClientHost.StepAllUntil(
            () => Both(c => c.Players.Count == 2 && c.Players.All(p => p.Data is { IsIncomplete: false })),
            "both clients hold both complete players",
            _host,
            _joiner);
        GameClientHost.StepAllUntil(
            () => Both(c => c.Players.All(p => p.Data!.PlayerName.Length > 0 && p.Visible)) && JoinerPlayer(_host).Data!.PlayerName == "ann 1"
                && JoinerPlayer(_joiner).Data!.PlayerName == "ann 1",
            "the host's checked name reached both clients",
            _host,
            _joiner);
        // Runs both clients a little past the last condition, so that calls still waiting in a
        // batch are sent before a test reads the server's messages.
        foreach (var client in new[] { _host, _joiner })
        {
            client.Host.RunFor(TimeSpan.FromSeconds(0.3));
        }
    }

    public void Dispose()
    {
        _joiner.Dispose();
        _host.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void JoinersLookIsCheckedByTheHostAndShownEverywhere()
    {
        foreach (var client in new[] { _host, _joiner })
        {
            var joiner = JoinerPlayer(client);
            Assert.Equal("ann 1", joiner.NameText!.Text);
            Assert.Equal(1, joiner.Data!.ColorId);
            Assert.Equal(300u, joiner.Data.HatId);
            Assert.Equal(2u, joiner.Data.SkinId);
            Assert.Equal(1u, joiner.Data.PetId);
            Assert.Equal(PlayerControl.NamePositionWithHat, joiner.NameText.Transform.LocalPosition);
            Assert.Equal("Ann", HostPlayer(client).Data!.PlayerName);
            Assert.Equal(0, HostPlayer(client).Data!.ColorId);
        }
    }

    [Fact]
    public void ExistingPlayersArriveWithoutTheSpawnInAndANewOneSpawnsInOnceEverywhere()
    {
        // The host's player was there before the joiner came, so the joiner shows it without the
        // animation, while the host did play it once. The joiner's own player is new to both
        // clients and so counts 1 on each.
        Assert.Equal(0, HostPlayer(_joiner).SpawnInsStarted);
        Assert.False(HostPlayer(_joiner).IsNew);
        Assert.Equal(1, HostPlayer(_host).SpawnInsStarted);
        Assert.Equal(1, JoinerPlayer(_host).SpawnInsStarted);
        Assert.Equal(1, JoinerPlayer(_joiner).SpawnInsStarted);
    }

    // Call id, who sent it, and the payload bytes after the call id.
    [Theory]
    [InlineData(5, "joiner", "03 61 6E 6E")]
    [InlineData(7, "joiner", "00")]
    [InlineData(6, "host", "05 61 6E 6E 20 31")]
    [InlineData(8, "host", "01")]
    [InlineData(9, "joiner", "AC 02")]
    [InlineData(10, "joiner", "02")]
    [InlineData(17, "joiner", "01")]
    public void CallsOfTheJoinHaveTheirBytes(byte callId, string sender, string hex)
    {
        var from = sender == "host" ? _host : _joiner;
        // Calls 6 and 8 come from the host but are made on the joiner's player object, so the net
        // id is that player's for both senders.
        var netId = JoinerPlayer(from).NetId;
        // Strings start with their length: 05 and then the five bytes of "ann 1". Hat 300 is
        // packed seven bits to a byte, low bits first: AC is 44 with the continue bit set, 02 adds
        // 2 * 128, and 44 + 256 = 300.
        var expected = Convert.FromHexString(hex.Replace(" ", ""));

        // The clients were stepped past the call's batch, but on a loaded machine its datagram may still be on the
        // way to the server.
        Poll.Until(
            () => Calls(from, netId, callId).Any(c => c.AsSpan().SequenceEqual(expected)),
            $"call {callId} of the {sender} with {Convert.ToHexString(expected)} reached the server");
        var sent = Calls(from, netId, callId);
        Assert.Contains(expected, sent);
    }

    [Fact]
    public void NameAndColourChecksGoToTheHostAlone()
    {
        // The byte test accepts both game data tags and so says nothing about routing. Here the
        // joiner's targeted messages are picked out by its port, and there must be exactly two,
        // both naming the host's client id.
        var toHost = _server.ReceivedWithTag(GameDataToTag).Where(m => m.From.Port == LocalPort(_joiner)).ToList();
        Assert.Equal(2, toHost.Count);
        Assert.All(toHost, m =>
        {
            var reader = m.Read();
            // Skips the leading 32-bit value to reach the packed target id behind it.
            reader.ReadInt32();
            Assert.Equal(_host.Client.ClientId, reader.ReadPackedInt32());
        });
    }

    [Fact]
    public void TheFirstCountdownAndClearReachAFreshReceiver()
    {
        var shown = new List<sbyte>();
        // The recorder is in place before the host sends, otherwise the first countdown could
        // arrive with nothing to note it.
        _joiner.In(() => _joiner.World.SetService<IGameStartControl>(new StartControl(shown)));
        _host.In(() =>
        {
            HostPlayer(_host).RpcSetStartCounter(5);
            HostPlayer(_host).RpcSetStartCounter(-1);
        });

        GameClientHost.StepAllUntil(() => shown.Count == 2, "both countdown calls reached the joiner", _host, _joiner);
        Assert.Equal([5, -1], shown);
        // Two calls leave this at 2 although the last value shown was -1, so it follows the calls
        // and not the seconds.
        Assert.Equal(2, HostPlayer(_joiner).LastStartCounter);
    }

    // A player's id is the host's to give: a later state from anyone else that changes an id already given, or
    // names one another object holds, is refused; the host's own objects' states are its to send.
    [Theory]
    [InlineData("the joiner's player renamed to the host's id", false)]
    [InlineData("the joiner's player renamed to a free id", false)]
    [InlineData("the joiner's unnamed player given the host's id", false)]
    [InlineData("the joiner's unnamed player given a free id", true)]
    [InlineData("the joiner's player keeping its id", true)]
    [InlineData("the host's player renamed by the host", true)]
    public void AStateChangingAPlayersIdIsTakenOnlyFromTheHost(string row, bool taken)
    {
        // The row's wording drives the case. Its start picks the player and the client that
        // receives the state, which is the one not owning that player; "unnamed" and the ending
        // pick the old and the new id.
        var receiver = row.StartsWith("the host's", StringComparison.Ordinal) ? _joiner : _host;
        var target = row.StartsWith("the host's", StringComparison.Ordinal) ? HostPlayer(receiver) : JoinerPlayer(receiver);
        var (hostId, joinerId) = receiver.In(() => (HostPlayer(receiver).PlayerId, JoinerPlayer(receiver).PlayerId));
        if (row.Contains("unnamed", StringComparison.Ordinal))
        {
            receiver.In(() => target.PlayerId = Quorvane.Game.Records.GameData.InvalidPlayerId);
        }

        // Read after the id may have been cleared, so a refused "unnamed" row is expected to stay
        // at InvalidPlayerId and not to return to its earlier id.
        var before = receiver.In(() => target.PlayerId);
        // The remaining rows name 9, which must stay an id that neither player holds.
        var named = row.EndsWith("the host's id", StringComparison.Ordinal) ? hostId
            : row.EndsWith("keeping its id", StringComparison.Ordinal) ? joinerId
            : (byte)9;
        if (!taken)
        {
            _log.Expect(Engine.Diagnostics.LogLevel.Warning, "PlayerControl: refused a state of object");
        }

        var netId = receiver.In(() => target.NetId);
        // Written by hand as tag 1, packed net id and one id byte, so a row can name an id that
        // the owner's real object does not hold.
        receiver.Deliver(s => RawGameClient.WriteMessage(s, 1, p =>
        {
            p.WritePacked(netId);
            p.Write(named);
        }));

        Assert.Equal(taken ? named : before, receiver.In(() => target.PlayerId));
        Assert.Equal(taken ? 0 : 1, _log.Lines.Count(l => l.Message.StartsWith($"PlayerControl: refused a state of object {netId} naming player {named}", StringComparison.Ordinal)));
    }

    private bool Both(Func<GameClientHost, bool> condition) => condition(_host) && condition(_joiner);

    /// <summary>
    /// Finds the player by owner and not by PlayerId, because the id test overwrites PlayerId.
    /// Single throws unless exactly one player matches.
    /// </summary>
    private PlayerControl JoinerPlayer(GameClientHost client) =>
        client.Players.Single(p => p.OwnerId == _joiner.Client.ClientId);

    private PlayerControl HostPlayer(GameClientHost client) =>
        client.Players.Single(p => p.OwnerId == _host.Client.ClientId);

    /// <summary>
    /// Received messages are told apart by the sender's port, so a client id is turned into the
    /// port of its peer on the server.
    /// </summary>
    private int LocalPort(GameClientHost client) => _server.PeerWithId(client.Client.ClientId).EndPoint.Port;

    private sealed class StartControl(List<sbyte> shown) : IGameStartControl
    {
        public void ResetStartState()
        {
        }

        public void SetStartCounter(sbyte seconds) => shown.Add(seconds);
    }

    /// <summary>
    /// Collects the payloads, without net id and call id, of the calls one client made on one
    /// object, in the order the server received them.
    /// </summary>
    private List<byte[]> Calls(GameClientHost from, uint netId, byte callId)
    {
        var found = new List<byte[]>();
        // The "or" belongs to the pattern after "is", so the port condition holds for both tags.
        foreach (var message in _server.Received.Where(m => m.From.Port == LocalPort(from) && m.Tag is GameDataTag or GameDataToTag))
        {
            var reader = message.Read();
            reader.ReadInt32();
            if (message.Tag == GameDataToTag)
            {
                reader.ReadPackedInt32();
            }

            while (reader.BytesRemaining > 0)
            {
                var sub = reader.ReadMessage();
                // The reads run in wire order and stop at the first mismatch, leaving the nested
                // reader partly read. That does no harm as long as ReadMessage has moved the outer
                // reader past the whole nested message.
                if (sub.Tag != RpcTag || sub.ReadPackedUInt32() != netId || sub.ReadByte() != callId)
                {
                    continue;
                }

                found.Add(sub.ReadBytes(sub.BytesRemaining));
            }
        }

        return found;
    }
}
