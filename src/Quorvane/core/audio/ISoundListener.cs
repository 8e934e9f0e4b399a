using System.Numerics;
using Engine.Physics;

namespace Quorvane.Core.Audio;

/// <summary>Where the local player hears from: its reference point and its body's collider.</summary>
public interface ISoundListener
{
    /// <summary>The player's reference point (its feet), in world units.</summary>
    Vector2 GetTruePosition();

    /// <summary>The player's body collider; null while it has none.</summary>
    Collider2D? Collider { get; }
}
