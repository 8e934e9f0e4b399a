using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Consoles;

/// <summary>A console serves <see cref="TaskType"/> at the steps <see cref="MinStep"/> to <see cref="MaxStep"/>, both included.</summary>
public sealed record TaskSetData
{
    public required TaskTypes TaskType { get; init; }

    public int MinStep { get; init; }

    public int MaxStep { get; init; }

    public bool Contains(TaskTypes kind, int step) => kind == TaskType && step >= MinStep && step <= MaxStep;
}
