using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Quorvane.Screens.Tasks.Garbage;

/// <summary>
/// One loose object of the chute: it follows its body in the screen's own physics space and destroys its
/// object (and body) once it has fallen out of the bottom.
/// </summary>
public sealed class GarbageBehaviour : Behaviour
{
    /// <summary>The local y of the chute's bottom; below it the object is gone.</summary>
    public const float BottomY = -3.49f;

    public PhysicsBody? Body { get; set; }

    /// <summary>Copies the body's place to the object and drops the object once it is below the bottom.</summary>
    public void Sync()
    {
        if (Body == null || Body.IsDestroyed)
        {
            return;
        }

        var at = Body.Position;
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(at, z);
        Transform.LocalRotation = Body.Rotation * 180f / MathF.PI;
        if (at.Y < BottomY)
        {
            Destroy(GameObject);
        }
    }

    protected override void FixedUpdate() => Sync();

    protected override void OnDestroy()
    {
        if (Body is { IsDestroyed: false })
        {
            Body.Destroy();
        }

        base.OnDestroy();
    }
}
