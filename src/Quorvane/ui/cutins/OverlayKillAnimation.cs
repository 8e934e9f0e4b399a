using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing.Animation;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Records;
using Quorvane.Ui.Art;
using Quorvane.Ui.Effects;
using Fx = Quorvane.Ui.Effects.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Ui.Cutins;

/// <summary>
/// The kill a victim sees: the backdrop for a beat, the flame burst in three beats, then the two figures playing
/// their skins' kill clips until every clip has run out, and the flame shrinking to a line. The clips call
/// <see cref="PlayKillSound"/> at the blow and <see cref="SetHatFloor"/> when the victim's hat falls.
/// </summary>
public sealed class OverlayKillAnimation : OverlayAnimation
{
    /// <summary>How long a cut-in without any clip shows.</summary>
    public const float NoClipDuration = 1f;

    /// <summary>The flame shrinks to a line over this long at the end.</summary>
    public const float FlameCloseDuration = 1f / 6f;

    /// <summary>The rumble of the blow, on both motors.</summary>
    public const float BlowRumble = 3f;

    public const float BlowVolume = 0.8f;

    private uint _victimHat = HatManager.NoId;

    public KillAnimType KillType { get; set; }

    public PoolablePlayer? KillerParts { get; set; }

    public PoolablePlayer? VictimParts { get; set; }

    public AudioClip? Stinger { get; set; }

    /// <summary>The blow.</summary>
    public AudioClip? Sfx { get; set; }

    public float StingerVolume { get; set; } = 0.6f;

    /// <summary>The victim's hat id, kept for <see cref="SetHatFloor"/>.</summary>
    public uint VictimHat => _victimHat;

    /// <summary>Dresses the figures as the killer and the victim and starts their skins' kill clips.</summary>
    public void Initialize(GameData.PlayerInfo? kInfo, GameData.PlayerInfo? vInfo)
    {
        if (KillerParts != null && kInfo != null)
        {
            PlayerControl.SetPlayerMaterialColors(kInfo.ColorId, KillerParts.Body);
            foreach (var hand in KillerParts.Hands)
            {
                PlayerControl.SetPlayerMaterialColors(kInfo.ColorId, hand);
            }

            KillerParts.HatSlot?.SetHat(kInfo.HatId, kInfo.ColorId);
            if (KillerClip(HatManager.Instance.GetSkinById(kInfo.SkinId)) is { } clip)
            {
                PlaySkin(KillerParts, clip);
            }

            DressPet(KillerParts, kInfo, scared: false);
        }

        if (vInfo != null && VictimParts != null)
        {
            _victimHat = vInfo.HatId;
            PlayerControl.SetPlayerMaterialColors(vInfo.ColorId, VictimParts.Body);
            VictimParts.HatSlot?.SetHat(vInfo.HatId, vInfo.ColorId);
            if (VictimClip(HatManager.Instance.GetSkinById(vInfo.SkinId)) is { } clip)
            {
                PlaySkin(VictimParts, clip);
            }

            DressPet(VictimParts, vInfo, scared: true);
        }

        // The clips' key frames call these on whichever player fires them.
        foreach (var player in GetComponentsInChildren<SpriteAnimationPlayer>(includeInactive: true))
        {
            player.AddOperation(CosmeticArt.KillSoundOperation, PlayKillSound);
            player.AddOperation(CosmeticArt.HatFloorOperation, SetHatFloor);
        }
    }

    public override void Initialize(GameData.PlayerInfo? playerInfo) => Initialize(null, playerInfo);

    public override IEnumerator CoShow(KillOverlay parent)
    {
        if (Constants.ShouldPlaySfx() && Stinger != null)
        {
            var source = SoundManager.Instance.PlaySound(Stinger, false, 1f);
            if (source != null)
            {
                source.Volume = StingerVolume;
            }
        }

        var background = parent.Background;
        var flame = parent.FlameParent;
        if (background != null)
        {
            background.Visible = true;
        }

        yield return Fx.Wait(TwoFramesDelay);

        if (background != null)
        {
            background.Visible = false;
        }

        flame?.SetActive(true);
        SetFlame(flame, new Vector3(1f, 0.3f, 1f), 25f);
        yield return Fx.Wait(TwoFramesDelay);

        SetFlame(flame, new Vector3(1f, 0.5f, 1f), -15f);
        yield return Fx.Wait(TwoFramesDelay);

        SetFlame(flame, Vector3.One, 0f);
        GameObject.SetActive(true);
        yield return WaitForFinish();

        GameObject.SetActive(false);
        if (flame != null)
        {
            yield return new WaitForLerp(FlameCloseDuration, p => flame.Transform.LocalScale = new Vector3(1f, 1f - p, 1f));
        }

        flame?.SetActive(false);
    }

    /// <summary>
    /// Waits while any of the animation's one-shot clips plays, or a second when it has none. Looping clips (a pet's
    /// idle or scared loop) never end, so they do not hold the cut-in.
    /// </summary>
    public IEnumerator WaitForFinish()
    {
        var players = GetComponentsInChildren<SpriteAnimationPlayer>();
        if (players.Count == 0)
        {
            yield return Fx.Wait(NoClipDuration);
            yield break;
        }

        while (AnyPlaying(players))
        {
            yield return null;
        }
    }

    /// <summary>The blow: its sound once and a rumble as long as the sound, only when sound effects are allowed.</summary>
    public void PlayKillSound()
    {
        if (!Constants.ShouldPlaySfx())
        {
            return;
        }

        var source = SoundManager.Instance.PlaySound(Sfx, false, 1f);
        if (source != null)
        {
            source.Volume = BlowVolume;
        }

        VibrationManager.Vibrate(BlowRumble, BlowRumble, 0f, VibrationManager.VibrationFalloff.None, Sfx, loopClip: false);
    }

    /// <summary>The victim's hat falls: the slot shows the hat's floor picture.</summary>
    public void SetHatFloor()
    {
        if (VictimParts?.HatSlot is not { } slot || _victimHat == HatManager.NoId)
        {
            return;
        }

        var hat = HatManager.Instance.GetHatById(_victimHat);
        slot.Hat = hat;
        slot.SetFloorAnim();
    }

    private static bool AnyPlaying(List<SpriteAnimationPlayer> players)
    {
        foreach (var player in players)
        {
            if (Exists(player) && player.IsPlaying && player.CurrentClip is { Loop: false })
            {
                return true;
            }
        }

        return false;
    }

    private static void SetFlame(GameObject? flame, Vector3 scale, float degrees)
    {
        if (flame == null)
        {
            return;
        }

        flame.Transform.LocalScale = scale;
        flame.Transform.LocalRotation = degrees;
    }

    private static void PlaySkin(PoolablePlayer figure, SpriteAnimationClip clip)
    {
        if (figure.Skin?.Animator is { } animator)
        {
            FigureAnimation.Play(animator, figure.Skin.Layer, clip);
        }
    }

    private SpriteAnimationClip? KillerClip(SkinData skin) => KillType switch
    {
        KillAnimType.Stab => skin.KillStabImpostor,
        KillAnimType.Tongue => skin.KillTongueImpostor,
        KillAnimType.Shoot => skin.KillShootImpostor,
        KillAnimType.Neck => skin.KillNeckImpostor,
        _ => null,
    };

    private SpriteAnimationClip? VictimClip(SkinData skin) => KillType switch
    {
        KillAnimType.Stab => skin.KillStabVictim,
        KillAnimType.Tongue => skin.KillTongueVictim,
        KillAnimType.Shoot => skin.KillShootVictim,
        KillAnimType.Neck => skin.KillNeckVictim,
        KillAnimType.RHM => skin.KillRHMVictim,
        _ => null,
    };

    // A pet joins the cut-in only with a scared clip: the killer's shown idle, the victim's scared.
    private static void DressPet(PoolablePlayer figure, GameData.PlayerInfo info, bool scared)
    {
        if (figure.PetSlot is not { } slot)
        {
            return;
        }

        var pet = HatManager.Instance.GetPetById(info.PetId);
        if (pet.ScaredClip == null)
        {
            slot.Visible = false;
            return;
        }

        var animator = slot.GetComponent<SpriteAnimationPlayer>() ?? slot.GameObject.AddComponent<SpriteAnimationPlayer>();
        FigureAnimation.Play(animator, slot, scared ? pet.ScaredClip : pet.IdleClip);
        PlayerControl.SetPlayerMaterialColors(info.ColorId, slot);
        slot.Visible = true;
    }
}
