using Engine.Core;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Tasks;

/// <summary>A task held by a player; the screen it opens is named by <see cref="MinigameName"/>.</summary>
/// <remarks>TODO: the task issue adds the location, the arrow and the task-list text; the members here stay.</remarks>
public abstract class PlayerTask : Behaviour
{
    public TaskTypes TaskType { get; set; }

    /// <summary>The name of the screen the task opens, as the registry and the map data name it.</summary>
    public string? MinigameName { get; set; }

    public abstract int TaskStep { get; }

    public abstract bool IsComplete { get; }

    /// <summary>The screen for the task's current step; a task may pick another screen by step.</summary>
    public virtual string? GetMinigameName() => MinigameName;
}
