using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Scenery;

/// <summary>
/// Builds a subdivided rectangle on request, its texture coordinates' v drawn from noise along the columns so
/// that a scrolling shader can make it shimmer. Columns run from +x to −x and rows from the top down.
/// </summary>
public sealed class QuadGen : Behaviour
{
    public float Width { get; set; } = 1f;

    public float Height { get; set; } = 1f;

    public int WidthSubdivisions { get; set; }

    public int HeightSubdivisions { get; set; }

    public float PerlinFreqX { get; set; } = 10f;

    public MeshRenderer Generate()
    {
        var mesh = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        var columns = Math.Max(0, WidthSubdivisions) + 2;
        var rows = Math.Max(0, HeightSubdivisions) + 2;
        var count = columns * rows;
        var verts = new Vector3[count];
        var uvs = new Vector2[count];
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                var v = (i * columns) + j;
                verts[v] = new Vector3(Width * (0.5f - (j / (float)(columns - 1))), Height * (0.5f - (i / (float)(rows - 1))), 0f);
                uvs[v] = new Vector2(0f, -1f + (2f * Math.Clamp(PerlinNoise.Noise(PerlinFreqX * j, i), 0f, 1f)));
            }
        }

        var tris = new List<int>((columns - 1) * (rows - 1) * 6);
        for (var v = 0; v + columns < count; v++)
        {
            if (v % columns == columns - 1)
            {
                continue;
            }

            tris.AddRange([v, v + columns, v + columns + 1, v, v + columns + 1, v + 1]);
        }

        mesh.Vertices = verts;
        mesh.Uvs = uvs;
        mesh.Triangles = [.. tris];
        return mesh;
    }
}
