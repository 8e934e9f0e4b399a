using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Screens.Tasks.Navigation;

/// <summary>A course star: two turning sprites, the upper and the lower, at <see cref="Speed"/> degrees per second.</summary>
public sealed class CourseStarBehaviour : Behaviour
{
    public ShapeRenderer? Upper { get; set; }

    public ShapeRenderer? Lower { get; set; }

    public float Speed { get; set; } = 30f;

    protected override void Update()
    {
        var step = Time.DeltaTime * Speed;
        if (Upper != null)
        {
            Upper.Transform.LocalRotation += step;
        }

        if (Lower != null)
        {
            Lower.Transform.LocalRotation -= step;
        }
    }
}
