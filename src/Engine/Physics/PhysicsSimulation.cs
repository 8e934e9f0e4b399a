using System.Numerics;
using World = Engine.Core.World;

namespace Engine.Physics;

/// <summary>
/// Steps a world's <see cref="PhysicsWorld"/> once per fixed step, after every FixedUpdate: transforms that code
/// moved are pushed to their bodies first, and moving bodies' positions are written back to their transforms
/// after. Made by the first <see cref="Rigidbody2D"/> or <see cref="ColliderComponent"/> of the world.
/// </summary>
internal sealed class PhysicsSimulation
{
    private readonly World _world;
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<ColliderComponent> _colliders = [];

    private PhysicsSimulation(World world)
    {
        _world = world;
        world.AddFixedStepHook(Step);
    }

    public static PhysicsSimulation Of(World world) => world.GetOrAddService(() => new PhysicsSimulation(world));

    public void Add(Rigidbody2D body) => _bodies.Add(body);

    public void Remove(Rigidbody2D body) => _bodies.Remove(body);

    public void Add(ColliderComponent collider) => _colliders.Add(collider);

    public void Remove(ColliderComponent collider) => _colliders.Remove(collider);

    private void Step()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PushTransform();
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].Sync();
        }

        PhysicsWorld.Of(_world).Step(Core.Time.FixedDeltaTime);
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PullTransform();
        }
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
