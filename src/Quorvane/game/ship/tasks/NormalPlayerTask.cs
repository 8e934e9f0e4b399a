namespace Quorvane.Game.Ship.Tasks;

/// <summary>A crew task with steps; its step counter and <see cref="Data"/> carry its progress on the owning client.</summary>
/// <remarks>TODO: the task issue adds the banner, the statistics and the completion sent to everyone at the last step.</remarks>
public class NormalPlayerTask : PlayerTask
{
    private int _taskStep;

    /// <summary>The step counter, from 0; a few screens write it directly.</summary>
    public int StepCounter
    {
        get => _taskStep;
        set => _taskStep = value;
    }

    public override int TaskStep => _taskStep;

    public int MaxStep { get; set; } = 1;

    public override bool IsComplete => _taskStep >= MaxStep;

    /// <summary>The task's local progress bytes, which the screens read and write and which are never sent.</summary>
    public byte[] Data { get; set; } = [];

    /// <summary>One finished step: the counter moves on, held at <see cref="MaxStep"/>.</summary>
    public virtual void NextStep() => _taskStep = Math.Min(_taskStep + 1, MaxStep);
}
