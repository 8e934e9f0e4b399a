namespace Engine.Physics;

/// <summary>The kind of shape a collider has.</summary>
public enum ColliderShape
{
    /// <summary>A rectangle with a size, an offset and an angle in body space.</summary>
    Box,

    /// <summary>A circle with a radius and an offset in body space.</summary>
    Circle,

    /// <summary>A closed polygon, convex or not, in body space.</summary>
    Polygon,

    /// <summary>An open (or closed) line through points in body space; it has no inside.</summary>
    Edge,
}
