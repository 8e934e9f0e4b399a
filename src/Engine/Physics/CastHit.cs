using System.Numerics;

namespace Engine.Physics;

/// <summary>One hit of a ray cast or a shape sweep.</summary>
/// <param name="Collider">The collider hit.</param>
/// <param name="Point">World position of the contact on the hit collider's surface.</param>
/// <param name="Normal">Unit surface normal at <paramref name="Point"/>, pointing back toward the caster.</param>
/// <param name="Distance">How far the ray or shape travelled before the hit, in world units.</param>
/// <param name="Fraction">The same as a fraction (0 to 1) of the requested distance.</param>
public readonly record struct CastHit(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction);
