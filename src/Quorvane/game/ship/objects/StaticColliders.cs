using Engine.Core;
using Engine.Physics;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A static body of the world's physics that lives and dies with its scene object.</summary>
/// <remarks>TODO: the engine's collider components take this over once they exist; until then the map's walls,
/// furniture, room areas and doors hang on this one body per object.</remarks>
public sealed class StaticColliders : Behaviour
{
    private PhysicsBody? _body;

    public PhysicsBody Body => _body ??= PhysicsWorld.Of(World).CreateBody(PhysicsBodyType.Static, owner: this);

    protected override void OnDestroy()
    {
        _body?.Destroy();
        base.OnDestroy();
    }
}
