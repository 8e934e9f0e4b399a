using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Tasks;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Screens.Tasks;

/// <summary>
/// Creates a registered screen under the main camera at (0, 0, <see cref="Minigame.Depth"/>) and begins it: the
/// task, system and door consoles open their screens through here. A screen that is unknown, or cannot show
/// what it is handed, logs one warning and opens nothing, and the player stays free.
/// </summary>
public static class MinigameOpener
{
    /// <summary>Opens the screen of <paramref name="task"/>'s current step for <paramref name="console"/>.</summary>
    public static Minigame? OpenForTask(PlayerTask task, TaskConsole? console) =>
        Open(task.GetMinigameName(), task, console, null);

    public static Minigame? OpenSystemConsole(SystemConsoleKind kind) =>
        Open(MinigameRegistry.SystemConsoleScreen(kind), null, null, null);

    /// <summary>Opens the map's door panel, named by its map data, and hands it <paramref name="door"/>.</summary>
    public static Minigame? OpenDoorPanel(string? panel, PlainDoor door) =>
        Open(panel, null, null, door);

    public static Minigame? Open(string? name, PlayerTask? task, TaskConsole? console, PlainDoor? door) =>
        Open(name, task, console, door, Minigame.Depth, null);

    /// <summary>Opens at the local depth <paramref name="depth"/>, letting <paramref name="configure"/> hand the screen its data before it begins.</summary>
    public static Minigame? Open(string? name, PlayerTask? task, TaskConsole? console, PlainDoor? door, float depth, Action<Minigame>? configure)
    {
        if (name == null || !MinigameRegistry.TryGet(name, out var entry))
        {
            Log.Warning($"Minigame: there is no screen named \"{name}\"");
            return null;
        }

        var world = World.Current;
        var parent = Camera.Main?.Transform;
        var root = world.Templates.Instantiate(entry.Template, parent);
        root.Transform.LocalPosition = new Vector3(0f, 0f, depth);
        var screen = root.GetComponent<Minigame>();
        if (screen == null)
        {
            Log.Warning($"Minigame: the template \"{name}\" builds no screen");
            EngineObject.Destroy(root);
            return null;
        }

        if (door != null)
        {
            if (screen is not IDoorMinigame panel)
            {
                Refuse(screen, "it is no door panel");
                return null;
            }

            panel.SetDoor(door);
        }

        var fault = screen.CheckTask(task);
        if (fault != null)
        {
            Refuse(screen, fault);
            return null;
        }

        screen.Console = console;
        configure?.Invoke(screen);
        screen.Begin(task);

        // A metagame hands over to the screen it opens and goes; the caller gets whichever is open.
        return Minigame.Instance ?? (EngineObject.Exists(screen) ? screen : null);
    }

    /// <summary>Logs why <paramref name="screen"/> cannot open and removes it before it shows or holds the player.</summary>
    public static void Refuse(Minigame screen, string reason)
    {
        Log.Warning($"Minigame: cannot open \"{screen.GameObject.Name}\": {reason}");
        EngineObject.Destroy(screen.GameObject);
    }
}
