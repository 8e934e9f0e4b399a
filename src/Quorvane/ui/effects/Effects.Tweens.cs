using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects;

public static partial class Effects
{
    private static readonly WorldLocal<HashSet<Transform>> ActiveShakes = new(() => new HashSet<Transform>(ReferenceEqualityComparer.Instance));

    /// <summary>The nodes a <see cref="SwayX"/> is moving in the current world.</summary>
    public static IReadOnlyCollection<Transform> ActiveShakesOfWorld => ActiveShakes.Value;

    /// <summary>Uniform local scale from <paramref name="source"/> to <paramref name="target"/>, eased at both ends.</summary>
    public static IEnumerator ScaleIn(Transform self, float source, float target, float duration)
    {
        for (var t = 0f; t < duration; t += FrameTime)
        {
            if (!EngineObject.Exists(self))
            {
                yield break;
            }

            var s = Smooth(source, target, t / duration);
            self.LocalScale = new Vector3(s, s, s);
            yield return null;
        }

        if (EngineObject.Exists(self))
        {
            self.LocalScale = new Vector3(target, target, target);
        }
    }

    /// <summary>Swings the colour between the two, starting half-way; a full cycle takes 2 × <paramref name="rate"/> seconds.</summary>
    public static IEnumerator CycleColors(SpriteRenderer self, Color source, Color target, float rate, float duration)
    {
        if (!EngineObject.Exists(self))
        {
            yield break;
        }

        self.Visible = true;
        for (var t = 0f; t < duration; t += FrameTime)
        {
            if (!EngineObject.Exists(self))
            {
                yield break;
            }

            self.Color = Color.Lerp(source, target, 0.5f + (0.5f * MathF.Sin(MathF.PI * t / rate)));
            yield return null;
        }

        if (EngineObject.Exists(self))
        {
            self.Color = source;
        }
    }

    /// <summary>Starts at <paramref name="target"/> and returns to <paramref name="source"/>.</summary>
    public static IEnumerator PulseColor(SpriteRenderer self, Color source, Color target, float duration = 0.5f) =>
        ColorTween(self, target, source, source, duration, show: true);

    /// <summary>The text form: as the sprite form, but the text is not made visible.</summary>
    public static IEnumerator PulseColor(TextRenderer self, Color source, Color target, float duration = 0.5f) =>
        ColorTween(self, target, source, source, duration, show: false);

    public static IEnumerator ColorFade(SpriteRenderer self, Color source, Color target, float duration) =>
        ColorTween(self, source, target, target, duration, show: true);

    public static IEnumerator ColorFade(TextRenderer self, Color source, Color target, float duration) =>
        ColorTween(self, source, target, target, duration, show: true);

    /// <summary>Turns about z from <paramref name="source"/> to <paramref name="dest"/> degrees, eased at both ends.</summary>
    public static IEnumerator Rotate2D(Transform target, float source, float dest, float duration = 0.75f)
    {
        for (var t = 0f; t < duration; t += FrameTime)
        {
            if (!EngineObject.Exists(target))
            {
                yield break;
            }

            target.LocalRotation = Smooth(source, dest, t / duration);
            yield return null;
        }

        if (EngineObject.Exists(target))
        {
            target.LocalRotation = dest;
        }
    }

    /// <summary>Local position eased on x and y, linear on z.</summary>
    public static IEnumerator Slide3D(Transform target, Vector3 source, Vector3 dest, float duration = 0.75f)
    {
        for (var t = 0f; t < duration; t += FrameTime)
        {
            if (!EngineObject.Exists(target))
            {
                yield break;
            }

            var p = t / duration;
            target.LocalPosition = new Vector3(Smooth(source.X, dest.X, p), Smooth(source.Y, dest.Y, p), Lerp(source.Z, dest.Z, p));
            yield return null;
        }

        if (EngineObject.Exists(target))
        {
            target.LocalPosition = dest;
        }
    }

    /// <summary>Local x and y eased at both ends; the local z of the first step is kept.</summary>
    public static IEnumerator Slide2D(Transform target, Vector2 source, Vector2 dest, float duration = 0.75f) =>
        SlideFlat(target, source, dest, duration, world: false);

    /// <summary>As <see cref="Slide2D"/>, on the world position.</summary>
    public static IEnumerator Slide2DWorld(Transform target, Vector2 source, Vector2 dest, float duration = 0.75f) =>
        SlideFlat(target, source, dest, duration, world: true);

    /// <summary>Hops on the spot, lower each time, and lands on its origin.</summary>
    public static IEnumerator Bounce(Transform target, float duration = 0.3f, float height = 0.15f)
    {
        if (!EngineObject.Exists(target))
        {
            yield break;
        }

        var origin = target.LocalPosition;
        for (var t = 0f; t < duration; t += FrameTime)
        {
            if (!EngineObject.Exists(target))
            {
                yield break;
            }

            var p = t / duration;
            var lift = (1f - p) * height * MathF.Abs(MathF.Sin(3f * MathF.PI * p));
            target.LocalPosition = new Vector3(origin.X, origin.Y + lift, origin.Z);
            yield return null;
        }

        if (EngineObject.Exists(target))
        {
            target.LocalPosition = origin;
        }
    }

    /// <summary>Jitters about the start by up to <paramref name="halfWidth"/>, shrinking to nothing when tapered; ends on the start.</summary>
    public static IEnumerator Shake(Transform target, float duration, float halfWidth, bool taper)
    {
        if (!EngineObject.Exists(target))
        {
            yield break;
        }

        var start = target.LocalPosition;
        for (var t = 0f; t < duration; t += FrameTime)
        {
            if (!EngineObject.Exists(target))
            {
                yield break;
            }

            var offset = RandomPoints.InsideUnitCircle() * halfWidth;
            if (taper)
            {
                offset *= 1f - (t / duration);
            }

            target.LocalPosition = start + new Vector3(offset, 0f);
            yield return null;
        }

        if (EngineObject.Exists(target))
        {
            target.LocalPosition = start;
        }
    }

    /// <summary>
    /// Sways sideways about the origin, dying away; a node already swaying is left alone. The node is released
    /// when the sway ends, is stopped, or finds its node destroyed.
    /// </summary>
    public static IEnumerator SwayX(Transform target, float duration = 0.75f, float halfWidth = 0.25f)
    {
        var shakes = ActiveShakes.Value;

        // A destroyed node must never block a new one, whatever stopped its sway without releasing it.
        shakes.RemoveWhere(static node => !EngineObject.Exists(node));
        if (!EngineObject.Exists(target) || !shakes.Add(target))
        {
            yield break;
        }

        try
        {
            var origin = target.LocalPosition;
            for (var t = 0f; t < duration; t += FrameTime)
            {
                if (!EngineObject.Exists(target))
                {
                    yield break;
                }

                var p = t / duration;
                var w = (1f - p) * halfWidth * MathF.Sin(30f * p);
                target.LocalPosition = origin + new Vector3(w, 0f, 0f);
                yield return null;
            }

            if (EngineObject.Exists(target))
            {
                target.LocalPosition = origin;
            }
        }
        finally
        {
            shakes.Remove(target);
        }
    }

    /// <summary>Holds for <paramref name="delay"/>, then springs from scale 0 to <paramref name="finalSize"/> with an elastic settle.</summary>
    public static IEnumerator Bloop(float delay, Transform target, float finalSize = 1f, float duration = 0.5f)
    {
        for (var t = 0f; t < delay; t += FrameTime)
        {
            yield return null;
        }

        for (var t = 0f; t < duration; t += FrameTime)
        {
            if (!EngineObject.Exists(target))
            {
                yield break;
            }

            var s = ElasticOut(t, duration) * finalSize;
            target.LocalScale = new Vector3(s, s, s);
            yield return null;
        }

        if (EngineObject.Exists(target))
        {
            target.LocalScale = new Vector3(finalSize, finalSize, finalSize);
        }
    }

    /// <summary>Slides along a bow: a positive <paramref name="anchorDistance"/> bows to the left of the direction of travel.</summary>
    public static IEnumerator ArcSlide(float duration, Transform target, Vector2 sourcePos, Vector2 targetPos, float anchorDistance)
    {
        if (!EngineObject.Exists(target))
        {
            yield break;
        }

        var half = (targetPos - sourcePos) / 2f;
        var normal = half.Rotate(90f);
        normal = normal == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(normal);
        var anchor = sourcePos + half + (normal * anchorDistance);
        var z = target.LocalPosition.Z;
        for (var t = 0f; t < duration; t += FrameTime)
        {
            if (!EngineObject.Exists(target))
            {
                yield break;
            }

            target.LocalPosition = new Vector3(Bezier(t / duration, sourcePos, targetPos, anchor), z);
            yield return null;
        }

        if (EngineObject.Exists(target))
        {
            target.LocalPosition = new Vector3(targetPos, z);
        }
    }

    private static IEnumerator ColorTween(Renderer self, Color from, Color to, Color end, float duration, bool show)
    {
        if (!EngineObject.Exists(self))
        {
            yield break;
        }

        if (show)
        {
            self.Visible = true;
        }

        for (var t = 0f; t < duration; t += FrameTime)
        {
            if (!EngineObject.Exists(self))
            {
                yield break;
            }

            self.Color = Color.Lerp(from, to, t / duration);
            yield return null;
        }

        if (EngineObject.Exists(self))
        {
            self.Color = end;
        }
    }

    private static IEnumerator SlideFlat(Transform target, Vector2 source, Vector2 dest, float duration, bool world)
    {
        if (!EngineObject.Exists(target))
        {
            yield break;
        }

        var z = world ? target.Position.Z : target.LocalPosition.Z;
        for (var t = 0f; t < duration; t += FrameTime)
        {
            if (!EngineObject.Exists(target))
            {
                yield break;
            }

            var p = t / duration;
            Place(target, new Vector3(Smooth(source.X, dest.X, p), Smooth(source.Y, dest.Y, p), z), world);
            yield return null;
        }

        if (EngineObject.Exists(target))
        {
            Place(target, new Vector3(dest, z), world);
        }
    }

    private static void Place(Transform target, Vector3 position, bool world)
    {
        if (world)
        {
            target.Position = position;
        }
        else
        {
            target.LocalPosition = position;
        }
    }
}
