using Engine.Core;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Screens.Tasks;

/// <summary>Opens the distribute screen for the first step of a power diversion and the receive screen after it, then goes at once.</summary>
public sealed class DivertPowerMetagame : Minigame
{
    public Template? DistributeBlueprint { get; set; }

    public Template? ReceiveBlueprint { get; set; }

    public override string? CheckTask(PlayerTask? task)
    {
        if (task == null)
        {
            return "it needs a task";
        }

        return (task.TaskStep == 0 ? DistributeBlueprint : ReceiveBlueprint) == null ? "it has no screen for the step" : null;
    }

    public override void Begin(PlayerTask? task)
    {
        var fault = CheckTask(task);
        if (fault != null)
        {
            MinigameOpener.Refuse(this, fault);
            return;
        }

        base.Begin(task);
        var blueprint = task!.TaskStep != 0 ? ReceiveBlueprint! : DistributeBlueprint!;
        var screen = World.Templates.Instantiate<Minigame>(blueprint, Transform.Parent);
        screen.Begin(task);
        Destroy(GameObject);
    }
}
