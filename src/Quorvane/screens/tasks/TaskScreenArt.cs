using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks;

/// <summary>
/// Small building blocks the task screens draw themselves from, beside the child objects, shapes and texts of
/// <see cref="Kit.ScreenKit"/>: clickable parts and outlines. Shapes are drawn white where a screen tints them through
/// the renderer's colour, so a state change is one colour write instead of a rebuilt shape list.
/// </summary>
public static class TaskScreenArt
{
    /// <summary>Makes <paramref name="target"/> a clickable element with a pointer area of <paramref name="size"/>.</summary>
    public static PassiveButton Clickable(GameObject target, Vector2 size, Action onClick)
    {
        ScreenKit.Area(target, size);
        var button = target.AddComponent<PassiveButton>();
        button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>The points of a regular polygon of <paramref name="sides"/> around the origin, the first at <paramref name="startDegrees"/>.</summary>
    public static Vector2[] Regular(int sides, float radius, float startDegrees = 0f)
    {
        var points = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var angle = (startDegrees + (i * 360f / sides)) * MathF.PI / 180f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        return points;
    }

    /// <summary>A bumpy outline for rocks and garbage: a polygon whose corners wander by <paramref name="roughness"/> from the radius.</summary>
    public static Vector2[] Lumpy(int sides, float radius, float roughness, int seed)
    {
        var points = Regular(sides, radius);
        for (var i = 0; i < sides; i++)
        {
            // A hash, not a random source, so the same seed always draws the same outline.
            var wobble = ((((seed * 7919) + (i * 104729)) & 0xFF) / 255f) - 0.5f;
            points[i] *= 1f + (wobble * roughness * 2f);
        }

        return points;
    }
}
