using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Hud;

/// <summary>
/// The in-game message box: showing it closes the open task screen and holds the local player still until the box
/// is hidden. While shown it is a gamepad menu of its own, its button the way back.
/// </summary>
public sealed class DialogueBox : Behaviour
{
    public TextRenderer? Target { get; set; }

    /// <summary>The box's close button.</summary>
    public UiElement? BackButton { get; set; }

    public void Show(string dialogue)
    {
        if (Target != null)
        {
            Target.Text = dialogue;
        }

        var screens = World.GetService<ITaskScreens>();
        var screen = screens?.Open;
        if (screen != null)
        {
            screen.Close();

            // A second close of a screen already closing removes it at once instead of after its animation.
            if (screens!.Open == screen)
            {
                screen.Close();
            }
        }

        if (PlayerControl.LocalPlayer is { } player)
        {
            player.Moveable = false;
            player.NetTransform?.Halt();
        }

        GameObject.SetActive(true);
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        if (PlayerControl.LocalPlayer is { } player && !player.InVent)
        {
            player.Moveable = true;
        }

        var follower = Camera.Main?.GetComponent<FollowerCamera>();
        if (follower != null)
        {
            follower.Locked = false;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ControllerManager.Instance.OpenOverlayMenu(Name, BackButton, BackButton, BackButton == null ? null : [BackButton]);
    }

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(Name);
        base.OnDisable();
    }
}
