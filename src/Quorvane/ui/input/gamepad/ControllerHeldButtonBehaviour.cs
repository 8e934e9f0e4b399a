using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Drawing;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>Clicks the button on its object once an action has been held for a while, filling a cooldown picture meanwhile.</summary>
public sealed class ControllerHeldButtonBehaviour : Behaviour
{
    private float _holdTimer;
    private bool _alreadyPressed;

    public int Action { get; set; } = InputConsts.Action.MenuConfirm;

    public SpriteRenderer? TargetCooldownSprite { get; set; }

    /// <summary>Seconds the action must be held.</summary>
    public float HoldDuration { get; set; } = 1f;

    public float HoldTimer => _holdTimer;

    protected override void Update()
    {
        // An enabled quick-chat wheel takes the pad for itself.
        if (RadialMenu.HoldsInput || !InputPlayer.GetButton(Action))
        {
            if (_holdTimer > 0f)
            {
                TargetCooldownSprite?.Properties.SetFloat(CooldownHelpers.PercentProperty, 0f);
            }

            _holdTimer = 0f;
            _alreadyPressed = false;
            return;
        }

        if (_alreadyPressed)
        {
            return;
        }

        _holdTimer += Time.UnscaledDeltaTime;
        if (TargetCooldownSprite != null)
        {
            CooldownHelpers.SetCooldownNormalizedUvs(TargetCooldownSprite);
            TargetCooldownSprite.Properties.SetFloat(CooldownHelpers.PercentProperty, 1f - Math.Clamp(_holdTimer / HoldDuration, 0f, 1f));
        }

        if (_holdTimer >= HoldDuration)
        {
            _alreadyPressed = true;
            ButtonClick.Raise(GameObject);
        }
    }
}
