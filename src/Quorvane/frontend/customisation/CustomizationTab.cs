using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Records;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Customisation;

/// <summary>
/// What the four customisation tabs share: the preview they fill when enabled, the chip grid they make then and
/// destroy when disabled, and the default chip the highlight goes to.
/// </summary>
public abstract class CustomizationTab : Behaviour
{
    /// <summary>Makes one chip under a parent at a local position; the menu's art provides it.</summary>
    public Func<Transform, System.Numerics.Vector3, ColorChip>? ColorTabBlueprint { get; set; }

    public SpriteRenderer? DemoImage { get; set; }

    public HatParent? HatImage { get; set; }

    public SpriteRenderer? SkinImage { get; set; }

    public SpriteRenderer? PetImage { get; set; }

    public FloatRange XRange { get; set; } = new(1.5f, 3f);

    public float YStart { get; set; }

    public List<ColorChip> ColorChips { get; } = [];

    /// <summary>The local player's colour id from its record, 0 without one.</summary>
    protected static int LocalColor => PlayerControl.LocalPlayer?.Data?.ColorId ?? 0;

    /// <summary>The chip of the current choice, or null when the tab has no chip.</summary>
    public abstract ColorChip? GetDefaultSelectable();

    protected override void OnEnable()
    {
        base.OnEnable();
        FillPreview();
        MakeChips();
    }

    protected override void OnDisable()
    {
        foreach (var chip in ColorChips)
        {
            if (Exists(chip))
            {
                Destroy(chip.GameObject);
            }
        }

        ColorChips.Clear();
        base.OnDisable();
    }

    protected abstract void MakeChips();

    protected ColorChip? NewChip(Transform parent, System.Numerics.Vector3 position)
    {
        if (ColorTabBlueprint == null)
        {
            return null;
        }

        var chip = ColorTabBlueprint(parent, position);
        ColorChips.Add(chip);
        return chip;
    }

    protected static void Click(ColorChip chip, Action action) => chip.Button?.OnClick.Add(action);

    protected void RecolourDemo(int color) => PlayerControl.SetPlayerMaterialColors(color, DemoImage);

    private void FillPreview()
    {
        var c = LocalColor;
        RecolourDemo(c);
        HatImage?.SetHat(SaveManager.LastHat, c);
        if (SkinImage != null)
        {
            PlayerControl.SetSkinImage(SaveManager.LastSkin, SkinImage);
        }

        if (PetImage != null)
        {
            PlayerControl.SetPetImage(SaveManager.LastPet, c, PetImage);
        }
    }

    /// <summary>The game's records, or null outside a game.</summary>
    protected GameData? Records => GameData.Instance;

    /// <summary>The scroller under which the grid tabs lay their chips, if the art gave one.</summary>
    public Scroller? Scroll { get; set; }
}
