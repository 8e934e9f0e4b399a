/*
 * Exercises when consoles offer themselves to a player and what using one does, in a world that
 * xUnit builds afresh for each test. A test puts a player at the origin with a console at most
 * half a unit away, then either asks CanUse, which returns a distance and hands back can and
 * could, or calls Use and looks at what changed. Engine objects are made and questioned inside
 * _world.In. Task consoles also need the player to hold a fitting task, which the Crewmate helper
 * arranges.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Testing;
using Quorvane.Screens.Tasks;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Records;
using Quorvane.Tests.Game.Players;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Tests.Game.Ship.Objects.Consoles;

public sealed class ConsoleTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly MatchWorld _world = new();

    /// <summary>
    /// The world is torn down while the log capture is still in place, so lines logged during
    /// teardown still reach it.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The first row is a living player, who is offered the console. The other three are ghosts,
    /// and among them only the one with GhostsDoTasks on and GhostsIgnored off gets it, so either
    /// setting alone is enough to refuse.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, false, false)]
    public void GhostsUseTaskConsolesOnlyWhenTheOptionsAndTheConsoleAllow(bool dead, bool ghostsDoTasks, bool ghostsIgnored, bool offered)
    {
        var local = Crewmate();
        var console = _world.AddConsole<TaskConsole>(new Vector2(0.5f, 0f));
        var (distance, canUse, couldUse) = _world.In(() =>
        {
            PlayerControl.GameOptions = new GameOptionsData { GhostsDoTasks = ghostsDoTasks };
            local.Data!.IsDead = dead;
            console.GhostsIgnored = ghostsIgnored;
            var d = console.CanUse(local.Data, out var can, out var could);
            return (d, can, could);
        });

        Assert.Equal((offered, offered), (canUse, couldUse));
        // The distance also signals refusal: it is float.MaxValue when the console is not offered,
        // and otherwise the 0.5 from the origin to (0.5, 0), compared to three decimals.
        Assert.Equal(offered ? 0.5f : float.MaxValue, distance, 3);
    }

    /// <summary>
    /// The player stands at height 0. A console at height 0 is level and refuses, while one at 0.2
    /// has the player below it and accepts. The sideways offset of 0.3 is the same in both rows, so
    /// only height decides.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.2f, true)]
    public void AConsoleUsableOnlyFromBelowRefusesAPlayerLevelWithIt(float consoleAbove, bool usable)
    {
        var local = Crewmate();
        var console = _world.AddConsole<TaskConsole>(new Vector2(0.3f, consoleAbove));
        _world.In(() => console.OnlyFromBelow = true);

        var result = _world.In(() => (console.CanUse(local.Data!, out var can, out _), can));

        Assert.Equal(usable, result.can);
    }

    [Fact]
    public void AConsoleWithoutATaskForThePlayerIsNotOffered()
    {
        // No SetTasks follows here, unlike in Crewmate, so the refusal below comes from the
        // missing task and not from distance: the console is as near as in the tests that accept.
        var local = _world.AddPlayer(0, Vector2.Zero, local: true);
        var console = _world.AddConsole<TaskConsole>(new Vector2(0.5f, 0f));

        var result = _world.In(() => (console.CanUse(local.Data!, out var can, out var could), can, could));

        Assert.Equal((float.MaxValue, false, false), result);
    }

    [Fact]
    public void AnImpostorUsesOnlyConsolesThatAllowImpostors()
    {
        var local = _world.AddPlayer(0, Vector2.Zero, impostor: true, local: true);
        // The impostor gets the same task index as a crewmate would, so a refusal cannot be put
        // down to having no task.
        _world.In(() => _world.Records.SetTasks(0, [0]));
        _world.Step();
        var console = _world.AddConsole<TaskConsole>(new Vector2(0.5f, 0f));

        Assert.False(_world.In(() => { console.CanUse(local.Data!, out _, out var could); return could; }));
        // Player, place and task stay as they were, so this flag alone accounts for the changed
        // answer.
        _world.In(() => console.AllowImpostor = true);
        Assert.True(_world.In(() => { console.CanUse(local.Data!, out var can, out _); return can; }));
    }

    [Fact]
    public void TheArmsConsoleStepsOnEverySecondUseAndShowsItsPicturesInTurn()
    {
        // Three steps, so that the four uses leave the task unfinished and nothing is sent.
        _world.In(() => _world.Ship.NormalTasks[0] = new Quorvane.Game.Ship.Tasks.TaskTemplate(new TaskTemplateData { Name = "Arms", TaskType = Quorvane.Core.Vocabulary.TaskTypes.UploadData, MaxStep = 3 }));
        // Slot 0 now holds a new template, so the indexes are assigned again before Crewmate hands
        // out task 0.
        _world.In(_world.Ship.AssignTaskIndexes);
        var local = Crewmate();
        var console = _world.AddConsole<StoreArmsTaskConsole>(new Vector2(0.5f, 0f));
        var pictures = Enumerable.Range(0, 3).Select(i => new ProceduralSprite($"Arms{i}", Vector2.One, [])).ToList();
        _world.In(() =>
        {
            // With two uses to a step, the step moves on at the second and fourth use.
            console.UsesPerStep = 2;
            console.Images.AddRange(pictures);
        });

        var seen = new List<(int Step, int Picture)>();
        for (var i = 0; i < 4; i++)
        {
            _world.In(console.Use);
            // Step and picture are read together after each use. After use n the step is n / 2
            // rounded down and the picture is n modulo 3, so use 3 gives step 1 and wraps round to
            // picture 0.
            seen.Add(_world.In(() => (local.MyTasks[0].TaskStep, pictures.IndexOf(console.Image!.Sprite!))));
        }

        Assert.Equal([(0, 1), (1, 2), (1, 0), (2, 1)], seen);
    }

    [Fact]
    public void UsingATaskConsoleOpensTheTasksScreenUnderTheCamera()
    {
        // The returned player is not needed: Use takes no argument and works for the local player,
        // who only has to exist and hold the task.
        Crewmate();
        var console = _world.AddConsole<TaskConsole>(new Vector2(0.5f, 0f));
        _world.In(console.Use);

        var screen = _world.In(() => Minigame.Instance);
        Assert.NotNull(screen);
        Assert.Same(console, _world.In(() => screen!.Console));
        // The depth is compared as a local position, so it holds relative to the screen's parent,
        // wherever that parent stands.
        Assert.Equal(Minigame.Depth, _world.In(() => screen!.Transform.LocalPosition.Z));
    }

    [Fact]
    public void UsingATaskConsoleWhoseTaskHasNoScreenDoesNothing()
    {
        // This template is given only a name and a type, so Use has no screen to open. The player
        // still holds the task, which keeps this case apart from a console without a task.
        _world.In(() => _world.Ship.NormalTasks[0] = new Quorvane.Game.Ship.Tasks.TaskTemplate(new TaskTemplateData { Name = "Plain", TaskType = Quorvane.Core.Vocabulary.TaskTypes.UploadData }));
        _world.In(_world.Ship.AssignTaskIndexes);
        Crewmate();
        var console = _world.AddConsole<TaskConsole>(new Vector2(0.5f, 0f));
        _world.In(console.Use);

        Assert.Null(_world.In(() => Minigame.Instance));
    }

    /// <summary>
    /// Both rows use a dead player at the same distance, so the kind of console alone decides the
    /// answer.
    /// </summary>
    [Theory]
    [InlineData(SystemConsoleKind.EmergencyButton, false)]
    [InlineData(SystemConsoleKind.Cameras, true)]
    public void AGhostMayLookAtTheShipsScreensButNotCallAMeeting(SystemConsoleKind kind, bool offered)
    {
        var local = _world.AddPlayer(0, Vector2.Zero, local: true);
        var console = _world.In(() =>
        {
            local.Data!.IsDead = true;
            var holder = new GameObject("System");
            holder.Transform.Position = new Vector3(0.5f, 0f, 0f);
            var made = holder.AddComponent<SystemConsole>();
            made.Kind = kind;
            return made;
        });

        var result = _world.In(() => (console.CanUse(local.Data!, out var can, out var could), can, could));

        Assert.Equal((offered, offered), (result.can, result.could));
    }

    [Fact]
    public void TheAdminTableOpensTheCountMapAndTakesTheGamepadToTheTaskMap()
    {
        var local = _world.AddPlayer(0, Vector2.Zero, local: true);
        var console = _world.In(() =>
        {
            var holder = new GameObject("Admin");
            holder.Transform.Position = new Vector3(0.5f, 0f, 0f);
            return holder.AddComponent<MapConsole>();
        });
        // The mode is set to gameplay first, so that finding Task afterwards shows that Use
        // changed it.
        _world.In(Quorvane.Ui.Input.Gamepad.ConsoleJoystick.SetMode_Gameplay);
        _world.In(console.Use);

        // The world's Hud keeps its calls as text, so the opened map is checked by the recorded
        // call and not by a map object.
        Assert.Contains("ShowMap()", _world.Hud.Calls);
        Assert.Equal(Quorvane.Ui.Input.Gamepad.ConsoleJoystickMode.Task, _world.In(() => Quorvane.Ui.Input.Gamepad.ConsoleJoystick.Mode));
        Assert.True(_world.In(() => local.MyPhysics!.InputHandler!.Enabled));
    }

    /// <summary>
    /// Gives a local player with id 0 at the origin task index 0 through the records, then steps
    /// the world so the task is in place before a console is asked. A test that swaps
    /// NormalTasks[0] has to do so before calling this, since the task is made from that slot.
    /// </summary>
    private PlayerControl Crewmate()
    {
        var local = _world.AddPlayer(0, Vector2.Zero, local: true);
        _world.In(() => _world.Records.SetTasks(0, [0]));
        _world.Step();
        return local;
    }
}
