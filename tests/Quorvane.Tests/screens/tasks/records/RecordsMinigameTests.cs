/*
 * Follows the record-sorting task through its cabinet, its drawers and its shelves, all served by
 * one screen that picks its behaviour from the console it is opened at. The task holds one byte
 * per folder: 0 while it is in the cabinet, 1 to 8 for the console it must be carried to, and 255
 * once filed. The tests open the screen with such bytes, act on it, and check the bytes, the step
 * count and which consoles the task accepts.
 */
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Records;
using Quorvane.Testing.Minigames;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Tests.Screens.Tasks.Records;

public sealed class RecordsMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void TakingAFolderNamesAConsoleWithoutAStepAndTheCabinetShowsOnlyFoldersStillIn()
    {
        var screen = Open([0, 255, 0, 0], console: 0);
        // Only folder 1 is hidden, because its byte is 255.
        Assert.Equal([true, false, true, true], _harness.In(() => screen.Folders.Select(f => f.GameObject.ActiveSelf).ToArray()));

        _harness.Click(At(screen.Folders[2].Transform.Position));

        // Taking folder 2 writes its destination into its own byte; folder 0 stays 0, and no step
        // counts until the folder is filed.
        Assert.InRange(_harness.Task!.Data[2], 1, 8);
        Assert.Equal(0, _harness.Task.Data[0]);
        Assert.Equal(0, _harness.Task.NextStepCalls);
        _harness.RunFor(1.2);
        Assert.Null(_harness.Screen);
    }

    /// <summary>
    /// Console 3 exercises the drawer branch and console 6 the shelf branch.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void ACarriedFolderIsFiledAtItsConsoleOnceAndASecondPressDoesNothing(int console)
    {
        var screen = Open([255, (byte)console, 0, 0], console);
        Assert.Equal(console, _harness.In(() => RecordsConsoleOf(console)));

        if (console <= 4)
        {
            _harness.In(screen.FileDocument);
            // The second call comes before the screen has closed, and must not add another step.
            _harness.In(screen.FileDocument);
        }
        else
        {
            _harness.In(() => screen.PlaceBook(screen.TargetBook));
            _harness.In(() => screen.PlaceBook(screen.TargetBook));
        }

        Assert.Equal([255, 255, 0, 0], _harness.Task!.Data);
        Assert.Equal(1, _harness.Task.NextStepCalls);
        _harness.RunFor(1.5);
        Assert.Null(_harness.Screen);
    }

    [Fact]
    public void TheCabinetIsRefusedWhileAFolderIsCarried()
    {
        Open([0, 7, 0, 0], console: 0);

        // Byte 1 is 7, so a folder is on its way to console 7: that console is accepted and the
        // cabinet, console 0, is not.
        Assert.False(_harness.In(() => _harness.Task!.ValidConsole(Console(0))));
        Assert.True(_harness.In(() => _harness.Task!.ValidConsole(Console(7))));
    }

    [Fact]
    public void TheDrawerSlidesInOnOpeningAndOutOnClosing()
    {
        // Opened directly because the Open helper runs 0.8 seconds, by which time the slide is
        // over.
        var screen = _harness.OpenTask(nameof(RecordsMinigame), TaskTypes.SortRecords, [4, 0, 0, 0], consoleId: 4) as RecordsMinigame;
        _harness.Step(2);
        Assert.True(_harness.In(() => screen!.Drawer.LocalPosition.Y) > 5f);
        _harness.RunFor(0.8);
        Assert.Equal(0f, _harness.In(() => screen!.Drawer.LocalPosition.Y), 3);

        _harness.Press(Engine.Input.Key.Escape);
        _harness.Step(5);
        // Five frames after Escape the drawer is already moving away while the screen still
        // exists.
        Assert.True(_harness.In(() => screen!.Drawer.LocalPosition.Y) > 1f);
    }

    [Fact]
    public void EveryShelfOpeningPicksATargetBookAndHidesIt()
    {
        var targets = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            var screen = Open([5, 0, 0, 0], console: 5);
            targets.Add(screen.TargetBook);
            Assert.False(screen.Books[screen.TargetBook].Visible);
            _harness.In(() => screen.ForceClose());
            _harness.Step();
        }

        // The target is drawn per opening, so twelve openings must give at least two different
        // books.
        Assert.True(targets.Count > 1);
    }

    /// <summary>
    /// Gives back the id if the task accepts that console and -1 if not, so a failed comparison
    /// shows the id that was refused.
    /// </summary>
    private int RecordsConsoleOf(int console) => _harness.Task!.ValidConsole(Console(console)) ? console : -1;

    /// <summary>
    /// Makes a bare console that serves the sorting task; callers run it inside the harness's In,
    /// since it creates a game object.
    /// </summary>
    private TaskConsole Console(int id)
    {
        var console = new Engine.Core.GameObject("Records" + id).AddComponent<TaskConsole>();
        console.ConsoleId = id;
        console.TaskTypes.Add(TaskTypes.SortRecords);
        return console;
    }

    private static Vector2 At(System.Numerics.Vector3 v) => new(v.X, v.Y);

    private RecordsMinigame Open(byte[] data, int console)
    {
        var screen = (RecordsMinigame)_harness.OpenTask(nameof(RecordsMinigame), TaskTypes.SortRecords, data, consoleId: console, maxStep: 4)!;
        _harness.RunFor(0.8);
        return screen;
    }
}
