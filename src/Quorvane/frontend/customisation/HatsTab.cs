/*
 * Lays out one chip per hat when the tab is enabled and stores the hat object in the chip's Tag. A
 * click saves the hat's id, redraws the preview and sends the id through the local player. The
 * marks follow from the saved id alone: Update looks that hat up each frame and compares
 * references with the Tags, so SelectHat touches no chip.
 */
using Quorvane.Core.Storage;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;

namespace Quorvane.Frontend.Customisation;

/// <summary>The hat tab: the sorted catalogue of hats; the chip of the saved hat is marked.</summary>
public sealed class HatsTab : GridTab
{
    public HatsTab() => YStart = 1.1f;

    public void SelectHat(HatBehaviour hat)
    {
        var id = HatManager.Instance.GetIdFromHat(hat);
        SaveManager.LastHat = id;
        HatImage?.SetHat(id, LocalColor);
        PlayerControl.LocalPlayer?.RpcSetHat(id);
    }

    public override ColorChip? GetDefaultSelectable()
    {
        var saved = HatManager.Instance.GetHatById(SaveManager.LastHat);
        foreach (var chip in ColorChips)
        {
            if (ReferenceEquals(chip.Tag, saved))
            {
                return chip;
            }
        }

        return ColorChips.Count > 0 ? ColorChips[0] : null;
    }

    protected override void MakeChips()
    {
        var hats = HatManager.Instance.GetSortedHats();
        var c = LocalColor;
        for (var i = 0; i < hats.Length; i++)
        {
            var hat = hats[i];
            var chip = NewChip(ChipParent, ChipPosition(i));
            // Null means no blueprint is set, so no later chip could be made either; the scroll
            // bounds then stay as they were.
            if (chip == null)
            {
                return;
            }

            if (chip.Inner != null)
            {
                chip.Inner.SetHat(hat, c);
                chip.Inner.Transform.LocalPosition = new System.Numerics.Vector3(hat.ChipOffset.X, hat.ChipOffset.Y - 0.3f, 0f);
            }

            chip.Tag = hat;
            Click(chip, () => SelectHat(hat));
        }

        // With the default spacing and four per row, 24 hats give 0.8 * 6 - 1.1 - 3 = 0.7.
        SetScrollBounds(hats.Length);
    }

    protected override void Update()
    {
        RecolourDemo(LocalColor);
        var saved = HatManager.Instance.GetHatById(SaveManager.LastHat);
        for (var i = 0; i < ColorChips.Count; i++)
        {
            ColorChips[i].Mark(ReferenceEquals(ColorChips[i].Tag, saved));
        }
    }
}
