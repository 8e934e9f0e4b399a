/*
 * Drives the full-screen overlay and the task-complete banner through coroutines. Fades and both
 * alarms act on the same FullScreen renderer: a fade blends its colour, while an alarm sets the
 * colour once and then flips visibility. Each alarm keeps its coroutine handle in a property,
 * which doubles as its running flag: starting fills it, stopping ends the coroutine, hides the
 * overlay and clears it. The match start also shifts the overlay's depth around its own fade.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects;

namespace Quorvane.Ui.Hud;

public sealed partial class HudManager
{
    /// <summary>The alarms' red: alpha 95 of 255.</summary>
    public static readonly Color FlashColor = new(1f, 0f, 0f, 95f / 255f);

    /// <summary>
    /// CoShowIntro puts the overlay back at this depth once its closing fade is done.
    /// </summary>
    public const float FullScreenZ = -500f;

    /// <summary>The overlay's depth while the match-start sequence runs, behind its cut-ins.</summary>
    public const float IntroFullScreenZ = -250f;

    /// <summary>Below this alpha a fade's end leaves the overlay disabled.</summary>
    public const float VisibleAlpha = 0.05f;

    /// <summary>
    /// The flash loop has no exit of its own, so this stays set until StopReactorFlash clears it.
    /// </summary>
    public Coroutine? ReactorFlash { get; set; }

    public Coroutine? OxyFlash { get; set; }

    bool Game.Seams.IHudManager.OxyFlash => OxyFlash != null;

    /// <summary>Fades the overlay from <paramref name="source"/> to <paramref name="target"/>; it ends exactly on the target.</summary>
    public IEnumerator CoFadeFullScreen(Color source, Color target, float duration)
    {
        var chat = Chat;
        if (chat is { IsOpen: true })
        {
            // Started on its own rather than yielded, so the fade does not wait for the chat to
            // close.
            StartCoroutine(chat.CoClose());
        }

        var overlay = FullScreen;
        // Already showing the target: ending here avoids a jump back to the source colour.
        if (overlay != null && overlay.Visible && overlay.Color == target)
        {
            yield break;
        }

        if (overlay != null)
        {
            overlay.Visible = true;
        }

        for (var t = 0f; t < duration; t += Time.DeltaTime)
        {
            // Checked again each frame because the overlay can be destroyed between yields; the
            // fade still runs its full time.
            if (Exists(overlay))
            {
                overlay!.Color = Color.Lerp(source, target, t / duration);
            }

            yield return null;
        }

        if (Exists(overlay))
        {
            // The loop stops short of the target: with duration 1 and frames of 0.25 the last
            // blend is 0.75. With duration 0 this is the only colour set.
            overlay!.Color = target;
            if (target.A < VisibleAlpha)
            {
                overlay.Visible = false;
            }
        }
    }

    public void StartReactorFlash() => ReactorFlash ??= StartCoroutine(CoReactorFlash());

    public void StartOxyFlash() => OxyFlash ??= StartCoroutine(CoReactorFlash());

    public void StopReactorFlash()
    {
        // Without a running alarm the overlay is left alone, so a fade in progress is not hidden.
        if (ReactorFlash == null)
        {
            return;
        }

        StopCoroutine(ReactorFlash);
        HideFullScreen();
        ReactorFlash = null;
        var ship = ShipStatus.Instance;
        if (ship != null)
        {
            foreach (var room in ship.AllRooms)
            {
                if (room is ReactorShipRoom reactor)
                {
                    reactor.StopMeltdown();
                    break;
                }
            }
        }
    }

    public void StopOxyFlash()
    {
        if (OxyFlash == null)
        {
            return;
        }

        StopCoroutine(OxyFlash);
        HideFullScreen();
        OxyFlash = null;
    }

    /// <summary>Both alarms: red on and off once a second, with the alarm each time (not muted by the effects rule).</summary>
    private IEnumerator CoReactorFlash()
    {
        var wait = new WaitForSeconds(1f);
        if (FullScreen != null)
        {
            FullScreen.Color = FlashColor;
        }

        while (true)
        {
            if (FullScreen != null)
            {
                // Flips the current state: from hidden, red shows at 0 s, goes at 1 s and returns
                // at 2 s.
                FullScreen.Visible = !FullScreen.Visible;
            }

            if (Game.Ship.ShipStatus.Instance?.SabotageSound is { } alarm)
            {
                SoundManager.Instance.PlaySound(alarm);
            }
            yield return wait;
        }
    }

    private IEnumerator CoTaskComplete()
    {
        if (Constants.ShouldPlaySfx())
        {
            SoundManager.Instance.PlaySound(TaskCompleteSound);
        }

        var banner = TaskCompleteOverlay;
        if (banner == null)
        {
            yield break;
        }

        banner.SetActive(true);
        // Rises from 8 below to the centre, holds, then leaves 8 above: about 1.25 s in all.
        yield return Ui.Effects.Effects.Slide2D(banner.Transform, new Vector2(0f, -8f), Vector2.Zero, 0.25f);
        for (var held = 0f; held < 0.75f; held += Time.DeltaTime)
        {
            yield return null;
        }

        yield return Ui.Effects.Effects.Slide2D(banner.Transform, Vector2.Zero, new Vector2(0f, 8f), 0.25f);
        banner.SetActive(false);
    }

    private void HideFullScreen()
    {
        if (FullScreen != null)
        {
            FullScreen.Visible = false;
        }
    }

    /// <summary>
    /// Writes the whole local position, so x and y return to 0.
    /// </summary>
    private void SetFullScreenZ(float z)
    {
        if (FullScreen != null)
        {
            FullScreen.Transform.LocalPosition = new Vector3(0f, 0f, z);
        }
    }
}
