using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;
using Quorvane.Ui.Hud;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>
/// The gamepad's movement control of the HUD, and, as statics, the gamepad's mode of a world: which map
/// categories the gamepads read, whether the virtual cursor shows and which axes move it. Keyboard and mouse maps
/// are never switched, so the keys mean the same in every mode.
/// </summary>
public sealed class ConsoleJoystick : Behaviour, IVirtualJoystick
{
    private static readonly WorldLocal<Shared> SharedOfWorld = new(static () => new Shared());

    private Vector2 _delta;
    private Action? _reapply;

    public static ConsoleJoystickMode Mode => SharedOfWorld.Value.InputState;

    /// <summary>The mode whose HUD hint panel shows; starts as Sabotage so the first frame shows the Menu panel.</summary>
    public static ConsoleJoystickMode ShownHintMode => SharedOfWorld.Value.OldInputState;

    /// <summary>The joystick whose maps <see cref="SetMapEnabled"/> changes: the last one a mode switch visited.</summary>
    public static InputController? StoredController => SharedOfWorld.Value.Controller;

    /// <summary>Whether the gamepad cursor shows in the current mode.</summary>
    public static bool CursorShown =>
        Mode == ConsoleJoystickMode.Task && VirtualCursor.IsShown && !ControllerManager.IsMenuNavigationActive;

    /// <summary>The movement axes of input player 0, never longer than 1.</summary>
    public Vector2 Delta => _delta;

    /// <summary>Gameplay map only, cursor hidden.</summary>
    public static void SetMode_Gameplay() =>
        Switch(ConsoleJoystickMode.Gameplay, gameplay: true, menu: false, task: false, quickChat: false, CursorRule.Hide, -1, -1);

    /// <summary>Menu map only; the cursor shows unless a menu is being navigated and runs on the menu axes.</summary>
    public static void SetMode_Menu() =>
        Switch(ConsoleJoystickMode.Menu, gameplay: false, menu: true, task: false, quickChat: false, CursorRule.ShowUnlessNavigating, InputConsts.Action.MenuHorizontal, InputConsts.Action.MenuVertical);

    /// <summary>Task map only; the cursor shows unless a menu is being navigated and runs on the left task stick.</summary>
    public static void SetMode_Task() =>
        Switch(ConsoleJoystickMode.Task, gameplay: false, menu: false, task: true, quickChat: false, CursorRule.ShowUnlessNavigating, InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);

    /// <summary>Gameplay and task maps together, with the cursor hidden: the player walks while the map is open.</summary>
    public static void SetMode_Sabotage() =>
        Switch(ConsoleJoystickMode.Sabotage, gameplay: true, menu: false, task: true, quickChat: false, CursorRule.Hide, InputConsts.Action.TaskRHorizontal, InputConsts.Action.TaskRVertical);

    /// <summary>Gameplay map with the cursor hidden; no arrow is highlighted until the stick picks one.</summary>
    public static void SetMode_Vent()
    {
        Switch(ConsoleJoystickMode.Vent, gameplay: true, menu: false, task: false, quickChat: false, CursorRule.HideUnlessNavigating, InputConsts.Action.TaskRHorizontal, InputConsts.Action.TaskRVertical);
        VentArrowSelection.HighlightedVentIndex = -1;
    }

    /// <summary>Quick-chat map only, for the open chat window; the cursor runs on the left task stick.</summary>
    public static void SetMode_QuickChat() =>
        Switch(ConsoleJoystickMode.QuickChat, gameplay: false, menu: false, task: false, quickChat: true, CursorRule.ShowUnlessNavigating, InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);

    /// <summary>
    /// Turns the menu map on over the current mode, leaving the mode as it is: an overlay opened over play reads
    /// the menu buttons at once, and the next HUD frame, finding the player held, moves to the menu mode.
    /// </summary>
    public static void SetMode_MenuAdditive()
    {
        var shared = SharedOfWorld.Value;
        InputPlayer.GetJoysticks(shared.Joysticks);
        foreach (var joystick in shared.Joysticks)
        {
            shared.Controller = joystick;
            SetMapEnabled(InputConsts.Category.Menu, true);
        }
    }

    /// <summary>Runs the switch of <paramref name="mode"/>.</summary>
    public static void SetMode(ConsoleJoystickMode mode)
    {
        switch (mode)
        {
            case ConsoleJoystickMode.Gameplay:
                SetMode_Gameplay();
                break;
            case ConsoleJoystickMode.Menu:
                SetMode_Menu();
                break;
            case ConsoleJoystickMode.Task:
                SetMode_Task();
                break;
            case ConsoleJoystickMode.Sabotage:
                SetMode_Sabotage();
                break;
            case ConsoleJoystickMode.Vent:
                SetMode_Vent();
                break;
            case ConsoleJoystickMode.QuickChat:
                SetMode_QuickChat();
                break;
        }
    }

    /// <summary>Runs the current mode's switch again, so a gamepad that just connected takes up its maps.</summary>
    public static void ReapplyCurrentInputState()
    {
        Log.Error("New controller connected, updating current input state");
        SetMode(Mode);
    }

    /// <summary>Turns one map category of the stored joystick on or off; nothing without one, or when it has no such map.</summary>
    public static void SetMapEnabled(int categoryId, bool enable)
    {
        if (SharedOfWorld.Value.Controller is { } controller)
        {
            InputPlayer.SetControllerMapEnabled(controller, categoryId, enable);
        }
    }

    /// <summary>
    /// The gamepad's HUD actions: South uses, North reports, West kills (impostors), the left shoulder opens or
    /// closes the task panel, Start opens or closes the options, Back opens the map (or, over the sabotage map,
    /// closes it), and East, when no menu is being navigated, closes the open task screen or else the open map.
    /// Read each frame while a HUD exists and the gamepad is the input source; the buttons come from the maps of
    /// the current mode, so a rebinding reaches them.
    /// </summary>
    public static void HandleHUD(World world)
    {
        if (!HudManager.InstanceExists)
        {
            return;
        }

        var hud = HudManager.Instance;
        if (FollowPlayer())
        {
            return;
        }

        var navigating = ControllerManager.Instance.IsUiControllerActive;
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
        else if (!navigating)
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

        if (InputPlayer.GetButtonDown(InputConsts.Action.ToggleTasks) && TaskPanelBehaviour.InstanceExists)
        {
            TaskPanelBehaviour.Instance.ToggleOpen();
        }

        if (InputPlayer.GetButtonDown(InputConsts.Action.Pause) && hud.GameMenu is { } options)
        {
            if (options.IsOpen)
            {
                options.Close();
            }
            else
            {
                options.Open();
            }
        }

        if (InputPlayer.GetButtonDown(InputConsts.Action.ToggleMap))
        {
            if (Mode == ConsoleJoystickMode.Sabotage)
            {
                SetMode_Gameplay();
                world.GetService<IMapBehaviour>()?.Close();
            }
            else
            {
                hud.OpenMap();
            }
        }

        if (InputPlayer.GetButtonDown(InputConsts.Action.MenuCancel) && !ControllerManager.Instance.IsUiControllerActive
            && !ControllerManager.Instance.CancelHandledThisFrame)
        {
            // A screen already sliding out was closed by another handler this frame; a second close would cut its slide.
            if (world.GetService<ITaskScreens>()?.Open is { } screen)
            {
                if (!screen.IsClosing)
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

            if (Mode is not (ConsoleJoystickMode.Gameplay or ConsoleJoystickMode.Sabotage))
            {
                SetMode_Gameplay();
                return true;
            }
        }
        else if (Mode == ConsoleJoystickMode.Gameplay)
        {
            SetMode_Menu();
            return true;
        }

        return false;
    }

    /// <summary>
    /// Shows the hint panel of the current mode in place of the one shown before; in the menu mode its panel
    /// shows exactly while a gamepad menu is being navigated. Missing panels are skipped.
    /// </summary>
    public static void UpdateHintPanels(IReadOnlyList<GameObject?> panels)
    {
        var shared = SharedOfWorld.Value;
        if (shared.InputState != shared.OldInputState)
        {
            Panel(panels, shared.OldInputState)?.SetActive(false);
            Panel(panels, shared.InputState)?.SetActive(true);
            shared.OldInputState = shared.InputState;
        }

        if (shared.InputState == ConsoleJoystickMode.Menu && Panel(panels, ConsoleJoystickMode.Menu) is { } menuPanel)
        {
            var navigating = ControllerManager.Instance.IsUiControllerActive;
            if (menuPanel.ActiveSelf != navigating)
            {
                menuPanel.SetActive(navigating);
            }
        }
    }

    /// <summary>A new gamepad takes up the current mode; a fresh run's menu mode turns to gameplay once the HUD installs this.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        _reapply ??= ReapplyCurrentInputState;
        InputControllerSupport.OnPostControllersAssigned += _reapply;
        if (Mode == ConsoleJoystickMode.Menu)
        {
            SetMode_Gameplay();
        }
        else
        {
            ReapplyCurrentInputState();
        }
    }

    protected override void OnDisable()
    {
        if (_reapply != null)
        {
            InputControllerSupport.OnPostControllersAssigned -= _reapply;
        }

        base.OnDisable();
    }

    protected override void Update()
    {
        if (PlayerControl.LocalPlayer == null)
        {
            return;
        }

        if (HudManager.InstanceExists)
        {
            UpdateHintPanels(HudManager.Instance.ConsoleUIObjects);
        }

        // The input map's own dead zone is all there is: a half-pushed stick walks at half speed.
        _delta = ReadMoveAxes();
    }

    private static Vector2 ReadMoveAxes()
    {
        var delta = new Vector2(InputPlayer.GetAxisRaw(InputConsts.Action.MoveHorizontal), InputPlayer.GetAxisRaw(InputConsts.Action.MoveVertical));
        return delta.LengthSquared() > 1f ? Vector2.Normalize(delta) : delta;
    }

    private static GameObject? Panel(IReadOnlyList<GameObject?> panels, ConsoleJoystickMode mode)
    {
        var index = (int)mode;
        return index < panels.Count && panels[index] is { } panel && EngineObject.Exists(panel) ? panel : null;
    }

    private static void Switch(ConsoleJoystickMode mode, bool gameplay, bool menu, bool task, bool quickChat, CursorRule cursor, int horizontalAxis, int verticalAxis)
    {
        var shared = SharedOfWorld.Value;
        shared.InputState = mode;
        ApplyCursor(cursor);
        InputPlayer.GetJoysticks(shared.Joysticks);
        foreach (var joystick in shared.Joysticks)
        {
            shared.Controller = joystick;
            SetMapEnabled(InputConsts.Category.Gameplay, gameplay);
            SetMapEnabled(InputConsts.Category.Menu, menu);
            SetMapEnabled(InputConsts.Category.Task, task);
            SetMapEnabled(InputConsts.Category.QuickChat, quickChat);
        }

        if (horizontalAxis >= 0)
        {
            VirtualCursor.HorizontalAxis = horizontalAxis;
            VirtualCursor.VerticalAxis = verticalAxis;
        }
    }

    private static void ApplyCursor(CursorRule rule)
    {
        if (VirtualCursor.Instance is not { } cursor)
        {
            return;
        }

        var navigating = ControllerManager.Instance.IsUiControllerActive;
        switch (rule)
        {
            case CursorRule.Hide:
                cursor.GameObject.SetActive(false);
                break;
            case CursorRule.ShowUnlessNavigating when !navigating:
                cursor.GameObject.SetActive(true);
                break;
            case CursorRule.HideUnlessNavigating when !navigating:
                cursor.GameObject.SetActive(false);
                break;
        }
    }

    private enum CursorRule
    {
        Hide,
        ShowUnlessNavigating,
        HideUnlessNavigating,
    }

    private sealed class Shared
    {
        public ConsoleJoystickMode InputState { get; set; } = ConsoleJoystickMode.Menu;

        public ConsoleJoystickMode OldInputState { get; set; } = ConsoleJoystickMode.Sabotage;

        public InputController? Controller { get; set; }

        public List<InputController> Joysticks { get; } = [];
    }
}
