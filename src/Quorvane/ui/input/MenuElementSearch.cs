using System.Numerics;
using Engine.Core;
using Quorvane.Ui.Widgets;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Input;

/// <summary>Where a direction leads in a gamepad menu: the geometry behind <see cref="ControllerManager"/>'s highlight moves.</summary>
internal static class MenuElementSearch
{
    /// <summary>The half-width of the strip swept from the highlight towards the pressed direction.</summary>
    private const float CastRadius = 0.15f;

    /// <summary>
    /// The element of <paramref name="state"/> nearest <paramref name="origin"/> along <paramref name="direction"/>: up and
    /// down take the nearest row (within 0.1) and of it the smallest angle; left and right take the nearest in x
    /// within 0.25 of the row.
    /// </summary>
    public static UiElement? ByGrid(ControllerUiElementsState state, Vector2 origin, AxisDirection direction)
    {
        if (direction == AxisDirection.None)
        {
            return null;
        }

        UiElement? answer = null;
        if (direction is AxisDirection.Up or AxisDirection.Down)
        {
            var axis = direction == AxisDirection.Up ? new Vector2(0f, 1f) : new Vector2(0f, -1f);
            var nearest = float.MaxValue;
            foreach (var element in Candidates(state))
            {
                var p = Flat(element.Transform.Position);
                if ((direction == AxisDirection.Up && p.Y > origin.Y) || (direction == AxisDirection.Down && p.Y < origin.Y))
                {
                    var distance = MathF.Abs(p.Y - origin.Y);
                    if (distance > 0f && distance < nearest)
                    {
                        nearest = distance;
                    }
                }
            }

            var bestAngle = float.MaxValue;
            foreach (var element in Candidates(state))
            {
                var p = Flat(element.Transform.Position);
                if (!((direction == AxisDirection.Up && p.Y > origin.Y) || (direction == AxisDirection.Down && p.Y < origin.Y)))
                {
                    continue;
                }

                if (MathF.Abs(p.Y - origin.Y) > nearest + 0.1f)
                {
                    continue;
                }

                var angle = Angle(axis, p - origin);
                if (angle < bestAngle)
                {
                    bestAngle = angle;
                    answer = element;
                }
            }
        }
        else
        {
            var bestDx = float.MaxValue;
            var bestRowDiff = float.MaxValue;
            foreach (var element in Candidates(state))
            {
                var p = Flat(element.Transform.Position);
                if ((direction == AxisDirection.Left && p.X >= origin.X) || (direction == AxisDirection.Right && p.X <= origin.X))
                {
                    continue;
                }

                // Signed heights: a row mirrored about y = 0 is another row.
                var rowDiff = MathF.Abs(origin.Y - p.Y);
                if (rowDiff > 0.25f)
                {
                    continue;
                }

                var dx = direction == AxisDirection.Left ? origin.X - p.X : p.X - origin.X;
                if (dx < bestDx && (rowDiff < bestRowDiff || rowDiff == 0f))
                {
                    answer = element;
                    bestDx = dx;
                    bestRowDiff = rowDiff;
                }
            }
        }

        return answer;
    }

    // A struct walk rather than an iterator: the search runs on every highlight move of a held stick.
    private static CandidateSet Candidates(ControllerUiElementsState state) => new(state);

    private static float Angle(Vector2 axis, Vector2 offset)
    {
        var lengths = axis.Length() * offset.Length();
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector2.Dot(axis, offset) / lengths, -1f, 1f)) * 57.29578f;
    }

    /// <summary>
    /// The nearest listed element whose hit area a strip of <see cref="CastRadius"/> swept from the origin along
    /// the direction touches: plain geometry against the pointer areas, as the interface has no physics bodies.
    /// </summary>
    public static UiElement? Cast(ControllerUiElementsState state, Vector2 origin, Vector2 direction)
    {
        var dir = Vector2.Normalize(direction);
        UiElement? best = null;
        var bestDistance = float.MaxValue;
        foreach (var element in Candidates(state))
        {
            var area = element.GetComponent<PointerArea>();
            if (area == null || !area.IsActiveAndEnabled)
            {
                continue;
            }

            var centre = area.Transform.TransformPoint(area.Offset);
            var scale = area.Transform.LossyScale;
            var half = new Vector2(MathF.Abs(area.Size.X * scale.X), MathF.Abs(area.Size.Y * scale.Y)) / 2f + new Vector2(CastRadius);
            var distance = RayBox(origin, dir, centre - half, centre + half);
            if (distance is > 0f and var d && d < bestDistance)
            {
                bestDistance = d;
                best = element;
            }
        }

        return best;
    }

    /// <summary>
    /// The nearest element on the pressed side, for menus laid out off any row or column (elements without hit
    /// areas, which the strip cannot meet).
    /// </summary>
    /// <remarks>
    /// Kept behind the cast and the grid search: interface elements carry pointer areas, not physics colliders, so
    /// no cast meets an element that has no area, and a menu of such elements off any row would otherwise be stuck.
    /// </remarks>
    public static UiElement? NearestOnSide(ControllerUiElementsState state, Vector2 origin, Vector2 direction)
    {
        var dir = Vector2.Normalize(direction);
        UiElement? best = null;
        var bestDistance = float.MaxValue;
        foreach (var element in Candidates(state))
        {
            var offset = Flat(element.Transform.Position) - origin;
            if (Vector2.Dot(offset, dir) > 0.0001f && offset.Length() < bestDistance)
            {
                bestDistance = offset.Length();
                best = element;
            }
        }

        return best;
    }

    private static float? RayBox(Vector2 origin, Vector2 dir, Vector2 min, Vector2 max)
    {
        var tMin = 0f;
        var tMax = float.MaxValue;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? origin.X : origin.Y;
            var d = axis == 0 ? dir.X : dir.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < lo || o > hi)
                {
                    return null;
                }

                continue;
            }

            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            tMin = MathF.Max(tMin, MathF.Min(t1, t2));
            tMax = MathF.Min(tMax, MathF.Max(t1, t2));
            if (tMin > tMax)
            {
                return null;
            }
        }

        return tMin;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The menu's listed elements that exist, are active and enabled, and are not its current selection.</summary>
    private readonly struct CandidateSet(ControllerUiElementsState state)
    {
        public Enumerator GetEnumerator() => new(state);

        public struct Enumerator(ControllerUiElementsState state)
        {
            private int _index = -1;

            public readonly UiElement Current => state.SelectableUiElements[_index];

            public bool MoveNext()
            {
                var list = state.SelectableUiElements;
                while (++_index < list.Count)
                {
                    var element = list[_index];
                    if (EngineObject.Exists(element) && element.IsActiveAndEnabled && !ReferenceEquals(element, state.CurrentSelection))
                    {
                        return true;
                    }
                }

                return false;
            }
        }
    }
}
