/*
 * Builds a chip per skin, each carrying the skin in its Tag and showing its idle frame where the
 * chip has a front layer. SelectHat, which takes a skin despite its name, saves the id, redraws
 * the preview and sends the id on. Marks and the default highlight are found by picture through
 * Shows, and Update refreshes the marks each frame from the saved id.
 */
using Quorvane.Core.Storage;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Frontend.Customisation;

/// <summary>The skin tab: the sorted catalogue of skins; every chip showing the saved skin's picture is marked.</summary>
public sealed class SkinsTab : GridTab
{
    public SkinsTab() => YStart = 0.8f;

    public void SelectHat(SkinData skin)
    {
        var id = HatManager.Instance.GetIdFromSkin(skin);
        SaveManager.LastSkin = id;
        if (SkinImage != null)
        {
            PlayerControl.SetSkinImage(SaveManager.LastSkin, SkinImage);
        }

        PlayerControl.LocalPlayer?.RpcSetSkin(id);
    }

    public override ColorChip? GetDefaultSelectable()
    {
        var frame = HatManager.Instance.GetSkinById(SaveManager.LastSkin).IdleFrame;
        foreach (var chip in ColorChips)
        {
            // The first chip with the frame wins, so among skins that share a picture this may not
            // be the saved one.
            if (Shows(chip, frame))
            {
                return chip;
            }
        }

        return ColorChips.Count > 0 ? ColorChips[0] : null;
    }

    protected override void MakeChips()
    {
        var skins = HatManager.Instance.GetSortedSkins();
        for (var i = 0; i < skins.Length; i++)
        {
            var skin = skins[i];
            var chip = NewChip(ChipParent, ChipPosition(i));
            if (chip == null)
            {
                return;
            }

            if (chip.Inner?.FrontLayer is { } front)
            {
                PlayerSprites.Show(front, skin.IdleFrame);
            }

            chip.Tag = skin;
            Click(chip, () => SelectHat(skin));
        }

        SetScrollBounds(skins.Length);
    }

    protected override void Update()
    {
        RecolourDemo(LocalColor);
        var frame = HatManager.Instance.GetSkinById(SaveManager.LastSkin).IdleFrame;
        for (var i = 0; i < ColorChips.Count; i++)
        {
            ColorChips[i].Mark(Shows(ColorChips[i], frame));
        }
    }

    /// <summary>
    /// Compares frame objects, not skins: two skins with the same IdleFrame instance are marked
    /// together, and a null frame matches every chip whose skin has none.
    /// </summary>
    private static bool Shows(ColorChip chip, Engine.Drawing.ProceduralSprite? frame) =>
        chip.Tag is SkinData skin && ReferenceEquals(skin.IdleFrame, frame);
}
