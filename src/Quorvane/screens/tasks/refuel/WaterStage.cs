using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Refuel;

/// <summary>
/// The water jug: filled at its first step and emptied into the cooler at its second; full, the step is done and
/// the screen closes at once. Hold the button with the mouse, or hold confirm (Space) on the gamepad path.
/// </summary>
public sealed class WaterStage : FillStage
{
    private static readonly Color Up = Color.FromBytes(80, 170, 255, 255);
    private static readonly Color Down = Color.FromBytes(30, 90, 170, 255);

    public static GameObject Build(string name, int step)
    {
        var root = new GameObject(name);
        var stage = root.AddComponent<WaterStage>();
        Draw(root, stage, step == 0 ? "Fill the jug" : "Empty the jug", new Color(0.3f, 0.6f, 1f), $"Hold ({InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)})");
        stage.ShowButton(false);
        return root;
    }

    /// <summary>Rising while the jug fills, falling while it empties.</summary>
    public override float Pitch() => (MyNormTask?.TaskStep ?? 0) == 0 ? 0.75f + (0.5f * Timer) : 1.25f - (0.5f * Timer);

    protected override void ShowButton(bool down)
    {
        if (ButtonShape != null)
        {
            ButtonShape.Color = down ? Down : Up;
        }
    }

    protected override void FixedUpdate()
    {
        if (IsComplete || MyNormTask == null || AmClosing != CloseState.None)
        {
            return;
        }

        if (ActiveInputManager.UsesGamepadPath)
        {
            var held = InputPlayer.GetButton(InputConsts.Action.MenuConfirm);
            if (held != IsDown)
            {
                Refuel();
            }
        }

        if (Fill())
        {
            IsComplete = true;
            MyNormTask.Data[0] = 0;
            MyNormTask.NextStep();
            SoundManager.Instance.StopSound(RefuelSound);
            CloseContainer();
        }

        ShowGauges();
    }
}
