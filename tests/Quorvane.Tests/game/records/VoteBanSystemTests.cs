/*
 * Tests the record of votes to kick players, from counting through to the network. Votes maps a
 * target's client id to three voter slots, filled from the left, with 0 for an empty slot. AddVote
 * changes that table, marks the record dirty and, on the host, kicks at the third vote; CmdAddVote
 * also sends the vote, and HandleRpc receives one. Serialize and Deserialize carry the whole
 * table. Code that depends on the current world or client runs inside Host.Enter().
 */
using Engine.Core;
using Pellux;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Game.Records;

public sealed class VoteBanSystemTests : MatchmakerClientTestBase
{
    /// <summary>
    /// Clients 3 to 7 take part. A repeated vote and a fourth voter change nothing, and slots keep
    /// the order of arrival, so "4&gt;7 3&gt;7 4&gt;7 5&gt;7" gives 4 3 5. Voter 9, target 8 and
    /// voter 0 are not participants, so those votes must create no entry.
    /// </summary>
    [Theory]
    [InlineData("3>7 4>7 5>7", 7, "3 4 5")]
    [InlineData("3>7 3>7", 7, "3 0 0")]
    [InlineData("3>7 4>7 5>7 6>7", 7, "3 4 5")]
    [InlineData("4>7 3>7 4>7 5>7", 7, "4 3 5")]
    [InlineData("9>7", 7, null)]
    [InlineData("3>8", 8, null)]
    [InlineData("0>7", 7, null)]
    public void VotesAreCountedOncePerVoterUpToThreeAndOnlyBetweenParticipants(string votes, int target, string? slots)
    {
        A.Client.AssumeClientId(3);
        var record = MakeRecord(3, 4, 5, 6, 7);

        using (A.Host.Enter())
        {
            foreach (var vote in votes.Split(' '))
            {
                var pair = vote.Split('>');
                record.AddVote(int.Parse(pair[0]), int.Parse(pair[1]));
            }
        }

        if (slots == null)
        {
            Assert.False(record.Votes.ContainsKey(target));
            // A rejected vote must leave the record clean, or it would be marked for sending with
            // nothing new in it.
            Assert.Equal(0u, record.DirtyBits);
        }
        else
        {
            Assert.Equal(slots, string.Join(' ', record.Votes[target]));
            Assert.True(record.IsDirtyBitSet(0));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheThirdVoteMakesOnlyTheHostKickWithoutABan(bool host)
    {
        A.HostGame(Server);
        using var b = new NetClientHost("b");
        b.JoinGame(Server, A.Client.GameId);
        var voter = host ? A : b;
        var record = MakeRecord(voter, 3, 4, 5, 7);

        using (voter.Host.Enter())
        {
            record.AddVote(3, 7);
            record.AddVote(4, 7);
            Assert.Empty(Server.ReceivedWithTag(Tags.KickPlayer));
            record.AddVote(5, 7);
            // The report is sent after the votes as a marker. Once the server has it, a kick sent
            // earlier should have arrived too, so finding none for the non-host means something.
            voter.Client.ReportPlayer(7, ReportReasons.Cheating_Hacking);
        }

        Server.WaitForTag(Tags.ReportPlayer);
        var kicks = Server.ReceivedWithTag(Tags.KickPlayer);
        if (host)
        {
            // The payload is the game id, the target 7 and a final 00, which means no ban.
            Assert.Equal("41424344" + "07" + "00", Convert.ToHexString(Assert.Single(kicks).Payload));
        }
        else
        {
            Assert.Empty(kicks);
        }
    }

    [Fact]
    public void StateIsTheTargetThenItsThreeSlotsPacked()
    {
        A.Client.AssumeClientId(3);
        var record = MakeRecord(3, 4, 7);
        using (A.Host.Enter())
        {
            record.AddVote(3, 7);
            record.AddVote(4, 7);
        }

        var writer = MessageWriter.Get();
        Assert.True(record.Serialize(writer, initialState: false));
        // One target gives eight bytes: a count of 1, the target as four bytes with the lowest
        // first, then one byte for each slot, including the empty one.
        Assert.Equal("01" + "07000000" + "03" + "04" + "00", Convert.ToHexString(writer.ToByteArray(includeHeader: false)));
        // Serialize clears the dirty bits itself, so the same change is not written twice.
        Assert.Equal(0u, record.DirtyBits);
        writer.Recycle();
    }

    [Fact]
    public void ReadingStateReplacesListedTargetsOnlyAndKicksNobody()
    {
        A.Client.AssumeClientId(3);
        var record = MakeRecord();
        // Target 9 is missing from the incoming state and must keep its votes, while the entry for
        // 7 is replaced as a whole, not merged.
        record.Votes[9] = [1, 2, 0];
        record.Votes[7] = [4, 0, 0];

        var reader = MessageReader.Get(Convert.FromHexString("01" + "07000000" + "03" + "04" + "05"));
        record.Deserialize(reader, initialState: false);
        reader.Recycle();

        Assert.Equal([3, 4, 5], record.Votes[7]);
        Assert.Equal([1, 2, 0], record.Votes[9]);
        using (A.Host.Enter())
        {
            // The local client is 3, which fills a slot for 7 but none for 9. Target 11 has no
            // entry at all, and asking about it must simply give false.
            Assert.True(record.HasMyVote(7));
            Assert.False(record.HasMyVote(9));
            Assert.False(record.HasMyVote(11));
        }
    }

    /// <summary>
    /// The count is a single byte, so 300 targets are cut to 255. Each takes 4 + 3 = 7 bytes, which
    /// gives 1 + 255 * 7 = 1786 in total. Reading back to exactly 0 remaining bytes shows that the
    /// count matches what was written.
    /// </summary>
    [Fact]
    public void StateWritesAtMostAsManyTargetsAsItsOneByteCountNames()
    {
        var record = MakeRecord();
        for (var target = 1; target <= 300; target++)
        {
            record.Votes[target] = [2, 0, 0];
        }

        var writer = MessageWriter.Get();
        record.Serialize(writer, initialState: true);
        var bytes = writer.ToByteArray(includeHeader: false);
        writer.Recycle();

        Assert.Equal(255, bytes[0]);
        Assert.Equal(1 + (255 * 7), bytes.Length);
        var copy = MakeRecord();
        var reader = MessageReader.Get(bytes);
        copy.Deserialize(reader, initialState: true);
        Assert.Equal(0, reader.BytesRemaining);
        Assert.Equal(255, copy.Votes.Count);
        reader.Recycle();
    }

    [Fact]
    public void ACastVoteIsCountedAtHomeAndLeavesAsCall26WithTheNextBatch()
    {
        A.HostGame(Server);
        var record = MakeRecord(1, 7);
        record.NetId = 5;
        // Hosting may already have sent game data, so the count taken here picks out the first
        // batch that follows the vote.
        var before = Server.ReceivedWithTag(Tags.GameData).Count;

        using (A.Host.Enter())
        {
            record.CmdAddVote(7);
            // The vote counts locally at once, before anything is sent.
            Assert.True(record.HasMyVote(7));
        }

        A.Step(4);
        var batch = Server.WaitForTag(Tags.GameData, before + 1)[before];
        // After the game id, 0A00 is the length, ten bytes, of the message with tag 02: net id 5,
        // call 1A (26), then voter 1 and target 7 as four bytes each.
        Assert.Equal("41424344" + "0A00" + "02" + "05" + "1A" + "01000000" + "07000000", Convert.ToHexString(batch.Payload));
    }

    [Theory]
    [InlineData(26, "3 0 0")]
    [InlineData(25, null)]
    public void OnlyCall26CastsAVote(byte callId, string? slots)
    {
        // The local client is 4 but the message names voter 3, so the expected slots show that the
        // voter comes from the message.
        A.Client.AssumeClientId(4);
        var record = MakeRecord(3, 7);
        var reader = MessageReader.Get(Convert.FromHexString("03000000" + "07000000"));
        using (A.Host.Enter())
        {
            record.HandleRpc(callId, reader);
        }

        reader.Recycle();
        Assert.Equal(slots, record.Votes.TryGetValue(7, out var voters) ? string.Join(' ', voters) : null);
    }

    [Fact]
    public void TheRecordIsTheWorldsInstanceWhileItLives()
    {
        var record = MakeRecord();
        using (A.Host.Enter())
        {
            Assert.Same(record, VoteBanSystem.Instance);
            EngineObject.Destroy(record.GameObject);
        }

        // The instance is checked only after a step, which lets the destruction finish.
        A.Step();
        using (A.Host.Enter())
        {
            Assert.Null(VoteBanSystem.Instance);
        }
    }

    // The record rides on the game records' object; a second copy of that object (a repeated spawn) destroys
    // itself as it wakes and must leave the live votes the world's.
    [Fact]
    public void ASecondRecordsObjectLeavesTheLiveVotesInPlace()
    {
        // The template is found by using the spawn id as an index into the spawnables, so their
        // order matters here.
        var template = Quorvane.QuorvaneGame.CreateSpawnables()[(int)Quorvane.QuorvaneGame.GameDataSpawnId];
        using (A.Host.Enter())
        {
            var first = A.World.Templates.Instantiate(template).GetComponent<VoteBanSystem>()!;
            first.Votes[7] = [3, 0, 0];
            A.World.Templates.Instantiate(template);
            Assert.Same(first, VoteBanSystem.Instance);
        }

        // The second object is removed only when the world steps; before that, a search could
        // still find two records.
        A.Step();
        using (A.Host.Enter())
        {
            var live = Assert.Single(A.World.FindObjectsOfType<VoteBanSystem>());
            Assert.Same(live, VoteBanSystem.Instance);
            Assert.Equal([3, 0, 0], live.Votes[7]);
            Assert.Same(GameData.Instance!.GameObject, live.GameObject);
        }
    }

    private VoteBanSystem MakeRecord(params int[] participants) => MakeRecord(A, participants);

    /// <summary>
    /// AddVote ignores ids that are not clients of the game, so the participants are registered
    /// before the record is made. With none given, the record suits only tests that fill Votes or
    /// read state directly.
    /// </summary>
    private static VoteBanSystem MakeRecord(NetClientHost host, params int[] participants)
    {
        using (host.Host.Enter())
        {
            foreach (var id in participants)
            {
                host.Client.GetOrCreateClient(id);
            }

            return new GameObject(host.World, "VoteBan").AddComponent<VoteBanSystem>();
        }
    }
}
