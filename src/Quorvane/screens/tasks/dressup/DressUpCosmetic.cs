using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.DressUp;

/// <summary>One item on the shelf: which slot it fits and which item of that slot's list it is.</summary>
public sealed class DressUpCosmetic : Behaviour
{
    public ShapeRenderer Rend { get; set; } = null!;

    public PointerArea Hitbox { get; set; } = null!;

    public CosmeticType Slot { get; set; }

    public int Index { get; set; }
}
