namespace Quorvane.Game.Seams;

/// <summary>The HUD's notifier of short messages such as a player leaving.</summary>
/// <remarks>Its one implementer registers itself as the world's service while enabled, so callers reach it through World.GetService and never search the scene.</remarks>
public interface INotificationPopper
{
    void AddItem(string text);
}
