using System.Collections;
using Engine.Audio;
using Engine.Core;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Game.Records;
using Quorvane.Ui.Art;
using Quorvane.Ui.Cutins;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Widgets;

namespace Quorvane.Game.Players.Meetings;

/// <summary>
/// The splash that announces a meeting: the figure of the player concerned and the banner sliding across the
/// screen with a stinger. The HUD's kill overlay makes it from the ship's template and runs <see cref="CoShow(KillOverlay)"/>.
/// </summary>
public sealed class MeetingCalledAnimation : OverlayAnimation
{
    public const float ShowTime = 2.5f;
    public const float WidthPadding = 0.5f;

    public AspectPosition? EmergencyText { get; set; }

    public PoolablePlayer? PlayerParts { get; set; }

    public AspectPosition? PlayerPlacement { get; set; }

    public AudioClip? Stinger { get; set; }

    public float StingerVolume { get; set; } = 0.6f;

    public KeyframeCurve CrewmateSlide { get; set; } = MeetingCurves.CrewmateSlide;

    /// <summary>The figure wears the record's colours and hat.</summary>
    public override void Initialize(GameData.PlayerInfo? record)
    {
        if (PlayerParts == null || record == null)
        {
            return;
        }

        PlayerControl.SetPlayerMaterialColors(record.ColorId, PlayerParts.Body);
        foreach (var hand in PlayerParts.Hands)
        {
            PlayerControl.SetPlayerMaterialColors(record.ColorId, hand);
        }

        PlayerParts.HatSlot?.SetHat(record.HatId, record.ColorId);
    }

    public override IEnumerator CoShow(KillOverlay parent) => CoShow();

    public IEnumerator CoShow()
    {
        GameObject.SetActive(true);
        if (Constants.ShouldPlaySfx())
        {
            SoundManager.Instance.PlaySound(Stinger, false, StingerVolume);
        }

        yield return Effects.Lerp(ShowTime, t =>
        {
            var x = CrewmateSlide.Evaluate(t);
            EmergencyText?.SetNormalizedX(x, WidthPadding);
            PlayerPlacement?.SetNormalizedX(x, WidthPadding);
        });
        GameObject.SetActive(false);
    }
}
