using Engine.Core;

namespace Quorvane.Game.Players;

/// <summary>Enabled only on free-play dummies; while enabled the dummy's position is not synchronised.</summary>
/// <remarks>TODO: free play gives the dummies their votes and moves when it arrives.</remarks>
public sealed class DummyBehaviour : Behaviour
{
}
