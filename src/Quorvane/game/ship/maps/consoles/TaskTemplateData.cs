using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Consoles;

/// <summary>A task template of one of the ship's pools; a dealt task is a copy of it.</summary>
public sealed record TaskTemplateData
{
    /// <summary>The template object's name; logs about the task name it.</summary>
    public required string Name { get; init; }

    public TaskClass Class { get; init; } = TaskClass.NormalPlayerTask;

    public required TaskTypes TaskType { get; init; }

    public int MaxStep { get; init; } = 1;

    public bool ShowTaskStep { get; init; } = true;

    public bool ShowTaskTimer { get; init; }

    public SystemTypes StartAt { get; init; }

    public bool HasLocation { get; init; } = true;

    /// <summary>Name of the task screen the template opens.</summary>
    public string? Minigame { get; init; }

    /// <summary>The second screen of a weather node task.</summary>
    public string? Stage2Minigame { get; init; }

    /// <summary>Room of the second step of a data transfer.</summary>
    public SystemTypes EndAt { get; init; } = SystemTypes.Admin;

    /// <summary>The room a power diversion feeds.</summary>
    public SystemTypes? TargetSystem { get; init; }

    public int NodeId { get; init; }

    public override string ToString() => $"task \"{Name}\" ({TaskType})";
}
