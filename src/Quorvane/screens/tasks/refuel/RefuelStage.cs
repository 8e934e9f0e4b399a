using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Refuel;

/// <summary>
/// One stage of the engine fuel task: fill the can at the storage tank, or pour it into an engine. The task's
/// second data byte counts the stages; the container shows the stage of that number. Once full the green lamp
/// lights and the next press or release closes the screen. Hold the button with the mouse, or hold the right
/// trigger (C on the keyboard).
/// </summary>
public sealed class RefuelStage : FillStage
{
    public static readonly Color DarkRed = Color.FromBytes(90, 0, 0, 255);
    public static readonly Color Red = Color.FromBytes(255, 58, 0, 255);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    private bool _usingController;

    public ShapeRenderer? RedLight { get; set; }

    public ShapeRenderer? GreenLight { get; set; }

    public static GameObject Build(string name, bool engine)
    {
        var root = new GameObject(name);
        var stage = root.AddComponent<RefuelStage>();
        Draw(root, stage, engine ? "Fuel the engine" : "Fill the can", new Color(0.95f, 0.75f, 0.15f), $"Hold ({InputPlayer.KeyPrompt(InputConsts.Action.TaskRT)})");
        stage.RedLight = ScreenKit.Shapes(root, "RedLight", new Vector2(1.9f, 1.1f), Shape.Circle(Vector2.Zero, 0.25f, Color.White));
        stage.GreenLight = ScreenKit.Shapes(root, "GreenLight", new Vector2(2.7f, 1.1f), Shape.Circle(Vector2.Zero, 0.25f, Color.White));
        stage.RedLight.Color = DarkRed;
        stage.GreenLight.Color = new Color(0f, 0.25f, 0f, 1f);
        return root;
    }

    public override void Begin(Quorvane.Game.Ship.Tasks.PlayerTask? task)
    {
        base.Begin(task);
        SetupInput(disableCursor: true);
    }

    public override float Pitch() => 0.75f + (0.5f * Timer);

    protected override void ShowButton(bool down)
    {
        if (RedLight != null)
        {
            RedLight.Color = down ? Red : DarkRed;
        }
    }

    protected override void FixedUpdate()
    {
        var task = MyNormTask;
        if (task == null || AmClosing != CloseState.None)
        {
            return;
        }

        var held = InputPlayer.GetButton(InputConsts.Action.TaskRT);
        if (held && !IsDown)
        {
            _usingController = true;
            Refuel();
        }
        else if (!held && IsDown && _usingController)
        {
            _usingController = false;
            Refuel();
        }

        if (!IsComplete && Fill())
        {
            IsComplete = true;
            if (GreenLight != null)
            {
                GreenLight.Color = Green;
            }

            if (RedLight != null)
            {
                RedLight.Color = DarkRed;
            }

            Advance(task);
        }

        ShowGauges();
    }

    private static void Advance(Quorvane.Game.Ship.Tasks.NormalPlayerTask task)
    {
        if (task.MaxStep == 1)
        {
            task.NextStep();
            return;
        }

        task.Data[0] = 0;
        if (task.StartAt is SystemTypes.CargoBay or SystemTypes.Engine)
        {
            // These maps have one tank room and one engine room: every stage is a step, and the tank is either one.
            task.Data[1] = (byte)(BoolRange.Next(0.5f) ? 1 : 2);
            task.NextStep();
            return;
        }

        task.Data[1]++;
        if (task.Data[1] % 2 == 0)
        {
            task.NextStep();
        }

        task.UpdateArrow();
    }
}
