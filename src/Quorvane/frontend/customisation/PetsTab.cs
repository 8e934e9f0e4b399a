/*
 * Makes a chip per pet and identifies a pet by its index in the manager's list. Selecting one
 * saves that id, updates the preview, sends the id through the local player and then moves the
 * mark. Nothing here marks per frame, so a saved pet changed elsewhere leaves the marks alone
 * until the chips are remade or one is chosen.
 */
using Quorvane.Core.Storage;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;

namespace Quorvane.Frontend.Customisation;

/// <summary>The pet tab: every pet of the catalogue; the saved pet's chip is marked when the tab opens and on each choice only.</summary>
public sealed class PetsTab : GridTab
{
    public PetsTab() => YStart = 0.8f;

    public void SelectPet(ColorChip sender, PetData pet)
    {
        var id = IdOf(pet);
        SaveManager.LastPet = id;
        if (PetImage != null)
        {
            PlayerControl.SetPetImage(id, LocalColor, PetImage);
        }

        PlayerControl.LocalPlayer?.RpcSetPet(id);
        foreach (var chip in ColorChips)
        {
            chip.Mark(ReferenceEquals(chip, sender));
        }
    }

    public override ColorChip? GetDefaultSelectable()
    {
        var pets = HatManager.Instance.GetAllPets();
        // Chips are made in the order of this array, so index i names the same pet in both; the
        // second bound covers a tab with fewer chips than pets, such as one without a blueprint.
        for (var i = 0; i < pets.Length && i < ColorChips.Count; i++)
        {
            if (IdOf(pets[i]) == SaveManager.LastPet)
            {
                return ColorChips[i];
            }
        }

        return ColorChips.Count > 0 ? ColorChips[0] : null;
    }

    protected override void MakeChips()
    {
        var pets = HatManager.Instance.GetAllPets();
        var c = LocalColor;
        for (var i = 0; i < pets.Length; i++)
        {
            var pet = pets[i];
            var chip = NewChip(ChipParent, ChipPosition(i));
            if (chip == null)
            {
                return;
            }

            if (chip.Inner?.FrontLayer is { } front)
            {
                PlayerControl.SetPetImage(IdOf(pet), c, front);
            }

            chip.Tag = pet;
            chip.Mark(IdOf(pet) == SaveManager.LastPet);
            Click(chip, () => SelectPet(chip, pet));
        }

        SetScrollBounds(pets.Length);
    }

    private static uint IdOf(PetData pet)
    {
        var index = HatManager.Instance.AllPets.IndexOf(pet);
        // A pet missing from the list gets NoId instead of a cast -1.
        return index < 0 ? HatManager.NoId : (uint)index;
    }
}
