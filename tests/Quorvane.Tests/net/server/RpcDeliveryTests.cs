/*
 * Checks, through a local server, that each kind of sub-message is relayed only in the delivery
 * that belongs to it, and that what the server remembers of scenes, roles and spawned objects
 * follows the match. Each test has the fixture join three clients and spawn the shared objects,
 * sends through raw clients and reads what another client received. At client 4, index 0 of the
 * game data is the host's spawn message, and later indexes follow the order of relaying. Because a
 * dropped message gives nothing to wait for, a ready report sent after it shows when to look.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Server;

// Clients 2 (host), 3 and 4 on the local game server. The host has spawned client 3's character (net id 20, player
// id 5), client 4's (30, player id 6) and a game-owned object (40) and despawned another (41). Each row sends one
// sub-message in the delivery it names, then a marker the same way, and looks at what reached its receiver.
public sealed class RpcDeliveryTests : LocalServerCallsFixture
{
    private const uint Despawned = 41;

    [Theory]
    // sender, delivery (everyone, the host alone, or the other member alone), what it sends, whether it reaches, the line it costs
    [InlineData("member", "to host", "hat on client 3's player", false, "call 9 on object 20 addressed to client 2 alone, which goes to everyone")]
    [InlineData("member", "to host", "kill on own player", false, "call 12 on object 20 addressed to client 2 alone, which goes to everyone")]
    [InlineData("member", "to host", "name check on own player", true, null)]
    [InlineData("member", "to host", "vote as own player", true, null)]
    [InlineData("member", "to host", "repair naming own player", true, null)]
    [InlineData("member", "to other", "name check on own player", false, "call 5 on object 20 addressed to client 4 alone, which goes to the host")]
    [InlineData("member", "to other", "vote as own player", false, "call 24 on object 40 addressed to client 4 alone, which goes to the host")]
    [InlineData("member", "to host", "state of own player", false, "state of object 20 addressed to client 2 alone")]
    [InlineData("member", "to everyone", "hat on client 3's player", true, null)]
    [InlineData("member", "to everyone", "name check on own player", true, null)]
    [InlineData("member", "to everyone", "vote-kick vote on a never spawned object", false, "call on object 99, which was never spawned")]
    [InlineData("member", "to host", "vote on a never spawned object", false, "call on object 99, which was never spawned")]
    [InlineData("member", "to everyone", "vote-kick vote on a despawned object", false, null)]
    [InlineData("host", "to other", "vote given back", true, null)]
    [InlineData("host", "to everyone", "vote given back", false, "call 25 on object 40 to everyone, which goes from the host to one client")]
    [InlineData("host", "to other", "hat on client 3's player", false, "call 9 on object 20 addressed to client 4 alone, which goes to everyone")]
    [InlineData("host", "to other", "state of own player", true, null)]
    public void EachCallTravelsOnlyInItsOwnDeliveryAndOnlyOnObjectsTheServerSawSpawned(string sender, string delivery, string what, bool reaches, string? line)
    {
        Logged.Expect(LogLevel.Warning, "VornNetServer: dropped");
        var (a, b, c) = JoinThreeAndSpawn(DespawnedObject);
        var from = sender == "host" ? a : b;
        // A message to everyone has no single receiver, so one is picked: client 4 when the host
        // sends, the host when client 3 sends. The sender itself gets no copy to look at.
        var to = delivery switch
        {
            "to host" => a,
            "to other" => c,
            _ => sender == "host" ? c : a,
        };
        // A target of -1 sends plain game data under the tag GameData; a client id sends
        // GameDataTo. The receiver has to be searched under the tag that matches the delivery.
        var target = delivery == "to everyone" ? -1 : to.ClientId;
        var tag = target < 0 ? Tags.GameData : Tags.GameDataTo;
        // Taken before sending, because the receiver may already hold messages under this tag,
        // such as the host's spawn message at client 4.
        var before = to.WithTag(tag).Count;

        // The row's call and the marker are two separate messages. In one message, a dropped call
        // would still leave the marker's message behind, and the count below could not tell the
        // outcomes apart.
        from.SendGameData(s => Write(s, what), targetId: target);
        from.SendGameData(Marker(from), targetId: target);

        // The marker comes last on the receiver's link, so whatever was relayed before it has arrived.
        Poll.Until(() => to.WithTag(tag).Skip(before).Any(m => FirstSubTag(m) == VornNetClient.ReadyFlag), "the marker arrived");
        var received = to.WithTag(tag).Skip(before).ToList();
        // A passing row gives two messages, a dropped one only the marker, since a message with
        // nothing left in it is not relayed.
        Assert.Equal(reaches ? 2 : 1, received.Count);
        var drops = Logged.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("VornNetServer: dropped", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        // Besides the passing rows, this covers object 41: a call on an object that was spawned
        // and then despawned is dropped without a warning, unlike one on object 99.
        if (line == null)
        {
            Assert.Empty(drops);
        }
        else
        {
            // The whole line is compared, so call number, object, addressee and sender all count.
            // The first row expects "call 9 on object 20 addressed to client 2 alone, which goes
            // to everyone", followed by "from client 3".
            Assert.Equal($"VornNetServer: dropped {line} from client {from.ClientId}, which may not send it", Assert.Single(drops));
        }
    }

    /// <summary>
    /// One message carries 502 scene changes, 500 to the online scene and two to EndGame. One of
    /// each survives, and the 500 repeats share a single log line.
    /// </summary>
    [Fact]
    public void AClientsSceneChangeIsRelayedOncePerSceneAndJoinWithOneLineForTheRepeats()
    {
        Logged.Expect(LogLevel.Warning, "VornNetServer: dropped a repeated scene change");
        var (a, b, c) = JoinThreeAndSpawn(DespawnedObject);
        b.SendGameData(s =>
        {
            for (var i = 0; i < 500; i++)
            {
                Scene(s, b.ClientId, VornNetClient.OnlineSceneName);
            }

            Scene(s, b.ClientId, "EndGame");
            Scene(s, b.ClientId, "EndGame");
        });
        b.SendGameData(Marker(b));

        var relayed = c.WaitFor(Tags.GameData, 3);
        Assert.Equal([VornNetClient.SceneChangeFlag, VornNetClient.SceneChangeFlag], SubTags(relayed[1]));
        Assert.Equal([VornNetClient.ReadyFlag], SubTags(relayed[2]));
        Assert.Single(Logged.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("VornNetServer: dropped a repeated scene change from client 3", StringComparison.Ordinal));

        // After the match every client joins again, and reaches its scenes afresh.
        a.SendMessage(Tags.EndGame, p => p.Write(new byte[] { 0x20, 0, 0, 0, 0, 0 }));
        // The relayed end shows that the server has closed the match. A join that arrived earlier
        // would come from a current member and be ignored.
        c.WaitFor(Tags.EndGame);
        // The host joins first, so the other two enter directly and do not have to wait for it.
        a.Join();
        b.Join();
        c.Join();
        b.SendGameData(s => Scene(s, b.ClientId, VornNetClient.OnlineSceneName));
        b.SendGameData(Marker(b));
        var after = c.WaitFor(Tags.GameData, 5);
        // Indexes 0 to 2 are from before the end, so index 3 is the first message after the
        // rejoin. It names the same scene as before and still passes.
        Assert.Equal([VornNetClient.SceneChangeFlag], SubTags(after[3]));
    }

    /// <summary>
    /// Client 3 sends the same door call twice, once under the host's role call and once after the
    /// match has ended and all have rejoined. No role call follows the rejoin, so roles kept from
    /// the old match would show up as a relayed door call.
    /// </summary>
    [Fact]
    public void TheImpostorsOfAMatchThatEndedMayNotCloseDoorsAfterIt()
    {
        Logged.Expect(LogLevel.Warning, "VornNetServer: dropped call 27");
        var (a, b, c) = JoinThreeAndSpawn(DespawnedObject);
        a.SendGameData(s => Call(s, OwnCharacter, RpcCalls.SetInfected, p => p.WriteBytesAndSize([OwnPlayerId])));
        b.SendGameData(s => Call(s, GameObject, RpcCalls.CloseDoorsOfType, p => p.Write((byte)3)));
        // Index 1 is the role call and index 2 the door call, which establishes that client 3
        // could close doors while the match lasted.
        Assert.Equal([VornNetClient.RpcFlag], SubTags(c.WaitFor(Tags.GameData, 3)[2]));

        a.SendMessage(Tags.EndGame, p => p.Write(new byte[] { 0x20, 0, 0, 0, 0, 0 }));
        c.WaitFor(Tags.EndGame);
        a.Join();
        b.Join();
        c.Join();
        // Here the ready report shares a message with the call, so the relayed message has to hold
        // the report alone.
        b.SendGameData(s =>
        {
            Call(s, GameObject, RpcCalls.CloseDoorsOfType, p => p.Write((byte)3));
            Sub(s, VornNetClient.ReadyFlag, p => p.WritePacked(b.ClientId));
        });

        Assert.Equal([VornNetClient.ReadyFlag], SubTags(c.WaitFor(Tags.GameData, 4)[3]));
        Logged.AssertLogged(LogLevel.Warning, "VornNetServer: dropped call 27 on object 40");
    }

    /// <summary>
    /// Turns a row's text into one sub-message. An unknown text throws, because writing nothing
    /// would look just like a drop.
    /// </summary>
    private static void Write(MessageWriter s, string what)
    {
        switch (what)
        {
            case "hat on client 3's player":
                Call(s, OwnCharacter, RpcCalls.SetHat, p => p.WritePacked(3));
                break;
            case "kill on own player":
                Call(s, OwnCharacter, RpcCalls.MurderPlayer, p => p.WritePacked(OtherCharacter));
                break;
            case "name check on own player":
                Call(s, OwnCharacter, RpcCalls.CheckName, p => p.Write("Bo"));
                break;
            case "vote as own player":
                // A vote names its voter by player id, here 5, whereas the repair below names the
                // player by the character's net id, here 20.
                Call(s, GameObject, RpcCalls.CastVote, p => p.Write(new byte[] { OwnPlayerId, 255 }));
                break;
            case "repair naming own player":
                Call(s, GameObject, RpcCalls.RepairSystem, p =>
                {
                    p.Write((byte)7);
                    p.WritePacked(OwnCharacter);
                    p.Write((byte)0x40);
                });
                break;
            case "state of own player":
                Sub(s, VornNetClient.DataFlag, p =>
                {
                    // The net id comes first, then the player id the host gave. With the right id
                    // in place, only the delivery can decide the row.
                    p.WritePacked(OwnCharacter);
                    p.Write(OwnPlayerId);
                });
                break;
            case "vote-kick vote on a never spawned object":
                // Voter 3 is the sender itself, so object 99 is the only thing wrong with this
                // vote.
                Call(s, 99, RpcCalls.AddVote, p => { p.Write(3); p.Write(4); });
                break;
            case "vote on a never spawned object":
                Call(s, 99, RpcCalls.CastVote, p => p.Write(new byte[] { OwnPlayerId, 255 }));
                break;
            case "vote-kick vote on a despawned object":
                Call(s, Despawned, RpcCalls.AddVote, p => { p.Write(3); p.Write(4); });
                break;
            case "vote given back":
                Call(s, GameObject, RpcCalls.ClearVote, _ => { });
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(what), what, "no such sub-message");
        }
    }

    // A ready report of the sender itself: it passes in any delivery, so it marks where the row's message ended.
    private static Action<MessageWriter> Marker(RawGameClient from) => s => Sub(s, VornNetClient.ReadyFlag, p => p.WritePacked(from.ClientId));

    /// <summary>
    /// The client id has to be the sender's own, since the server drops a scene change that names
    /// another client.
    /// </summary>
    private static void Scene(MessageWriter s, int clientId, string scene) => Sub(s, VornNetClient.SceneChangeFlag, p =>
    {
        p.WritePacked(clientId);
        p.Write(scene);
    });

    private static byte FirstSubTag(RawGameMessage message) => SubTags(message)[0];

    // An object the host spawned and then took away again.
    private static void DespawnedObject(MessageWriter s)
    {
        // The spawn has to precede the despawn, so that the server knows 41 as an object that once
        // existed; otherwise its row would cost a warning like the one for object 99.
        Spawn(s, VornNetClient.HostInherit, Despawned, SpawnFlags.None, [0]);
        Sub(s, VornNetClient.DespawnFlag, p => p.WritePacked(Despawned));
    }
}
