/*
 * Pins the wire format of the top-level game messages in both directions. The theory takes a name
 * and expected hex from Written, has Write build and serialise the message of that name, compares
 * the bytes and then reads them back with the message's own reader. The name alone links the
 * table, the test's switch and the one in Write, so a new message has to be added to all three. A
 * separate fact covers payloads that belong to another game.
 */
using Pellux;
using Quorvane.Core.Vocabulary;
using VornNet;

namespace Quorvane.Tests.Net.Vornnet.Messages;

/// <summary>Each shared top-level message writes the exact bytes peers speak and reads back what it wrote.</summary>
public sealed class TopLevelMessagesTests
{
    /// <summary>
    /// Each row is a two-byte little-endian payload length, a tag byte and the payload. In "kick",
    /// 06 00 is length 6, 0B the tag, 20 00 00 00 game 32, 05 the kicked id and 01 the ban flag.
    /// With a reason, id 300 is packed seven bits at a time into AC 02: 44 + 2 * 128. The three
    /// join rows share tag 01, so a tag alone does not select the reader.
    /// </summary>
    public static TheoryData<string, string> Written() => new()
    {
        { "kick", "06 00 0B 20 00 00 00 05 01" },
        { "kick with reason", "08 00 0B 20 00 00 00 AC 02 00 06" },
        { "joined", "0F 00 07 20 00 00 00 03 00 00 00 01 00 00 00 02 01 02" },
        { "wait for host", "08 00 0C 20 00 00 00 04 00 00 00" },
        { "remove player", "0D 00 04 20 00 00 00 02 00 00 00 01 00 00 00 00" },
        { "late rejection", "06 00 04 20 00 00 00 02 01" },
        { "join request", "04 00 01 20 00 00 00" },
        { "join reply", "0C 00 01 20 00 00 00 02 00 00 00 01 00 00 00" },
        { "join refusal", "04 00 01 01 00 00 00" },
        { "start", "04 00 02 20 00 00 00" },
        { "host", "04 00 00 02 07 09 02" },
        { "host reply", "04 00 00 20 00 00 00" },
        { "end", "06 00 08 20 00 00 00 01 01" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void WritesTheExactBytesAndReadsThemBack(string message, string hex)
    {
        var bytes = Write(message);

        // ToHexString gives unbroken upper-case digits, so they are regrouped into spaced pairs;
        // the table must be written the same way.
        Assert.Equal(hex, Convert.ToHexString(bytes).Chunk(2).Select(c => new string(c)).Aggregate((a, b) => a + " " + b));
        // ReadMessage consumes the length and tag, leaving the reader at the payload. Only the
        // byte comparison above checks the tag.
        var reader = MessageReader.Get(bytes).ReadMessage();
        switch (message)
        {
            case "kick":
                Assert.True(KickPlayerMessage.TryRead(reader, 32, out var kick));
                Assert.Equal(new KickPlayerMessage(32, 5, true), kick);
                // The payload ends at the ban flag, so this reason did not come from a byte of its
                // own.
                Assert.Equal(DisconnectReasons.Banned, kick.DisconnectReason);
                break;
            case "kick with reason":
                Assert.True(KickPlayerMessage.TryRead(reader, 32, out var reasoned));
                Assert.Equal(new KickPlayerMessage(32, 300, false, DisconnectReasons.Banned), reasoned);
                break;
            case "joined":
                Assert.True(JoinedGameMessage.TryRead(reader, 32, out var joined));
                Assert.Equal((3, 1), (joined.ClientId, joined.HostId));
                Assert.Equal([1, 2], joined.OtherClients);
                break;
            case "wait for host":
                Assert.True(WaitForHostMessage.TryRead(reader, 32, out var wait));
                Assert.Equal(new WaitForHostMessage(32, 4), wait);
                break;
            case "remove player":
                Assert.True(RemovePlayerMessage.TryRead(reader, 32, out var removal));
                Assert.Equal(new RemovePlayerMessage(32, 2, 1, DisconnectReasons.ExitGame), removal);
                break;
            case "late rejection":
                Assert.True(LateRejectionMessage.TryRead(reader, 32, out var rejection));
                Assert.Equal(new LateRejectionMessage(32, 2, DisconnectReasons.GameFull), rejection);
                break;
            case "join request":
                Assert.Equal(new JoinGameMessage(32), JoinGameMessage.Read(reader));
                break;
            case "join reply":
                Assert.Equal(JoinGameReply.Joined(32, 2, 1), JoinGameReply.Read(reader, 32));
                break;
            case "join refusal":
                // A refusal carries its reason in the four bytes where a successful reply has the
                // game id: 1 comes back as GameFull.
                Assert.Equal(DisconnectReasons.GameFull, JoinGameReply.Read(reader, 32).Refusal);
                break;
            case "host":
                var host = HostGameMessage.Read(reader);
                Assert.Equal([7, 9], host.Options);
                Assert.Equal(QuickChatModes.QuickChatOnly, host.ChatMode);
                break;
            case "host reply":
                Assert.Equal(new HostGameReply(32), HostGameReply.Read(reader));
                break;
            case "start":
                Assert.Equal(new StartGameMessage(32), StartGameMessage.Read(reader));
                break;
            case "end":
                Assert.True(EndGameMessage.TryRead(reader, 32, out var end));
                Assert.Equal(new EndGameMessage(32, (GameOverReason)1, true), end);
                break;
        }
    }

    [Fact]
    public void AMessageForAnotherGameStopsAfterItsId()
    {
        // Only the game id is there: reading on would run past the end.
        var reader = MessageReader.Get(Convert.FromHexString("0400072100000000")).ReadMessage();

        Assert.False(JoinedGameMessage.TryRead(reader, 32, out _));
        // This reader has no false to return; the reply carries the foreign id, 0x21 or 33, for
        // the caller to compare.
        Assert.Equal(33, JoinGameReply.Read(MessageReader.Get(Convert.FromHexString("0400012100000000")).ReadMessage(), 32).GameId);
    }

    /// <summary>
    /// Builds the same values the test expects back. The last arm serves "join refusal", and a
    /// mistyped name would land there too and show up as the wrong hex.
    /// </summary>
    private static byte[] Write(string message)
    {
        var writer = MessageWriter.Get(SendOption.None);
        Action<MessageWriter> write = message switch
        {
            "kick" => new KickPlayerMessage(32, 5, true).Write,
            "kick with reason" => new KickPlayerMessage(32, 300, false, DisconnectReasons.Banned).Write,
            "joined" => new JoinedGameMessage(32, 3, 1, [1, 2]).Write,
            "wait for host" => new WaitForHostMessage(32, 4).Write,
            "remove player" => new RemovePlayerMessage(32, 2, 1, DisconnectReasons.ExitGame).Write,
            "late rejection" => new LateRejectionMessage(32, 2, DisconnectReasons.GameFull).Write,
            "join request" => new JoinGameMessage(32).Write,
            "join reply" => JoinGameReply.Joined(32, 2, 1).Write,
            "start" => new StartGameMessage(32).Write,
            "host" => new HostGameMessage([7, 9], QuickChatModes.QuickChatOnly).Write,
            "host reply" => new HostGameReply(32).Write,
            "end" => new EndGameMessage(32, (GameOverReason)1, true).Write,
            _ => JoinGameReply.Refused(DisconnectReasons.GameFull).Write,
        };
        write(writer);
        // False leaves out the send-option header, so the array starts at the message length, as
        // the table does. The bytes are taken before the writer is given up for reuse.
        var bytes = writer.ToByteArray(false);
        writer.Recycle();
        return bytes;
    }
}
