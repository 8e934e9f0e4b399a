using System.Collections;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Tasks;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Seams;

/// <summary>
/// The task and console screens as the game asks for them: the consoles say what they need opened, the players and
/// the ship ask whether a screen is open and close it. Registered as a world service at composition; a screen name
/// the registry does not hold opens nothing.
/// </summary>
public interface ITaskScreens
{
    /// <summary>The open screen, or none; it reads empty once the screen is gone.</summary>
    ITaskScreen? Open { get; }

    /// <summary>A screen of this name is registered.</summary>
    bool Has(string? name);

    /// <summary>Opens the screen of <paramref name="task"/>'s current step for <paramref name="console"/>.</summary>
    void OpenForTask(PlayerTask task, TaskConsole console);

    /// <summary>Opens the ship screen of a system console of <paramref name="kind"/>, when the current map has one.</summary>
    void OpenSystemConsole(SystemConsoleKind kind);

    /// <summary>Opens the door panel the map names, handed <paramref name="door"/>.</summary>
    void OpenDoorPanel(string? panel, PlainDoor door);

    /// <summary>
    /// Opens the spawn chooser over <paramref name="places"/> and returns the wait until the player has a place,
    /// or null when nothing opened (no place, or no local player).
    /// </summary>
    IEnumerator? OpenSpawnChooser(IReadOnlyList<SpawnPlace> places);
}
