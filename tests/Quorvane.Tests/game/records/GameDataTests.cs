/*
 * Pins down how GameData stores player records, writes and reads them as network state, deals
 * tasks and counts them. A headless host is entered for the whole life of each test, so game
 * objects can be created directly. Most tests add players, call State(initial: false) to use up
 * the dirty bits this leaves, make one change and then look at the bytes, the dirty bits or the
 * counts. Receive applies such bytes to a second record set, which stands for another client.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Testing;
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Records;

namespace Quorvane.Tests.Game.Records;

public sealed class GameDataTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new("records");
    /// <summary>
    /// The scope is kept in a field because the host must stay entered from the constructor to
    /// Dispose; the test bodies create objects without entering it themselves.
    /// </summary>
    private readonly World.Scope _scope;
    private readonly GameData _records;

    public GameDataTests()
    {
        _scope = _host.Enter();
        _records = new GameObject("GameData").AddComponent<GameData>();
    }

    public void Dispose()
    {
        // The scope is left before the host it belongs to is disposed, and the log is released
        // last.
        _scope.Dispose();
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void ThePlayerBodyHasItsExactBytes()
    {
        var record = new GameData.PlayerInfo(0)
        {
            PlayerName = "abc",
            ColorId = 2,
            HatId = 0,
            PetId = 0,
            SkinId = 0,
            IsImpostor = true,
            Tasks = [new GameData.TaskInfo(7, 0), new GameData.TaskInfo(9, 1) { Complete = true }],
        };

        // The bytes are the name's length 03 and its letters, the colour 02, three zeros for the
        // cosmetics, the flags 02 for an impostor, the task count 02, then the id and the done
        // mark of each task: 00 00 and 01 01. The kinds 7 and 9 do not appear, and neither does
        // the player id, which the caller has to write.
        Assert.Equal(Hex("03 61 62 63 02 00 00 00 02 02 00 00 01 01"), Body(record));
    }

    /// <summary>
    /// Numbers are packed with seven bits to a byte. The unset colour -1 and the three unset
    /// cosmetics each become FF FF FF FF 0F. The colour 300 is 2 × 128 + 44, so it becomes AC 02.
    /// All three flags together give 07, and a record without tasks ends in the count 00.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, -1, "00 FF FF FF FF 0F FF FF FF FF 0F FF FF FF FF 0F FF FF FF FF 0F 00 00")]
    [InlineData(true, true, true, 300, "00 AC 02 FF FF FF FF 0F FF FF FF FF 0F FF FF FF FF 0F 07 00")]
    public void AFreshRecordAndEveryFlagHaveTheirBytes(bool disconnected, bool impostor, bool dead, int color, string hex)
    {
        var record = new GameData.PlayerInfo(4) { ColorId = color, Disconnected = disconnected, IsImpostor = impostor, IsDead = dead };
        Assert.Equal(Hex(hex), Body(record));
    }

    /// <summary>
    /// The expected bodies come from Body, so this test checks only the framing round them; the
    /// exact bytes of a body are fixed by the two tests above.
    /// </summary>
    [Fact]
    public void TheInitialStateOfThreePlayersIsTheCountThenIdAndBodyEach()
    {
        var players = AddPlayers(0, 1, 2);
        _records.UpdateName(1, "b");

        var expected = new List<byte> { 3 };
        foreach (var player in players)
        {
            expected.Add(player.PlayerId);
            expected.AddRange(Body(player.Data!));
        }

        Assert.Equal(expected, State(initial: true));
    }

    [Fact]
    public void APartialStateWithOneDirtyPlayerIsOneNestedMessageTaggedWithItsId()
    {
        AddPlayers(0, 1, 2);
        // Adding the players marked them dirty. Writing a partial state uses those bits up, so the
        // next one holds only the colour change.
        State(initial: false);

        _records.UpdateColor(1, 5);
        var bytes = State(initial: false);

        var body = Body(_records.GetPlayerById(1)!);
        var reader = MessageReader.Get(bytes);
        var message = reader.ReadMessage();
        Assert.Equal(1, message.Tag);
        // The id travels as the message tag and is not repeated in the body, unlike in the initial
        // state, where it stands as a byte before the body.
        Assert.Equal(body, message.ReadBytes(message.BytesRemaining));
        Assert.Equal(0, reader.BytesRemaining);
        Assert.Equal(0u, _records.DirtyBits);
    }

    [Fact]
    public void APartialStateWithNothingDirtyIsEmptyYetReportsWritten()
    {
        AddPlayers(0, 1);
        State(initial: false);

        var writer = MessageWriter.Get();
        // Serialize returns true even when it has written no bytes, so a caller cannot use the
        // result to tell whether there is anything to send.
        Assert.True(_records.Serialize(writer, false));
        Assert.Empty(writer.ToByteArray(false));
        writer.Recycle();
    }

    [Fact]
    public void StateRoundTripsAndTasksComeBackWithoutTheirKinds()
    {
        AddPlayers(0, 3);
        _records.UpdateName(0, "Ann");
        _records.SetTasks(3, [4, 5]);
        _records.AllPlayers[1].Tasks![1].Complete = true;

        var copy = Receive(State(initial: true), initial: true);

        Assert.Equal([0, 3], copy.AllPlayers.Select(p => (int)p.PlayerId));
        Assert.Equal("Ann", copy.AllPlayers[0].PlayerName);
        // A player without tasks comes back with an empty list and not with null.
        Assert.NotNull(copy.AllPlayers[0].Tasks);
        Assert.Empty(copy.AllPlayers[0].Tasks!);
        // The kinds 4 and 5 are not part of the state, so the copy has 0 in their place. The ids
        // and the done marks do survive.
        Assert.Equal([(0u, (byte)0, false), (1u, (byte)0, true)], copy.AllPlayers[1].Tasks!.Select(t => (t.Id, t.TypeId, t.Complete)));
    }

    [Fact]
    public void ACopyDealtTheTasksByTheCallKeepsTheirKindsWhenALaterStateArrives()
    {
        AddPlayers(0, 3);
        _records.SetTasks(3, [4, 5]);
        var copy = Receive(State(initial: true), initial: true);

        // The deal reaches the copy as the call leaves it; then the host's next state, with a task done.
        copy.GetPlayerById(3)!.Tasks = [new GameData.TaskInfo(4, 0), new GameData.TaskInfo(5, 1)];
        _records.AllPlayers[1].Tasks![1].Complete = true;
        Receive(State(initial: false), initial: false, into: copy);

        // The kinds come from the list the copy already held and the done mark comes from the
        // state. Replacing the list outright would have set both kinds back to 0.
        Assert.Equal([(0u, (byte)4, false), (1u, (byte)5, true)], copy.GetPlayerById(3)!.Tasks!.Select(t => (t.Id, t.TypeId, t.Complete)));
    }

    [Fact]
    public void APartialStateUpdatesKnownRecordsAndCreatesUnknownOnes()
    {
        AddPlayers(0, 1);
        var copy = Receive(State(initial: true), initial: true);
        // The result is dropped on purpose: it uses up the dirty bits from adding the players, so
        // that the partial state below carries only players 1 and 9.
        State(initial: false);

        _records.UpdateName(1, "Bo");
        _records.AddPlayer(NewPlayer(9));
        var partial = State(initial: false);
        Receive(partial, initial: false, into: copy);

        Assert.Equal([0, 1, 9], copy.AllPlayers.Select(p => (int)p.PlayerId));
        Assert.Equal("Bo", copy.GetPlayerById(1)!.PlayerName);
    }

    /// <summary>
    /// The initial state is 01 02 and then the body 03 61 62 63 01 and so on. Five bytes end inside
    /// the name, and nine end among the cosmetics. The partial state has a three-byte header, so
    /// four bytes leave a body of 03 alone, which announces three letters that do not follow.
    /// </summary>
    [Theory]
    [InlineData(true, 5)]
    [InlineData(true, 9)]
    [InlineData(false, 4)]
    public void AStateCutShortRaisesTheDataErrorAndAppliesNoPartOfIt(bool initial, int cut)
    {
        var source = new GameData.PlayerInfo(2) { PlayerName = "abc", ColorId = 1, HatId = 0, PetId = 0, SkinId = 0 };
        var writer = MessageWriter.Get();
        if (initial)
        {
            writer.WritePacked(1);
            writer.Write((byte)2);
            GameData.WriteBody(writer, source);
        }
        else
        {
            writer.StartMessage(2);
            GameData.WriteBody(writer, source);
            writer.EndMessage();
        }

        var bytes = writer.ToByteArray(false)[..cut];
        writer.Recycle();
        if (!initial)
        {
            // Keep the header consistent with what follows, so the body itself is what runs short.
            bytes[0] = (byte)(cut - 3);
        }

        Assert.Throws<InvalidDataException>(() => _records.Deserialize(MessageReader.Get(bytes), initial));
        // The record must not be added before its body has been read in full, or a broken state
        // would leave a half-filled player behind.
        Assert.Empty(_records.AllPlayers);
    }

    [Fact]
    public void MoreTasksThanTheCountByteHoldsKeepTheRestOfTheStateReadable()
    {
        AddPlayers(0, 1);
        // The count is a single byte, so at most 255 tasks can be written. A count of 300 cut down
        // to a byte would read 44, and the remaining tasks would be taken for the next player.
        // Player 1's name shows that the reader is still in step.
        _records.SetTasks(0, new byte[300]);
        _records.UpdateName(1, "after");

        var copy = Receive(State(initial: true), initial: true);

        Assert.Equal(255, copy.GetPlayerById(0)!.Tasks!.Count);
        Assert.Equal("after", copy.GetPlayerById(1)!.PlayerName);
    }

    [Fact]
    public void LookupsAndFreeIds()
    {
        _records.Deserialize(MessageReader.Get(InitialStateWithIds(255, 0, 1, 3)), true);

        // A record with id 255 was just read in, yet looking up 255 gives null: that id stands for
        // no player.
        Assert.Null(_records.GetPlayerById(255));
        Assert.Equal(3, _records.GetPlayerById(3)!.PlayerId);
        // Ids 0, 1 and 3 are taken, so the lowest gap is 2.
        Assert.Equal(2, _records.GetAvailableId());
    }

    [Fact]
    public void WithEveryIdTakenNoneIsAvailable()
    {
        // The ids 0 to 126 are all in use, which exhausts the range that GetAvailableId searches,
        // and it answers -1.
        _records.Deserialize(MessageReader.Get(InitialStateWithIds([.. Enumerable.Range(0, 127).Select(i => (byte)i)])), true);
        Assert.Equal(-1, _records.GetAvailableId());
    }

    [Fact]
    public void SetTasksNumbersTasksInDealingOrderAndHandsThemToThePlayer()
    {
        var player = AddPlayers(6)[0];
        // Clears the bit set by adding the player, so that the dirty bit checked below must come
        // from SetTasks.
        State(initial: false);

        _records.SetTasks(6, [10, 20, 30]);

        var tasks = _records.GetPlayerById(6)!.Tasks!;
        Assert.Equal([(0u, (byte)10), (1u, (byte)20), (2u, (byte)30)], tasks.Select(t => (t.Id, t.TypeId)));
        Assert.True(_records.IsDirtyBitSet(6));

        // The player builds its task objects from the list once a ship exists.
        ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2);
        _host.RunFrames(1);
        // Each task object carries the id from the dealing order, and its Index is the kind that
        // was dealt.
        Assert.Equal([(0u, 10), (1u, 20), (2u, 30)], player.MyTasks.Select(t => (t.Id, t.Index)));
    }

    [Fact]
    public void TheSetTasksCallIsReadFromItsPayload()
    {
        AddPlayers(1);
        var writer = MessageWriter.Get();
        // The payload is the player id as one byte, then the kinds as a byte array with its size
        // in front.
        writer.Write((byte)1);
        writer.WriteBytesAndSize([3, 4]);
        _records.HandleRpc((byte)RpcCalls.SetTasks, MessageReader.Get(writer.ToByteArray(false)));
        // A call id of 77 with unrelated bytes must neither throw nor disturb the tasks just set.
        _records.HandleRpc(77, MessageReader.Get([1, 2, 3]));
        writer.Recycle();

        Assert.Equal([3, 4], _records.GetPlayerById(1)!.Tasks!.Select(t => (int)t.TypeId));
    }

    /// <summary>
    /// Player 8 has no record, player 1 is marked as disconnected, and player 2 has a record but no
    /// object in the world. A null line means only that no log line is checked for that row.
    /// </summary>
    [Theory]
    [InlineData("unknown", "Could not set tasks for player id: 8")]
    [InlineData("disconnected", null)]
    [InlineData("no object", "Could not set tasks for player (Lee): 2")]
    public void TasksForAPlayerThatCannotTakeThemAreDroppedWithoutDirtying(string which, string? line)
    {
        AddPlayers(1);
        // Reading record 2 from a state creates it without a PlayerControl, which is what the
        // third row needs. Record 1 stays in the list, since the initial state adds to the records
        // and does not clear them.
        _records.Deserialize(MessageReader.Get(InitialStateWithIds(2)), true);
        _records.UpdateName(2, "Lee");
        _records.GetPlayerById(1)!.Disconnected = true;
        // The rename and the additions have left dirty bits; they must be gone before SetTasks
        // runs, or the zero checked below would prove nothing.
        State(initial: false);

        var id = which switch { "unknown" => 8, "disconnected" => 1, _ => 2 };
        _records.SetTasks((byte)id, [1]);

        Assert.Equal(0u, _records.DirtyBits);
        Assert.All(_records.AllPlayers, p => Assert.Empty(p.Tasks ?? []));
        if (line != null)
        {
            _log.AssertLogged(LogLevel.Info, line);
        }
    }

    [Fact]
    public void CompletingCountsOnceAndWarnsOnRepeatsAndUnknownIds()
    {
        // The warnings have to be announced before they occur. Completion goes by task id, not by
        // kind: the kinds 1 and 2 got the ids 0 and 1, so id 1 is the second task and id 9 does
        // not exist.
        _log.Expect(LogLevel.Warning, "Double complete task: 1").Expect(LogLevel.Warning, "Couldn't find task: 9");
        var player = AddPlayers(0)[0];
        _records.SetTasks(0, [1, 2]);
        _records.RecomputeTaskCounts();

        _records.CompleteTask(player, 1);
        _records.CompleteTask(player, 1);
        _records.CompleteTask(player, 9);

        // Nothing recounts after the completions, so CompleteTask must raise the total itself, and
        // the repeated call must not raise it again.
        Assert.Equal(1, _records.CompletedTasks);
        _log.AssertLogged(LogLevel.Warning, "Double complete task: 1");
        _log.AssertLogged(LogLevel.Warning, "Couldn't find task: 9");
    }

    /// <summary>
    /// The numbers come from player 1 alone, with three tasks of which one is done. Player 0 is an
    /// impostor in every row, so its two tasks must not show up in the total.
    /// </summary>
    public static TheoryData<string, int, int> CountCases => new()
    {
        { "crew", 3, 1 },
        { "impostor", 0, 0 },
        { "disconnected", 0, 0 },
        { "no object", 0, 0 },
        { "dead, ghosts do tasks", 3, 1 },
        { "dead, ghosts do not", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(CountCases))]
    public void TaskCountsLeaveOutWhoCannotWinByTasks(string who, int total, int completed)
    {
        var players = AddPlayers(0, 1);
        _records.SetTasks(0, [1, 2]);
        _records.SetTasks(1, [1, 2, 3]);
        _records.GetPlayerById(1)!.Tasks![0].Complete = true;
        _records.GetPlayerById(0)!.IsImpostor = true;
        var record = _records.GetPlayerById(1)!;
        PlayerControl.GameOptions.GhostsDoTasks = who != "dead, ghosts do not";
        switch (who)
        {
            case "impostor":
                record.IsImpostor = true;
                break;
            case "disconnected":
                record.Disconnected = true;
                break;
            case "no object":
                // The object is destroyed at once, while the record stays in the list, so the
                // count has to look at the object and not only at the record.
                EngineObject.DestroyImmediate(players[1].GameObject);
                break;
            case "dead, ghosts do tasks":
            case "dead, ghosts do not":
                record.IsDead = true;
                break;
        }

        _records.RecomputeTaskCounts();

        Assert.Equal((total, completed), (_records.TotalTasks, _records.CompletedTasks));
    }

    public static TheoryData<string> Changes => ["complete", "impostor", "dead", "ghost rule", "new options", "disconnected", "destroyed", "new task list", "removed", "added", "state"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void CountsAreWorkedOutOnlyAfterAChangeAndMatchAFreshCount(string change)
    {
        var players = AddPlayers(0, 1, 2);
        foreach (var player in players)
        {
            _records.SetTasks(player.PlayerId, [1, 2, 3]);
        }

        _records.RecomputeTaskCounts();
        // TaskCountPasses goes up when the counts are really worked out, so ten further calls with
        // no change must leave it as it is.
        var passes = _records.TaskCountPasses;
        for (var i = 0; i < 10; i++)
        {
            _records.RecomputeTaskCounts();
        }

        Assert.Equal(passes, _records.TaskCountPasses);

        var target = _records.GetPlayerById(1)!;
        switch (change)
        {
            case "complete":
                target.Tasks![2].Complete = true;
                break;
            case "impostor":
                target.IsImpostor = true;
                break;
            case "dead":
                PlayerControl.GameOptions.GhostsDoTasks = false;
                target.IsDead = true;
                break;
            case "ghost rule":
                target.IsDead = true;
                // Counting here settles the death first, so the option is the only thing that has
                // changed when the counts are asked for again.
                _records.RecomputeTaskCounts();
                PlayerControl.GameOptions.GhostsDoTasks = false;
                break;
            case "new options":
                target.IsDead = true;
                _records.RecomputeTaskCounts();
                // The whole options object is replaced, so noticing changes on the old object
                // alone would not be enough.
                PlayerControl.GameOptions = new GameOptionsData { GhostsDoTasks = false };
                break;
            case "disconnected":
                target.Disconnected = true;
                break;
            case "destroyed":
                // No frame runs before the recount, so a player must stop counting as soon as
                // Destroy has been called.
                EngineObject.Destroy(players[1].GameObject);
                break;
            case "new task list":
                _records.SetTasks(1, [1]);
                break;
            case "removed":
                _records.RemovePlayer(1);
                break;
            case "added":
                _records.AddPlayer(NewPlayer(5));
                _records.SetTasks(5, [1, 1]);
                break;
            case "state":
                // The state gives player 1 one finished task in place of three open ones, so both
                // numbers change.
                var other = new GameData.PlayerInfo(1) { Tasks = [new GameData.TaskInfo(0, 0) { Complete = true }] };
                var writer = MessageWriter.Get();
                writer.StartMessage(1);
                GameData.WriteBody(writer, other);
                writer.EndMessage();
                _records.Deserialize(MessageReader.Get(writer.ToByteArray(false)), false);
                writer.Recycle();
                break;
        }

        _records.RecomputeTaskCounts();

        Assert.Equal(FreshCount(), (_records.TotalTasks, _records.CompletedTasks));
        // Before the change the counts were 9 and 0, three players with three open tasks each.
        // This guards the test itself: a change without effect would let a stale count pass the
        // comparison above.
        Assert.NotEqual((9, 0), (_records.TotalTasks, _records.CompletedTasks));
        var after = _records.TaskCountPasses;
        _records.RecomputeTaskCounts();
        Assert.Equal(after, _records.TaskCountPasses);
    }

    [Fact]
    public void PracticeTasksTakeTheNextIdAndCountAtOnce()
    {
        AddPlayers(0);
        // The player has no tasks yet, so the first practice task gets id 0. SetTasks then
        // replaces the list with ids 0 to 2, which makes 3 the next id below.
        Assert.Equal(0u, _records.TutOnlyAddTask(0));
        _records.SetTasks(0, [1, 1, 1]);
        _records.RecomputeTaskCounts();

        Assert.Equal(3u, _records.TutOnlyAddTask(0));
        // The total is already 4 although RecomputeTaskCounts was not called after the addition.
        Assert.Equal(4, _records.TotalTasks);
        _records.TutOnlyRemoveTask(0, 1);
        _records.TutOnlyRemoveTask(0, 42);

        // Removing id 1 leaves the other ids as they were, and removing the unknown id 42 does
        // nothing. Ids are therefore not positions in the list once a task has been removed.
        Assert.Equal([0u, 2u, 3u], _records.GetPlayerById(0)!.Tasks!.Select(t => t.Id));
        Assert.Equal(3, _records.TotalTasks);
    }

    [Fact]
    public void ASecondRecordSetDestroysItselfAndTheFirstStays()
    {
        var dupe = new GameObject("Dupe").AddComponent<GameData>();

        Assert.Same(_records, GameData.Instance);
        Assert.False(EngineObject.Exists(dupe));
        _log.AssertLogged(LogLevel.Info, "Destroying dupe GameData");
    }

    [Fact]
    public void RemovingMarksEveryPlayerDirtyAndAnUnknownIdIsRefused()
    {
        AddPlayers(0, 1);
        State(initial: false);

        Assert.False(_records.RemovePlayer(7));
        Assert.Equal(0u, _records.DirtyBits);
        Assert.True(_records.RemovePlayer(1));
        // A removal sets all 32 bits and not just that of the removed id, so every remaining
        // record goes out with the next partial state.
        Assert.Equal(uint.MaxValue, _records.DirtyBits);
        Assert.Equal([0], _records.AllPlayers.Select(p => (int)p.PlayerId));
    }

    [Fact]
    public void ARecordFindsItsPlayerByIdOnceItsCachedObjectIsGone()
    {
        var first = AddPlayers(4)[0];
        var record = _records.GetPlayerById(4)!;
        Assert.Same(first, record.Object);

        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Null(record.Object);
        var second = NewPlayer(4);
        Assert.Same(second, record.Object);
        // The new player was never passed to AddPlayer; it finds the old record through its id,
        // just as the record finds the player.
        Assert.Same(record, second.Data);
    }

    /// <summary>
    /// Each of the first five rows leaves one field unset: an empty name, a colour of -1, or
    /// uint.MaxValue for a cosmetic. The last row shows that 0 is a valid choice for the colour and
    /// the cosmetics.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0u, 0u, 0u, true)]
    [InlineData("a", -1, 0u, 0u, 0u, true)]
    [InlineData("a", 0, uint.MaxValue, 0u, 0u, true)]
    [InlineData("a", 0, 0u, uint.MaxValue, 0u, true)]
    [InlineData("a", 0, 0u, 0u, uint.MaxValue, true)]
    [InlineData("a", 0, 0u, 0u, 0u, false)]
    public void ARecordIsIncompleteUntilNameColourAndCosmeticsAreSet(string name, int color, uint hat, uint pet, uint skin, bool incomplete)
    {
        var record = new GameData.PlayerInfo(0) { PlayerName = name, ColorId = color, HatId = hat, PetId = pet, SkinId = skin };
        Assert.Equal(incomplete, record.IsIncomplete);
    }

    [Fact]
    public void LeavingInTheLobbyRemovesTheRecordAndEveryRecordWithoutAPlayer()
    {
        var players = AddPlayers(0, 1, 2);
        // The overload with a player removes that player's record. The one without arguments, used
        // below, goes through the list and drops each record whose player object is gone.
        _records.HandleDisconnect(players[0], VornNet.DisconnectReasons.ExitGame);
        Assert.Equal([1, 2], _records.AllPlayers.Select(p => (int)p.PlayerId));

        EngineObject.DestroyImmediate(players[2].GameObject);
        _records.HandleDisconnect();
        Assert.Equal([1], _records.AllPlayers.Select(p => (int)p.PlayerId));
    }

    internal static byte[] Body(GameData.PlayerInfo record)
    {
        var writer = MessageWriter.Get();
        GameData.WriteBody(writer, record);
        var bytes = writer.ToByteArray(false);
        writer.Recycle();
        return bytes;
    }

    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// Builds an initial state by hand: a packed count, then an id byte and a fresh body for each
    /// player. This allows ids and records without objects that AddPlayers could not produce.
    /// </summary>
    private static byte[] InitialStateWithIds(params byte[] ids)
    {
        var writer = MessageWriter.Get();
        writer.WritePacked(ids.Length);
        foreach (var id in ids)
        {
            writer.Write(id);
            GameData.WriteBody(writer, new GameData.PlayerInfo(id));
        }

        var bytes = writer.ToByteArray(false);
        writer.Recycle();
        return bytes;
    }

    /// <summary>
    /// Only creates the player object; a record exists once AddPlayer is called, unless one with
    /// the same id is already there.
    /// </summary>
    private static PlayerControl NewPlayer(byte id)
    {
        var player = new GameObject("Player" + id).AddComponent<PlayerControl>();
        player.PlayerId = id;
        return player;
    }

    /// <summary>
    /// Applies the counting rules afresh to every record, without the kept totals, as a yardstick
    /// for RecomputeTaskCounts. A change to who counts has to be made here too.
    /// </summary>
    private (int Total, int Completed) FreshCount()
    {
        var ghosts = PlayerControl.GameOptions.GhostsDoTasks;
        var counted = _records.AllPlayers.Where(p => !p.Disconnected && p.Tasks != null && p.Object != null && !(p.IsDead && !ghosts) && !p.IsImpostor).ToList();
        return (counted.Sum(p => p.Tasks!.Count), counted.Sum(p => p.Tasks!.Count(t => t.Complete)));
    }

    private List<PlayerControl> AddPlayers(params byte[] ids)
    {
        var players = new List<PlayerControl>();
        foreach (var id in ids)
        {
            var player = NewPlayer(id);
            _records.AddPlayer(player);
            players.Add(player);
        }

        return players;
    }

    /// <summary>
    /// Besides returning the bytes, a partial write clears the dirty bits, so some tests call this
    /// only for that effect and ignore the result.
    /// </summary>
    private byte[] State(bool initial)
    {
        var writer = MessageWriter.Get();
        Assert.True(_records.Serialize(writer, initial));
        var bytes = writer.ToByteArray(false);
        writer.Recycle();
        return bytes;
    }

    private GameData Receive(byte[] state, bool initial, GameData? into = null)
    {
        // The copy needs a world of its own, because a second GameData in the sender's world would
        // destroy itself as a duplicate. The host is disposed on return, so callers may use the
        // copy's records but should not expect a living world behind them.
        using var other = new HeadlessHost("receiver");
        using (other.Enter())
        {
            into ??= new GameObject("Copy").AddComponent<GameData>();
        }

        into.Deserialize(MessageReader.Get(state), initial);
        return into;
    }
}
