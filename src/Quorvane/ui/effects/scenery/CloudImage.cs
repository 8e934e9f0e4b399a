using System.Numerics;

namespace Quorvane.Ui.Effects.Scenery;

/// <summary>One cloud picture: its half size in world units and its four corners' texture coordinates (top-left, top-right, bottom-left, bottom-right).</summary>
public sealed record CloudImage(Vector2 HalfExtent, Vector2[] Uvs);
