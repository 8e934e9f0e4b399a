using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>The line of a scrolling monitor trace: its points laid across a width as one line strip, and the scroll.</summary>
public static class ScrollingTrace
{
    /// <summary>
    /// Lays <paramref name="numPoints"/> points evenly from the start of <paramref name="width"/>, each at the
    /// height <paramref name="height"/> draws in order, as the line strip of the object's mesh (added when it has
    /// none). The returned points are the mesh's own: change them and mark the mesh changed.
    /// </summary>
    public static Vector3[] Lay(Behaviour owner, int numPoints, FloatRange width, Func<float> height, out MeshRenderer mesh)
    {
        mesh = owner.GetComponent<MeshRenderer>() ?? owner.GameObject.AddComponent<MeshRenderer>();
        var points = new Vector3[numPoints];
        var indices = new int[numPoints];
        for (var j = 0; j < numPoints; j++)
        {
            points[j] = new Vector3(width.Lerp(j / (float)numPoints), height(), 0f);
            indices[j] = j;
        }

        mesh.Topology = MeshTopology.LineStrip;
        mesh.Vertices = points;
        mesh.Triangles = indices;
        return points;
    }

    /// <summary>
    /// Moves every height <paramref name="skip"/> places toward the start, and returns the skip kept within the
    /// line: that many places at the end are left for new heights.
    /// </summary>
    public static int Scroll(Vector3[] points, int skip)
    {
        skip = Math.Clamp(skip, 0, points.Length);
        for (var j = 0; j < points.Length - skip; j++)
        {
            points[j].Y = points[j + skip].Y;
        }

        return skip;
    }
}
