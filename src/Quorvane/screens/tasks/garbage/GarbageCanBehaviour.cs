using Engine.Core;
using Engine.Drawing;
using Engine.Physics;

namespace Quorvane.Screens.Tasks.Garbage;

/// <summary>The parts of a garbage can a later garbage screen reads: the handle, the can's body and its two areas.</summary>
public sealed class GarbageCanBehaviour : Behaviour
{
    public ShapeRenderer? Handle { get; set; }

    public PhysicsBody? Body { get; set; }

    public Collider2D? SuccessArea { get; set; }

    public Collider2D? HitArea { get; set; }
}
