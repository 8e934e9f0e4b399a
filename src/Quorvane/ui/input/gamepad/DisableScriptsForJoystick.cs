/*
 * Start sets the listed scripts for the current input source, and Apply sets them again on source
 * changes until OnDestroy. Apply writes Enabled outright, so a script switched by other code is
 * overridden at the next change.
 */
using Engine.Core;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>Enables its listed behaviours exactly while the gamepad is not the source.</summary>
public sealed class DisableScriptsForJoystick : Behaviour
{
    private bool _subscribed;

    public List<Behaviour> Scripts { get; set; } = [];

    protected override void Start()
    {
        ActiveInputManager.CurrentInputSourceChanged += Apply;
        _subscribed = true;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            ActiveInputManager.CurrentInputSourceChanged -= Apply;
        }
    }

    private void Apply()
    {
        var enabled = ActiveInputManager.CurrentControlType != ActiveInputManager.InputType.Joystick;
        foreach (var script in Scripts)
        {
            // Listed scripts may be destroyed before this object, so those are skipped.
            if (EngineObject.Exists(script))
            {
                script.Enabled = enabled;
            }
        }
    }
}
