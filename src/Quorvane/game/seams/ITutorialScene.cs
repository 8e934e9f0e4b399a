namespace Quorvane.Game.Seams;

/// <summary>Present in the scene while practice mode runs; players are made at its start point and settings are not sent.</summary>
/// <remarks>Its one implementer registers itself as the world's service while enabled, so callers reach it through World.GetService and never search the scene.</remarks>
public interface ITutorialScene
{
}
