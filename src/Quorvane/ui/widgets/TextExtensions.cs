using System.Numerics;
using Engine.Drawing;

namespace Quorvane.Ui.Widgets;

/// <summary>Measurements on a drawn text, in its local units (the first line's top at 0, lines going down).</summary>
public static class TextExtensions
{
    /// <summary>Heights beyond this are what a display reports when it has nothing to measure.</summary>
    public const float HeightBound = 100000000f;

    public static float GetNotDumbRenderedHeight(this TextRenderer text)
    {
        var height = text.Measure().Height;
        return height is > HeightBound or < -HeightBound ? 0f : height;
    }

    /// <summary>The top-right corner of the last line that shows a character, or (0, 0) when the first line shows none.</summary>
    public static Vector2 CursorPos(this TextRenderer text)
    {
        var metrics = text.Measure();
        if (metrics.LineCount == 0 || !HasLine(metrics, 0))
        {
            return Vector2.Zero;
        }

        var last = -1;
        foreach (var extent in metrics.Characters)
        {
            last = Math.Max(last, extent.Line);
        }

        var right = 0f;
        foreach (var extent in metrics.Characters)
        {
            if (extent.Line == last)
            {
                right = MathF.Max(right, extent.X + extent.Width);
            }
        }

        return new Vector2(right, -last * metrics.LineHeight);
    }

    /// <summary>Where the first occurrence of <paramref name="str"/> is drawn; false with two zero points when it is not in the text.</summary>
    public static bool GetWordPosition(this TextRenderer text, string str, out Vector3 bottomLeft, out Vector3 topRight)
    {
        bottomLeft = Vector3.Zero;
        topRight = Vector3.Zero;
        var index = str.Length == 0 ? -1 : text.Text.IndexOf(str, StringComparison.Ordinal);
        if (index < 0)
        {
            return false;
        }

        var metrics = text.Measure();
        CharacterExtent? first = null;
        CharacterExtent? end = null;
        foreach (var extent in metrics.Characters)
        {
            if (extent.SourceIndex == index)
            {
                first = extent;
            }

            if (extent.SourceIndex == index + str.Length - 1)
            {
                end = extent;
            }
        }

        if (first is not { } a || end is not { } b)
        {
            return false;
        }

        var z = text.Transform.LocalPosition.Z;
        bottomLeft = new Vector3(a.X, -(a.Line + 1) * metrics.LineHeight, z);
        topRight = new Vector3(b.X + b.Width, -b.Line * metrics.LineHeight, z);
        return true;
    }

    private static bool HasLine(TextMetrics metrics, int line)
    {
        foreach (var extent in metrics.Characters)
        {
            if (extent.Line == line)
            {
                return true;
            }
        }

        return false;
    }
}
