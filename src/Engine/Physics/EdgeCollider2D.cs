using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A line collider component through <see cref="Points"/>, closed back to the first point when <see cref="Loop"/>
/// is set. A line has no inside: casts hit it from either side, point queries never find it.
/// </summary>
public sealed class EdgeCollider2D : ColliderComponent
{
    private Vector2[] _points = [];
    private bool _loop;

    /// <summary>At least two distinct points (three for a loop), in the object's space before the offset.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set
        {
            _points = [.. value];
            Rebuild();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Rebuild();
        }
    }

    protected override Collider2D? Create(PhysicsBody body, Vector2 offset, int layer, bool isTrigger) =>
        _points.Length < (_loop ? 3 : 2) ? null : body.AddEdge(PolygonCollider2D.Shifted(_points, offset), _loop, layer, isTrigger);
}
