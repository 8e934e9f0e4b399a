/*
 * Runs the airship's ejection as coroutines that overlap and share two time scales. Animate starts
 * the cloud slides without waiting for them, then runs PlayerFall and AirshipText side by side
 * before the closing fade. AirshipText sets the pace by changing CloudSlowMo and PlayerSlowMo,
 * which the slides and the fall read again on each frame. WrapUpAndSpawn stands in for the base
 * WrapUp, so that the ship's prespawn step fits between the death and the return to play.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Ui.Effects;

namespace Quorvane.Game.Players.Ejection;

/// <summary>
/// The airship's scene: the figure falls past drifting clouds, slowed while the verdict shows, and when the match
/// goes on every player chooses where to reappear before play resumes.
/// </summary>
public sealed class DuzezizExileController : ExileController
{
    public Transform? ForegroundCloud { get; set; }

    public Transform? BackgroundCloud { get; set; }

    public Transform? Cloud1 { get; set; }

    public Transform? Cloud2 { get; set; }

    public Transform? Cloud3 { get; set; }

    public SpriteRenderer? HandSlot { get; set; }

    public AudioClip? Stinger { get; set; }

    /// <summary>Time scale of the cloud slides.</summary>
    public float CloudSlowMo { get; set; } = 1f;

    /// <summary>Time scale of the fall.</summary>
    public float PlayerSlowMo { get; set; } = 1f;

    /// <summary>Whether the verdict slowed the scene and played the stinger; a test reads it.</summary>
    public bool SlowedDown { get; private set; }

    /// <summary>Whether the ship's prespawn step ran before play resumed; a test reads it.</summary>
    public bool Prespawned { get; private set; }

    protected override IEnumerator Animate()
    {
        if (Exiled != null && HandSlot != null)
        {
            PlayerControl.SetPlayerMaterialColors(Exiled.ColorId, HandSlot);
        }

        // Counted on the clouds' scaled clock: 10.2 at the default Duration of 7, and longer in
        // real time while CloudSlowMo is below 1.
        var slide = Duration + 3.2f;
        foreach (var (node, from, to) in (ReadOnlySpan<(Transform?, Vector2, Vector2)>)
        [
            (ForegroundCloud, new(-1.4f, -2.41f), new(-0.4f, -2.41f)),
            (BackgroundCloud, new(-0.97f, -1.043f), new(0.25f, -1.043f)),
            (Cloud1, new(3f, 0.25f), new(6.5f, 0.25f)),
            (Cloud2, new(-6f, 3f), new(5f, 3f)),
            (Cloud3, new(-4f, -2.2f), new(4f, -2.2f)),
        ])
        {
            if (node != null)
            {
                StartCoroutine(SlowMoSlide2D(node, from, to, slide));
            }
        }

        var fader = World.GetService<IFullScreenFader>();
        if (fader != null)
        {
            yield return fader.CoFadeFullScreen(Color.Black, Color.Clear, FadeTime);
        }

        yield return Effects.Wait(0.5f);
        yield return Effects.All(PlayerFall(), AirshipText());
        yield return Effects.Wait(0.5f);
        if (fader != null)
        {
            yield return fader.CoFadeFullScreen(Color.Clear, Color.Black, FadeTime);
        }

        yield return WrapUpAndSpawn();
    }

    private IEnumerator SlowMoSlide2D(Transform node, Vector2 source, Vector2 dest, float duration)
    {
        var z = node.LocalPosition.Z;
        for (var clock = 0f; clock < duration; clock += Time.DeltaTime * CloudSlowMo)
        {
            var f = clock / duration;
            // Eases in and out: a quarter of the time covers about 0.16 of the way, half covers
            // half.
            f = f * f * (3f - (2f * f));
            node.LocalPosition = new Vector3(Vector2.Lerp(source, dest, f), z);
            yield return null;
        }

        // The loop ends before f reaches 1, so the end point is set here.
        node.LocalPosition = new Vector3(dest, z);
    }

    private IEnumerator PlayerFall()
    {
        var w = HalfWidth();
        var h = HalfHeight();
        var source = new Vector2(0.25f * w, h + 1.5f);
        var target = new Vector2(-0.25f * w, -(h + 1.5f));
        var half = (target - source) / 2f;
        // A unit vector at right angles to the path; the anchor lies half a unit along it from the
        // midpoint, which bows the fall sideways.
        var clockwise = Vector2.Normalize(new Vector2(half.Y, -half.X));
        var anchor = source + half + (0.5f * clockwise);
        // With someone ejected and Duration 7, t reaches 1.75 at full speed, gains only about 0.45
        // in the 4.5 slowed seconds, then covers the remaining 4.8 in about 0.8 seconds at scale
        // 6.
        for (var t = 0f; t <= Duration; t += Time.DeltaTime * PlayerSlowMo)
        {
            if (Player != null)
            {
                var f = t / Duration;
                Player.Transform.LocalPosition = new Vector3(Effects.Bezier(f, source, target, anchor), 0f);
                // Set from f, not added per frame, so the turn slows and speeds up with the fall.
                Player.Transform.LocalRotation = 80f * f;
            }

            yield return null;
        }
    }

    private IEnumerator AirshipText()
    {
        yield return Effects.Wait(1.75f);
        if (Exiled != null)
        {
            SlowedDown = true;
            CloudSlowMo = 0.1f;
            PlayerSlowMo = 0.1f;
            if (Stinger != null && SoundManager.InstanceExists)
            {
                SoundManager.Instance.PlaySound(Stinger, false, 1f);
            }
        }

        // Typing runs on unscaled time, so it takes half of Duration even while the scene is
        // slowed.
        yield return HandleText(0f, Duration * 0.5f);
        yield return Effects.Wait(1f);
        CloudSlowMo = 1f;
        // Applies with nobody ejected too, and hurries the rest of the fall.
        PlayerSlowMo = 6f;
        yield return Effects.Wait(0.5f);
        yield return ImpostorLine();
    }

    private IEnumerator WrapUpAndSpawn()
    {
        // Must come before PlayGoesOn, which asks whether the deaths end the match and has to
        // count this one.
        KillExiled();
        if (PlayGoesOn())
        {
            if (ShipStatus.Instance is { } ship)
            {
                Prespawned = true;
                // Play stays suspended until this step has finished.
                yield return ship.PrespawnStep();
            }

            ReEnableGameplay();
        }

        Destroy(GameObject);
    }
}
