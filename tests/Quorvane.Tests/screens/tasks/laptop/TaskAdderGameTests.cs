/*
 * Hosts a free-play game and tests the laptop's folder tree, which hands tasks to the local player
 * and takes them away. The constructor must finish starting the game before a test opens the
 * laptop, as the tree is compared with the ship's own task lists. Tests move through folders by
 * clicking their buttons, then check the items on show, the path text, the controller selection
 * and the player's tasks. Access to the game mostly goes through the host's In.
 */
using Engine.Testing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Laptop;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Tutorial;
using Quorvane.Client;
using Quorvane.Testing.Frontend;
using Quorvane.Testing.Net;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Screens.Tasks.Laptop;

/// <summary>The laptop opened in free play on the spaceship, headless.</summary>
public sealed class TaskAdderGameTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly GameClientHost _host = new("laptop", "Ann");

    /// <summary>
    /// The map id is set before hosting because it is passed to FreePlayStart. Waiting for the
    /// tutorial manager to be ready, plus two more steps, makes sure the ship and local player can
    /// be used by the tests.
    /// </summary>
    public TaskAdderGameTests()
    {
        _host.In(() =>
        {
            _host.Client.TutorialMapId = ShipMapLoader.SpaceshipId;
            FreePlayStart.Host(_host.World, _host.Client.TutorialMapId);
        });
        _host.StepUntil(() => _host.In(() => TutorialManager.InstanceExists && TutorialManager.Instance.Ready), "free play placed its dummies");
        _host.Step(2);
    }

    public void Dispose()
    {
        // The game is left while the host still exists, and the log capture is released last so
        // that it covers the shutdown too. The null check allows for a client that is already
        // gone.
        _host.In(() => QuorvaneClient.Instance?.ExitGame());
        _host.Dispose();
        _log.Dispose();
    }

    private PlayerControl Local => _host.LocalPlayer!;

    /// <summary>
    /// The optional callback runs after the console has opened but before the next step, so a test
    /// can change layout settings early.
    /// </summary>
    private TaskAdderGame Open(Action<TaskAdderGame>? before = null)
    {
        var screen = _host.In(() => (TaskAdderGame)MinigameOpener.OpenSystemConsole(SystemConsoleKind.FreeplayLaptop)!);
        before?.Invoke(screen);
        _host.Step();
        return screen;
    }

    /// <summary>
    /// Single makes this a check as well: a missing folder or two folders of the same name throws.
    /// </summary>
    private static TaskFolder FolderNamed(TaskAdderGame screen, string name) => screen.Root!.SubFolders.Single(f => f.FolderName == name);

    private static string Tr(StringNames id) => TranslationController.Instance.GetString(id);

    /// <summary>
    /// The impostor file is a TaskAddButton too, so it has to be filtered out to leave the real
    /// tasks.
    /// </summary>
    private List<TaskAddButton> Files(TaskAdderGame screen) => [.. screen.ActiveItems.OfType<TaskAddButton>().Where(f => !f.ImpostorTask)];

    private List<TaskFolder> Shown(TaskAdderGame screen) => [.. screen.ActiveItems.OfType<TaskFolder>()];

    /// <summary>
    /// Clicks the button of a folder on show now, so the folder must be a child of the current one.
    /// </summary>
    private void Enter(TaskAdderGame screen, string folder) =>
        _host.In(() => Shown(screen).Single(f => f.FolderName == folder).Button!.ReceiveClickUp());

    [Fact]
    public void TheTreeFilesEveryTaskUnderItsRoomWithBothEnginesInOneFolderAndPowerUnderItsTarget()
    {
        var screen = Open();
        _host.In(() =>
        {
            var ship = _host.Ship!;
            var engines = FolderNamed(screen, Tr(StringNames.Engines));
            // A power task belongs to the room it sends power to, other tasks to the room where
            // they start. The list mirrors that rule, so both engines must turn up in the shared
            // folder.
            var rooms = engines.Children.Select(t => t.TaskType == TaskTypes.DivertPower ? t.Data.TargetSystem : t.Data.StartAt).ToList();
            Assert.Contains(SystemTypes.LowerEngine, rooms);
            Assert.Contains(SystemTypes.UpperEngine, rooms);
            Assert.DoesNotContain(screen.Root!.SubFolders, f => f.FolderName == TranslationController.Instance.GetString(SystemTypes.LowerEngine));
            // Comparing the sum over the folders with the ship's three lists catches a task that
            // was left out or filed twice.
            Assert.Equal(ship.CommonTasks.Count + ship.LongTasks.Count + ship.NormalTasks.Count, screen.Root!.SubFolders.Sum(f => f.Children.Count));
            Assert.Equal(screen.Root!.SubFolders.Select(f => f.FolderName).Order(StringComparer.Ordinal), screen.Root!.SubFolders.Select(f => f.FolderName));

            // The chosen power task must have a target other than its start, or the test could not
            // tell the two filing rules apart. Engine targets are skipped because their folder
            // does not carry the room's own name.
            var power = ship.NormalTasks.First(t => t.TaskType == TaskTypes.DivertPower && t.Data.TargetSystem != t.Data.StartAt && t.Data.TargetSystem is not (SystemTypes.LowerEngine or SystemTypes.UpperEngine));
            var target = TranslationController.Instance.GetString(power.Data.TargetSystem!.Value);
            Assert.Contains(power, FolderNamed(screen, target).Children);
            Assert.Contains(target, TaskAdderGame.FileLabel(power), StringComparison.Ordinal);
            Assert.Equal("Tasks\\", screen.PathText!.Text);
            Assert.Equal(TaskAdderGame.ImpostorFileName, screen.ActiveItems.OfType<TaskAddButton>().Single(f => f.ImpostorTask).Text!.Text);
        });
    }

    [Fact]
    public void AFileClickedTwiceGivesTheTaskAndTakesItAwayAndUploadsOfTwoRoomsStayApart()
    {
        var screen = Open();
        var uploads = _host.In(() => screen.Root!.SubFolders.SelectMany(f => f.Children).Where(t => t.TaskType == TaskTypes.UploadData).Take(2).ToList());
        Assert.Equal(2, uploads.Count);
        // The test needs two uploads of the same type in different rooms, so this precondition is
        // asserted before anything is clicked.
        Assert.NotEqual(uploads[0].Data.StartAt, uploads[1].Data.StartAt);
        var room = _host.In(() => TranslationController.Instance.GetString(TaskAdderGame.FolderRoom(uploads[0])));
        // Tasks dealt at the start would also be found by FindTaskByType, so the player is emptied
        // first.
        _host.In(() => Local.ClearTasks());
        Enter(screen, room);
        // The slice drops the root name and its backslash: for a path "Tasks\X\" it leaves "X\".
        Assert.Equal(room + "\\", screen.PathText!.Text[(screen.PathText.Text.IndexOf('\\') + 1)..]);
        var file = Files(screen).Single(f => f.MyTask == uploads[0]);
        _host.In(file.Button!.ReceiveClickUp);
        _host.In(() =>
        {
            Assert.True(file.OverlayShown);
            Assert.Same(TaskAdderArt.CrossMark, file.Overlay!.Sprite);
            Assert.NotNull(TaskAdderGame.FindTaskByType(Local, uploads[0]));
            // The other upload has the same task type, so finding nothing here shows that the
            // lookup tells rooms apart.
            Assert.Null(TaskAdderGame.FindTaskByType(Local, uploads[1]));
        });
        _host.In(file.Button!.ReceiveClickUp);
        // One step passes between the second click and the check that the task is gone.
        _host.Step();
        _host.In(() =>
        {
            Assert.False(file.OverlayShown);
            Assert.Null(TaskAdderGame.FindTaskByType(Local, uploads[0]));
        });
    }

    [Fact]
    public void ALineNarrowerThanAFolderPutsEachFolderOnItsOwnRow()
    {
        var screen = Open(s => s.LineWidth = s.FolderWidth / 2f);
        // Going to the root again lays the folders out with the narrow width. Half a folder per
        // line leaves no room for a second one, so each must start at X = 0 on a Y of its own.
        _host.In(() => screen.GoToRoot());
        var folders = Shown(screen);
        Assert.True(folders.Count > 3);
        Assert.All(folders, f => Assert.Equal(0f, f.Transform.LocalPosition.X));
        Assert.Equal(folders.Count, folders.Select(f => f.Transform.LocalPosition.Y).Distinct().Count());
    }

    [Fact]
    public void GoingUpDoesNothingAtTheRootAndReturnsToTheRoomsFolderHighlighted()
    {
        var screen = Open();
        _host.In(screen.GoUpOne);
        Assert.Single(screen.Heirarchy);
        // The name is kept instead of the folder object, and the folder highlighted after the
        // return is compared by that name.
        var name = Shown(screen)[1].FolderName;
        _host.In(() =>
        {
            // The folder is selected before the click, as a controller would do, so the screen has
            // a selection to return to.
            ControllerManager.Instance.SetCurrentSelected(Shown(screen)[1].Button);
            Shown(screen)[1].Button!.ReceiveClickUp();
        });
        Assert.Equal(2, screen.Heirarchy.Count);
        // Entering a folder moves the selection to its first task file.
        Assert.Same(Files(screen)[0].Button, _host.In(() => ControllerManager.Instance.CurrentSelection));
        _host.In(screen.GoUpOne);
        Assert.Single(screen.Heirarchy);
        var highlighted = _host.In(() => ControllerManager.Instance.CurrentSelection);
        Assert.Equal(name, highlighted!.GetComponent<TaskFolder>()!.FolderName);
        // The remembered name is used up by the return, so it cannot affect a later visit to the
        // root.
        Assert.Equal("", screen.RestorePreviousSelectionByFolderName);
    }

    [Fact]
    public void TheImpostorFileSwitchesTheRoleAndBack()
    {
        var screen = Open();
        var file = screen.ActiveItems.OfType<TaskAddButton>().Single(f => f.ImpostorTask);
        Assert.False(file.OverlayShown);
        _host.In(file.Button!.ReceiveClickUp);
        // The role is read from the player's data, and the overlay must follow it on both clicks.
        Assert.True(_host.In(() => Local.Data!.IsImpostor));
        Assert.True(file.OverlayShown);
        _host.In(file.Button!.ReceiveClickUp);
        Assert.False(_host.In(() => Local.Data!.IsImpostor));
        Assert.False(file.OverlayShown);
    }
}
