using Engine.Audio;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Game.Seams;

namespace Quorvane.Game.Ship;

public partial class ShipStatus
{
    /// <summary>The alarm the HUD's reactor and oxygen flashes sound on this ship.</summary>
    public AudioClip? SabotageSound { get; set; }

    /// <summary>The shield panels that light up when the shields task is done; empty on maps without them.</summary>
    public List<SpriteAnimationPlayer> ShieldsImages { get; } = [];

    /// <summary>The clip every shield panel plays once the shields are up.</summary>
    public SpriteAnimationClip? ShieldsActive { get; set; }

    /// <summary>The ring around the ship, shown lit with <see cref="ShieldBorderOn"/> while the shields are up.</summary>
    public SpriteRenderer? ShieldBorder { get; set; }

    public ProceduralSprite? ShieldBorderOn { get; set; }

    /// <summary>The gun whose shots the asteroid screen fires, one of <see cref="WeaponFires"/> in turn.</summary>
    public SpriteAnimationPlayer? WeaponsImage { get; set; }

    public List<SpriteAnimationClip> WeaponFires { get; } = [];

    public int WeaponFireIdx { get; set; }

    /// <summary>The garbage hatch that opens when a chute is emptied.</summary>
    public SpriteAnimationPlayer? Hatch { get; set; }

    public SpriteAnimationClip? HatchActive { get; set; }

    /// <summary>The rubbish the open hatch throws out, started with the hatch's clip.</summary>
    public IParticleSystem? HatchParticles { get; set; }

    public void StartShields()
    {
        if (ShieldsActive != null)
        {
            foreach (var shield in ShieldsImages)
            {
                shield.Play(ShieldsActive);
            }
        }

        if (ShieldBorder != null && ShieldBorderOn != null)
        {
            ShieldBorder.Sprite = ShieldBorderOn;
        }
    }

    public void FireWeapon()
    {
        if (WeaponsImage == null || WeaponsImage.IsPlaying || WeaponFires.Count == 0)
        {
            return;
        }

        WeaponFireIdx %= WeaponFires.Count;
        WeaponsImage.Play(WeaponFires[WeaponFireIdx]);
        WeaponFireIdx = (WeaponFireIdx + 1) % WeaponFires.Count;
    }

    public void OpenHatch()
    {
        if (Hatch == null || Hatch.IsPlaying || HatchActive == null)
        {
            return;
        }

        Hatch.Play(HatchActive);
        HatchParticles?.Play();
    }
}
