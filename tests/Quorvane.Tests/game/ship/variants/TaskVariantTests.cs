/*
 * Checks the task classes that depart from the ordinary task in their text, their consoles or
 * their minigame. Each test lists consoles on the shared fixture, creates a task by its class, and
 * moves it on by writing StepCounter or Data directly. Line gives the task-list text, and Valid
 * asks the task about each console on the ship, so many tests compare both before and after a
 * step. The last test joins several lines into one list and reads it back through the rich text
 * parser.
 */
using System.Text;
using Engine.Drawing.Text;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Ship.Variants;
using Quorvane.Tests.Game.Ship.Tasks;

namespace Quorvane.Tests.Game.Ship.Variants;

public sealed class TaskVariantTests : IDisposable
{
    private readonly TaskFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// At step 0 the line names the start room and has a closing tag but no opening one. From step
    /// 1 on it names the upload's room, which depends on the class: Admin for UploadDataTask,
    /// Outside for DuzezizUploadTask.
    /// </summary>
    [Theory]
    [InlineData(TaskClass.UploadDataTask, 0, "Cafeteria: Download Data (0/2) </color>\n")]
    [InlineData(TaskClass.UploadDataTask, 1, "<color=#FFFF00FF>Admin: Upload Data (1/2) </color>\n")]
    [InlineData(TaskClass.UploadDataTask, 2, "<color=#00DD00FF>Admin: Upload Data (2/2) </color>\n")]
    [InlineData(TaskClass.DuzezizUploadTask, 1, "<color=#FFFF00FF>Outside: Upload Data (1/2) </color>\n")]
    public void ADataTransferNamesItsRoomAndDirectionAndClosesItsTagAlways(TaskClass taskClass, int step, string expected)
    {
        var task = _fixture.Task<UploadDataTask>(TaskTypes.UploadData, 2, SystemTypes.Cafeteria, taskClass);
        task.StepCounter = step;
        Assert.Equal(expected, Line(task));
    }

    [Theory]
    [InlineData(0, SystemTypes.Cafeteria, true)]
    [InlineData(0, SystemTypes.Admin, false)]
    [InlineData(1, SystemTypes.Admin, true)]
    [InlineData(1, SystemTypes.Cafeteria, true)]
    public void ADownloadIsDoneInItsRoomAndTheUploadAtAnyConsole(int step, SystemTypes room, bool valid)
    {
        // Both consoles stand in the row's room. The first has a set for step 0 only, and the
        // second has none and so stands for an upload console.
        _fixture.Console(TaskTypes.UploadData, 0, room, new TaskSet(TaskTypes.UploadData, 0, 0)).Console(TaskTypes.UploadData, 1, room);
        var task = _fixture.Task<UploadDataTask>(TaskTypes.UploadData, 2, SystemTypes.Cafeteria, TaskClass.UploadDataTask);
        task.StepCounter = step;
        // At step 1 either console may satisfy the row; at step 0 only the first counts, so Admin
        // fails there because the download belongs to Cafeteria.
        Assert.Equal(valid, task.ValidConsole(_fixture.ConsoleAt(0)) || (step == 1 && task.ValidConsole(_fixture.ConsoleAt(1))));
        Assert.Equal(step == 1, task.ValidConsole(_fixture.ConsoleAt(1)));
    }

    [Fact]
    public void ThePowerIsAcceptedOnlyInTheTargetRoomOnceDiverted()
    {
        // Shields and Weapons carry the same set for step 1, so only the task's target can tell
        // them apart.
        _fixture.Console(TaskTypes.DivertPower, 0, SystemTypes.Electrical)
            .Console(TaskTypes.DivertPower, 1, SystemTypes.Shields, new TaskSet(TaskTypes.DivertPower, 1, 1))
            .Console(TaskTypes.DivertPower, 2, SystemTypes.Weapons, new TaskSet(TaskTypes.DivertPower, 1, 1));
        var task = _fixture.Task<DivertPowerTask>(TaskTypes.DivertPower, 2, SystemTypes.Electrical, TaskClass.DivertPowerTask,
            t => t with { TargetSystem = SystemTypes.Shields });

        Assert.Equal([true, false, false], Valid(task));
        Assert.Equal("Electrical: Divert Power to Shields (0/2)\n", Line(task));
        task.StepCounter = 1;
        // Weapons is refused although its set covers step 1, because the power goes to Shields.
        Assert.Equal([false, true, false], Valid(task));
        // The line break comes before the closing tag here, unlike in an ordinary task's line.
        Assert.Equal("<color=#FFFF00FF>Shields: Accept Diverted Power (1/2)\n</color>", Line(task));
    }

    [Fact]
    public void AWeatherNodeIsSwitchedAtItsOwnConsoleThenFinishedWithTheSecondScreen()
    {
        // Consoles 2 and 3 are both nodes in the same room, so the first step has to choose by
        // comparing the id with NodeId. Console 9 serves step 1 only and has an id that is not the
        // node's.
        _fixture.Console(TaskTypes.ActivateWeatherNodes, 2, SystemTypes.Outside).Console(TaskTypes.ActivateWeatherNodes, 3, SystemTypes.Outside)
            .Console(TaskTypes.ActivateWeatherNodes, 9, SystemTypes.Laboratory, new TaskSet(TaskTypes.ActivateWeatherNodes, 1, 1));
        var task = _fixture.Task<WeatherNodeTask>(TaskTypes.ActivateWeatherNodes, 2, SystemTypes.Laboratory, TaskClass.WeatherNodeTask,
            t => t with { NodeId = 2, Minigame = "WeatherSwitchGame", Stage2Minigame = "WeatherMinigame" });

        Assert.Equal([true, false, false], Valid(task));
        Assert.Equal("WeatherSwitchGame", task.GetMinigameName());
        // The first step names the node where the room would stand; the second goes back to the
        // room and swaps the minigame for Stage2Minigame.
        Assert.Equal("Node IRO: Fix Weather Node (0/2)\n", Line(task));
        task.StepCounter = 1;
        Assert.Equal([false, false, true], Valid(task));
        Assert.Equal("WeatherMinigame", task.GetMinigameName());
        Assert.Equal("<color=#FFFF00FF>Laboratory: Fix Weather Node (1/2)\n</color>", Line(task));
    }

    /// <summary>
    /// FA marks a towel as picked up, and the count is the number of such bytes. With all eight
    /// marked the count disappears, but the line stays yellow since the task itself is not
    /// finished.
    /// </summary>
    [Theory]
    [InlineData("0102030405060708", "Showers: Pick Up Towels (0/8)\n")]
    [InlineData("FA02030405060708", "<color=#FFFF00FF>Showers: Pick Up Towels (1/8)</color>\n")]
    [InlineData("FAFAFAFAFAFAFAFA", "<color=#FFFF00FF>Showers: Pick Up Towels</color>\n")]
    public void TheTowelLineCountsPickedTowelsUntilAllAreUp(string data, string expected)
    {
        var task = _fixture.Task<TowelTask>(TaskTypes.PickUpTowels, 1, SystemTypes.Showers, TaskClass.TowelTask);
        task.Data = Convert.FromHexString(data);
        Assert.Equal(expected, Line(task));
    }

    /// <summary>
    /// A towel's console is valid while its id is still among the data: in FA02030405060708 the 1
    /// has been overwritten, so console 1 is refused. Console 255 is the basket, which opens only
    /// when all eight bytes are FA.
    /// </summary>
    [Theory]
    [InlineData("0102030405060708", 3, true)]
    [InlineData("FA02030405060708", 1, false)]
    [InlineData("0102030405060708", 255, false)]
    [InlineData("FAFAFAFAFAFAFAFA", 255, true)]
    [InlineData("FAFAFAFAFAFAFAFA", 3, false)]
    public void ATowelIsValidWhereItLiesAndTheBasketOnceAllAreUp(string data, int consoleId, bool valid)
    {
        _fixture.Console(TaskTypes.PickUpTowels, consoleId, SystemTypes.Showers);
        var task = _fixture.Task<TowelTask>(TaskTypes.PickUpTowels, 1, SystemTypes.Showers, TaskClass.TowelTask);
        task.Data = Convert.FromHexString(data);
        Assert.Equal(valid, task.ValidConsole(_fixture.ConsoleAt(0)));
    }

    [Fact]
    public void AWaterwayWheelTurnedToTheEndIsNotOfferedAgain()
    {
        _fixture.Console(TaskTypes.OpenWaterways, 0).Console(TaskTypes.OpenWaterways, 1).Console(TaskTypes.OpenWaterways, 2);
        var task = _fixture.Task<WaterWayTask>(TaskTypes.OpenWaterways, 3, SystemTypes.BoilerRoom, TaskClass.WaterWayTask);
        Assert.Equal(new byte[3], task.Data);
        Assert.Equal([true, true, true], Valid(task));
        // Data is indexed by console id, so this closes wheel 1 alone. Wheels 0 and 2 stay open
        // with StepCounter untouched, which shows that they need not be turned in order.
        task.Data[1] = WaterWayTask.Done;
        Assert.Equal([true, false, true], Valid(task));
    }

    [Fact]
    public void ATextEntryIsRedNeverOfferedAndNeverDone()
    {
        _fixture.Console(TaskTypes.SwipeCard, 0);
        // No task is requested from the fixture here, so the ship has to be built by hand before
        // ConsoleAt can be used.
        _fixture.BuildShip();
        var note = new Engine.Core.GameObject("_Player").AddComponent<ImportantTextTask>();
        note.Text = "Do nothing";
        note.Initialize();
        // Has no lasting effect: IsComplete is still false below.
        note.Complete();

        Assert.Equal("<color=#FF0000FF>Do nothing</color>\n", Line(note));
        Assert.False(note.IsComplete);
        Assert.Equal(0, note.TaskStep);
        Assert.False(note.ValidConsole(_fixture.ConsoleAt(0)));
    }

    // The data transfer's line closes a colour it never opened: the task list must read past it, keep the other
    // lines' colours, and not throw.
    [Fact]
    public void AStrayClosingTagLeavesTheOtherLinesAlone()
    {
        var upload = _fixture.Task<UploadDataTask>(TaskTypes.UploadData, 2, SystemTypes.Cafeteria, TaskClass.UploadDataTask);
        var started = _fixture.Task<NormalPlayerTask>(TaskTypes.FixWiring, 3, SystemTypes.Electrical);
        started.StepCounter = 1;
        var plain = _fixture.Task<NormalPlayerTask>(TaskTypes.SwipeCard, 1, SystemTypes.Admin);
        var builder = new StringBuilder();
        // The started task stands both before and after the stray tag, and the plain one follows
        // it directly, so a colour that leaked or got lost would show in one of them.
        foreach (var task in (PlayerTask[])[started, upload, plain, started])
        {
            task.AppendTaskText(builder);
        }

        var text = builder.ToString();
        var runs = RichText.Styles(text);
        var lines = text.Split('\n');
        var firstYellow = text.IndexOf("Electrical", StringComparison.Ordinal);
        var lastYellow = text.LastIndexOf("Electrical", StringComparison.Ordinal);
        var plainAt = text.IndexOf("Admin", StringComparison.Ordinal);
        var uploadAt = text.IndexOf("Cafeteria", StringComparison.Ordinal);

        // Four lines, each ending in a line break, leave an empty fifth piece after the split.
        Assert.Equal(5, lines.Length);
        Assert.Equal(RichText.StyleAt(runs, firstYellow).Color, RichText.StyleAt(runs, lastYellow).Color);
        // Needed beside the equality above, which two missing colours would also satisfy.
        Assert.NotNull(RichText.StyleAt(runs, firstYellow).Color);
        Assert.Null(RichText.StyleAt(runs, plainAt).Color);
        Assert.Null(RichText.StyleAt(runs, uploadAt).Color);
        var measured = new Engine.Drawing.HeadlessTextMeasurer().Measure(text, 0.2f, richText: true);
        // A tag that was not understood would be laid out as text, so no measured character may be
        // an opening bracket.
        Assert.DoesNotContain(measured.Characters, c => c.Character == '<');
    }

    private static string Line(PlayerTask task)
    {
        var builder = new StringBuilder();
        task.AppendTaskText(builder);
        return builder.ToString();
    }

    /// <summary>
    /// The results follow the order in which the test listed its consoles, so each position in an
    /// expected array stands for one Console call.
    /// </summary>
    private bool[] Valid(PlayerTask task) => [.. _fixture.Ship!.AllConsoles.Select(task.ValidConsole)];
}
