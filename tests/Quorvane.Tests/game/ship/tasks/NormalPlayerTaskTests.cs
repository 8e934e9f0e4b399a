/*
 * Checks how an ordinary task sets itself up and then answers for its state: the data drawn for
 * it, the consoles it accepts at each step, its line in the task list, its timer and its arrow. A
 * test lists consoles on the fixture, asks it for a task that comes back initialized, then sets
 * Data or StepCounter by hand and reads the result. The first task requested also builds the ship,
 * so consoles must be listed before it. Tests about random data seed UniformRandom just before the
 * task is made, because the draw happens during its setup.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Core;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Ship.Variants;

namespace Quorvane.Tests.Game.Ship.Tasks;

public sealed class NormalPlayerTaskTests : IDisposable
{
    private readonly TaskFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The number is the length of Data in bytes after setup, not a count of steps.
    /// </summary>
    public static TheoryData<TaskTypes, int> ZeroedKinds => new()
    {
        { TaskTypes.FuelEngines, 2 },
        { TaskTypes.InspectSample, 2 },
        { TaskTypes.ChartCourse, 4 },
        { TaskTypes.WaterPlants, 4 },
        { TaskTypes.SortRecords, 4 },
        { TaskTypes.StartReactor, 6 },
        { TaskTypes.OpenWaterways, 3 },
        { TaskTypes.ReplaceWaterJug, 1 },
    };

    [Theory]
    [MemberData(nameof(ZeroedKinds))]
    public void KindsThatStartEmptyGetZeroedDataOfTheirSize(TaskTypes kind, int size)
    {
        var task = _fixture.Task<NormalPlayerTask>(kind);
        Assert.Equal(new byte[size], task.Data);
        Assert.True(task.HasLocation);
        // Nothing has read Locations yet, so the search for consoles is still pending; that is why
        // a ship without consoles does no harm here.
        Assert.True(task.LocationDirty);
    }

    /// <summary>
    /// The fixture's template carries no data, so a kind without a setup of its own ends with an
    /// empty array.
    /// </summary>
    [Fact]
    public void OtherKindsKeepTheTemplatesData() =>
        Assert.Empty(_fixture.Task<NormalPlayerTask>(TaskTypes.SwipeCard).Data);

    // Each row draws from fifty seeds and checks what every draw must satisfy.
    [Theory]
    [InlineData(TaskTypes.PrimeShields)]
    [InlineData(TaskTypes.AlignEngineOutput)]
    [InlineData(TaskTypes.EnterIdCode)]
    [InlineData(TaskTypes.ResetBreakers)]
    [InlineData(TaskTypes.Decontaminate)]
    [InlineData(TaskTypes.FixShower)]
    [InlineData(TaskTypes.CleanToilet)]
    [InlineData(TaskTypes.PickUpTowels)]
    [InlineData(TaskTypes.RewindTapes)]
    [InlineData(TaskTypes.StartFans)]
    public void RandomDataStaysWithinItsRanges(TaskTypes kind)
    {
        // Holds hex strings because byte arrays compare by reference, which would make every draw
        // look different.
        var seen = new HashSet<string>();
        for (var seed = 0; seed < 50; seed++)
        {
            UniformRandom.Seed(seed);
            var data = _fixture.Task<NormalPlayerTask>(kind).Data;
            seen.Add(Convert.ToHexString(data));
            CheckRange(kind, data);
        }

        // The range checks alone would accept a constant. Three is a bound that even the narrowest
        // kind can reach: CleanToilet has only the four values 0 to 3.
        Assert.True(seen.Count >= 3, $"{kind} drew only {seen.Count} different values from fifty seeds");
    }

    [Fact]
    public void TheSameSeedDrawsTheSameData()
    {
        UniformRandom.Seed(7);
        var first = _fixture.Task<NormalPlayerTask>(TaskTypes.PickUpTowels).Data;
        // Restarts the sequence; without this call the second task would continue from where the
        // first draw stopped.
        UniformRandom.Seed(7);
        Assert.Equal(first, _fixture.Task<NormalPlayerTask>(TaskTypes.PickUpTowels).Data);
    }

    [Fact]
    public void WiringTakesEveryWiringConsoleInAscendingOrderAndStartsAtTheFirst()
    {
        // Listed as 2, 0, 1 with a console of another kind in between, so the expected 0, 1, 2 can
        // only come from filtering by kind and sorting by id.
        _fixture.Console(TaskTypes.FixWiring, 2, SystemTypes.Storage).Console(TaskTypes.FixWiring, 0, SystemTypes.Electrical)
            .Console(TaskTypes.SwipeCard, 5).Console(TaskTypes.FixWiring, 1, SystemTypes.Admin);
        for (var seed = 0; seed < 10; seed++)
        {
            UniformRandom.Seed(seed);
            var task = _fixture.Task<NormalPlayerTask>(TaskTypes.FixWiring, maxStep: 3);
            Assert.Equal([0, 1, 2], task.Data);
            // The template's room is the fixture's default, Admin; setup replaces it with the room
            // of console 0.
            Assert.Equal(SystemTypes.Electrical, task.StartAt);
        }
    }

    [Fact]
    public void VentCleaningPicksDistinctVentsAndAnAmountOfDirt()
    {
        // Three vents for two steps, so the draw has to leave one out and may not repeat one.
        _fixture.Console(TaskTypes.VentCleaning, 4, SystemTypes.Storage).Console(TaskTypes.VentCleaning, 7, SystemTypes.Nav)
            .Console(TaskTypes.VentCleaning, 9, SystemTypes.Admin);
        for (var seed = 0; seed < 20; seed++)
        {
            UniformRandom.Seed(seed);
            var task = _fixture.Task<NormalPlayerTask>(TaskTypes.VentCleaning, maxStep: 2);
            // One byte for each of the two steps, then one for the dirt.
            Assert.Equal(3, task.Data.Length);
            Assert.Equal(2, task.Data.Take(2).Distinct().Count());
            Assert.All(task.Data.Take(2), id => Assert.Contains(id, new byte[] { 4, 7, 9 }));
            Assert.InRange(task.Data[2], 4, 7);
            // The draw decides which vent comes first, so the expected room is looked up from its
            // id: data 9, 4, 6 would start in Admin.
            var first = _fixture.Ship!.AllConsoles.First(c => c.ConsoleId == task.Data[0]);
            Assert.Equal(first.Room, task.StartAt);
        }
    }

    // ResetBreakers with the order 3, 0, 6, 1, 5, 2, 4 at step 2: every breaker not yet reset is valid.
    [Theory]
    [InlineData(6, true)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    [InlineData(3, false)]
    [InlineData(0, false)]
    public void BreakersAreValidFromTheCurrentStepOn(int consoleId, bool valid)
    {
        _fixture.Console(TaskTypes.ResetBreakers, consoleId);
        var task = _fixture.Task<NormalPlayerTask>(TaskTypes.ResetBreakers, maxStep: 7);
        // Replaces the shuffled order that setup has already drawn. Positions 0 and 1 hold
        // breakers 3 and 0, so at step 2 those two are behind and the five others still open.
        task.Data = [3, 0, 6, 1, 5, 2, 4];
        task.StepCounter = 2;
        Assert.Equal(valid, task.ValidConsole(_fixture.ConsoleAt(0)));
    }

    /// <summary>
    /// The first byte that is neither 00 nor FF names the console, and without such a byte it is
    /// console 0. In 0003FF02 the leading 00 is passed over and 03 wins, so console 3 is accepted
    /// and console 2 is not, although 02 stands further on.
    /// </summary>
    [Theory]
    [InlineData("FF040000", 4, true)]
    [InlineData("FF040000", 0, false)]
    [InlineData("FFFF0000", 0, true)]
    [InlineData("FFFF0000", 4, false)]
    [InlineData("00000000", 0, true)]
    [InlineData("0003FF02", 3, true)]
    [InlineData("0003FF02", 2, false)]
    public void RecordsAreFiledAtTheConsoleOfTheFirstFolderInHand(string data, int consoleId, bool valid)
    {
        _fixture.Console(TaskTypes.SortRecords, consoleId);
        var task = _fixture.Task<NormalPlayerTask>(TaskTypes.SortRecords);
        task.Data = Convert.FromHexString(data);
        Assert.Equal(valid, task.ValidConsole(_fixture.ConsoleAt(0)));
    }

    /// <summary>
    /// Three rules side by side: AlignEngineOutput wants the id equal to the step, CleanToilet
    /// wants it equal to its data byte, and SwipeCard takes any id, here 9.
    /// </summary>
    [Theory]
    [InlineData(TaskTypes.AlignEngineOutput, 0, 0, true)]
    [InlineData(TaskTypes.AlignEngineOutput, 1, 0, false)]
    [InlineData(TaskTypes.AlignEngineOutput, 1, 1, true)]
    [InlineData(TaskTypes.CleanToilet, 2, 0, true)]
    [InlineData(TaskTypes.CleanToilet, 1, 0, false)]
    [InlineData(TaskTypes.SwipeCard, 9, 0, true)]
    public void ConsolesServeByTheirIdWhereTheKindSaysSo(TaskTypes kind, int consoleId, int step, bool valid)
    {
        _fixture.Console(kind, consoleId);
        var task = _fixture.Task<NormalPlayerTask>(kind, maxStep: 2);
        if (kind == TaskTypes.CleanToilet)
        {
            // Setup draws this byte from 0 to 3, so it is pinned to make the rows certain: console
            // 2 serves and console 1 does not.
            task.Data = [2];
        }

        task.StepCounter = step;
        Assert.Equal(valid, task.ValidConsole(_fixture.ConsoleAt(0)));
    }

    /// <summary>
    /// The console's set covers stage 1 only, and the stage is read from Data[1]. Step 5 with stage
    /// 1 is accepted although 5 lies outside the set, while step 1 with stage 0 is refused although
    /// the step alone would fit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(5, 1, true)]
    [InlineData(1, 0, false)]
    public void FuelConsolesFollowTheRefuellingStageNotTheStep(int step, int stage, bool valid)
    {
        _fixture.Console(TaskTypes.FuelEngines, 0, SystemTypes.Storage, new TaskSet(TaskTypes.FuelEngines, 1, 1));
        var task = _fixture.Task<NormalPlayerTask>(TaskTypes.FuelEngines, maxStep: 6);
        task.StepCounter = step;
        task.Data[1] = (byte)stage;
        Assert.Equal(valid, task.ValidConsole(_fixture.ConsoleAt(0)));
    }

    /// <summary>
    /// The set spans steps 0 to 2, so the step range refuses none of these rows. At step 0 the room
    /// must equal the task's start room, Storage; at step 1 a console in Admin will do; at step 2
    /// both steps are done and even Storage is refused.
    /// </summary>
    [Theory]
    [InlineData(0, SystemTypes.Storage, true)]
    [InlineData(0, SystemTypes.Admin, false)]
    [InlineData(1, SystemTypes.Admin, true)]
    [InlineData(2, SystemTypes.Storage, false)]
    public void GarbageStartsInItsRoomThenGoesToAnyChute(int step, SystemTypes room, bool valid)
    {
        _fixture.Console(TaskTypes.EmptyGarbage, 0, room, new TaskSet(TaskTypes.EmptyGarbage, 0, 2));
        var task = _fixture.Task<NormalPlayerTask>(TaskTypes.EmptyGarbage, maxStep: 2, startAt: SystemTypes.Storage);
        task.StepCounter = step;
        Assert.Equal(valid, task.ValidConsole(_fixture.ConsoleAt(0)));
    }

    [Fact]
    public void AStepSetServesOnlyItsSteps()
    {
        // Both ends of the set are inclusive: the new task at step 0 falls just below it, and step
        // 2, the upper end, is still served.
        _fixture.Console(TaskTypes.ChartCourse, 0, SystemTypes.Nav, new TaskSet(TaskTypes.ChartCourse, 1, 2));
        var task = _fixture.Task<NormalPlayerTask>(TaskTypes.ChartCourse, maxStep: 3);
        Assert.False(task.ValidConsole(_fixture.ConsoleAt(0)));
        task.StepCounter = 2;
        Assert.True(task.ValidConsole(_fixture.ConsoleAt(0)));
    }

    /// <summary>
    /// No step done gives plain text, some steps yellow, all steps green. A running timer turns the
    /// line yellow even at step 0 and takes the place of the step count.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false, "Electrical: Fix Wiring (0/2)\n")]
    [InlineData(1, 2, false, "<color=#FFFF00FF>Electrical: Fix Wiring (1/2)</color>\n")]
    [InlineData(2, 2, false, "<color=#00DD00FF>Electrical: Fix Wiring (2/2)</color>\n")]
    [InlineData(0, 2, true, "<color=#FFFF00FF>Electrical: Fix Wiring (7s)</color>\n")]
    public void TheTaskListLineShowsRoomNameAndStepsOrTimer(int step, int maxStep, bool timer, string expected)
    {
        var task = _fixture.Task<NormalPlayerTask>(TaskTypes.FixWiring, maxStep, SystemTypes.Electrical);
        task.StartAt = SystemTypes.Electrical;
        task.StepCounter = step;
        if (timer)
        {
            task.ShowTaskTimer = true;
            task.TimerStarted = TimerState.Started;
            // Shown as 7s: the seconds are cut off, not rounded.
            task.TaskTimer = 7.9f;
        }

        var builder = new StringBuilder();
        task.AppendTaskText(builder);
        Assert.Equal(expected, builder.ToString());
    }

    [Fact]
    public void AStartedRefuellingShowsYellowBeforeItsFirstStep()
    {
        var task = _fixture.Task<NormalPlayerTask>(TaskTypes.FuelEngines, maxStep: 2);
        Assert.False(task.ShouldYellowText());
        // Data[1] is the refuelling stage. It moves while StepCounter is still 0, so the colour
        // cannot depend on the step alone.
        task.Data[1] = 1;
        Assert.True(task.ShouldYellowText());
    }

    [Fact]
    public void TheTimerRunsOutOnFixedSteps()
    {
        var task = _fixture.Task<NormalPlayerTask>(TaskTypes.UploadData, maxStep: 2);
        task.TimerStarted = TimerState.Started;
        // Three steps of 1/60 second make up 0.05. After the first about 0.033 is left and the
        // timer still runs; by the third it has finished, with the time at exactly 0 and no small
        // remainder on either side.
        task.TaskTimer = 0.05f;
        task.HandleFixedStep(1f / 60f);
        Assert.Equal(TimerState.Started, task.TimerStarted);
        task.HandleFixedStep(1f / 60f);
        task.HandleFixedStep(1f / 60f);
        Assert.Equal(TimerState.Finished, task.TimerStarted);
        Assert.Equal(0f, task.TaskTimer);
    }

    [Fact]
    public void TheArrowHidesWhileCommsAreDownAndReturnsAtTheNextStepAfter()
    {
        _fixture.Console(TaskTypes.SwipeCard, 0, SystemTypes.Admin);
        var task = _fixture.Task<NormalPlayerTask>(TaskTypes.SwipeCard, maxStep: 2);
        task.Arrow = new GameObject("Arrow");
        task.UpdateArrow();
        Assert.True(task.Arrow.ActiveSelf);
        // The target is the console's position with its depth flattened to 0.
        Assert.Equal(_fixture.ConsoleAt(0).Transform.Position with { Z = 0f }, task.ArrowTarget);

        var comms = _fixture.Task<TestCommsTask>(TaskTypes.FixComms, taskClass: TaskClass.HudOverrideTask);
        // Comms count as down while the local player's list holds an IHudOverrideTask, so adding
        // this task is enough and no system has to be broken.
        _fixture.LocalPlayer.MyTasks.Add(comms);
        // The fixed step is what notices the change: it hides the arrow and sets ArrowSuspended,
        // which marks the arrow as due to come back.
        task.HandleFixedStep(1f / 60f);
        Assert.False(task.Arrow.ActiveSelf);
        Assert.True(task.ArrowSuspended);

        // A step while comms are down keeps it hidden.
        task.UpdateArrow();
        Assert.False(task.Arrow.ActiveSelf);

        _fixture.LocalPlayer.MyTasks.Remove(comms);
        // Taking the task off the list does nothing to the arrow by itself; the next fixed step
        // brings it back and clears the mark.
        Assert.False(task.Arrow.ActiveSelf);
        task.HandleFixedStep(1f / 60f);
        Assert.True(task.Arrow.ActiveSelf);
        Assert.False(task.ArrowSuspended);
    }

    [Fact]
    public void AnotherPlayersArrowStaysHidden()
    {
        _fixture.Console(TaskTypes.SwipeCard, 0, SystemTypes.Admin);
        // Owns the task without being PlayerControl.LocalPlayer, which the fixture has set to its
        // own player.
        var other = new GameObject("Other").AddComponent<PlayerControl>();
        var task = _fixture.Task<NormalPlayerTask>(TaskTypes.SwipeCard, maxStep: 2, owner: other);
        task.Arrow = new GameObject("Arrow");
        // The fixture initialized the task before it had an arrow, so setup runs again to hide the
        // new one. UpdateArrow must then not show it either.
        task.Initialize();
        Assert.False(task.Arrow.ActiveSelf);
        task.UpdateArrow();
        Assert.False(task.Arrow.ActiveSelf);
    }

    [Fact]
    public void TheArrowMovesTheTaskToTheRoomOfItsConsole()
    {
        _fixture.Console(TaskTypes.ChartCourse, 0, SystemTypes.Nav);
        // The template says Admin while the only console is in Nav, so the room asserted below can
        // only come from the console.
        var task = _fixture.Task<NormalPlayerTask>(TaskTypes.ChartCourse, maxStep: 2, startAt: SystemTypes.Admin);
        task.Arrow = new GameObject("Arrow");
        task.UpdateArrow();
        Assert.Equal(SystemTypes.Nav, task.StartAt);
    }

    [Fact]
    public void AlignmentPointsAtConsoleZeroUntilItIsAlignedThenAtTheOtherEngine()
    {
        _fixture.Console(TaskTypes.AlignEngineOutput, 0, SystemTypes.UpperEngine).Console(TaskTypes.AlignEngineOutput, 1, SystemTypes.LowerEngine);
        var task = _fixture.Task<NormalPlayerTask>(TaskTypes.AlignEngineOutput, maxStep: 2);
        task.Arrow = new GameObject("Arrow");
        task.UpdateArrow();
        Assert.Equal(SystemTypes.UpperEngine, task.StartAt);
        Assert.Equal(_fixture.ConsoleAt(0).Transform.Position with { Z = 0f }, task.ArrowTarget);
        // Marks console 0 as aligned. StepCounter stays at 0, so it is this byte, not the step,
        // that sends the arrow on to console 1.
        task.Data[2] = 1;
        task.UpdateArrow();
        Assert.Equal(SystemTypes.LowerEngine, task.StartAt);
        Assert.Equal(_fixture.ConsoleAt(1).Transform.Position with { Z = 0f }, task.ArrowTarget);
    }

    [Fact]
    public void ATaskWithoutConsolesLogsAndHasNoLocations()
    {
        // A console of another kind, so the ship is not empty and the search fails for want of a
        // match.
        _fixture.Console(TaskTypes.SwipeCard, 0);
        var task = _fixture.Task<NormalPlayerTask>(TaskTypes.ChartCourse);
        // Reading Locations runs the search, which logs the error and clears LocationDirty even
        // when nothing is found. The assertions after it depend on this read coming first.
        Assert.Null(task.Locations);
        Assert.False(task.LocationDirty);
        Assert.Null(task.FindObjectPos());
        Assert.Contains("Couldn't find location for task: ChartCourse", _fixture.Errors);
    }

    [Fact]
    public void TheStaticHelpersReadTheTaskList()
    {
        // With no player at all the answer is yes, while a player with an empty list gets no. An
        // empty list also counts as all tasks completed.
        Assert.True(PlayerTask.PlayerHasTaskOfType<IHudOverrideTask>(null));
        Assert.False(PlayerTask.PlayerHasTaskOfType<IHudOverrideTask>(_fixture.LocalPlayer));
        Assert.True(PlayerTask.AllTasksCompleted(_fixture.LocalPlayer));

        var ordinary = _fixture.Task<NormalPlayerTask>(TaskTypes.SwipeCard);
        var comms = _fixture.Task<TestCommsTask>(TaskTypes.FixComms, taskClass: TaskClass.HudOverrideTask);
        // A text entry never becomes complete, yet it must not hold back AllTasksCompleted, as the
        // last two assertions show together.
        var note = new GameObject("_Player").AddComponent<ImportantTextTask>();
        _fixture.LocalPlayer.MyTasks.AddRange([note, ordinary, comms]);

        Assert.True(PlayerTask.PlayerHasTaskOfType<IHudOverrideTask>(_fixture.LocalPlayer));
        Assert.True(PlayerTask.TaskIsEmergency(comms));
        Assert.False(PlayerTask.TaskIsEmergency(ordinary));
        Assert.False(PlayerTask.TaskIsEmergency(null));
        Assert.False(PlayerTask.AllTasksCompleted(_fixture.LocalPlayer));
        ordinary.Complete();
        comms.Complete();
        Assert.True(PlayerTask.AllTasksCompleted(_fixture.LocalPlayer));
        Assert.False(note.IsComplete);
    }

    private static void CheckRange(TaskTypes kind, byte[] data)
    {
        // A kind without a case passes through unchecked, so a new row in the theory needs its own
        // case here.
        switch (kind)
        {
            case TaskTypes.PrimeShields:
                Assert.Single(data);
                // 0x76 has bits 1, 2, 4, 5 and 6 set. Clearing those must leave nothing, so bits
                // 0, 3 and 7 may not be drawn.
                Assert.Equal(0, data[0] & ~0x76);
                break;
            case TaskTypes.AlignEngineOutput:
                Assert.Equal(4, data.Length);
                // Two bands of equal width with a gap from 103 to 151 between them; 0, 254 and 255
                // are also outside. The two bytes after the sliders start at 0.
                Assert.All(data.Take(2), v => Assert.True(v is >= 1 and <= 102 or >= 152 and <= 253, $"slider at {v}"));
                Assert.Equal([0, 0], data.Skip(2));
                break;
            case TaskTypes.EnterIdCode:
                // The code is a four-byte integer, and neither 0 nor 99999 may come up.
                Assert.InRange(BinaryPrimitives.ReadInt32LittleEndian(data), 1, 99998);
                break;
            case TaskTypes.ResetBreakers:
                // Sorting first turns this into a check for a permutation: each of the seven
                // breakers once, in whatever order.
                Assert.Equal(new byte[] { 0, 1, 2, 3, 4, 5, 6 }, data.Order());
                break;
            case TaskTypes.Decontaminate:
                Assert.InRange(Assert.Single(data), 10, 29);
                break;
            case TaskTypes.FixShower:
                var position = BinaryPrimitives.ReadSingleLittleEndian(data);
                // The position starts near one end of the range from 0 to 1, not between 0.1 and
                // 0.9.
                Assert.True(position is >= 0f and <= 0.1f or >= 0.9f and <= 1f, $"shower at {position}");
                break;
            case TaskTypes.CleanToilet:
                Assert.InRange(Assert.Single(data), 0, 3);
                break;
            case TaskTypes.PickUpTowels:
                // Eight different towels out of fourteen possible places.
                Assert.Equal(8, data.Distinct().Count());
                Assert.All(data, v => Assert.InRange(v, 0, 13));
                break;
            case TaskTypes.RewindTapes:
                var target = BinaryPrimitives.ReadSingleLittleEndian(data);
                var start = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(4));
                // Times are seconds of a day: 6:00:00 is 21600 and 17:59:59 is 64799. The target
                // fills the first four bytes and the start the next four.
                Assert.InRange(target, 6 * 3600f, (17 * 3600f) + (59 * 60f) + 59f);
                // The start may lie before or after the target, hence the absolute value; the
                // distance runs from 5:00 to 6:59 minutes.
                Assert.InRange(MathF.Abs(start - target), 300f, 419f);
                break;
            case TaskTypes.StartFans:
                Assert.Equal(4, data.Length);
                Assert.All(data, v => Assert.InRange(v, 0, 3));
                // Four zeros are ruled out, so at least one fan position differs from 0.
                Assert.Contains(data, v => v != 0);
                break;
        }
    }
}
