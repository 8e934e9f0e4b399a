using System.Numerics;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>One mesh of a flip-book: vertices and triangle indices.</summary>
public sealed record MeshFrame(Vector3[] Vertices, int[] Triangles);
