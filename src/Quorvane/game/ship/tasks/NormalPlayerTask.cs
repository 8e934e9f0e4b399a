using Engine.Core;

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

    public TimerState TimerStarted { get; set; }

    /// <summary>Seconds left on the timer.</summary>
    public float TaskTimer { get; set; }

    /// <summary>The task's local progress bytes, which the screens read and write and which are never sent.</summary>
    public byte[] Data { get; set; } = [];

    /// <summary>One finished step: the counter moves on, held at <see cref="MaxStep"/>.</summary>
    public virtual void NextStep() => _taskStep = Math.Min(_taskStep + 1, MaxStep);

    /// <summary>Points the arrow at the next console.</summary>
    public virtual void UpdateArrow()
    {
    }

    /// <summary>Runs the timer down, also with no screen open.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (TimerStarted == TimerState.Started)
        {
            TaskTimer -= Time.FixedDeltaTime;
            if (TaskTimer <= 0f)
            {
                TimerStarted = TimerState.Finished;
                TaskTimer = 0f;
            }
        }
    }
}
