using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks;

/// <summary>
/// A framed panel with one button that finishes the task's step and closes after the usual delay: the demo
/// screen. Inside a container it closes the whole container, as stages do.
/// </summary>
public sealed class StepButtonMinigame : Minigame
{
    public PassiveButton? DoneButton { get; private set; }

    /// <summary>The close button in the top-right corner; the gamepad's cancel presses it.</summary>
    public PassiveButton? CloseButton { get; private set; }

    public bool Completed { get; private set; }

    /// <summary>Builds the screen: a panel filling most of the frame, a title and the button near its bottom.</summary>
    public static GameObject Build(string name, string title)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<StepButtonMinigame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.6f, ScreenFrame.HalfHeight * 1.7f));
        var heading = new GameObject("Title");
        heading.Transform.SetParent(root.Transform, worldPositionStays: false);
        heading.Transform.LocalPosition = new Vector3(0f, 2.1f, -0.1f);
        var text = heading.AddComponent<Engine.Drawing.TextRenderer>();
        text.Text = title;
        text.FontSize = 0.4f;
        text.Alignment = Engine.Drawing.TextAlignment.Center;
        var prompt = $"Done ({InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)})";
        screen.DoneButton = ScreenKit.Button(root, "DoneButton", prompt, new Vector2(0f, -1.8f), new Vector2(2.6f, 0.8f));
        screen.DoneButton.OnClick.Add(screen.Complete);
        var corner = new Vector2((ScreenFrame.HalfWidth * 0.8f) - 0.45f, (ScreenFrame.HalfHeight * 0.85f) - 0.45f);
        screen.CloseButton = ScreenKit.Button(root, "CloseButton", "X", corner, new Vector2(0.6f, 0.6f));
        screen.CloseButton.OnClick.Add(() => screen.Close(allowMovement: true));
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        SetupInput(disableCursor: true);
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, CloseButton, DoneButton, DoneButton == null ? [] : [DoneButton]);
    }

    public override void Close()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        var container = Instance;
        if (container != null && !ReferenceEquals(container, this) && AmClosing == CloseState.Waiting)
        {
            container.Close();
            return;
        }

        base.Close();
    }

    protected override void OnDestroy()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDestroy();
    }

    private void Complete()
    {
        if (AmClosing != CloseState.None || Completed)
        {
            return;
        }

        Completed = true;
        MyNormTask?.NextStep();
        StartCoroutine(CoStartClose());
    }
}
