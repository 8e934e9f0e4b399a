/*
 * Checks who may send which call through a local server: the host, the owner of a character, a
 * player naming itself, or an impostor the host has named. A rule is observed by what is left of a
 * message, because the server cuts out forbidden sub-messages and relays the rest. A permitted
 * sub-message therefore goes with or after each doubtful one, and client 4 reads what arrives.
 * Index 0 of its game data is the host's spawn message, so the next message relayed to it is at
 * index 1. Log checks confirm which client the server blamed.
 */
using Engine.Diagnostics;
using Pellux;
using Quorvane.Game.Players;
using VornNet;

namespace Quorvane.Tests.Net.Server;

// Clients 2 (host), 3 and 4 on the local game server. The host has spawned client 3's character (net id 20, player
// id 5), client 4's (net id 30, player id 6) and a game-owned object (40, a meeting or ship). Client 3 then sends
// one call followed by its own character's state; client 4 must get the call only when the rule lets it pass.
public sealed class RpcSenderRulesTests : LocalServerCallsFixture
{
    /// <summary>
    /// The text selects the call in WriteCall, and the flag says whether client 4 may see it.
    /// Paired rows often differ in a single fact, as with a hat on object 20 against object 30, or
    /// a repair naming net id 20 against one naming 30.
    /// </summary>
    [Theory]
    [InlineData("host-only name on own player", false)]
    [InlineData("name check on own player", true)]
    [InlineData("vote as another voter", false)]
    [InlineData("vote as own player", true)]
    [InlineData("repair naming another player", false)]
    [InlineData("repair naming own player", true)]
    [InlineData("system update naming another player", false)]
    [InlineData("system update naming own player", true)]
    [InlineData("countdown of 5 seconds", false)]
    [InlineData("countdown cleared with -1", true)]
    [InlineData("countdown of 0 seconds", false)]
    [InlineData("settings on own player", false)]
    [InlineData("hat on another's player", false)]
    [InlineData("hat on own player", true)]
    // Role-aware: door closing passes only for the impostors the host's role call named (the host named client 3
    // in the impostor rows, client 4 in the crewmate row); a client's own role call names nobody.
    [InlineData("door close by an impostor", true)]
    [InlineData("door close by a crewmate", false)]
    [InlineData("door close before the roles", false)]
    [InlineData("door close after naming itself impostor", false)]
    [InlineData("meeting close", false)]
    [InlineData("chat on own player", true)]
    [InlineData("chat on another's player", false)]
    [InlineData("quick chat on own player", true)]
    [InlineData("quick chat on another's player", false)]
    [InlineData("chat note", false)]
    public void ANonHostsCallPassesOnlyWhereItsRuleAllows(string call, bool passes)
    {
        if (!passes)
        {
            Logged.Expect(LogLevel.Warning, "VornNetServer: dropped call");
        }

        var (a, b, c) = JoinThreeAndSpawn();
        // Counts the messages client 4 already holds: the spawn message, plus the role call in the
        // two rows that send one. The count is also the index of the next message.
        var relayedBefore = 1;
        if (call is "door close by an impostor" or "door close by a crewmate")
        {
            // Both rows send the same role call except for the id in its list, 5 for client 3 or 6
            // for client 4, so the verdict on client 3's door call rests on that list.
            var impostor = call == "door close by an impostor" ? OwnPlayerId : OtherPlayerId;
            a.SendGameData(s => Call(s, OwnCharacter, RpcCalls.SetInfected, p => p.WriteBytesAndSize([impostor])));
            // The relayed role call shows that the server has taken in the roles. Without this
            // wait, client 3's door call could arrive first and be judged without them.
            c.WaitFor(Tags.GameData, ++relayedBefore);
        }

        // Call and state share one message, with the state last. The state is permitted, so a
        // message arrives even when the call is cut out, and the test never waits for something
        // that will not come.
        b.SendGameData(s =>
        {
            WriteCall(s, call);
            OwnState(s);
        });

        var relayed = c.WaitFor(Tags.GameData, relayedBefore + 1)[relayedBefore];
        var subs = SubTags(relayed);
        // A passing row leaves a call and a state, a dropped one the state alone. The row in which
        // client 3 names itself impostor writes two calls, and both have to be gone.
        Assert.Equal(passes ? new byte[] { VornNetClient.RpcFlag, VornNetClient.DataFlag } : [VornNetClient.DataFlag], subs);
        if (!passes)
        {
            Logged.AssertLogged(LogLevel.Warning, "from client 3, which may not send it");
        }
    }

    // A client's own player object carries the id the host gave it in every state, or the receivers would take it
    // for another player; a flood of such states costs one line per interval.
    [Theory]
    [InlineData(new byte[] { OtherPlayerId }, 1)]
    [InlineData(new byte[] { 0 }, 1)]
    [InlineData(new byte[] { 217 }, 40)]
    [InlineData(new byte[0], 1)]
    public void AClientsStateOfItsOwnPlayerNamingAnotherIdIsDroppedWithOneWarning(byte[] state, int copies)
    {
        // The right id is 5. The rows give client 4's id 6, then 0, then 217, and finally no id at
        // all, which counts as a wrong one.
        Logged.Expect(LogLevel.Warning, "VornNetServer: dropped a");
        var (_, b, c) = JoinThreeAndSpawn();
        // Each copy is a message of its own, so a dropped copy leaves nothing to relay. The row
        // with 40 copies exercises the limit on warnings.
        for (var i = 0; i < copies; i++)
        {
            b.SendGameData(s => State(s, OwnCharacter, state));
        }

        b.SendGameData(s => OwnState(s));

        // Only the honest state is relayed, and the server wrote one line for all the others.
        var relayed = c.WaitFor(Tags.GameData, 2)[1].Read();
        // Steps over the game id that stands before the sub-messages.
        relayed.ReadInt32();
        var sub = relayed.ReadMessage();
        // The tuple is evaluated from left to right, so the packed net id 20 is read before the
        // player id 5, in the order they were written.
        Assert.Equal((VornNetClient.DataFlag, OwnCharacter, OwnPlayerId), (sub.Tag, sub.ReadPackedUInt32(), sub.ReadByte()));
        // The two are the spawn message and the honest state; a relayed copy would raise the
        // count.
        Assert.Equal(2, c.WithTag(Tags.GameData).Count);
        Assert.Single(Logged.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("of its player object 20", StringComparison.Ordinal)
            && l.Message.Contains("from client 3, which may not send it", StringComparison.Ordinal));
    }

    /// <summary>
    /// Chat belongs to the owner of the character, so even the host cannot send it for client 3,
    /// while closing the meeting is the host's right. Both calls share a message, and exactly one
    /// may remain.
    /// </summary>
    [Fact]
    public void TheHostSpeaksOnlyOnItsOwnPlayer()
    {
        Logged.Expect(LogLevel.Warning, "VornNetServer: dropped call");
        var (a, _, c) = JoinThreeAndSpawn();
        a.SendGameData(s =>
        {
            Call(s, OwnCharacter, RpcCalls.SendChat, p => p.Write("client 3 says so"));
            Call(s, GameObject, RpcCalls.CloseMeeting, _ => { });
        });

        Assert.Equal([VornNetClient.RpcFlag], SubTags(c.WaitFor(Tags.GameData, 2)[1]));
        Logged.AssertLogged(LogLevel.Warning, "from client 2, which may not send it");
    }

    /// <summary>
    /// Joins the clients by hand and not through JoinThreeAndSpawn, because client 3 must have no
    /// character here. The server then has no player id to hold the vote against, and drops it
    /// although it names 5, the id client 3 has in the other tests.
    /// </summary>
    [Fact]
    public void AVoteBeforeTheSendersCharacterExistsIsDropped()
    {
        Logged.Expect(LogLevel.Warning, "VornNetServer: dropped call");
        var a = Join();
        var b = Join();
        var c = Join();
        a.SendGameData(s => Spawn(s, VornNetClient.HostInherit, GameObject, SpawnFlags.None, [0]));
        // Once this relay arrives the server knows object 40, so the vote cannot fail merely
        // because its object is missing.
        c.WaitFor(Tags.GameData);

        b.SendGameData(s => Call(s, GameObject, RpcCalls.CastVote, p => p.Write(new byte[] { OwnPlayerId, 255 })));
        // A separate message: the vote's message is dropped whole, and this one takes index 1.
        b.SendGameData(s => Sub(s, VornNetClient.ReadyFlag, p => p.WritePacked(b.ClientId)));

        Assert.Equal([VornNetClient.ReadyFlag], SubTags(c.WaitFor(Tags.GameData, 2)[1]));
    }

    /// <summary>
    /// Writes the call a row describes, mostly one sub-message, and leaves the rest of the message
    /// to the caller. An unknown text throws, so a misspelt row cannot pass for a dropped call.
    /// </summary>
    private static void WriteCall(MessageWriter s, string call)
    {
        switch (call)
        {
            case "host-only name on own player":
                Call(s, OwnCharacter, RpcCalls.SetName, p => p.Write("Boss"));
                break;
            case "name check on own player":
                Call(s, OwnCharacter, RpcCalls.CheckName, p => p.Write("Bo"));
                break;
            case "vote as another voter":
                // The first byte is the voter's player id. Id 6 belongs to client 4, so client 3
                // may not send this vote.
                Call(s, GameObject, RpcCalls.CastVote, p => p.Write(new byte[] { OtherPlayerId, 255 }));
                break;
            case "vote as own player":
                Call(s, GameObject, RpcCalls.CastVote, p => p.Write(new byte[] { OwnPlayerId, OtherPlayerId }));
                break;
            case "repair naming another player":
                Call(s, GameObject, RpcCalls.RepairSystem, p => SystemCall(p, OtherCharacter));
                break;
            case "repair naming own player":
                Call(s, GameObject, RpcCalls.RepairSystem, p => SystemCall(p, OwnCharacter));
                break;
            case "system update naming another player":
                Call(s, GameObject, RpcCalls.UpdateSystem, p => SystemCall(p, OtherCharacter));
                break;
            case "system update naming own player":
                Call(s, GameObject, RpcCalls.UpdateSystem, p => SystemCall(p, OwnCharacter));
                break;
            case "countdown of 5 seconds":
                Call(s, OwnCharacter, RpcCalls.SetStartCounter, p => Countdown(p, 5));
                break;
            case "countdown of 0 seconds":
                Call(s, OwnCharacter, RpcCalls.SetStartCounter, p => Countdown(p, 0));
                break;
            case "settings on own player":
                Call(s, OwnCharacter, RpcCalls.SyncSettings, p => p.WriteBytesAndSize(new byte[] { 4, 10, 0 }));
                break;
            case "countdown cleared with -1":
                Call(s, OwnCharacter, RpcCalls.SetStartCounter, p => Countdown(p, -1));
                break;
            case "hat on another's player":
                Call(s, OtherCharacter, RpcCalls.SetHat, p => p.WritePacked(3));
                break;
            case "hat on own player":
                Call(s, OwnCharacter, RpcCalls.SetHat, p => p.WritePacked(3));
                break;
            case "door close by an impostor":
            case "door close by a crewmate":
            case "door close before the roles":
                // Three rows share this call; what the host announced beforehand decides between
                // them.
                Call(s, GameObject, RpcCalls.CloseDoorsOfType, p => p.Write((byte)3));
                break;
            case "door close after naming itself impostor":
                // The order matters: if the server believed this role call, the door call behind
                // it would pass and show in the relayed tags.
                Call(s, OwnCharacter, RpcCalls.SetInfected, p => p.WriteBytesAndSize([OwnPlayerId]));
                Call(s, GameObject, RpcCalls.CloseDoorsOfType, p => p.Write((byte)3));
                break;
            case "meeting close":
                Call(s, GameObject, RpcCalls.CloseMeeting, _ => { });
                break;
            case "chat on own player":
                Call(s, OwnCharacter, RpcCalls.SendChat, p => p.Write("hi"));
                break;
            case "chat on another's player":
                Call(s, OtherCharacter, RpcCalls.SendChat, p => p.Write("I am a fool"));
                break;
            case "quick chat on own player":
                // The bytes are the same as in the row for another's player, so only the object
                // the call is made on decides.
                Call(s, OwnCharacter, RpcCalls.SendQuickChat, p => p.Write(new byte[] { 1, 0xE6, 0x07 }));
                break;
            case "quick chat on another's player":
                Call(s, OtherCharacter, RpcCalls.SendQuickChat, p => p.Write(new byte[] { 1, 0xE6, 0x07 }));
                break;
            case "chat note":
                Call(s, OwnCharacter, RpcCalls.SendChatNote, p => p.Write(new byte[] { OtherPlayerId, 0 }));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(call), call, "no such call");
        }
    }

    /// <summary>
    /// Repairs and system updates share this layout. The player in the middle is given as a
    /// character's net id, not as a player id: 20 is client 3's own and passes, 30 is client 4's
    /// and is dropped.
    /// </summary>
    private static void SystemCall(MessageWriter p, uint player)
    {
        p.Write((byte)7);
        p.WritePacked(player);
        p.Write((byte)0x40);
    }

    /// <summary>
    /// The seconds are a signed byte so that -1 can be written. Of the values tried, only -1 passes
    /// from a client; 0 counts as a countdown and is dropped like 5.
    /// </summary>
    private static void Countdown(MessageWriter p, sbyte seconds)
    {
        p.WritePacked(1);
        p.Write(seconds);
    }

    // The honest state of a player object: the id the host gave it.
    private static void OwnState(MessageWriter s) => State(s, OwnCharacter, [OwnPlayerId]);

    /// <summary>
    /// The state bytes carry no length of their own, as the sub-message's length marks their end.
    /// An empty array thus gives a state that holds nothing but the net id.
    /// </summary>
    private static void State(MessageWriter s, uint netId, byte[] state) => Sub(s, VornNetClient.DataFlag, p =>
    {
        p.WritePacked(netId);
        p.Write(state);
    });
}
