using System.Numerics;

namespace Engine.Drawing.Animation;

/// <summary>A pose of the animated object at a time of its clip, in its parent's space (rotation in degrees).</summary>
public readonly record struct TransformKey(float Time, Vector3 Position, float Rotation, Vector3 Scale);
