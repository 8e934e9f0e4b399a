using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Laptop;

/// <summary>One file of the task laptop: clicking it gives the local player its task or takes it away; the impostor file switches the role.</summary>
public sealed class TaskAddButton : Behaviour
{
    public TextRenderer? Text { get; set; }

    /// <summary>The mark over the file; hidden while the player does not hold the task.</summary>
    public SpriteRenderer? Overlay { get; set; }

    public ProceduralSprite? CheckImage { get; set; }

    public ProceduralSprite? ExImage { get; set; }

    /// <summary>The ship's task this file stands for; none on the impostor file.</summary>
    public TaskTemplate? MyTask { get; set; }

    public bool ImpostorTask { get; set; }

    public PassiveButton? Button { get; private set; }

    public bool OverlayShown => Overlay != null && Overlay.Visible;

    /// <summary>Sets the mark from the local player's role or held task.</summary>
    public void RefreshMark()
    {
        var local = PlayerControl.LocalPlayer;
        if (ImpostorTask)
        {
            Show(local?.Data is { IsImpostor: true } ? CheckImage : null);
            return;
        }

        var held = local == null || MyTask == null ? null : TaskAdderGame.FindTaskByType(local, MyTask);
        Show(held == null ? null : held.IsComplete ? CheckImage : ExImage);
    }

    public void AddTask()
    {
        if (PlayerControl.LocalPlayer is not { Data: { } data } local)
        {
            return;
        }

        if (ImpostorTask)
        {
            if (data.IsImpostor)
            {
                local.RemoveInfected();
                Show(null);
            }
            else
            {
                local.RpcSetInfected([data]);
                Show(CheckImage);
            }

            return;
        }

        if (MyTask == null)
        {
            return;
        }

        var held = TaskAdderGame.FindTaskByType(local, MyTask);
        if (held != null)
        {
            local.RemoveTask(held);
            Show(null);
            return;
        }

        var task = PlayerTaskFactory.In(World).Create(MyTask, local.Transform);
        if (task == null)
        {
            return;
        }

        local.MyTasks.Add(task);
        task.Id = GameData.Instance?.TutOnlyAddTask(local.PlayerId) ?? 0;
        task.Owner = local;
        task.Initialize();
        Show(ExImage);
    }

    protected override void Awake()
    {
        base.Awake();
        Button = GetComponent<PassiveButton>();
        Button?.OnClick.Add(AddTask);
    }

    private void Show(ProceduralSprite? mark)
    {
        if (Overlay == null)
        {
            return;
        }

        Overlay.Visible = mark != null;
        if (mark != null)
        {
            Overlay.Sprite = mark;
        }
    }
}
