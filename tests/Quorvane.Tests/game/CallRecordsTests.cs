/*
 * Ties a sample of each call record to hand-written hex bytes through a shared name. Cases tells
 * how to write the sample and how to read it again, while Written gives the expected bytes and
 * feeds the theory. The theory looks the name up in Cases, compares the first write with the hex,
 * then reads those bytes and compares a second write with the first. A record added to one table
 * needs a row of the same name in the other, which EveryCaseHasItsBytes enforces.
 */
using Pellux;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players.Calls;
using Quorvane.Game.Players.Meetings.Calls;
using Quorvane.Game.Records.Calls;
using Quorvane.Game.Ship.Calls;
using static Quorvane.Game.Players.Meetings.MeetingHud;

namespace Quorvane.Tests.Game;

/// <summary>
/// Every call record writes the exact arguments peers speak, and its reader takes back exactly those bytes: reading
/// and writing again gives the same bytes, with nothing left over.
/// </summary>
public sealed class CallRecordsTests
{
    /// <summary>
    /// Reread returns the Write of the record it has read instead of the record, so records of
    /// different types fit one table and are compared by their bytes alone.
    /// </summary>
    private static readonly Dictionary<string, (Action<MessageWriter> Write, Func<MessageReader, Action<MessageWriter>> Reread)> Cases = new()
    {
        ["sync settings"] = (new SyncSettingsCall([1, 2, 3]).Write, r => SyncSettingsCall.Read(r).Write),
        ["start counter"] = (new StartCounterCall(200, -1).Write, r => StartCounterCall.Read(r).Write),
        ["play animation"] = (new PlayAnimationCall(17).Write, r => PlayAnimationCall.Read(r).Write),
        ["complete task"] = (new CompleteTaskCall(300).Write, r => CompleteTaskCall.Read(r).Write),
        ["set infected"] = (new SetInfectedCall([4, 9]).Write, r => SetInfectedCall.Read(r).Write),
        ["name"] = (new NameCall("ann").Write, r => NameCall.Read(r).Write),
        ["colour"] = (new ColorCall(11).Write, r => ColorCall.Read(r).Write),
        ["cosmetic"] = (new CosmeticCall(128).Write, r => CosmeticCall.Read(r).Write),
        ["emergency report"] = (new ReportCall(255).Write, r => ReportCall.Read(r).Write),
        ["murder"] = (new MurderPlayerCall(129).Write, r => MurderPlayerCall.Read(r).Write),
        ["chat"] = (new SendChatCall("hi").Write, r => SendChatCall.Read(r).Write),
        ["scanner"] = (new SetScannerCall(true, 7).Write, r => SetScannerCall.Read(r).Write),
        ["climb"] = (new ClimbLadderCall(3, 250).Write, r => ClimbLadderCall.Read(r).Write),
        ["vent"] = (new VentCall(130).Write, r => VentCall.Read(r).Write),
        ["cast vote"] = (new CastVoteCall(2, 255).Write, r => CastVoteCall.Read(r).Write),
        ["voting complete"] = (new VotingCompleteCall([new VoterState(0, 1), new VoterState(1, 254)], 1, false).Write, ReadVotingComplete),
        ["close doors"] = (new CloseDoorsCall(SystemTypes.Cafeteria).Write, r => CloseDoorsCall.Read(r).Write),
        ["repair"] = (new RepairSystemCall(SystemTypes.Electrical, 131, 0x42).Write, r => RepairSystemCall.Read(r).Write),
        ["update"] = (new UpdateSystemCall(SystemTypes.Decontamination, 0, [5, 6, 7]).Write, r => UpdateSystemCall.Read(r).Write),
        ["set tasks"] = (new SetTasksCall(4, [0, 12]).Write, r => SetTasksCall.Read(r).Write),
        ["kick vote"] = (new AddVoteCall(2, 3).Write, r => AddVoteCall.Read(r).Write),
    };

    /// <summary>
    /// Packed numbers carry seven bits a byte, low bits first, with the high bit set while more
    /// follow: 300 is 2 * 128 + 44, so it becomes AC 02. Plain bytes stay single, as 255 does in
    /// FF. In "voting complete" 02 counts the states, and each state is a two-byte length 01 00
    /// followed by its two numbers, so (1, 254) ends in 01 FE. "kick vote" writes two four-byte
    /// integers, low byte first.
    /// </summary>
    public static TheoryData<string, string> Written() => new()
    {
        { "sync settings", "03 01 02 03" },
        { "start counter", "C8 01 FF" },
        { "play animation", "11" },
        { "complete task", "AC 02" },
        { "set infected", "02 04 09" },
        { "name", "03 61 6E 6E" },
        { "colour", "0B" },
        { "cosmetic", "80 01" },
        { "emergency report", "FF" },
        { "murder", "81 01" },
        { "chat", "02 68 69" },
        { "scanner", "01 07" },
        { "climb", "03 FA" },
        { "vent", "82 01" },
        { "cast vote", "02 FF" },
        { "voting complete", "02 01 00 00 01 01 00 01 FE 01 00" },
        { "close doors", "02" },
        { "repair", "07 83 01 42" },
        { "update", "12 00 05 06 07" },
        { "set tasks", "04 02 00 0C" },
        { "kick vote", "02 00 00 00 03 00 00 00" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void WritesTheExactBytesAndReadsBackExactlyThem(string call, string hex)
    {
        var (write, reread) = Cases[call];
        var bytes = Bytes(write);
        Assert.Equal(hex, string.Join(' ', bytes.Select(b => b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture))));

        var reader = MessageReader.Get(bytes);
        var rewrite = reread(reader);
        // The count is taken before Recycle gives the reader back. The second write runs only
        // after that, so a record must hold its values by itself and not lean on the reader.
        Assert.Equal(0, reader.BytesRemaining);
        reader.Recycle();
        Assert.Equal(bytes, Bytes(rewrite));
    }

    /// <summary>
    /// Both lists are sorted, so the order of the rows is free, but a missing name, an extra one or
    /// a row written twice breaks the match.
    /// </summary>
    [Fact]
    public void EveryCaseHasItsBytes() =>
        Assert.Equal(Cases.Keys.Order(), Written().Select(row => (string)row[0]).Order());

    private static Action<MessageWriter> ReadVotingComplete(MessageReader reader)
    {
        // This record is read through TryRead, which can refuse its input, so it needs an adapter
        // to fit the table. A refusal fails the test and shows its own text as the message.
        Assert.True(VotingCompleteCall.TryRead(reader, 10, out var call, out var refusal), refusal);
        return call.Write;
    }

    private static byte[] Bytes(Action<MessageWriter> write)
    {
        var writer = MessageWriter.Get();
        try
        {
            write(writer);
            // Leaves the header out, so the hex covers only what the record's Write produced, and
            // takes the bytes before the finally block recycles the writer.
            return writer.ToByteArray(includeHeader: false);
        }
        finally
        {
            writer.Recycle();
        }
    }
}
