/*
 * Checks how a client turns game-data sub-messages into objects, state and calls, above all when
 * they come early, twice, damaged or for something that is gone. No server is involved: the Data,
 * Rpc, Despawn, Sub and Spawn helpers return actions that write one sub-message, and Deliver packs
 * them into a message and passes it to HandleGameData. What cannot be handled at once waits in a
 * routine of the world, so tests step frames to let it retry, and a running routine count of zero
 * means that nothing is waiting.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Pellux;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Vornnet;

public sealed class VornNetObjectTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly NetClientHost _b = new("b");

    public VornNetObjectTests()
    {
        // Many tests deliver things before their object or owner exists, and the client warns
        // about that by design, so these three warnings are expected for the whole class.
        _log.Expect(LogLevel.Warning, "Stored data for").Expect(LogLevel.Warning, "Stored Msg").Expect(LogLevel.Warning, "Delay spawn for unowned");
    }

    private RecordingNetClient Client => _b.Client;

    public void Dispose()
    {
        _b.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void DataForAnObjectSpawnedThreeTenthsLaterIsApplied()
    {
        Deliver(Data(5, 77));
        // The data is held and retried while these frames pass. Twelve tries take a little over a
        // second, so it is still waiting when the spawn comes.
        _b.Step(9);
        Deliver(Spawn(0, VornNetClient.HostInherit, (5, 1)));
        _b.Step(4);

        var obj = Client.FindObjectByNetId<TestNetObject>(5)!;
        // The 1 is the initial state from the spawn and 77 the data that waited, so the late state
        // is applied on top of the first.
        Assert.Equal([1, 77], obj.Received);
        Assert.Equal(0, _b.World.RunningRoutineCount);
    }

    [Fact]
    public void StatesForHeldObjectsApplyAtOnceInOrderAndOneThatFailsCostsOnlyItself()
    {
        // Template 1 is built on the next frame and not at once, which is why frames are stepped
        // before both objects are looked up.
        Deliver(Spawn(0, VornNetClient.HostInherit, (5, 1)), Spawn(1, VornNetClient.HostInherit, (6, 1)));
        _b.Step(2);
        var five = Client.FindObjectByNetId<TestNetObject>(5)!;
        var six = Client.FindObjectByNetId<TestNetObject>(6)!;

        // A state three bytes short of its value, between two good ones: the batch reads on past it.
        Action<MessageWriter> truncated = w =>
        {
            w.StartMessage(VornNetClient.DataFlag);
            w.WritePacked(5u);
            w.Write((byte)3);
            w.EndMessage();
        };
        _log.Expect(LogLevel.Error, "VornNetClient: a state for object 5 failed");
        Deliver(Data(5, 10), truncated, Data(6, 20), Data(5, 11));

        // Applied within the delivery itself, with no routine left waiting.
        Assert.Equal([1, 10, 11], five.Received);
        // Object 6 still got its 20 although it came after the failed state, so the error ended
        // one sub-message and not the batch.
        Assert.Equal([1, 20], six.Received);
        Assert.Equal(0, _b.World.RunningRoutineCount);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
    }

    // The typed lookup: the object itself for its type, nothing for an unknown id, and nothing with one warning for
    // an object of another type, which only a forged or broken reference names.
    [Fact]
    public void ALookupFindingAnObjectOfAnotherTypeGivesNothingWithOneWarning()
    {
        Deliver(Spawn(0, VornNetClient.HostInherit, (5, 1)));
        _log.Expect(LogLevel.Warning, "VornNetClient: object 5 is a TestNetObject, not a OtherNetObject");

        Assert.NotNull(Client.FindObjectByNetId<TestNetObject>(5));
        // Asking for the base type also finds the object; the lookup accepts whatever can be cast
        // to the requested type.
        Assert.NotNull(Client.FindObjectByNetId<VornNetObject>(5));
        // An unknown id gives null without a warning, so the single one counted below belongs to
        // the lookup with the wrong type.
        Assert.Null(Client.FindObjectByNetId<TestNetObject>(6));
        Assert.Null(Client.FindObjectByNetId<OtherNetObject>(5));
        Assert.Single(_log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void DataForAnObjectThatNeverComesIsDroppedAfterTheTwelfthTry()
    {
        Deliver(Data(5, 77));
        _b.Host.RunUntil(() => _b.World.RunningRoutineCount == 0, TimeSpan.FromSeconds(3), "the waiting data was dropped");

        Assert.Equal(12, _log.Lines.Count(l => l.Message == "Stored data for 5"));
        // Twelve tries in 1.0 to 1.3 seconds puts them about a tenth of a second apart.
        Assert.InRange(_b.World.Time.Time, 1.0, 1.3);
        // The object now appears too late and has just its spawn state 1, so the 77 was dropped
        // and not kept for it.
        Deliver(Spawn(0, VornNetClient.HostInherit, (5, 1)));
        Assert.Equal([1], Client.FindObjectByNetId<TestNetObject>(5)!.Received);
    }

    // A relay that trusts every member passes calls on made-up ids; each is held and tried again, but the warnings
    // do not grow with the tries or with the count.
    [Fact]
    public void FiftyCallsForObjectsThatNeverComeCostOneWarningAndAreDroppedAfterTheTwelfthTry()
    {
        // Ids 60000 to 60049 are tried twelve times each, 600 tries in all, yet one warning is
        // allowed, and it names the first id.
        Deliver([.. Enumerable.Range(0, 50).Select(i => Rpc(60000 + (uint)i, 26, 1, 0, 0, 0))]);
        _b.Host.RunUntil(() => _b.World.RunningRoutineCount == 0, TimeSpan.FromSeconds(3), "the held calls were dropped");

        var held = Assert.Single(_log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.StartsWith("Stored Msg 0 RPC ", held.Message, StringComparison.Ordinal);
        Assert.EndsWith(" for 60000", held.Message, StringComparison.Ordinal);
        Assert.InRange(_b.World.Time.Time, 1.0, 1.3);
    }

    [Fact]
    public void ACallForADespawnedObjectIsDroppedAtOnceWithoutAWarning()
    {
        Deliver(Spawn(0, VornNetClient.HostInherit, (5, 1)));
        var obj = Client.FindObjectByNetId<TestNetObject>(5)!;
        // The despawn comes first in the same delivery. Its id is then known as destroyed, so the
        // call is not held in the hope of a later spawn, as it would be for an id not yet seen.
        Deliver(Despawn(5), Rpc(5, 9));

        Assert.Equal(0, _b.World.RunningRoutineCount);
        Assert.Empty(obj.Calls);
        Assert.False(_log.Contains(LogLevel.Warning, "Stored Msg"));
        _b.Step();
        // The variable still refers to an instance, so this relies on the engine's own equality,
        // which treats a destroyed object as null; Assert.Null would look at the reference. The
        // frame before it lets the destruction take effect.
        Assert.True(obj == null);
    }

    [Fact]
    public void ACallWaitsForItsObject()
    {
        Deliver(Rpc(6, 9, 0x2A));
        _b.Step(3);
        Deliver(Spawn(0, VornNetClient.HostInherit, (6, 1)));
        _b.Step(4);

        // The argument byte 0x2A has to survive the wait, so the held call keeps its own data
        // after the delivery that brought it is over.
        Assert.Equal([(9, new byte[] { 0x2A })], Client.FindObjectByNetId<TestNetObject>(6)!.Calls.Select(c => (c.CallId, c.Args)));
        Assert.True(_log.Contains(LogLevel.Warning, "Stored Msg 0 RPC 9 for 6"));
    }

    [Fact]
    public void ASpawnWaitsForItsOwnerToJoin()
    {
        Deliver(Spawn(0, 7, (5, 1)));
        // Half of the thousand frames that a spawn waits, so it must still be pending and not yet
        // built.
        _b.Step(500);
        Assert.Null(Client.FindObjectByNetId<TestNetObject>(5));

        // Making the record of participant 7 is what releases the spawn.
        Client.GetOrCreateClient(7);
        _b.Step(2);
        var obj = Client.FindObjectByNetId<TestNetObject>(5)!;
        Assert.Equal(7, obj.OwnerId);
    }

    [Fact]
    public void ASpawnGivesUpAfterAThousandFramesWithoutItsOwner()
    {
        Deliver(Spawn(0, 7, (5, 1)));
        _b.Step(1001);
        Assert.Equal(0, _b.World.RunningRoutineCount);

        // The owner comes after the limit, so nothing may be built for it any more.
        Client.GetOrCreateClient(7);
        _b.Step(2);
        Assert.Null(Client.FindObjectByNetId<TestNetObject>(5));
        // The world holds one object before anything is spawned, so 1 means that no spawned object
        // exists, here and in the other tests.
        Assert.Equal(1, _b.World.ObjectCount);
    }

    [Fact]
    public void ASpawnBuildsEveryNetworkedComponentAndAnAsynchronousTemplateOnTheNextFrame()
    {
        // Template 2 has two networked components, and each takes its own id and state from the
        // message.
        Deliver(Spawn(2, VornNetClient.HostInherit, (10, 3), (11, 4)));
        Assert.Equal(11u, Client.FindObjectByNetId<TestNetObject>(11)!.NetId);
        // The counter moves past the highest id received, 11, so an id given out locally
        // afterwards cannot collide with a spawned one.
        Assert.Equal(12u, Client.NetIdCnt);

        Deliver(Spawn(1, VornNetClient.HostInherit, (20, 8)));
        // Template 1 loads asynchronously, so the object is missing within the delivery and there
        // one frame later.
        Assert.Null(Client.FindObjectByNetId<TestNetObject>(20));
        _b.Step();
        Assert.Equal([8], Client.FindObjectByNetId<TestNetObject>(20)!.Received);
    }

    /// <summary>
    /// Id 0 stands for no object in a reference, and the other two are the top of the uint range,
    /// where moving the counter past an id runs out of numbers: 0xFFFFFFFF + 1 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0u)]
    [InlineData(0xFFFFFFFEu)]
    [InlineData(0xFFFFFFFFu)]
    public void ASpawnWithAnIdThatCannotBeLiveIsRefused(uint netId)
    {
        _log.Expect(LogLevel.Error, "refused the net id");
        Deliver(Spawn(0, VornNetClient.HostInherit, (netId, 1)));
        _b.Step();

        Assert.Empty(Client.AllObjects);
        // A refused id must not move the counter, which is still at its start value of 1.
        Assert.Equal(1u, Client.NetIdCnt);
        Assert.Equal(1, _b.World.ObjectCount);
    }

    [Fact]
    public void ASpawnOfAnIdInUseLeavesTheRegisteredObjectAlone()
    {
        Deliver(Spawn(0, VornNetClient.HostInherit, (5, 1)));
        var first = Client.FindObjectByNetId<TestNetObject>(5)!;
        // The value 2 differs from the first spawn's 1, so it would show up in Received if the
        // second state reached the registered object.
        Deliver(Spawn(0, VornNetClient.HostInherit, (5, 2)));
        _b.Step();

        Assert.Same(first, Client.FindObjectByNetId<TestNetObject>(5));
        Assert.Equal([1], first.Received);
        Assert.Equal(2, _b.World.ObjectCount);
    }

    // Spawn id 0 builds at once, 1 on the next frame (the copy comes while the first is loading), 2 has a child.
    [Theory]
    [InlineData(0u, false)]
    [InlineData(0u, true)]
    [InlineData(1u, false)]
    [InlineData(1u, true)]
    [InlineData(2u, true)]
    public void ARepeatOfASpawnIsACopyThatBuildsNothingAndKeepsTheFirstState(uint spawnId, bool character)
    {
        // The owner has to exist first; otherwise the spawns would wait for it, which the next
        // test covers.
        Client.GetOrCreateClient(7);
        var flags = character ? SpawnFlags.IsClientCharacter : SpawnFlags.None;
        (uint, int)[] first = spawnId == 2 ? [(5, 1), (6, 2)] : [(5, 1)];
        (uint, int)[] copy = spawnId == 2 ? [(5, 3), (6, 4)] : [(5, 3)];
        Deliver(Spawn(spawnId, 7, flags, first));
        // The first copy comes before a frame has passed, while template 1 is still loading, and
        // the second after the object is complete. Copies carry other values, 3 and 4, so an
        // applied copy would be seen.
        Deliver(Spawn(spawnId, 7, flags, copy));
        _b.Step(2);
        Deliver(Spawn(spawnId, 7, flags, copy));
        _b.Step(2);

        var obj = Client.FindObjectByNetId<TestNetObject>(5)!;
        Assert.Equal([1], obj.Received);
        Assert.Equal(first.Length, Client.AllObjects.Count);
        // The one object already in the world plus one for each component; the child of template 2
        // counts as an object of its own.
        Assert.Equal(1 + first.Length, _b.World.ObjectCount);
        Assert.Equal(character ? obj : null, Client.GetClient(7)!.Character);
        Assert.Equal(0, _b.World.RunningRoutineCount);
    }

    [Fact]
    public void ARepeatOfASpawnWaitingForItsOwnerIsACopy()
    {
        Deliver(Spawn(0, 7, SpawnFlags.IsClientCharacter, (5, 1)));
        _b.Step(3);
        // The first spawn is still waiting for owner 7 and has no object yet, so the repeat has to
        // be recognised from the waiting spawn. Otherwise both would build as soon as the owner
        // joins.
        Deliver(Spawn(0, 7, SpawnFlags.IsClientCharacter, (5, 3)));
        _b.Step(3);
        Client.GetOrCreateClient(7);
        _b.Step(2);

        var obj = Client.FindObjectByNetId<TestNetObject>(5)!;
        Assert.Equal([1], obj.Received);
        Assert.Same(obj, Client.GetClient(7)!.Character);
        Assert.Equal(2, _b.World.ObjectCount);
        Assert.Equal(0, _b.World.RunningRoutineCount);
    }

    // Only an exact repeat is a copy: another template, owner, flag or id list goes the refusing way, as before.
    [Theory]
    [InlineData(2u, 7, SpawnFlags.IsClientCharacter, 6u, "Double spawn character: 7 already has 5")]
    [InlineData(0u, 7, SpawnFlags.IsClientCharacter, 6u, "Double spawn character: 7 already has 5")]
    [InlineData(0u, 8, SpawnFlags.IsClientCharacter, 0u, null)]
    [InlineData(0u, 7, SpawnFlags.None, 0u, null)]
    public void ASpawnThatDiffersFromTheOneHeldIsNotACopy(uint spawnId, int owner, SpawnFlags flags, uint secondId, string? warning)
    {
        if (warning != null)
        {
            _log.Expect(LogLevel.Warning, warning);
        }

        Client.GetOrCreateClient(7);
        Client.GetOrCreateClient(8);
        Deliver(Spawn(0, 7, SpawnFlags.IsClientCharacter, (5, 1)));
        var obj = Client.FindObjectByNetId<TestNetObject>(5)!;
        // A secondId of 0 reuses id 5 with a single component, so those rows collide on the id. A
        // secondId of 6 sends ids 6 and 7, which are free, so there it is the owner's existing
        // character that stops the spawn.
        Deliver(Spawn(spawnId, owner, flags, secondId == 0 ? [(5, 2)] : [(secondId, 2), (secondId + 1, 2)]));
        _b.Step(2);

        Assert.Same(obj, Client.FindObjectByNetId<TestNetObject>(5));
        Assert.Equal([1], obj.Received);
        Assert.Same(obj, Client.GetClient(7)!.Character);
        Assert.Equal(2, _b.World.ObjectCount);
        if (warning != null)
        {
            _log.AssertLogged(LogLevel.Warning, warning);
        }
    }

    [Fact]
    public void ASpawnWithTheWrongComponentCountOrAnUnknownTemplateIsLoggedAndDropped()
    {
        _log.Expect(LogLevel.Error, "Children didn't match for spawnable 0").Expect(LogLevel.Error, "Couldn't find spawnable blueprint: 9");
        // Template 0 has one networked component but gets two, and template 9 does not exist. Both
        // travel in one delivery, so the first failure must not keep the second from being read.
        Deliver(Spawn(0, VornNetClient.HostInherit, (5, 1), (6, 1)), Spawn(9, VornNetClient.HostInherit, (7, 1)));
        _b.Step();

        Assert.Empty(Client.AllObjects);
        Assert.Equal(1, _b.World.ObjectCount);
    }

    [Fact]
    public void ADespawnOfAnObjectTheLocalClientOwnsKeepsIt()
    {
        Client.GetOrCreateClient(3);
        // Makes the local client participant 3, the owner of the object, and its ownership
        // outweighs a despawn sent by somebody else.
        SetClientId(3);
        Deliver(Spawn(0, 3, (5, 1)));
        Deliver(Despawn(5));
        _b.Step();

        Assert.NotNull(Client.FindObjectByNetId<TestNetObject>(5));
        // The id is noted as destroyed even though the object stays.
        Assert.Contains(5u, Client.DestroyedObjects);
    }

    [Fact]
    public void AnUnparsableXboxIdIsLoggedAndItsReaderReturned()
    {
        _log.Expect(LogLevel.Warning, "is not a number").Expect(LogLevel.Error, "Routines:");
        // This number is above the largest long, 9223372036854775807, but fits a ulong, so it must
        // be accepted without a warning.
        Deliver(Sub(VornNetClient.XboxDeclareXuid, w => w.Write("12345678901234567890")));
        Deliver(Sub(VornNetClient.XboxDeclareXuid, w => w.Write("not a number")));
        // A lone byte 40 announces 40 bytes of text that do not follow, so reading fails with an
        // error instead of the warning. The reader has to be given back on this path too.
        Deliver(Sub(VornNetClient.XboxDeclareXuid, w => w.Write((byte)40)));

        Assert.Equal(0, _b.World.RunningRoutineCount);
        Assert.Equal(0, Client.HeldSubMessageReaders);
        Assert.Equal(1, _log.Lines.Count(l => l.Message.Contains("is not a number", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABadSubMessageTagIsDumpedUpToAHundredAndTwentyEightBytes()
    {
        _log.Expect(LogLevel.Warning, "Bad tag 8");
        Deliver(Sub(VornNetClient.ChangeSettingsFlag, w => w.Write(new byte[200])), Sub(VornNetClient.ReadyFlag, w => w.WritePacked(4)));

        var line = Assert.Single(_log.Lines, l => l.Message.StartsWith("Bad tag 8 at 0+0=200:  ", StringComparison.Ordinal)).Message;
        // The payload has 200 bytes and the dump separates them with spaces, so counting the
        // pieces gives the number of bytes logged.
        Assert.Equal(128, line["Bad tag 8 at 0+0=200:  ".Length..].Split(' ').Length);
        Assert.Equal(0, Client.HeldSubMessageReaders);
    }

    [Fact]
    public void SceneChangeAndReadyReachTheirParticipant()
    {
        var other = Client.GetOrCreateClient(4);
        Deliver(Sub(VornNetClient.SceneChangeFlag, w =>
        {
            w.WritePacked(4);
            w.Write("OnlineGame");
        }), Sub(VornNetClient.ReadyFlag, w => w.WritePacked(4)), Sub(VornNetClient.SceneChangeFlag, w =>
        {
            // Participant 9 has no record, so its scene change is logged and makes no callback,
            // while the one for 4 goes through.
            w.WritePacked(9);
            w.Write("OnlineGame");
        }));

        Assert.True(other.IsReady);
        Assert.Equal(["CoOnPlayerChangedScene(4,OnlineGame)"], Client.Calls);
        Assert.True(_log.Contains(LogLevel.Info, "Couldn't find client 9 to change scene to OnlineGame"));
    }

    [Fact]
    public void ReadNetObjectOfZeroIsNoneWhateverFollows()
    {
        Deliver(Spawn(0, VornNetClient.HostInherit, (5, 1)));
        // The first read takes just the 0 and gives null; the second starts at the next byte and
        // finds object 5. Had the first consumed more, the second would fail.
        var reader = MessageReader.Get(new byte[] { 0, 5, 5 });
        // ReadNetObject is given no client, so it has to be called inside the world whose objects
        // it should find.
        using (_b.Host.Enter())
        {
            Assert.Null(reader.ReadNetObject<TestNetObject>());
            Assert.Same(Client.FindObjectByNetId<TestNetObject>(5), reader.ReadNetObject<TestNetObject>());
        }

        reader.Recycle();
    }

    /// <summary>
    /// The value is written as a plain four-byte int, which is what the truncated state above falls
    /// short of.
    /// </summary>
    private static Action<MessageWriter> Data(uint netId, int value) => w =>
    {
        w.StartMessage(VornNetClient.DataFlag);
        w.WritePacked(netId);
        w.Write(value);
        w.EndMessage();
    };

    private static Action<MessageWriter> Rpc(uint netId, byte callId, params byte[] args) => w =>
    {
        w.StartMessage(VornNetClient.RpcFlag);
        w.WritePacked(netId);
        w.Write(callId);
        w.Write(args);
        w.EndMessage();
    };

    private static Action<MessageWriter> Despawn(uint netId) => Sub(VornNetClient.DespawnFlag, w => w.WritePacked(netId));

    private static Action<MessageWriter> Sub(byte tag, Action<MessageWriter> body) => w =>
    {
        w.StartMessage(tag);
        body(w);
        w.EndMessage();
    };

    private static Action<MessageWriter> Spawn(uint spawnId, int owner, params (uint NetId, int Value)[] components) =>
        Spawn(spawnId, owner, SpawnFlags.None, components);

    /// <summary>
    /// The order is template, owner, flags, component count, then for each component its id and a
    /// nested message with its initial state. The count comes from the array, so a test makes a
    /// mismatch by passing more components than the template has.
    /// </summary>
    private static Action<MessageWriter> Spawn(uint spawnId, int owner, SpawnFlags flags, params (uint NetId, int Value)[] components) => w =>
    {
        w.StartMessage(VornNetClient.SpawnFlag);
        w.WritePacked(spawnId);
        w.WritePacked(owner);
        w.Write((byte)flags);
        w.WritePacked(components.Length);
        foreach (var (netId, value) in components)
        {
            w.WritePacked(netId);
            w.StartMessage(1);
            w.Write(value);
            w.EndMessage();
        }

        w.EndMessage();
    };

    private void SetClientId(int id) => Client.AssumeClientId(id);

    // Hands the client one game-data message holding the sub-messages, as the dispatch queue does.
    private void Deliver(params Action<MessageWriter>[] subMessages)
    {
        var writer = MessageWriter.Get(SendOption.None);
        foreach (var sub in subMessages)
        {
            sub(writer);
        }

        // The bytes are taken out before the writer is recycled, since a recycled writer can be
        // handed out again. The reader is not recycled here; it is left to HandleGameData.
        var reader = MessageReader.Get(writer.ToByteArray(false));
        writer.Recycle();
        using (_b.Host.Enter())
        {
            Client.HandleGameData(reader);
        }
    }

    /// <summary>
    /// A second type of networked object, used just as the wrong type in the lookup test. It is not
    /// instantiated, so its overrides exist to satisfy the base class.
    /// </summary>
    private sealed class OtherNetObject : VornNetObject
    {
        public override void HandleRpc(byte callId, MessageReader reader)
        {
        }

        public override bool Serialize(MessageWriter writer, bool initialState) => false;

        public override void Deserialize(MessageReader reader, bool initialState)
        {
        }
    }
}
