using System.Numerics;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Power;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Hud;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Testing.Match;

public sealed partial class MatchHarness
{
    /// <summary>What <paramref name="client"/>'s player still has to do: its unfinished tasks with steps.</summary>
    public static List<NormalPlayerTask> OpenTasks(MatchClient client) =>
        client.In(() => client.LocalPlayer!.MyTasks.OfType<NormalPlayerTask>().Where(t => !t.IsComplete).ToList());

    /// <summary>
    /// Every step of every task <paramref name="client"/>'s player holds: walk to a console the step may use, press
    /// the use key once the HUD's use button offers that console, work the screen that opens, and wait for the step.
    /// </summary>
    public void DoEveryTask(MatchClient client)
    {
        for (var guard = 0; guard < 16 && OpenTasks(client) is { Count: > 0 } open; guard++)
        {
            DoStep(client, open[0]);
        }

        Assert(OpenTasks(client).Count == 0, $"{client.World.Name} finished its tasks");
    }

    /// <summary>Every step of one task, as above.</summary>
    public void DoTask(MatchClient client, NormalPlayerTask task)
    {
        for (var guard = 0; guard < 8 && !client.In(() => task.IsComplete); guard++)
        {
            DoStep(client, task);
        }

        Assert(client.In(() => task.IsComplete), $"{client.World.Name} finished its {task.TaskType}");
    }

    private void DoStep(MatchClient client, NormalPlayerTask task)
    {
        {
            var step = client.In(() => task.TaskStep);
            var consoles = client.In(task.FindConsoles);
            var me = client.In(() => client.LocalPlayer!.GetTruePosition());
            var console = consoles.MinBy(c => client.In(() => Paths.Route(me, c.Position2D)?.Count ?? int.MaxValue))
                ?? throw new InvalidOperationException($"{client.World.Name}'s {task.TaskType} step {step} has no console");
            var place = client.In(() => console.Position2D);
            WalkTo(client, place, () => client.In(() => UseTarget() is TaskConsole c && ReferenceEquals(c, console)), $"{client.World.Name}'s use button offered the {task.TaskType} console at {place}");
            PressUse(client);
            StepUntil(() => client.In(() => Minigame.Instance != null), $"{client.World.Name}'s {task.TaskType} screen opened");
            WorkScreen(client);
            StepUntil(() => client.In(() => Minigame.Instance == null && (task.TaskStep > step || task.IsComplete)), $"{client.World.Name}'s {task.TaskType} step {step} was done and its screen closed");
        }
    }

    /// <summary>Clicks the HUD's use button, in whichever face it shows for its target.</summary>
    public void PressUse(MatchClient client)
    {
        var shown = client.In(() => (HudManager.Instance.UseButton as UseButtonManager)?.CurrentButtonShown?.GameObject)
            ?? throw new InvalidOperationException($"{client.World.Name}'s use button shows nothing");
        client.PointerClick(shown);
        Step(3);
    }

    private static Quorvane.Game.Ship.Objects.IUsable? UseTarget() => (HudManager.Instance.UseButton as UseButtonManager)?.CurrentTarget;

    /// <summary>Works the open screen through its own controls, as a player would with the mouse.</summary>
    public void WorkScreen(MatchClient client)
    {
        // Screens open in a few steps (a container hands over to the stage's screen).
        Step(10);
        var screen = client.In(() => Minigame.Instance) ?? throw new InvalidOperationException($"{client.World.Name} has no screen open");
        switch (screen)
        {
            case DivertPowerMinigame divert:
            {
                var knob = client.In(() => divert.Sliders[divert.SliderId].GameObject);
                var from = client.In(() => knob.Transform.Position);
                Drag(client, new Vector2(from.X, from.Y), new Vector2(from.X, from.Y + 2.2f));
                break;
            }

            case AcceptDivertPowerGame accept:
                client.PointerClick(client.In(() => accept.SwitchButton!.GameObject));
                Step(3);
                break;
            default:
                throw new InvalidOperationException($"{client.World.Name} opened {screen.GetType().Name}, which this script cannot work");
        }
    }

    /// <summary>Presses the mouse at one world point, moves it in even steps to another, and lets go there.</summary>
    public void Drag(MatchClient client, Vector2 from, Vector2 to, int frames = 10)
    {
        var input = client.Host.Input;
        input.MoveTo(client.ScreenPoint(from));
        Step(1);
        input.HoldMouse();
        Step(2);
        for (var i = 1; i <= frames; i++)
        {
            input.MoveTo(client.ScreenPoint(Vector2.Lerp(from, to, i / (float)frames)));
            Step(1);
        }

        Step(2);
        input.ReleaseMouse();
        Step(3);
    }

    private static void Assert(bool condition, string what)
    {
        if (!condition)
        {
            throw new InvalidOperationException("did not hold: " + what);
        }
    }
}
