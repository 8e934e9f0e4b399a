/*
 * Plays a short cut-in in which the hand's movement and the text's reveal run side by side.
 * PlayAnimation is the entry point: it starts the hand as a separate coroutine, runs the text
 * routine to its end, then holds until time runs out or input arrives. UpdateHand and UpdateText
 * turn a progress fraction into a pose, and OnEnable uses them too, to show the finished pose
 * directly. The background turns in Update, independently of the routines. Missing renderers are
 * skipped, so a partly wired object still runs with the same timing.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Players.Cosmetics;

namespace Quorvane.Ui.Cutins;

/// <summary>
/// The silence emblem of the match start: a figure whose hand moves and turns to its visor, a spinning background
/// and a text that fades in with a pulse of the figure, then a hold that any key, click or button cuts short.
/// </summary>
public sealed class ShhhBehaviour : Behaviour
{
    public SpriteRenderer? Background { get; set; }

    public SpriteRenderer? Body { get; set; }

    public SpriteRenderer? Hand { get; set; }

    public TextRenderer? TextImage { get; set; }

    /// <summary>Degrees per second.</summary>
    public float RotateSpeed { get; set; } = 15f;

    /// <summary>
    /// Read unclamped, so an easing result above 1 carries the hand past the second point before it
    /// settles there.
    /// </summary>
    public Vector2Range HandTarget { get; set; } = new(new Vector2(0.6f, -1.2f), new Vector2(0.15f, 0.2f));

    public Func<float, float> PositionEasing { get; set; } = BackOut;

    public FloatRange HandRotate { get; set; } = new(-40f, 0f);

    public Func<float, float> RotationEasing { get; set; } = static p => p;

    /// <summary>The text rests at its end.</summary>
    public Vector2Range TextTarget { get; set; } = new(new Vector2(0f, -1.6f), new Vector2(0f, -1.45f));

    public float Duration { get; set; } = 0.5f;

    public float Delay { get; set; } = 0.1f;

    public float PulseDuration { get; set; } = 0.1f;

    public float PulseSize { get; set; } = 0.1f;

    public float HoldDuration { get; set; } = 2f;

    /// <summary>
    /// When set, enabling the object shows the end pose at once; no routine is started.
    /// </summary>
    public bool Autoplay { get; set; }

    /// <summary>True while the hand's own routine runs.</summary>
    public bool HandMoving { get; private set; }

    /// <summary>Waits up to <paramref name="duration"/> seconds; a key, mouse or gamepad button going down ends it at once.</summary>
    public static IEnumerator WaitWithInterrupt(float duration)
    {
        // Input is tested before each yield, so a press already present on the first step ends the
        // wait without a frame passing. A duration of 0 or less ends without testing input.
        for (var timer = 0f; timer < duration; timer += Time.DeltaTime)
        {
            if (CheckForInterrupt())
            {
                yield break;
            }

            yield return null;
        }
    }

    public static bool CheckForInterrupt() => World.Current.Input.AnyKeyPressed;

    /// <summary>A soft overshoot for the hand's arrival.</summary>
    public static float BackOut(float p)
    {
        // S sets the size of the overshoot. The curve gives 0 at p = 0 and 1 at p = 1; at p = 0.5,
        // q is -0.5 and the result is about 1.09.
        const float S = 1.70158f;
        var q = p - 1f;
        return 1f + (q * q * (((S + 1f) * q) + S));
    }

    public IEnumerator PlayAnimation()
    {
        // Not yielded, so the hand runs in parallel. With the defaults the text needs about 0.2 s
        // and the hand 0.5 s, so the hold starts, and can be cut short, while HandMoving is still
        // true.
        StartCoroutine(AnimateHand());
        yield return AnimateText();
        yield return WaitWithInterrupt(HoldDuration);
    }

    public void UpdateHand(ref Vector2 vec, float p)
    {
        if (Hand == null)
        {
            return;
        }

        // The computed position is also handed back through vec, which stays unchanged when there
        // is no hand.
        vec = HandTarget.LerpUnclamped(PositionEasing(p));
        Hand.Transform.LocalPosition = new Vector3(vec, -1f);
        var angle = HandRotate.LerpUnclamped(RotationEasing(p));
        Hand.Transform.Rotation = angle;
    }

    public void UpdateText(ref Vector2 vec, float p)
    {
        if (TextImage == null)
        {
            return;
        }

        vec = TextTarget.LerpUnclamped(p);
        TextImage.Transform.LocalPosition = new Vector3(vec, -2f);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!Autoplay)
        {
            return;
        }

        var vec = Vector2.Zero;
        UpdateHand(ref vec, 1f);
        UpdateText(ref vec, 1f);
        if (Body != null)
        {
            Body.Transform.LocalScale = Vector3.One;
        }

        if (TextImage != null)
        {
            TextImage.Color = Palette.White;
        }
    }

    protected override void Update()
    {
        if (Background != null)
        {
            Background.Transform.LocalRotation += Time.DeltaTime * RotateSpeed;
        }
    }

    private IEnumerator AnimateHand()
    {
        HandMoving = true;
        var vec = Vector2.Zero;
        for (var timer = 0f; timer < Duration; timer += Time.DeltaTime)
        {
            UpdateHand(ref vec, timer / Duration);
            yield return null;
        }

        // The loop stops before sampling a fraction of 1, so the end pose is applied here; this
        // also covers a Duration of 0, where the loop never divides.
        UpdateHand(ref vec, 1f);
        HandMoving = false;
    }

    private IEnumerator AnimateText()
    {
        if (TextImage != null)
        {
            TextImage.Color = Palette.ClearWhite;
        }

        var vec = Vector2.Zero;
        // The text is placed at its resting point while still transparent; only its colour changes
        // afterwards.
        UpdateText(ref vec, 1f);
        for (var timer = 0f; timer < Delay; timer += Time.DeltaTime)
        {
            yield return null;
        }

        for (var timer = 0f; timer < PulseDuration; timer += Time.DeltaTime)
        {
            // Half a sine wave: 0 at the start, 1 midway, back towards 0. With the defaults the
            // body peaks at scale 1.1 after 0.05 s.
            var q = MathF.Sin(MathF.PI * timer / PulseDuration);
            if (Body != null)
            {
                Body.Transform.LocalScale = new Vector3(1f + (q * PulseSize), 1f + (q * PulseSize), 1f);
            }

            if (TextImage != null)
            {
                // The factor reaches 1 halfway through the pulse, so the text is fully shown as
                // the body is largest.
                TextImage.Color = Color.Lerp(Palette.ClearWhite, Palette.White, 2f * timer / PulseDuration);
            }

            yield return null;
        }

        // The last frame of the pulse rarely lands exactly on its end, so scale and colour are set
        // to their final values.
        if (Body != null)
        {
            Body.Transform.LocalScale = Vector3.One;
        }

        if (TextImage != null)
        {
            TextImage.Color = Palette.White;
        }
    }
}
