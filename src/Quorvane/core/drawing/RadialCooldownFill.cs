using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Core.Drawing;

/// <summary>
/// The radial cooldown sweep: reads "_Percent" from a sprite renderer and covers that share of the sprite's disc,
/// clockwise from twelve o'clock, with a shade drawn just in front of it. The shade is rebuilt only when the share changes.
/// </summary>
public sealed class RadialCooldownFill : Behaviour
{
    private const int SegmentsPerTurn = 64;

    private ShapeRenderer? _shade;
    private float _drawnPercent = -1f;

    /// <summary>The sprite whose "_Percent" is swept; the one on this object when unset.</summary>
    public SpriteRenderer? Target { get; set; }

    public Color ShadeColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>The share drawn by the last rebuild.</summary>
    public float DrawnPercent => _drawnPercent;

    protected override void Awake()
    {
        base.Awake();
        Target ??= GetComponent<SpriteRenderer>();
        var shade = new GameObject(World, "Cooldown shade");
        shade.Transform.SetParent(Transform, worldPositionStays: false);
        shade.Transform.LocalPosition = new Vector3(0f, 0f, -0.001f);
        _shade = shade.AddComponent<ShapeRenderer>();
    }

    protected override void LateUpdate()
    {
        if (Target == null || Target.Sprite == null || _shade == null)
        {
            return;
        }

        var percent = Math.Clamp(Target.Properties.GetFloat(CooldownHelpers.PercentProperty), 0f, 1f);
        if (percent == _drawnPercent)
        {
            return;
        }

        _drawnPercent = percent;
        _shade.Shapes.Clear();
        if (percent <= 0f)
        {
            return;
        }

        var bounds = Target.Sprite.LocalBounds;
        var centre = bounds.Center;
        var radius = MathF.Min(bounds.Width, bounds.Height) / 2f;
        if (percent >= 1f)
        {
            _shade.Shapes.Add(Shape.Circle(centre, radius, ShadeColor));
            return;
        }

        var segments = Math.Max(1, (int)MathF.Ceiling(SegmentsPerTurn * percent));
        var points = new Vector2[segments + 2];
        points[0] = centre;
        for (var i = 0; i <= segments; i++)
        {
            var angle = (MathF.PI / 2f) - (2f * MathF.PI * percent * i / segments);
            points[i + 1] = centre + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }

        _shade.Shapes.Add(Shape.Polygon(points, ShadeColor));
    }
}
