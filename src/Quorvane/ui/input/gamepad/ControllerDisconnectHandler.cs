using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>
/// An overlay shown while a gamepad is disconnected: its objects show and a gamepad menu named after the
/// handler's object holds the screen, with the continue button as its back button and selection, until
/// <see cref="Close"/> (the continue button's click). Fed by the world's gamepad connection events while enabled.
/// </summary>
public sealed class ControllerDisconnectHandler : Behaviour
{
    private Action<int>? _onDisconnected;
    private Action<int>? _onConnected;

    public bool IsConnected { get; private set; } = true;

    public GameObject? ContinueBackground { get; set; }

    public GameObject? ContinueText { get; set; }

    public GameObject? Obj { get; set; }

    public UiElement? ContinueButton { get; set; }

    /// <summary>A disconnection opens the overlay once; connections, and losses while it shows, change nothing.</summary>
    public void OnStateChange(uint index, bool newIsConnected)
    {
        if (newIsConnected || !IsConnected)
        {
            return;
        }

        Log.Error("Controller disconnected");
        IsConnected = false;
        SetObjects(true);
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, ContinueButton, ContinueButton);
    }

    public void Close()
    {
        Log.Error("Controller reconnected");
        IsConnected = true;
        SetObjects(false);
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _onDisconnected ??= pad => OnStateChange((uint)pad, false);
        _onConnected ??= pad => OnStateChange((uint)pad, true);
        World.Input.GamepadDisconnected += _onDisconnected;
        World.Input.GamepadConnected += _onConnected;
    }

    protected override void OnDisable()
    {
        World.Input.GamepadDisconnected -= _onDisconnected;
        World.Input.GamepadConnected -= _onConnected;
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDisable();
    }

    private void SetObjects(bool active)
    {
        foreach (var item in (ReadOnlySpan<GameObject?>)[ContinueBackground, ContinueText, Obj])
        {
            if (item != null && Exists(item))
            {
                item.SetActive(active);
            }
        }
    }
}
