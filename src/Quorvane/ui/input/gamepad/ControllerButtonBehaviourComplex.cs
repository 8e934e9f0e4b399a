/*
 * Update polls the triggers through ConditionMet each frame and raises a click on its own object
 * when they hold, the quick-chat wheel is not holding the pad and the required menu, if set, is in
 * front. No state is kept between frames, so an axis held past its threshold clicks again each
 * frame.
 */
using Engine.Core;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>Clicks the button on its object while any or all of its action triggers hold; axis triggers click every frame they hold.</summary>
public sealed class ControllerButtonBehaviourComplex : Behaviour
{
    public enum ActionTriggerType
    {
        Any = 0,
        All = 1,
    }

    public ActionTriggerType TriggerType { get; set; }

    public List<ActionTrigger> ActionTriggers { get; set; } = [];

    public GameObject? RequiredMenuObject { get; set; }

    public bool ConditionMet
    {
        get
        {
            // All stops at the first trigger that fails and Any at the first that holds, so an
            // empty list meets All but not Any.
            if (TriggerType == ActionTriggerType.All)
            {
                foreach (var trigger in ActionTriggers)
                {
                    if (!trigger.Holds())
                    {
                        return false;
                    }
                }

                return true;
            }

            foreach (var trigger in ActionTriggers)
            {
                if (trigger.Holds())
                {
                    return true;
                }
            }

            return false;
        }
    }

    protected override void Update()
    {
        // An enabled quick-chat wheel takes the pad for itself.
        if (!RadialMenu.HoldsInput && ConditionMet && (RequiredMenuObject == null || ControllerManager.Instance.CurrentUiState.MenuName == RequiredMenuObject.Name))
        {
            ButtonClick.Raise(GameObject);
        }
    }

    public readonly record struct ActionTrigger(int Action, ActionTrigger.ActionType Type, float AxisComparisonValue)
    {
        public enum ActionType
        {
            Axis_GEqual = 0,
            Axis_LEqual = 1,
            Button_Down = 2,
        }

        /// <summary>
        /// Both axis comparisons include the threshold: with 0.5, Axis_GEqual holds at 0.5 and 0.7
        /// but not at 0.4. Button_Down ignores AxisComparisonValue.
        /// </summary>
        public bool Holds() => Type switch
        {
            ActionType.Axis_GEqual => InputPlayer.GetAxisRaw(Action) >= AxisComparisonValue,
            ActionType.Axis_LEqual => InputPlayer.GetAxisRaw(Action) <= AxisComparisonValue,
            _ => InputPlayer.GetButtonDown(Action),
        };
    }
}
