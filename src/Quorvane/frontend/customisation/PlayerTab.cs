using System.Numerics;
using Engine.Core;
using Quorvane.Core.Storage;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Client;

namespace Quorvane.Frontend.Customisation;

/// <summary>The colour tab: one chip per palette colour in rows of four; colours worn by anyone are marked and cannot be chosen.</summary>
public sealed class PlayerTab : CustomizationTab
{
    public const int Columns = 4;
    public const float RowStep = 0.55f;

    public PlayerTab() => YStart = 1.65f;

    /// <summary>Parent of the colour chips.</summary>
    public Transform? ColorTabArea { get; set; }

    /// <summary>Colour ids no player wears, recomputed each frame and on each choice.</summary>
    public HashSet<int> AvailableColors { get; } = [];

    /// <summary>The local position of chip <paramref name="i"/>.</summary>
    public static Vector3 ChipPosition(int i, float xMin = 1.5f, float xMax = 3f, float yStart = 1.65f) =>
        new(xMin + ((xMax - xMin) * ((i % Columns) / 3f)), yStart - (RowStep * (i / Columns)), -1f);

    public void SelectColor(int colorId)
    {
        UpdateAvailableColors();
        if (!AvailableColors.Contains(colorId))
        {
            return;
        }

        SaveManager.BodyColor = (byte)colorId;
        PlayerControl.LocalPlayer?.CmdCheckColor((byte)colorId);
    }

    public override ColorChip? GetDefaultSelectable()
    {
        var c = LocalColor;
        return c >= 0 && c < ColorChips.Count ? ColorChips[c] : null;
    }

    /// <summary>Every palette id, minus the colour of every record, the local player's own included; allocates nothing.</summary>
    public void UpdateAvailableColors()
    {
        AvailableColors.Clear();
        for (var i = 0; i < QuorvaneClient.PlayerColorCount; i++)
        {
            AvailableColors.Add(i);
        }

        if (Records is not { } records)
        {
            return;
        }

        var all = records.AllPlayers;
        for (var i = 0; i < all.Count; i++)
        {
            AvailableColors.Remove(all[i].ColorId);
        }
    }

    protected override void MakeChips()
    {
        var parent = ColorTabArea ?? Transform;
        for (var i = 0; i < Palette.PlayerColors.Count; i++)
        {
            var chip = NewChip(parent, ChipPosition(i, XRange.Min, XRange.Max, YStart));
            if (chip == null)
            {
                return;
            }

            if (chip.Inner != null)
            {
                chip.Inner.Color = Palette.PlayerColors[i];
            }

            chip.Tag = i;
            var colorId = i;
            Click(chip, () => SelectColor(colorId));
        }
    }

    protected override void Update() => MarkChips();

    /// <summary>The per-frame work: marks the worn colours and recolours the preview; allocates nothing.</summary>
    public void MarkChips()
    {
        UpdateAvailableColors();
        var c = LocalColor;
        RecolourDemo(c);
        if (PetImage != null)
        {
            PlayerControl.SetPlayerMaterialColors(c, PetImage);
        }

        for (var i = 0; i < ColorChips.Count; i++)
        {
            ColorChips[i].Mark(!AvailableColors.Contains(i));
        }
    }
}
