using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A solid polygon collider component through <see cref="Points"/>, in the object's space before
/// <see cref="ColliderComponent.Offset"/>; a concave outline acts as one collider of convex pieces.
/// </summary>
public sealed class PolygonCollider2D : ColliderComponent
{
    private Vector2[] _points = [];

    /// <summary>At least three points with an area and no crossing edges, either winding.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set
        {
            _points = [.. value];
            Rebuild();
        }
    }

    protected override Collider2D? Create(PhysicsBody body, Vector2 offset, int layer, bool isTrigger) =>
        _points.Length < 3 ? null : body.AddPolygon(Shifted(_points, offset), layer, isTrigger);

    internal static Vector2[] Shifted(Vector2[] points, Vector2 offset)
    {
        var shifted = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            shifted[i] = points[i] + offset;
        }

        return shifted;
    }
}
