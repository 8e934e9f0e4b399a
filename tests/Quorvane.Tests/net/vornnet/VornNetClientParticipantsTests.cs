/*
 * Checks how a network client keeps its participants: the live records, the history of recent
 * ones, lookups by id and character, the ready signal and the clean-up of objects left without an
 * owner. Most tests call the client directly with no server, so an id is set through
 * AssumeClientId where one matters; the joiner test runs two clients against a FakeMatchmaker.
 * Calls that need the client's own world go through In, which enters the host of _a around the
 * action.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Vornnet;

public sealed class VornNetClientParticipantsTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly NetClientHost _a = new("a");

    private RecordingNetClient Client => _a.Client;

    public void Dispose()
    {
        _a.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void ARecordIsMadeOnceAndTheHistoryKeepsTheFirstRecordOfARejoiner()
    {
        var first = Client.GetOrCreateClient(3);
        Assert.Same(first, Client.GetOrCreateClient(3));
        // The flag marks the first record, so the last assertion can tell that the history still
        // holds it after id 3 has left and returned.
        Client.GetRecentClient(3)!.HasBeenReported = true;

        Client.RemovePlayer(3, DisconnectReasons.ExitGame);
        var second = Client.GetOrCreateClient(3);

        Assert.NotSame(first, second);
        Assert.Same(second, Client.GetClient(3));
        Assert.Same(first, Client.GetRecentClient(3));
        Assert.True(Client.GetRecentClient(3)!.HasBeenReported);
    }

    [Fact]
    public void TheHistoryHoldsTheLastTwentyParticipants()
    {
        for (var id = 1; id <= 21; id++)
        {
            Client.GetOrCreateClient(id);
        }

        // The list starts with a stale entry, 99, so a count of 20 also shows that
        // GetRecentClients replaces the contents instead of adding to them. With 21 ids made, id 1
        // is the one pushed out, while AllClients still has all 21.
        var recent = new List<ClientData> { new(99) };
        Client.GetRecentClients(recent);

        Assert.Equal(20, recent.Count);
        Assert.Null(Client.GetRecentClient(1));
        Assert.NotNull(Client.GetRecentClient(21));
        Assert.Equal(21, Client.AllClients.Count);
    }

    [Fact]
    public void LookupsByIdAndByCharacter()
    {
        var owner = Client.GetOrCreateClient(4);
        var character = _a.MakeObject();
        owner.Character = character;

        Assert.Null(Client.FindClientById(-1));
        Assert.Same(owner, Client.FindClientById(4));
        Assert.Same(owner, Client.GetClientFromCharacter(character));
        Assert.Equal(4, Client.GetClientIdFromCharacter(character));
        Assert.Null(Client.GetClientFromCharacter(null));
        Assert.Equal(-1, Client.GetClientIdFromCharacter(_a.MakeObject()));
    }

    [Fact]
    public void ARemovalOfSomeoneUnknownChangesNothing()
    {
        Client.GetOrCreateClient(2);
        Client.RemovePlayer(5, DisconnectReasons.ExitGame);

        Assert.Single(Client.AllClients);
        Assert.Equal(0, Client.QueuedActions);
    }

    [Fact]
    public void TheHostMarksItselfReadyAndWithoutItsOwnRecordLeavesWithAnError()
    {
        Client.AssumeClientId(0);
        var self = Client.GetOrCreateClient(0);
        In(Client.SendClientReady);
        Assert.True(self.IsReady);

        // Without record 0 the host has nothing to mark ready, so the same call now ends in a
        // disconnect.
        Client.RemovePlayer(0, DisconnectReasons.ExitGame);
        In(Client.SendClientReady);

        Assert.Equal(DisconnectReasons.Error, Client.LastDisconnectReason);
        _log.AssertLogged(LogLevel.Info, "Client DC because Error: Couldn't find self as host");
    }

    [Fact]
    public void AJoinerReportsReadyToTheServerWithItsId()
    {
        using var server = new FakeMatchmaker();
        _a.HostGame(server);
        using var b = new NetClientHost("b");
        b.JoinGame(server, _a.Client.GameId);

        using (b.Host.Enter())
        {
            b.Client.SendClientReady();
        }

        // The layout is the game id in four bytes, a two-byte length of 1 (low byte first), the
        // tag, then the joiner's id 2 packed into one byte.
        byte[] expected = [.. LittleEndian(b.Client.GameId), 1, 0, VornNetClient.ReadyFlag, 2];
        Poll.Until(() => server.ReceivedWithTag(Tags.GameData).Any(m => m.Payload.SequenceEqual(expected)), "the server received the joiner's Ready");
    }

    /// <summary>
    /// Four owners are compared: the game itself, 2 with a character, 3 with a record but no
    /// character, and 7 with no record. The last two lose their objects, so having a record is not
    /// enough.
    /// </summary>
    [Fact]
    public void TheCleanUpDestroysWhatOwnersWhoLeftHadAndKeepsTheGamesAndThePresentOnes()
    {
        Client.AssumeClientId(1);
        var present = Client.GetOrCreateClient(2);
        Client.GetOrCreateClient(3);
        var gameOwned = Register(VornNetClient.HostInherit, 10);
        var ofPresent = Register(2, 11);
        var ofCharacterless = Register(3, 12);
        var ofGone = Register(7, 13);
        present.Character = ofPresent;

        In(Client.RemoveUnownedObjects);

        Assert.True(EngineObject.Exists(gameOwned));
        Assert.True(EngineObject.Exists(ofPresent));
        // Both destroyed objects end with owner 1, the id assumed for the local client above.
        Assert.All([ofCharacterless, ofGone], o =>
        {
            Assert.False(EngineObject.Exists(o));
            Assert.Equal(1, o.OwnerId);
        });
    }

    private static byte[] LittleEndian(int value) => [(byte)value, (byte)(value >> 8), (byte)(value >> 16), (byte)(value >> 24)];

    private void In(Action action)
    {
        using (_a.Host.Enter())
        {
            action();
        }
    }

    private TestNetObject Register(int owner, uint netId)
    {
        var obj = _a.MakeObject();
        obj.OwnerId = owner;
        obj.NetId = netId;
        Assert.True(Client.AddNetObject(obj));
        return obj;
    }
}
