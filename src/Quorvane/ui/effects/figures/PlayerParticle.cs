using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Pooling;

namespace Quorvane.Ui.Effects.Figures;

/// <summary>
/// One floating figure. Figures smaller than 1 partly follow the camera, which makes them look far away; a
/// figure that drifts too far goes back to its pool, keeping its colour and its last camera position.
/// </summary>
public sealed class PlayerParticle : PoolableBehavior
{
    private Vector3 _lastCamera;

    public ShapeRenderer MyRend { get; set; } = null!;

    public float MaxDistance { get; set; } = 6f;

    public Vector2 Velocity { get; set; }

    public float AngularVelocity { get; set; }

    public Camera? FollowCamera { get; set; }

    protected override void Update()
    {
        var local = Transform.LocalPosition;
        var d2 = local.LengthSquared();
        if (FollowCamera != null)
        {
            var c = FollowCamera.Transform.Position;
            var k = 1f - MathF.Abs(Transform.LocalScale.X);
            local = new Vector3(local.X + ((c.X - _lastCamera.X) * k), local.Y + ((c.Y - _lastCamera.Y) * k), local.Z);
            _lastCamera = new Vector3(c.X, c.Y, 0f);
            Transform.LocalPosition = local;
            d2 = Vector2.DistanceSquared(new Vector2(local.X, local.Y), new Vector2(c.X, c.Y));
        }

        if (d2 > MaxDistance * MaxDistance)
        {
            OwnerPool.Reclaim(this);
            return;
        }

        var dt = Time.DeltaTime;
        Transform.LocalPosition = local + new Vector3(Velocity * dt, 0f);
        Transform.LocalRotation += AngularVelocity * dt;
    }
}
