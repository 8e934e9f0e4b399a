/*
 * Start applies the current input source once and Apply then runs on source changes. The
 * subscription ends in OnDestroy, not on disable, because the object Apply hides must still hear
 * the change that shows it again.
 */
using Engine.Core;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>Hides a close button while the gamepad is the source, whose cancel closes the screen instead.</summary>
public sealed class CloseButtonConsoleBehaviour : Behaviour
{
    private bool _subscribed;

    public bool KeepActiveOnConsoles { get; set; }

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
        if (ActiveInputManager.CurrentControlType == ActiveInputManager.InputType.Joystick)
        {
            // With the flag set, a switch to the gamepad leaves the object's active state
            // untouched.
            if (!KeepActiveOnConsoles)
            {
                GameObject.SetActive(false);
            }
        }
        else
        {
            GameObject.SetActive(true);
        }
    }
}
