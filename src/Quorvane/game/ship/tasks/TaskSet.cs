using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Tasks;

/// <summary>A console's statement that it serves one task kind at the steps <see cref="MinStep"/> to <see cref="MaxStep"/>.</summary>
public sealed record TaskSet(TaskTypes TaskType, int MinStep = 0, int MaxStep = 0)
{
    public bool Contains(PlayerTask task) => task.TaskType == TaskType && task.TaskStep >= MinStep && task.TaskStep <= MaxStep;

    public bool Contains(TaskTypes kind, int step) => kind == TaskType && step >= MinStep && step <= MaxStep;
}
