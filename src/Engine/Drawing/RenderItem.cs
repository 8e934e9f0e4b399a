using System.Numerics;

namespace Engine.Drawing;

/// <summary>One renderer to draw: its local-to-world matrix, its world z, and the world rectangle it is clipped to, if any.</summary>
public readonly record struct RenderItem(Renderer Renderer, Matrix4x4 LocalToWorld, float Z, Rect? Clip);
