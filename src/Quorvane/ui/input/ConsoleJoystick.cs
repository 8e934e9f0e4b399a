using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Game.Minigames;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;
using Quorvane.Ui.Hud;

namespace Quorvane.Ui.Input;

/// <summary>
/// The gamepad's movement control of the HUD, and, as statics, the gamepad's input state of a world: which action
/// maps it reads and whether the virtual cursor shows.
/// </summary>
/// <remarks>TODO: the hint panels come with the HUD's mode hints.</remarks>
public sealed class ConsoleJoystick : Behaviour, IVirtualJoystick
{
    private static readonly WorldLocal<ConsoleJoystickMode> ModeOfWorld = new(() => ConsoleJoystickMode.Menu);

    private Vector2 _delta;

    public static ConsoleJoystickMode Mode => ModeOfWorld.Value;

    /// <summary>Whether the gamepad cursor shows in the current mode.</summary>
    public static bool CursorShown =>
        ModeOfWorld.Value == ConsoleJoystickMode.Task && VirtualCursor.IsShown && !ControllerManager.IsMenuNavigationActive;

    /// <summary>The movement axes of input player 0, never longer than 1.</summary>
    public Vector2 Delta => _delta;

    /// <summary>Task map only; the cursor shows unless a menu is being navigated; the left task stick moves it.</summary>
    public static void SetMode_Task() => ModeOfWorld.Value = ConsoleJoystickMode.Task;

    public static void SetMode_Menu() => ModeOfWorld.Value = ConsoleJoystickMode.Menu;

    /// <summary>Gameplay and task maps together, with the cursor hidden.</summary>
    public static void SetMode_Sabotage() => ModeOfWorld.Value = ConsoleJoystickMode.Sabotage;

    public static void SetMode_Gameplay() => ModeOfWorld.Value = ConsoleJoystickMode.Gameplay;

    /// <summary>Gameplay map with the cursor hidden; no arrow is highlighted until the stick picks one.</summary>
    public static void SetMode_Vent()
    {
        ModeOfWorld.Value = ConsoleJoystickMode.Vent;
        VentArrowSelection.HighlightedVentIndex = -1;
    }

    public static void SetMode_QuickChat() => ModeOfWorld.Value = ConsoleJoystickMode.QuickChat;

    /// <summary>
    /// The gamepad's HUD actions: South uses, North reports, West kills (impostors), Back opens the map, the left
    /// shoulder opens or closes the task panel, and East, when no menu is being navigated, closes the open task
    /// screen or else the open map. Read each frame while a HUD exists and the gamepad is the input source; the
    /// gameplay buttons come from the input map's bindings, so a rebinding reaches them.
    /// </summary>
    public static void HandleHUD()
    {
        if (!HudManager.InstanceExists)
        {
            return;
        }

        var world = World.Current;
        var input = world.Input;
        var hud = HudManager.Instance;
        if (FollowPlayer())
        {
            return;
        }

        if (Mode != ConsoleJoystickMode.Vent)
        {
            if (InputPlayer.GetButtonDown(InputConsts.Action.ActionTertiary))
            {
                hud.ReportButton?.DoClick();
            }

            if (InputPlayer.GetButtonDown(InputConsts.Action.ActionPrimary))
            {
                hud.UseButton?.DoClick();
            }

            if (InputPlayer.GetButtonDown(InputConsts.Action.ActionSecondary) && PlayerControl.LocalPlayer?.Data is { IsImpostor: true })
            {
                hud.KillButton?.PerformKill();
            }
        }
        else if (!ControllerManager.Instance.IsUiControllerActive)
        {
            if (Vent.CurrentVent is { } vent)
            {
                VentArrowSelection.Step(vent, ReadMoveAxes(), InputPlayer.GetButtonDown(InputConsts.Action.ActionPrimary), hud.UseButton);
            }
            else
            {
                SetMode_Gameplay();
            }
        }

        if (InputPlayer.GetButtonDown(InputConsts.Action.ToggleMap))
        {
            hud.OpenMap();
        }

        if (InputPlayer.GetButtonDown(InputConsts.Action.ToggleTasks))
        {
            if (TaskPanelBehaviour.InstanceExists)
            {
                TaskPanelBehaviour.Instance.ToggleOpen();
            }
        }

        if (input.WasGamepadPressed(0, GamepadButton.East) && !ControllerManager.IsMenuNavigationActive
            && !ControllerManager.Instance.CancelHandledThisFrame)
        {
            // A screen already sliding out was closed by another handler this frame; a second close would cut its slide.
            if (Minigame.Instance is { } screen)
            {
                if (screen.AmClosing != Minigame.CloseState.Closing)
                {
                    screen.Close();
                }
            }
            else if (world.GetService<IMapBehaviour>() is { IsOpen: true } map)
            {
                map.Close();
            }

            if (Vent.CurrentVent != null)
            {
                SetMode_Vent();
            }
            else if (Mode != ConsoleJoystickMode.Gameplay)
            {
                SetMode_Gameplay();
            }
        }
    }

    /// <summary>
    /// Keeps the mode in step with the local player: gameplay again once it may move, menu once something holds it.
    /// True when a screen or menu just took the player, which ends this frame's HUD handling.
    /// </summary>
    public static bool FollowPlayer()
    {
        if (PlayerControl.LocalPlayer is not { } player)
        {
            return false;
        }

        if (player.CanMove)
        {
            if (player.MyPhysics?.InputHandler is { Enabled: true } handler)
            {
                handler.Enabled = false;
            }

            // Nothing held the player on this frame, so its presses still count.
            if (Mode is not (ConsoleJoystickMode.Gameplay or ConsoleJoystickMode.Sabotage))
            {
                SetMode_Gameplay();
            }
        }
        else if (Mode == ConsoleJoystickMode.Gameplay)
        {
            SetMode_Menu();
            return true;
        }

        return false;
    }

    private static Vector2 ReadMoveAxes()
    {
        var delta = new Vector2(InputPlayer.GetAxisRaw(InputConsts.Action.MoveHorizontal), InputPlayer.GetAxisRaw(InputConsts.Action.MoveVertical));
        return delta.LengthSquared() > 1f ? Vector2.Normalize(delta) : delta;
    }

    /// <summary>A fresh run starts in the menu mode; installing the HUD's gamepad control brings gameplay.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (Mode == ConsoleJoystickMode.Menu)
        {
            SetMode_Gameplay();
        }
    }

    protected override void Update()
    {
        if (PlayerControl.LocalPlayer == null)
        {
            return;
        }

        // The input map's own dead zone is all there is: a half-pushed stick walks at half speed.
        var delta = new Vector2(InputPlayer.GetAxisRaw(InputConsts.Action.MoveHorizontal), InputPlayer.GetAxisRaw(InputConsts.Action.MoveVertical));
        if (delta.LengthSquared() > 1f)
        {
            delta = Vector2.Normalize(delta);
        }

        _delta = delta;
    }
}
