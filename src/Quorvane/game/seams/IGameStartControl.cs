namespace Quorvane.Game.Seams;

/// <summary>The lobby's start control; the game client puts it back to not starting when the participants change.</summary>
/// <remarks>Its one implementer registers itself as the world's service while enabled, so callers reach it through World.GetService and never search the scene.</remarks>
public interface IGameStartControl
{
    void ResetStartState();

    /// <summary>Shows the game-starting text with the seconds left; -1 clears it.</summary>
    void SetStartCounter(sbyte seconds);
}
