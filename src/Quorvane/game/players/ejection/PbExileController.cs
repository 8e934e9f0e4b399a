/*
 * Plays the planet base's ejection as a coroutine: fade in, a short wait, then fall, spin and
 * verdict text together, the impostors-left line, fade out and WrapUp. PlayerFall and PlayerSpin
 * both set the figure's position, so they take turns: PlayerSpin first runs a loop as long as the
 * fall, then lifts the figure and sinks it again. Without confirmed roles it stops after that
 * loop.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Core.Audio;
using Quorvane.Game.Seams;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Game.Players.Ejection;

/// <summary>The planet base's scene: the figure falls into the pool below and, with confirmed roles, a hand rises with the verdict.</summary>
public sealed class PbExileController : ExileController
{
    public const float PoolBottom = -2.81f;
    public const float SplashLine = -1.7f;
    /// <summary>
    /// The template places the hand slot from this height too, so a change moves both the figure's
    /// lift and the hand.
    /// </summary>
    public const float HandTop = -1.78f;

    public SpriteRenderer? HandSlot { get; set; }

    public ProceduralSprite? BadHand { get; set; } = ExileArt.BadHand;

    public ProceduralSprite? GoodHand { get; set; } = ExileArt.GoodHand;

    public AudioClip? SplashSound { get; set; }

    public SpriteAnimationPlayer? Sploosher { get; set; }

    public SpriteAnimationClip Sploosh { get; set; } = ExileArt.Sploosh;

    /// <summary>How many splashes the fall made; a test reads it.</summary>
    public int Splashes { get; private set; }

    protected override IEnumerator Animate()
    {
        // The fader is optional: without one both fades are skipped and the scene still reaches
        // WrapUp.
        var fader = World.GetService<IFullScreenFader>();
        if (fader != null)
        {
            yield return fader.CoFadeFullScreen(Color.Black, Color.Clear, FadeTime);
        }

        yield return Effects.Wait(0.75f);
        yield return Effects.All(PlayerFall(), PlayerSpin(), HandleText(Duration * 0.5f, Duration * 0.5f));
        yield return ImpostorLine();
        yield return Effects.Wait(0.5f);
        if (fader != null)
        {
            yield return fader.CoFadeFullScreen(Color.Clear, Color.Black, FadeTime);
        }

        WrapUp();
    }

    private (Vector2 Top, Vector2 Bottom) Path() => (new Vector2(0f, HalfHeight() + 1f), new Vector2(0f, PoolBottom));

    private IEnumerator PlayerFall()
    {
        var (top, bottom) = Path();
        // Counts as already splashed when nobody was ejected, which skips the clip, the sound and
        // the vibration.
        var splashed = Exiled == null;
        var d = Duration / 1.8f;
        for (var t = 0f; t <= d; t += Engine.Core.Time.DeltaTime)
        {
            // Vector2.Lerp doesn't limit its amount, so the clamp keeps a curve value outside 0 to
            // 1 from carrying the figure past either end.
            var at = Vector2.Lerp(top, bottom, Math.Clamp(LerpCurve.Evaluate(t / d), 0f, 1f));
            if (Player != null)
            {
                Player.Transform.LocalPosition = new Vector3(at, 0f);
            }

            // The flag lets this fire once per fall. With a half height of 3 the path runs from 4
            // to -2.81, so the line is crossed at about 0.84 of the way (5.7 / 6.81).
            if (!splashed && at.Y < SplashLine)
            {
                splashed = true;
                Splashes++;
                Sploosher?.Play(Sploosh);
                if (SplashSound != null && SoundManager.InstanceExists)
                {
                    SoundManager.Instance.PlaySound(SplashSound, false, 1f);
                }

                VibrationManager.Vibrate(0.2f, 0.2f, 0.35f, VibrationManager.VibrationFalloff.Linear);
            }

            yield return null;
        }
    }

    private IEnumerator PlayerSpin()
    {
        // Must equal the fall's length in PlayerFall; if shorter, both routines would set the
        // position in the same frames.
        var d = Duration / 1.8f;
        for (var t = 0f; t <= d; t += Engine.Core.Time.DeltaTime)
        {
            Spin(t, 5f);
            yield return null;
        }

        if (!PlayerControl.GameOptions.ConfirmImpostor)
        {
            yield break;
        }

        if (Exiled != null && HandSlot != null)
        {
            // An impostor's ejection shows GoodHand, anyone else's BadHand.
            HandSlot.Sprite = Exiled.IsImpostor ? GoodHand : BadHand;
            PlayerControl.SetPlayerMaterialColors(Exiled.ColorId, HandSlot);
        }

        var (_, bottom) = Path();
        var top = new Vector2(0f, HandTop);
        if (Player != null)
        {
            Player.Transform.LocalRotation = -10f;
        }

        yield return Effects.Overlerp(Duration * 0.25f, f => Place(Vector2.Lerp(bottom, top, f)));
        var sink = Duration * 0.5f;
        // Seeding with the player's id repeats the same series of draws for the same player, two
        // per frame; with nobody ejected the seed is 0.
        var random = new Random(Exiled?.PlayerId ?? 0);
        for (var t = 0f; t <= sink; t += Engine.Core.Time.DeltaTime)
        {
            var f = Math.Clamp(t / sink, 0f, 1f);
            var angle = random.NextSingle() * MathF.Tau;
            // The square root spreads the offsets evenly over a disc of radius 0.025 instead of
            // crowding its centre: a draw of 0.25 gives a distance of 0.0125.
            var tremble = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * MathF.Sqrt(random.NextSingle()) * 0.025f;
            Place(Vector2.Lerp(top, bottom, f) + tremble);
            if (Player != null)
            {
                // Turns from -10 to 17 over the sinking, passing 3.5 halfway.
                Player.Transform.LocalRotation = -10f + (27f * (t / sink));
            }

            yield return null;
        }
    }

    private void Place(Vector2 at)
    {
        if (Player != null)
        {
            Player.Transform.LocalPosition = new Vector3(at, 0f);
        }
    }
}
