namespace Quorvane.Game.Seams;

/// <summary>The lobby's customisation menu; the match start closes it when it is open.</summary>
/// <remarks>Its one implementer registers itself as the world's service while enabled, so callers reach it through World.GetService and never search the scene.</remarks>
public interface ICustomPlayerMenu
{
    void Close(bool canMove);
}
