using System.Numerics;
using Engine.Core;

namespace Quorvane.Ui.Input;

/// <summary>
/// An area that pointers hit: a box, a circle or a polygon in its object's local space (so it scales and turns with
/// it). Hit tests are plain geometry, outside the physics world; a disabled area contains nothing.
/// </summary>
public sealed class PointerArea : Behaviour
{
    private static readonly WorldLocal<List<PointerArea>> EnabledAreas = new(() => []);

    private Vector2[] _points = [];

    public PointerAreaShape Shape { get; set; } = PointerAreaShape.Box;

    /// <summary>The box's width and height.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The circle's radius.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The polygon's corners in order (either winding); setting them makes the area a polygon.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set
        {
            _points = [.. value];
            Shape = PointerAreaShape.Polygon;
        }
    }

    public Vector2 Offset { get; set; }

    /// <summary>Makes the area a circle of <paramref name="radius"/>.</summary>
    public PointerArea AsCircle(float radius)
    {
        Shape = PointerAreaShape.Circle;
        Radius = radius;
        return this;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the enabled areas that contain <paramref name="worldPoint"/>, at most
    /// its length, in no particular order; returns how many. Allocates nothing.
    /// </summary>
    public static int OverlapPoint(Vector2 worldPoint, PointerArea?[] results)
    {
        var count = 0;
        foreach (var area in EnabledAreas.Value)
        {
            if (count == results.Length)
            {
                break;
            }

            if (area.Contains(worldPoint))
            {
                results[count++] = area;
            }
        }

        return count;
    }

    public bool Contains(Vector2 worldPoint)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        var local = Transform.InverseTransformPoint(worldPoint) - Offset;
        return Shape switch
        {
            PointerAreaShape.Circle => local.LengthSquared() <= Radius * Radius,
            PointerAreaShape.Polygon => InPolygon(local),
            _ => MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Y) <= Size.Y / 2f,
        };
    }

    protected override void OnEnable() => EnabledAreas.Get(World).Add(this);

    protected override void OnDisable() => EnabledAreas.Get(World).Remove(this);

    private bool InPolygon(Vector2 p)
    {
        // Even-odd crossing count along +x.
        var inside = false;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var a = _points[i];
            var b = _points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
