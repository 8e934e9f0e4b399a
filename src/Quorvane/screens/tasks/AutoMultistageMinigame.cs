using System.Collections;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Screens.Tasks;

/// <summary>
/// Shows the stage screen of the task's step and closes itself once that stage has gone the ordinary way.
/// The stage takes over the container's console.
/// </summary>
public sealed class AutoMultistageMinigame : Minigame
{
    public List<Minigame> Stages { get; } = [];

    public Minigame? Stage { get; private set; }

    public override string? CheckTask(PlayerTask? task)
    {
        if (task == null)
        {
            return "it needs a task";
        }

        return task.TaskStep < 0 || task.TaskStep >= Stages.Count ? $"it has no stage {task.TaskStep}" : null;
    }

    public override void Begin(PlayerTask? task)
    {
        var fault = CheckTask(task);
        if (fault != null)
        {
            MinigameOpener.Refuse(this, fault);
            return;
        }

        for (var i = 0; i < Stages.Count; i++)
        {
            Stages[i].GameObject.SetActive(i == task!.TaskStep);
        }

        var stage = Stages[task!.TaskStep];
        Stage = stage;
        stage.Console = Console;
        stage.Begin(task);
        Instance = this;
        StartCoroutine(Run());
    }

    public override void Close()
    {
        Instance = null;
        if (Exists(Stage))
        {
            Stage!.Close();
        }

        base.Close();
    }

    private IEnumerator Run()
    {
        while (Exists(Stage))
        {
            yield return null;
        }

        Close();
    }
}
