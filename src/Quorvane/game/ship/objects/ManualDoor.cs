using Engine.Drawing;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A door moved only by its own machinery (a decontamination chamber); it starts shut and shows its leaf while shut.</summary>
public sealed class ManualDoor : PlainDoor
{
    public ManualDoor() => Open = false;

    /// <summary>The door leaf, drawn while the door is shut.</summary>
    public Renderer? Leaf { get; set; }

    public override void SetDoorway(bool open)
    {
        base.SetDoorway(open);
        if (Leaf != null)
        {
            Leaf.Visible = !open;
        }
    }
}
