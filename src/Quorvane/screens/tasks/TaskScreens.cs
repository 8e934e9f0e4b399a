/*
 * Forwards the game's requests for task, system console, door and spawn screens to the static
 * openers, keeping no state of its own. Which screen is open is read from Minigame.Instance, so
 * the answer follows whatever the screens set there.
 */
using System.Collections;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Screens.Tasks.Spawn;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Screens.Tasks;

/// <summary>The registry's screens behind the game's seam: each request goes to the opener as the consoles once called it.</summary>
public sealed class TaskScreens : ITaskScreens
{
    public ITaskScreen? Open => Minigame.Instance;

    public bool Has(string? name) => name != null && MinigameRegistry.TryGet(name, out _);

    public void OpenForTask(PlayerTask task, TaskConsole console) => MinigameOpener.OpenForTask(task, console);

    public void OpenSystemConsole(SystemConsoleKind kind)
    {
        // A kind whose screen is not in the registry is passed over silently.
        if (Has(MinigameRegistry.SystemConsoleScreen(kind)))
        {
            MinigameOpener.OpenSystemConsole(kind);
        }
    }

    public void OpenDoorPanel(string? panel, PlainDoor door) => MinigameOpener.OpenDoorPanel(panel, door);

    /// <summary>
    /// Gives null when no chooser opens; otherwise the caller waits by running the returned
    /// enumerator.
    /// </summary>
    public IEnumerator? OpenSpawnChooser(IReadOnlyList<SpawnPlace> places) =>
        SpawnInMinigame.Open([.. places.Select(SpawnLocation.For)])?.WaitForFinish();
}
