using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks;

/// <summary>Small builders the procedurally drawn screens share: child objects with shapes, text or a pointer area.</summary>
public static class ScreenParts
{
    /// <summary>A child object of <paramref name="parent"/> at a local position.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = position;
        return child;
    }

    /// <summary>A child drawing <paramref name="shapes"/> in its own local space.</summary>
    public static ShapeRenderer Shapes(GameObject parent, string name, Vector3 position, params Shape[] shapes)
    {
        var renderer = Child(parent, name, position).AddComponent<ShapeRenderer>();
        renderer.Shapes.AddRange(shapes);
        return renderer;
    }

    /// <summary>A child line of text.</summary>
    public static TextRenderer Text(GameObject parent, string name, Vector3 position, string text, float size = 0.3f, TextAlignment alignment = TextAlignment.Center)
    {
        var renderer = Child(parent, name, position).AddComponent<TextRenderer>();
        renderer.Text = text;
        renderer.FontSize = size;
        renderer.Alignment = alignment;
        return renderer;
    }

    /// <summary>Adds a pointer area of <paramref name="size"/> to <paramref name="target"/>.</summary>
    public static PointerArea Area(GameObject target, Vector2 size)
    {
        var area = target.AddComponent<PointerArea>();
        area.Size = size;
        return area;
    }

    /// <summary>The signed angle in degrees from <paramref name="from"/> to <paramref name="to"/>, counter-clockwise positive, within -180..180.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var a = (MathF.Atan2(to.Y, to.X) - MathF.Atan2(from.Y, from.X)) * (180f / MathF.PI);
        while (a > 180f)
        {
            a -= 360f;
        }

        while (a < -180f)
        {
            a += 360f;
        }

        return a;
    }

    /// <summary>The local position a world point has in <paramref name="screen"/>'s frame, ignoring its depth.</summary>
    public static Vector2 Local(Component screen, Vector2 world)
    {
        var p = screen.Transform.Position;
        return new Vector2(world.X - p.X, world.Y - p.Y);
    }
}
