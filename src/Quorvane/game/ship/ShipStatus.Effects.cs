using Engine.Core;

namespace Quorvane.Game.Ship;

public partial class ShipStatus
{
    /// <summary>The shield panels that light up when the shields task is done; empty on maps without them.</summary>
    public List<GameObject> ShieldsImages { get; } = [];

    /// <summary>The ring shown around the ship while the shields are up.</summary>
    public GameObject? ShieldBorder { get; set; }

    /// <summary>The gun whose shots the asteroid screen fires, one of <see cref="WeaponFireCount"/> clips in turn.</summary>
    public GameObject? WeaponsImage { get; set; }

    public int WeaponFireCount { get; set; }

    public int WeaponFireIdx { get; set; }

    /// <summary>The garbage hatch that opens when a chute is emptied.</summary>
    public GameObject? Hatch { get; set; }

    /// <summary>The hatch's count of openings, read by its drawing.</summary>
    public int HatchOpenings { get; private set; }

    // TODO: the clips play on the sprite-animation player once the maps carry these effect objects; until then
    // showing the objects is the whole effect.
    public void StartShields()
    {
        foreach (var shield in ShieldsImages)
        {
            shield.SetActive(true);
        }

        ShieldBorder?.SetActive(true);
    }

    public void FireWeapon()
    {
        if (WeaponsImage == null || WeaponFireCount == 0)
        {
            return;
        }

        WeaponsImage.SetActive(true);
        WeaponFireIdx = (WeaponFireIdx + 1) % WeaponFireCount;
    }

    public void OpenHatch()
    {
        if (Hatch == null)
        {
            return;
        }

        Hatch.SetActive(true);
        HatchOpenings++;
    }
}
