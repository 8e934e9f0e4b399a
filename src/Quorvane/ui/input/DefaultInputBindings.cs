/*
 * Builds one fixed table of bindings that pairs keyboard keys and gamepad elements with actions,
 * category by category. Build runs once, when the type is initialised, and All then hands the same
 * list to its readers. Inside Build the entries gather in one working list: single bindings are
 * written out in place, while AddStick and AddPadNavigation add the groups that recur in several
 * categories. Nothing looks for duplicates, so one element may drive several actions in a category
 * and one action may have several elements.
 */
using Engine.Input;
using static Quorvane.Ui.Input.InputBinding;
using A = Quorvane.Ui.Input.InputConsts.Action;
using C = Quorvane.Ui.Input.InputConsts.Category;

namespace Quorvane.Ui.Input;

/// <summary>
/// The bindings input player 0 starts with, per map category. The keyboard has only what menus and task
/// screens read; the HUD keys of the keyboard are read by the keyboard control itself. The gamepad modes switch
/// only the gamepad's maps, so each category repeats the pad's menu buttons its screens need: the meeting and the
/// breaker box are navigated in the task mode, the chat window in the quick-chat mode. South is the use button in
/// play and confirm everywhere else; East closes or goes back in every mode.
/// </summary>
public static class DefaultInputBindings
{
    public static IReadOnlyList<InputBinding> All { get; } = Build();

    private static InputBinding[] Build()
    {
        // Here the d-pad feeds the same two move actions as the left stick. A button has no sign
        // of its own, so each names its side: DpadRight adds to MoveHorizontal as Positive,
        // DpadLeft as Negative.
        List<InputBinding> list =
        [
            PadButton(C.Default, A.Pause, GamepadButton.Start),
            PadButton(C.Default, A.ButtonStart, GamepadButton.Start),

            PadAxis(C.Gameplay, A.MoveHorizontal, GamepadAxis.LeftX),
            PadButton(C.Gameplay, A.MoveHorizontal, GamepadButton.DpadRight, AxisContribution.Positive),
            PadButton(C.Gameplay, A.MoveHorizontal, GamepadButton.DpadLeft, AxisContribution.Negative),
            PadAxis(C.Gameplay, A.MoveVertical, GamepadAxis.LeftY),
            PadButton(C.Gameplay, A.MoveVertical, GamepadButton.DpadUp, AxisContribution.Positive),
            PadButton(C.Gameplay, A.MoveVertical, GamepadButton.DpadDown, AxisContribution.Negative),
            PadButton(C.Gameplay, A.ToggleMap, GamepadButton.Back),
            PadButton(C.Gameplay, A.ToggleTasks, GamepadButton.LeftShoulder),
            PadButton(C.Gameplay, A.ActionPrimary, GamepadButton.South),
            PadButton(C.Gameplay, A.ActionSecondary, GamepadButton.West),
            PadButton(C.Gameplay, A.ActionTertiary, GamepadButton.North),
            PadButton(C.Gameplay, A.ButtonChat, GamepadButton.RightShoulder),
            PadButton(C.Gameplay, A.MenuCancel, GamepadButton.East),
        ];

        // Each key tuple lists the two positive keys before the two negative ones, so D and Right
        // push MenuHorizontal up while A and Left push it down. The call adds ten entries: two
        // axes and eight keys.
        AddStick(list, C.Menu, A.MenuHorizontal, A.MenuVertical, GamepadAxis.LeftX, GamepadAxis.LeftY, (Key.D, Key.Right, Key.A, Key.Left), (Key.W, Key.Up, Key.S, Key.Down));
        // Unlike in the Gameplay category, the d-pad gets four actions of its own here and does
        // not feed MenuHorizontal or MenuVertical.
        list.AddRange(
        [
            PadButton(C.Menu, A.MenuConfirm, GamepadButton.South),
            KeyOf(C.Menu, A.MenuConfirm, Key.Space),
            KeyOf(C.Menu, A.MenuConfirm, Key.Return),
            PadButton(C.Menu, A.MenuCancel, GamepadButton.East),
            KeyOf(C.Menu, A.MenuCancel, Key.Escape),
            PadButton(C.Menu, A.MenuUp, GamepadButton.DpadUp),
            PadButton(C.Menu, A.MenuDown, GamepadButton.DpadDown),
            PadButton(C.Menu, A.MenuRight, GamepadButton.DpadRight),
            PadButton(C.Menu, A.MenuLeft, GamepadButton.DpadLeft),
            PadButton(C.Menu, A.ButtonKeyboard, GamepadButton.North),
            PadButton(C.Menu, A.ButtonBan, GamepadButton.West),
            PadButton(C.Menu, A.AccountPicker, GamepadButton.Back),
            PadAxis(C.Menu, A.MenuRT, GamepadAxis.RightTrigger),
            PadAxis(C.Menu, A.MenuLT, GamepadAxis.LeftTrigger),
        ]);

        AddStick(list, C.Task, A.TaskLHorizontal, A.TaskLVertical, GamepadAxis.LeftX, GamepadAxis.LeftY, (Key.D, Key.Right, Key.A, Key.Left), (Key.W, Key.Up, Key.S, Key.Down));
        // The right stick has one key per direction, so Key.None fills each second slot and
        // AddKeys skips it. This call adds six entries: two axes and four keys.
        AddStick(list, C.Task, A.TaskRHorizontal, A.TaskRVertical, GamepadAxis.RightX, GamepadAxis.RightY, (Key.L, Key.None, Key.J, Key.None), (Key.I, Key.None, Key.K, Key.None));
        // The shoulders are bound as buttons but the triggers as axes, whose element ids start at
        // AxisElementBase. Z and C keep the default Full contribution, as neither has an opposite
        // key.
        list.AddRange(
        [
            PadButton(C.Task, A.TaskLB, GamepadButton.LeftShoulder),
            KeyOf(C.Task, A.TaskLB, Key.Q),
            PadButton(C.Task, A.TaskRB, GamepadButton.RightShoulder),
            KeyOf(C.Task, A.TaskRB, Key.E),
            PadAxis(C.Task, A.TaskLT, GamepadAxis.LeftTrigger),
            KeyOf(C.Task, A.TaskLT, Key.Z),
            PadAxis(C.Task, A.TaskRT, GamepadAxis.RightTrigger),
            KeyOf(C.Task, A.TaskRT, Key.C),
            PadButton(C.Task, A.TaskConfirmAlt, GamepadButton.West),
            PadButton(C.Task, A.TaskConfirmTertiary, GamepadButton.North),
        ]);

        // The left stick is now bound twice in this category, to the TaskL pair and to the menu
        // pair, so one push reaches both. Without this call the category would have no MenuConfirm
        // binding.
        AddPadNavigation(list, C.Task);

        // The quick-chat wheel points with the right stick; the window's menus take the pad's menu buttons.
        list.Add(PadAxis(C.QuickChat, A.MenuHorizontalAlt, GamepadAxis.RightX));
        list.Add(PadAxis(C.QuickChat, A.MenuVerticalAlt, GamepadAxis.RightY));
        AddPadNavigation(list, C.QuickChat);
        // Every entry of this category is a pad element; no key is bound in it. As in the task
        // category, the left stick serves the menu pair and the TaskL pair together.
        list.AddRange(
        [
            PadAxis(C.QuickChat, A.TaskLHorizontal, GamepadAxis.LeftX),
            PadAxis(C.QuickChat, A.TaskLVertical, GamepadAxis.LeftY),
            PadButton(C.QuickChat, A.TaskConfirmAlt, GamepadButton.West),
            PadButton(C.QuickChat, A.TaskConfirmTertiary, GamepadButton.North),
            PadAxis(C.QuickChat, A.MenuRT, GamepadAxis.RightTrigger),
            PadButton(C.QuickChat, A.ButtonChat, GamepadButton.RightShoulder),
        ]);
        return [.. list];
    }

    /// <summary>The pad's menu navigation, for a category whose screens open gamepad menus.</summary>
    private static void AddPadNavigation(List<InputBinding> list, int category) => list.AddRange(
    [
        PadAxis(category, A.MenuHorizontal, GamepadAxis.LeftX),
        PadAxis(category, A.MenuVertical, GamepadAxis.LeftY),
        PadButton(category, A.MenuConfirm, GamepadButton.South),
        PadButton(category, A.MenuCancel, GamepadButton.East),
        PadButton(category, A.MenuUp, GamepadButton.DpadUp),
        PadButton(category, A.MenuDown, GamepadButton.DpadDown),
        PadButton(category, A.MenuRight, GamepadButton.DpadRight),
        PadButton(category, A.MenuLeft, GamepadButton.DpadLeft),
    ]);

    private static void AddStick(List<InputBinding> list, int category, int horizontal, int vertical, GamepadAxis x, GamepadAxis y, (Key Plus, Key Plus2, Key Minus, Key Minus2) xKeys, (Key Plus, Key Plus2, Key Minus, Key Minus2) yKeys)
    {
        // An axis is bound once with Full contribution and covers both directions, whereas the
        // keys need a separate entry for each side.
        list.Add(PadAxis(category, horizontal, x));
        list.Add(PadAxis(category, vertical, y));
        AddKeys(list, category, horizontal, xKeys);
        AddKeys(list, category, vertical, yKeys);
    }

    /// <summary>
    /// Turns up to four keys into signed bindings of one action. For (L, None, J, None) it adds L
    /// as Positive and J as Negative, and nothing for the empty slots.
    /// </summary>
    private static void AddKeys(List<InputBinding> list, int category, int action, (Key Plus, Key Plus2, Key Minus, Key Minus2) keys)
    {
        foreach (var (key, contribution) in new[] { (keys.Plus, AxisContribution.Positive), (keys.Plus2, AxisContribution.Positive), (keys.Minus, AxisContribution.Negative), (keys.Minus2, AxisContribution.Negative) })
        {
            // Key.None marks an unused slot; without this check it would be added as a binding
            // like a real key.
            if (key != Key.None)
            {
                // The contribution has to be passed on, because KeyOf falls back to Full and
                // opposite keys would then no longer differ in sign.
                list.Add(KeyOf(category, action, key, contribution));
            }
        }
    }
}
