/*
 * Plays the headquarters' ejection as a coroutine: fade in, then the fall, the verdict text and
 * the cloud slides together, the impostors-left line, fade out and WrapUp. The clouds rise while
 * the figure drops, which makes the fall look faster. A missing fader, cloud layer or figure only
 * drops its own part, and the rest still plays.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Seams;
using Quorvane.Ui.Effects;

namespace Quorvane.Game.Players.Ejection;

/// <summary>The headquarters' scene: the figure drops straight through two layers of cloud; no ejection sound.</summary>
public sealed class VizoExileController : ExileController
{
    public Transform? BackgroundClouds { get; set; }

    public Transform? ForegroundClouds { get; set; }

    protected override IEnumerator Animate()
    {
        var fader = World.GetService<IFullScreenFader>();
        if (fader != null)
        {
            yield return fader.CoFadeFullScreen(Color.Black, Color.Clear, FadeTime);
        }

        var routines = new List<IEnumerator> { PlayerSpin(), HandleText(Duration * 0.5f, Duration * 0.5f) };
        if (BackgroundClouds != null)
        {
            routines.Add(Effects.Slide2D(BackgroundClouds, new Vector2(0f, -3f), new Vector2(0f, 0.5f), Duration));
        }

        if (ForegroundClouds != null)
        {
            // Wait and slide take 2.75 seconds in all, whatever Duration is, so a change to
            // Duration shifts when the front clouds pass relative to the fall.
            routines.Add(Effects.Sequence(Effects.Wait(2f), Effects.Slide2D(ForegroundClouds, new Vector2(0f, -7f), new Vector2(0f, 2.5f), 0.75f)));
        }

        yield return Effects.All([.. routines]);
        yield return ImpostorLine();
        yield return Effects.Wait(0.5f);
        if (fader != null)
        {
            yield return fader.CoFadeFullScreen(Color.Clear, Color.Black, FadeTime);
        }

        WrapUp();
    }

    private IEnumerator PlayerSpin()
    {
        // The path is symmetric and the speed even: a half height of 3 runs from y 4 to -4 and
        // passes 0 at half of Duration.
        var h = HalfHeight();
        var top = new Vector2(0f, h + 1f);
        var bottom = new Vector2(0f, -(h + 1f));
        for (var t = 0f; t <= Duration; t += Time.DeltaTime)
        {
            if (Player != null)
            {
                Player.Transform.LocalPosition = new Vector3(Vector2.Lerp(top, bottom, Math.Clamp(t / Duration, 0f, 1f)), 0f);
            }

            Spin(t, 5f);
            yield return null;
        }
    }
}
