namespace Quorvane.Net.Game.Client;

/// <summary>The HUD's notifier of short messages such as a player leaving.</summary>
public interface INotificationPopper
{
    void AddItem(string text);
}
