using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Consoles;

/// <summary>A task console.</summary>
public sealed record ConsoleData
{
    public ConsoleClass Class { get; init; } = ConsoleClass.Console;

    /// <summary>The console's number within its task kind; tasks compare it with their data.</summary>
    public int ConsoleId { get; init; }

    public required SystemTypes Room { get; init; }

    public required MapPoint Position { get; init; }

    /// <summary>Kinds served at every step.</summary>
    public IReadOnlyList<TaskTypes> TaskTypes { get; init; } = [];

    /// <summary>Kinds served at some steps only.</summary>
    public IReadOnlyList<TaskSetData> ValidTasks { get; init; } = [];

    public float UsableDistance { get; init; } = 1;

    public bool OnlyFromBelow { get; init; }

    public bool OnlySameRoom { get; init; }

    public bool CheckWalls { get; init; }

    public bool GhostsIgnored { get; init; }

    public bool AllowImpostor { get; init; }

    public int UsesPerStep { get; init; } = 2;

    public string? Image { get; init; }

    public bool Serves(TaskTypes kind) => TaskTypes.Contains(kind) || ValidTasks.Any(set => set.TaskType == kind);

    public override string ToString() => $"console {ConsoleId} in {Room} at {Position}";
}
