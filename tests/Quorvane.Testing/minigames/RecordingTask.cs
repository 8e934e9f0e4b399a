using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Testing.Minigames;

/// <summary>A task with steps that counts the steps the screen finishes.</summary>
public sealed class RecordingTask : NormalPlayerTask
{
    public int NextStepCalls { get; private set; }

    public override void NextStep()
    {
        NextStepCalls++;
        base.NextStep();
    }
}
