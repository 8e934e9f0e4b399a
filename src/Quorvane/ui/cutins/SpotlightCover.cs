/*
 * Draws a black ring whose inner edge is the spotlight's opening. The radius lives in the
 * renderer's property, not in a field here, so it can be changed through Radius or by writing the
 * property directly. The setter rebuilds the mesh at once, while LateUpdate picks up direct writes
 * each frame; both go through Rebuild, which skips unchanged radii.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Cutins;

/// <summary>
/// Black everywhere except a round opening whose radius is the renderer's float property "_Rad": a ring mesh
/// rebuilt whenever the radius changes, so the spotlight opens without a shader of its own.
/// </summary>
public sealed class SpotlightCover : Behaviour
{
    public const string RadiusProperty = "_Rad";

    /// <summary>The ring's outer edge, far beyond any screen.</summary>
    public const float OuterRadius = 40f;

    public const int Segments = 64;

    /// <summary>
    /// NaN equals nothing, so the first Rebuild with a renderer always builds the mesh.
    /// </summary>
    private float _built = float.NaN;

    public MeshRenderer? Renderer { get; set; }

    public float Radius
    {
        get => Renderer?.Properties.GetFloat(RadiusProperty) ?? 0f;
        set
        {
            Renderer?.Properties.SetFloat(RadiusProperty, value);
            Rebuild();
        }
    }

    public static SpotlightCover Create(GameObject parent, string name, Vector3 local, float radius)
    {
        var node = new GameObject(parent.World, name);
        node.Transform.SetParent(parent.Transform, worldPositionStays: false);
        node.Transform.LocalPosition = local;
        var cover = node.AddComponent<SpotlightCover>();
        // The renderer must be assigned before Radius is set, because without one the setter
        // stores nothing.
        cover.Renderer = node.AddComponent<MeshRenderer>();
        cover.Renderer.Color = Color.Black;
        cover.Radius = radius;
        return cover;
    }

    protected override void LateUpdate() => Rebuild();

    private void Rebuild()
    {
        if (Renderer == null)
        {
            return;
        }

        // A negative radius is drawn as 0, which closes the opening; the property itself keeps the
        // negative value.
        var radius = Math.Max(0f, Renderer.Properties.GetFloat(RadiusProperty));
        if (radius == _built)
        {
            return;
        }

        _built = radius;
        var vertices = new Vector3[Segments * 2];
        var triangles = new int[Segments * 6];
        for (var i = 0; i < Segments; i++)
        {
            var angle = 2f * MathF.PI * i / Segments;
            var direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            // Even indices form the inner edge, odd ones the outer edge.
            vertices[i * 2] = direction * radius;
            vertices[(i * 2) + 1] = direction * OuterRadius;
            // Wraps the last segment onto the first, closing the ring: segment 63 uses vertices
            // 126, 127, 0 and 0, 127, 1.
            var next = (i + 1) % Segments;
            var t = i * 6;
            triangles[t] = i * 2;
            triangles[t + 1] = (i * 2) + 1;
            triangles[t + 2] = next * 2;
            triangles[t + 3] = next * 2;
            triangles[t + 4] = (i * 2) + 1;
            triangles[t + 5] = (next * 2) + 1;
        }

        Renderer.Vertices = vertices;
        Renderer.Triangles = triangles;
    }
}
