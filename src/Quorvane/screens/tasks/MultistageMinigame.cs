using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks;

/// <summary>
/// Puts one of its stage screens in front of the player: the stage of the task's step, or for refuelling the
/// stage in its second data byte. One container serves several tasks under one name, so a task kind may bring
/// its own stage list (<see cref="TaskStages"/>); others use <see cref="Stages"/>. The container has no task,
/// transition or sound of its own; closing it closes the stage too.
/// </summary>
public sealed class MultistageMinigame : Minigame
{
    /// <summary>The stage screens, child objects that are inactive until chosen.</summary>
    public List<Minigame> Stages { get; } = [];

    /// <summary>The stage lists of the task kinds that have their own.</summary>
    public Dictionary<TaskTypes, List<Minigame>> TaskStages { get; } = [];

    public Minigame? Stage { get; private set; }

    public UiElement? BackButton { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    public override string? CheckTask(PlayerTask? task)
    {
        if (task is not NormalPlayerTask normal)
        {
            return "it needs a task with steps";
        }

        var index = StageIndex(normal);
        return index < 0 || index >= StagesFor(normal).Count ? $"it has no stage {index}" : null;
    }

    public override void Begin(PlayerTask? task)
    {
        var fault = CheckTask(task);
        if (fault != null)
        {
            MinigameOpener.Refuse(this, fault);
            return;
        }

        var normal = (NormalPlayerTask)task!;
        var stage = StagesFor(normal)[StageIndex(normal)];
        stage.GameObject.SetActive(true);
        Stage = stage;
        stage.Begin(task);
        Instance = this;
        UiElement? first = null;
        foreach (var element in ControllerSelectable)
        {
            if (Exists(element) && element.IsActiveAndEnabled)
            {
                first = element;
                break;
            }
        }

        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, first, ControllerSelectable);
    }

    public override void Close()
    {
        Instance = null;
        if (Exists(Stage))
        {
            Stage!.Close();
        }

        base.Close();
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
    }

    protected override void OnDestroy()
    {
        // A container destroyed without a close (the scene ending) must not leave its menu behind.
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDestroy();
    }

    public List<Minigame> StagesFor(PlayerTask task) => TaskStages.TryGetValue(task.TaskType, out var own) ? own : Stages;

    private static int StageIndex(NormalPlayerTask task)
    {
        if (task.TaskType == TaskTypes.FuelEngines)
        {
            return task.Data.Length > 1 ? task.Data[1] : -1;
        }

        return task.TaskStep;
    }
}
