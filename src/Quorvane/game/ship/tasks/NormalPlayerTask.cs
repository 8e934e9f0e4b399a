using System.Numerics;
using Engine.Core;
using Quorvane.Core.Achievements;
using Quorvane.Core.Audio;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Tasks;

/// <summary>
/// A crew task with steps, a copy of one of the ship's templates; its step counter, timer and <see cref="Data"/>
/// carry its progress on the owning client, and only its completion is sent.
/// </summary>
public partial class NormalPlayerTask : PlayerTask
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

    /// <summary>Show the steps done and needed in the task list, and play the step sound.</summary>
    public bool ShowTaskStep { get; set; } = true;

    /// <summary>Show the running timer instead of the steps.</summary>
    public bool ShowTaskTimer { get; set; }

    public TimerState TimerStarted { get; set; }

    /// <summary>Seconds left on the timer.</summary>
    public float TaskTimer { get; set; }

    /// <summary>The task's local progress bytes, which the screens read and write and which are never sent.</summary>
    public byte[] Data { get; set; } = [];

    /// <summary>The arrow toward the next console; shown and hidden by activating its object.</summary>
    public GameObject? Arrow { get; set; }

    /// <summary>Where <see cref="Arrow"/> points.</summary>
    public Vector3 ArrowTarget { get; set; }

    /// <summary>The arrow was hidden because communications are sabotaged.</summary>
    public bool ArrowSuspended { get; set; }

    protected bool ArrowShowing => Arrow != null && Arrow.ActiveSelf;

    /// <summary>The task has been started, which the task list shows in yellow.</summary>
    public virtual bool ShouldYellowText() =>
        _taskStep > 0 || TimerStarted != TimerState.NotStarted || (TaskType == TaskTypes.FuelEngines && Data.Length > 1 && Data[1] != 0);

    public override void Complete() => _taskStep = MaxStep;

    /// <summary>
    /// One finished step. The step that reaches <see cref="MaxStep"/> shows the banner, counts the statistics and
    /// reports the completion once; a later call only keeps the counter at the end.
    /// </summary>
    public virtual void NextStep()
    {
        var wasComplete = IsComplete;
        _taskStep++;
        UpdateArrow();
        if (_taskStep >= MaxStep)
        {
            _taskStep = MaxStep;

            // A repeated call after completion would count the task twice and send a second completion.
            if (wasComplete)
            {
                return;
            }

            var local = PlayerControl.LocalPlayer;
            if (local != null && World.GetService<IHudManager>() is { } hud)
            {
                hud.ShowTaskComplete();
                StatsManager.Instance.TasksCompleted++;
                AchievementManager.Instance.OnTaskComplete(TaskType);
                if (AllTasksCompleted(local))
                {
                    StatsManager.Instance.CompletedAllTasks++;
                }
            }

            local?.RpcCompleteTask(Id);
        }
        else if (ShowTaskStep && Constants.ShouldPlaySfx() && World.GetService<IHudManager>() is { TaskUpdateSound: { } sound })
        {
            SoundManager.Instance.PlaySound(sound);
        }
    }

    /// <summary>Points the arrow at the next console, or hides it when the task is done or not this client's.</summary>
    public virtual void UpdateArrow()
    {
        if (Arrow == null)
        {
            return;
        }

        if (!IsOwnedLocally() || IsComplete)
        {
            Arrow.SetActive(false);
            return;
        }

        if (PlayerHasTaskOfType<IHudOverrideTask>(PlayerControl.LocalPlayer))
        {
            ArrowSuspended = true;
        }
        else
        {
            Arrow.SetActive(true);
        }

        TaskConsole? console;
        switch (TaskType)
        {
            case TaskTypes.AlignEngineOutput:
                // Console 0 first; once its aligned flag (byte 2) is set, the other engine's console.
                var firstDone = Data.Length > 2 && Data[2] != 0;
                var wanted = firstDone ? 1 : 0;
                console = FindSpecialConsole(c => c.ConsoleId == wanted && c.Serves(TaskTypes.AlignEngineOutput));
                StartAt = console?.Room ?? (firstDone ? SystemTypes.LowerEngine : SystemTypes.UpperEngine);
                break;
            case TaskTypes.StartFans:
                console = FindSpecialConsole(c => c.ConsoleId == 1 && ValidConsole(c));
                break;
            case TaskTypes.FixWiring:
                var id = _taskStep < Data.Length ? Data[_taskStep] : -1;
                console = FindSpecialConsole(c => c.ConsoleId == id && c.Serves(TaskTypes.FixWiring));
                break;
            default:
                console = FindObjectPos();
                if (console == null)
                {
                    LocationDirty = true;
                    return;
                }

                break;
        }

        if (console != null)
        {
            ArrowTarget = console.Transform.Position with { Z = 0f };
            if (TaskType != TaskTypes.AlignEngineOutput)
            {
                StartAt = console.Room;
            }
        }

        LocationDirty = true;
    }

    /// <summary>Runs the timer down and hides or restores the arrow as the comms sabotage comes and goes.</summary>
    public virtual void HandleFixedStep(float deltaTime)
    {
        if (TimerStarted == TimerState.Started)
        {
            TaskTimer -= deltaTime;
            if (TaskTimer <= 0f)
            {
                TimerStarted = TimerState.Finished;
                TaskTimer = 0f;
            }
        }

        if (Arrow == null)
        {
            return;
        }

        if (Arrow.ActiveSelf && PlayerHasTaskOfType<IHudOverrideTask>(PlayerControl.LocalPlayer))
        {
            Arrow.SetActive(false);
            ArrowSuspended = true;
        }
        else if (ArrowSuspended && !PlayerHasTaskOfType<IHudOverrideTask>(PlayerControl.LocalPlayer))
        {
            ArrowSuspended = false;
            Arrow.SetActive(true);
        }
    }

    protected bool IsOwnedLocally() => Owner != null && ReferenceEquals(Owner, PlayerControl.LocalPlayer);

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        HandleFixedStep(Time.FixedDeltaTime);
    }
}
