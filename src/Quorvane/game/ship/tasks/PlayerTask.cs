using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Tasks;

/// <summary>
/// A task held by a player, a component on a scene object of its own under the player. Progress stays on the owning
/// client; only completion travels. The screen it opens is named by <see cref="MinigameName"/>.
/// </summary>
public abstract class PlayerTask : Behaviour
{
    /// <summary>The template's number, which the host deals.</summary>
    public int Index { get; set; }

    /// <summary>The task's id within its player: its place in the dealt list, or 255 for a sabotage repair task.</summary>
    public uint Id { get; set; }

    public PlayerControl? Owner { get; set; }

    /// <summary>The room shown in the task list; several kinds move it as they go.</summary>
    public SystemTypes StartAt { get; set; }

    public TaskTypes TaskType { get; set; }

    /// <summary>The name of the screen the task opens, as the registry and the map data name it.</summary>
    public string? MinigameName { get; set; }

    /// <summary>The task has consoles on the map.</summary>
    public bool HasLocation { get; set; }

    /// <summary>The console positions must be read again by the map overlay.</summary>
    public bool LocationDirty { get; set; } = true;

    public abstract int TaskStep { get; }

    public abstract bool IsComplete { get; }

    /// <summary>
    /// The places of the consoles that serve the task now, or null when none does; reading it clears
    /// <see cref="LocationDirty"/>.
    /// </summary>
    public List<Vector2>? Locations
    {
        get
        {
            LocationDirty = false;
            var positions = FindValidConsolesPositions();
            return positions.Count > 0 ? positions : null;
        }
    }

    /// <summary>True when the player's list holds a task of kind <typeparamref name="T"/>, and when there is no player.</summary>
    public static bool PlayerHasTaskOfType<T>(PlayerControl? localPlayer)
    {
        if (localPlayer == null)
        {
            return true;
        }

        foreach (var task in localPlayer.MyTasks)
        {
            if (task is T)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True for the repair tasks of the sabotages.</summary>
    public static bool TaskIsEmergency(PlayerTask? task) => task is IHudOverrideTask or IEmergencyTask;

    /// <summary>False when any ordinary task of the player is unfinished; other kinds do not count.</summary>
    public static bool AllTasksCompleted(PlayerControl player)
    {
        foreach (var task in player.MyTasks)
        {
            if (task is NormalPlayerTask { IsComplete: false })
            {
                return false;
            }
        }

        return true;
    }

    public abstract void Initialize();

    public virtual void OnRemove()
    {
    }

    public abstract bool ValidConsole(TaskConsole console);

    public abstract void Complete();

    public abstract void AppendTaskText(System.Text.StringBuilder builder);

    /// <summary>The screen for the task's current step; a task may pick another screen by step.</summary>
    public virtual string? GetMinigameName() => MinigameName;

    /// <summary>Every console of the ship that serves the task now, in the ship's order.</summary>
    public List<TaskConsole> FindConsoles()
    {
        var found = new List<TaskConsole>();
        if (ShipStatus.Instance is { } ship)
        {
            foreach (var console in ship.AllConsoles)
            {
                if (ValidConsole(console))
                {
                    found.Add(console);
                }
            }
        }

        return found;
    }

    public List<Vector2> FindValidConsolesPositions()
    {
        var positions = new List<Vector2>();
        foreach (var console in FindConsoles())
        {
            positions.Add(console.Position2D);
        }

        return positions;
    }

    public TaskConsole? FindSpecialConsole(Func<TaskConsole, bool> predicate)
    {
        if (ShipStatus.Instance is { } ship)
        {
            foreach (var console in ship.AllConsoles)
            {
                if (predicate(console))
                {
                    return console;
                }
            }
        }

        return null;
    }

    /// <summary>The first console that serves the task now; none logs an error naming the task.</summary>
    public TaskConsole? FindObjectPos()
    {
        var console = FindSpecialConsole(ValidConsole);
        if (console == null)
        {
            Log.Error("Couldn't find location for task: " + GameObject.Name);
        }

        return console;
    }
}
