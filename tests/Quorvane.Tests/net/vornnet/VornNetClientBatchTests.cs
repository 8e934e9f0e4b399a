/*
 * Checks when a hosting client sends its batched game data and what bytes each batch holds. Every
 * test starts with client _a hosting on a fake server; objects are spawned or changed, frames are
 * stepped, and the messages the server recorded are examined. Frames last 1/30 s and a batch
 * leaves every six fixed steps of 1/60 s, so Step(3) covers exactly one batch period. Spawning,
 * sending and other client calls are made inside Host.Enter.
 */
using Engine.Testing;
using Pellux;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Vornnet;

public sealed class VornNetClientBatchTests : IDisposable
{
    /// <summary>
    /// Created first and disposed last, so the capture spans the whole life of the server and the
    /// client.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly FakeMatchmaker _server = new();
    private readonly NetClientHost _a = new("host");

    public VornNetClientBatchTests()
    {
        _a.HostGame(_server);
    }

    public void Dispose()
    {
        _a.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void BatchesLeaveEverySixFixedSteps()
    {
        // An object that stays dirty is serialized in each batch, which makes SerializeCount a
        // batch counter. The spawn serializes it too, so that count is taken as the baseline.
        var obj = Spawned(stayDirty: true);
        var spawnCount = obj.SerializeCount;
        // Stopping right after a batch fixes the phase; otherwise the counts below could be off by
        // one.
        _a.Host.RunUntil(() => obj.SerializeCount > spawnCount, 4, "a first batch");
        var before = obj.SerializeCount;

        // 30 frames of 1/30 s are 60 fixed steps of 1/60 s.
        _a.Step(30);
        Assert.Equal(10, obj.SerializeCount - before);

        // Two frames are four fixed steps, too few for a batch; the third frame completes the six.
        _a.Step(2);
        Assert.Equal(10, obj.SerializeCount - before);
        _a.Step(1);
        Assert.Equal(11, obj.SerializeCount - before);
    }

    [Fact]
    public void OneDatagramPerStreamPerBatchAndNoneForAHeaderOnlyStream()
    {
        var reliable = Spawned(stayDirty: false);
        var unreliable = Spawned(stayDirty: false);
        unreliable.SendMode = SendOption.None;
        _a.Step(3);
        var gameData = _server.WaitForTag(Tags.GameData);
        var afterSpawns = gameData.Count;
        // The spawns go out reliably even for the object whose SendMode is None; that mode shows
        // in its later changes.
        Assert.All(gameData, m => Assert.True(m.Reliable));

        // Each stream now has one change and one call to carry: 5 and call 41 reliably, 6 and call
        // 40 unreliably. Sub-tag 1 is an object's data and 2 is a call.
        reliable.Value = 5;
        unreliable.Value = 6;
        using (_a.Host.Enter())
        {
            _a.Client.SendRpc(reliable.NetId, 40, SendOption.None);
            _a.Client.SendRpc(reliable.NetId, 41);
        }

        _a.Step(3);
        var batch = _server.WaitForTag(Tags.GameData, afterSpawns + 2).Skip(afterSpawns).ToList();
        Assert.Equal(2, batch.Count);
        Assert.Equal([false, true], batch.Select(m => m.Reliable).Order());
        Assert.Equal(["1", "2"], SubTags(batch.Single(m => !m.Reliable)).Order());
        Assert.Equal(["1", "2"], SubTags(batch.Single(m => m.Reliable)).Order());

        // Nine frames are three more batch periods with nothing to send, so the message count must
        // not grow.
        _a.Step(9);
        _server.WaitForTag(Tags.GameData, afterSpawns + 2);
        Assert.Equal(afterSpawns + 2, _server.ReceivedWithTag(Tags.GameData).Count);
    }

    [Fact]
    public void AnObjectWhoseSerializeRefusesLeavesNoTraceInTheStream()
    {
        var refusing = Spawned(stayDirty: true);
        // This object stays dirty but writes nothing, so an entry begun for it has to be taken
        // back out of the stream.
        refusing.RefuseDeltas = true;
        var other = Spawned(stayDirty: false);
        _a.Step(3);
        var count = _server.WaitForTag(Tags.GameData).Count;

        other.Value = 9;
        _a.Step(3);
        var batch = _server.WaitForTag(Tags.GameData, count + 1)[count];
        Assert.Equal(["1"], SubTags(batch));
        // Game id, then a body length of 5, tag 1, the net id in one packed byte and the value 9
        // in four bytes. The length covers the id and value but not the tag.
        Assert.Equal($"41424344 0500 01 {other.NetId:X2} 09000000".Replace(" ", ""), Convert.ToHexString(batch.Payload));
    }

    [Fact]
    public void CallsSpawnsAndDespawnsWrittenBetweenBatchesLeaveInWriteOrder()
    {
        var first = Spawned(stayDirty: false);
        _a.Step(3);
        var count = _server.WaitForTag(Tags.GameData).Count;

        var second = _a.MakeObject();
        using (_a.Host.Enter())
        {
            var rpc = _a.Client.StartRpc(first.NetId, 7);
            rpc.Write((byte)0xAB);
            rpc.EndMessage();
            _a.Client.Spawn(second, VornNetClient.HostInherit);
            _a.Client.Despawn(first);
            _a.Client.SendRpc(second.NetId, 8);
        }

        _a.Step(3);
        var batch = _server.WaitForTag(Tags.GameData, count + 1)[count];
        // Call, spawn, despawn, call. Any regrouping by kind would let a call arrive before its
        // object's spawn or after its despawn.
        Assert.Equal(["2", "4", "5", "2"], SubTags(batch));
        Assert.Equal(VornNetObject.RemovedId, first.NetId);
        Assert.Null(_a.Client.FindObjectByNetId<TestNetObject>(first.NetId));
    }

    [Fact]
    public void GameOwnedObjectsAreWrittenOnlyByTheHost()
    {
        var owned = Spawned(stayDirty: true, owner: VornNetClient.HostInherit);
        using var b = new NetClientHost("b");
        b.JoinGame(_server, _a.Client.GameId);
        // The copy is registered directly with b, which is not the host. It is dirty and owned by
        // the game, so only the host rule keeps b from writing it.
        var copy = b.MakeObject();
        copy.NetId = 50;
        copy.OwnerId = VornNetClient.HostInherit;
        copy.StayDirty = true;
        copy.Value = 1;
        using (b.Host.Enter())
        {
            Assert.True(b.Client.AddNetObject(copy));
        }

        var hostBefore = owned.SerializeCount;
        // Six frames are two batch periods for each client: b writes its copy zero times, the host
        // writes its object twice.
        b.Step(6);
        _a.Step(6);
        Assert.Equal(0, copy.SerializeCount);
        Assert.Equal(2, owned.SerializeCount - hostBefore);
    }

    [Fact]
    public void TheSpawnOwnerOfTheGameIsFiveBytesAndAbsentReferencesOneZero()
    {
        var writer = MessageWriter.Get(SendOption.None);
        var obj = _a.MakeObject(spawnId: 3);
        using (_a.Host.Enter())
        {
            _a.Client.WriteSpawnMessage(obj, VornNetClient.HostInherit, SpawnFlags.None, writer);
            writer.WriteNetObject(null);
            writer.WriteNetObject(obj);
        }

        var hex = Convert.ToHexString(writer.ToByteArray(false));
        writer.Recycle();
        // The length 0x0010 counts the 16 bytes after tag 04: spawn id 3, the owner in five,
        // flags, an object count of 1, the net id, and a nested message with a four-byte value.
        // The owner FE FF FF FF 0F is packed -2. The last two bytes are the null reference and the
        // object's id.
        Assert.Equal($"100004 03 FEFFFFFF0F 00 01 {obj.NetId:X2} 0400 01 00000000 00 {obj.NetId:X2}".Replace(" ", ""), hex);
    }

    /// <summary>
    /// Lists the tags of the nested messages in stream order. The leading game id must be read
    /// first, or its bytes would be taken for a message header.
    /// </summary>
    private static List<string> SubTags(FakeServerMessage gameData)
    {
        var reader = gameData.Read();
        reader.ReadInt32();
        var tags = new List<string>();
        while (reader.BytesRemaining > 0)
        {
            tags.Add(reader.ReadMessage().Tag.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        reader.Recycle();
        return tags;
    }

    /// <summary>
    /// Queues a spawn from the host client; it reaches the server once a later step completes a
    /// batch. A stayDirty object also gets its first dirty bit here.
    /// </summary>
    private TestNetObject Spawned(bool stayDirty, int owner = VornNetClient.CurrentClient)
    {
        var obj = _a.MakeObject();
        obj.StayDirty = stayDirty;
        using (_a.Host.Enter())
        {
            _a.Client.Spawn(obj, owner);
        }

        obj.SetDirtyBit(stayDirty ? 1u : 0u);
        return obj;
    }
}
