using Quorvane.Game.Players.Movement;

namespace Quorvane.Game.Players;

public sealed partial class PlayerControl
{
    private PlayerPhysics? _physics;
    private CustomNetworkTransform? _netTransform;

    /// <summary>The movement and animation component on this object.</summary>
    public PlayerPhysics? MyPhysics => Exists(_physics) ? _physics : _physics = GetComponent<PlayerPhysics>();

    /// <summary>The position sync on this object.</summary>
    public CustomNetworkTransform? NetTransform => Exists(_netTransform) ? _netTransform : _netTransform = GetComponent<CustomNetworkTransform>();
}
