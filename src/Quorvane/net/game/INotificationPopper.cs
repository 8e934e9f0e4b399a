namespace Quorvane.Net.Game;

/// <summary>The HUD's notifier of short messages such as a player leaving.</summary>
public interface INotificationPopper
{
    void AddItem(string text);
}
