using Engine.Core;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A networked door of the ship, by its index in the ship's door list.</summary>
/// <remarks>TODO: the door issue adds the animation, the collider and the network state.</remarks>
public class PlainDoor : Behaviour
{
    public int Id { get; set; }

    public bool Open { get; set; }

    public virtual void SetDoorway(bool open) => Open = open;
}
