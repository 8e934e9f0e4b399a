/*
 * Poses a pointing finger by angle, shows or hides its press mark, and animates them with two
 * coroutines, MoveTo and DoClick. Each rotation goes through SetFingerAngle, which keeps Angle in
 * step with the renderer. Both coroutines advance once per frame and then set their exact end
 * state, so an uneven last frame leaves no error.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Frontend.HowToPlay;

/// <summary>The drawn pointing finger of the walking page and its press mark.</summary>
public sealed class FingerBehaviour : Behaviour
{
    public Renderer? Finger { get; set; }

    public Renderer? Click { get; set; }

    public float LiftedAngle { get; set; } = -20f;

    /// <summary>The finger's angle now, in degrees.</summary>
    public float Angle { get; private set; }

    public bool Pressed => Click is { GameObject.ActiveSelf: true };

    public void SetFingerAngle(float angle)
    {
        Angle = angle;
        if (Finger != null)
        {
            Finger.Transform.LocalRotation = angle;
        }
    }

    public void ClickOn()
    {
        Click?.GameObject.SetActive(true);
        SetFingerAngle(0f);
    }

    public void ClickOff()
    {
        Click?.GameObject.SetActive(false);
        SetFingerAngle(LiftedAngle);
    }

    /// <summary>
    /// Keeps the current z. A duration of zero or less skips the loop and jumps straight to the
    /// target.
    /// </summary>
    public IEnumerator MoveTo(Vector2 target, float duration)
    {
        var from = Transform.Position;
        var to = new Vector3(target, from.Z);
        for (var t = 0f; t < duration; t += Time.DeltaTime)
        {
            Transform.Position = Vector3.Lerp(from, to, t / duration);
            yield return null;
        }

        Transform.Position = to;
    }

    public IEnumerator DoClick(float duration)
    {
        for (var t = 0f; t < duration; t += Time.DeltaTime)
        {
            var p = t / duration;
            if (p < 0.4f)
            {
                // Maps the first 40% onto -1..1: the finger lifts further, then drops. With
                // LiftedAngle -20, p = 0.1 gives a = -0.5 and -30 degrees; p = 0.3 gives a = 0.5
                // and -20 degrees.
                var a = (p / 0.4f * 2f) - 1f;
                SetFingerAngle(a < 0f ? Lerp(LiftedAngle, 2f * LiftedAngle, a + 1f) : Lerp(2f * LiftedAngle, 0f, a));
            }
            else if (p < 0.7f)
            {
                ClickOn();
            }
            else
            {
                Click?.GameObject.SetActive(false);
                SetFingerAngle(Lerp(0f, LiftedAngle, (p - 0.7f) / 0.3f));
            }

            yield return null;
        }

        // Also hides the mark when a long frame skipped the last phase.
        ClickOff();
    }

    /// <summary>Quadratic ease in and out of <paramref name="t"/> clamped to 0..1.</summary>
    public static float QuadraticInOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
