/*
 * Update sways the two figures each frame on its own, while the text moves only as a caller steps
 * the PlayAnimation coroutine through its delay, slide and hold. A part left null is skipped
 * without changing the timing.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Ui.Cutins;

namespace Quorvane.Game.Players.Meetings;

/// <summary>The HUD's discussion emblem: two figures swaying on noise and a line of text easing into place.</summary>
public sealed class DiscussBehaviour : Behaviour
{
    public Renderer? LeftPlayer { get; set; }

    public Renderer? RightPlayer { get; set; }

    public TextRenderer? Text { get; set; }

    public FloatRange RotateRange { get; set; } = new(-5f, 5f);

    /// <summary>Start and end of the text's path.</summary>
    public (Vector2 Min, Vector2 Max) TextTarget { get; set; } = (new Vector2(-6f, -1.2f), new Vector2(0f, -1.2f));

    public KeyframeCurve TextEasing { get; set; } = MeetingCurves.TextEasing;

    public float Delay { get; set; } = 0.1f;

    public float TextDuration { get; set; } = 0.5f;

    public float HoldDuration { get; set; } = 2f;

    public IEnumerator PlayAnimation()
    {
        if (Text != null)
        {
            Text.Transform.LocalPosition = new Vector3(TextTarget.Min, 0f);
        }

        for (var t = 0f; t < Delay; t += Time.DeltaTime)
        {
            yield return null;
        }

        // t stays below TextDuration inside the loop, so a duration of 0 skips it and never
        // divides by zero.
        for (var t = 0f; t < TextDuration; t += Time.DeltaTime)
        {
            PlaceText(TextEasing.Evaluate(t / TextDuration));
            yield return null;
        }

        // The loop ends before the curve is read at 1, so the exact end is set here.
        PlaceText(1f);

        // Any key ends the hold early; the press that started the emblem does not count.
        yield return null;
        yield return ShhhBehaviour.WaitWithInterrupt(HoldDuration);
    }

    protected override void Update()
    {
        base.Update();
        var time = Time.CurrentTime * 8f;
        if (LeftPlayer != null)
        {
            LeftPlayer.Transform.Rotation = RotateRange.Lerp(PerlinNoise.Noise(1f, time));
        }

        if (RightPlayer != null)
        {
            // A different first argument from the left figure's keeps the two from swaying in
            // step.
            RightPlayer.Transform.Rotation = RotateRange.Lerp(PerlinNoise.Noise(2f, time));
        }
    }

    private void PlaceText(float f)
    {
        if (Text != null)
        {
            // Lerp does not clamp, so the curve's overshoot shows: by default 1.04 at 0.4 seconds
            // puts x at -6 + 6 * 1.04 = 0.24, just past the end.
            var at = Vector2.Lerp(TextTarget.Min, TextTarget.Max, f);
            Text.Transform.LocalPosition = new Vector3(at, -7f);
        }
    }
}
