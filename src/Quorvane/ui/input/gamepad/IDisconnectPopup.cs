namespace Quorvane.Ui.Input.Gamepad;

/// <summary>Marks the disconnect popup, which the menu service brings back on top after a scene change.</summary>
public interface IDisconnectPopup
{
}
