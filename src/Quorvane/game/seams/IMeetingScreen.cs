namespace Quorvane.Game.Seams;

/// <summary>
/// The meeting screen while it exists, registered as a world service by the screen itself: sabotages and door
/// closures are refused while one is up.
/// </summary>
public interface IMeetingScreen
{
}
