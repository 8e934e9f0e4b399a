using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Game.Ship.Objects;

/// <summary>
/// A task console of the map: the tasks ask it whether it serves them, and the screens index their task's data by
/// its <see cref="ConsoleId"/>.
/// </summary>
/// <remarks>TODO: the console work adds use, reach and outlines; until then the console only answers the tasks.</remarks>
public class Console : Behaviour, IUsable
{
    public virtual ImageNames UseIcon => ImageNames.UseButton;

    /// <remarks>TODO: the console work gives consoles their cooldown; until then they are always ready.</remarks>
    public virtual float PercentCool => 0f;
    /// <summary>The console's number within its task kind.</summary>
    public int ConsoleId { get; set; }

    public SystemTypes Room { get; set; }

    public ConsoleClass Class { get; set; } = ConsoleClass.Console;

    /// <summary>Kinds served at every step.</summary>
    public List<TaskTypes> TaskTypes { get; } = [];

    /// <summary>Kinds served at some steps only.</summary>
    public List<TaskSet> ValidTasks { get; } = [];

    public float UsableDistance { get; set; } = 1f;

    public bool OnlyFromBelow { get; set; }

    public bool OnlySameRoom { get; set; }

    public bool CheckWalls { get; set; }

    public bool GhostsIgnored { get; set; }

    public bool AllowImpostor { get; set; }

    public int UsesPerStep { get; set; } = 2;

    public SpriteRenderer? Image { get; set; }

    public Vector2 Position2D => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>The console serves <paramref name="kind"/> at every step.</summary>
    public bool Serves(TaskTypes kind) => TaskTypes.Contains(kind);

    /// <summary>A step set of <see cref="ValidTasks"/> covers <paramref name="kind"/> at <paramref name="step"/>.</summary>
    public bool HasStepSet(TaskTypes kind, int step)
    {
        foreach (var set in ValidTasks)
        {
            if (set.Contains(kind, step))
            {
                return true;
            }
        }

        return false;
    }

    /// <remarks>TODO: the console work opens the task's screen here.</remarks>
    public virtual void Use()
    {
    }

    /// <summary>A step set of <see cref="ValidTasks"/> contains the task at its current step.</summary>
    public bool ContainsStepSet(PlayerTask task) => HasStepSet(task.TaskType, task.TaskStep);
}
