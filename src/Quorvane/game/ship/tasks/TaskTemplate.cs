using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps.Consoles;

namespace Quorvane.Game.Ship.Tasks;

/// <summary>A task template of the ship's pools: the map's data and the number the host deals for it.</summary>
public sealed class TaskTemplate(TaskTemplateData data)
{
    public TaskTemplateData Data { get; } = data;

    /// <summary>Set by <see cref="ShipStatus.AssignTaskIndexes"/>, consecutively across the three pools.</summary>
    public int Index { get; set; }

    public TaskTypes TaskType => Data.TaskType;

    public override string ToString() => $"{Data} #{Index}";
}
