using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Hud;

/// <summary>
/// Points at a world point: from a box near the edge of the view when the point is off screen, or standing
/// just short of it, smaller as it nears the centre, when it is on screen. Tasks and sabotages own and aim it.
/// </summary>
public sealed class ArrowBehaviour : Behaviour
{
    /// <summary>On screen the arrow stands this far short of its target.</summary>
    public const float StandOff = 0.6f;

    /// <summary>The fractions of the half-width and half-height the off-screen arrow sits on.</summary>
    public const float EdgeX = 0.88f;

    public const float EdgeY = 0.79f;

    public Vector3 Target { get; set; }

    public float Perc { get; set; } = 0.925f;

    /// <summary>The arrow's sprite, taken from its own object when created; the owner may recolour it.</summary>
    public SpriteRenderer? Image { get; set; }

    /// <summary>True when min &lt; value &lt; max.</summary>
    public static bool Between(float value, float min, float max) => value > min && value < max;

    protected override void Awake()
    {
        base.Awake();
        Image ??= GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        var h = camera.OrthographicSize;
        var cameraPosition = camera.Transform.Position;
        var target = new Vector2(Target.X, Target.Y);
        var d = target - new Vector2(cameraPosition.X, cameraPosition.Y);
        var r = d.Length() / (h * Perc);
        if (Image != null)
        {
            Image.Visible = r > 0.3f;
        }

        var view = camera.ViewRect;
        var vx = (target.X - view.X) / view.Width;
        var vy = (target.Y - view.Y) / view.Height;
        Vector3 position;
        if (Between(vx, 0f, 1f) && Between(vy, 0f, 1f))
        {
            var away = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d) * StandOff;
            position = new Vector3(target - away, 0f);
            var scale = Math.Clamp(r, 0f, 1f);
            Transform.LocalScale = new Vector3(scale, scale, scale);
        }
        else
        {
            var cx = Math.Clamp((2f * vx) - 1f, -1f, 1f);
            var cy = Math.Clamp((2f * vy) - 1f, -1f, 1f);
            position = cameraPosition + new Vector3(cx * h * camera.Aspect * EdgeX, cy * h * EdgeY, 0f);
            Transform.LocalScale = Vector3.One;
        }

        Transform.Position = position;
        var toTarget = target - new Vector2(position.X, position.Y);
        if (toTarget != Vector2.Zero)
        {
            Transform.Rotation = MathF.Atan2(toTarget.Y, toTarget.X) * (180f / MathF.PI);
        }
    }
}
