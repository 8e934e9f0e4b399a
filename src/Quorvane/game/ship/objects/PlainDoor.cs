using Engine.Core;
using Engine.Physics;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A door of the ship, by its index in the ship's door list, with the collider that closes its doorway.</summary>
/// <remarks>TODO: the door work adds the animation, the timers and the network state.</remarks>
public class PlainDoor : Behaviour
{
    public int Id { get; set; }

    public SystemTypes Room { get; set; }

    public DoorKind Kind { get; set; } = DoorKind.AutoOpenDoor;

    public bool Open { get; set; } = true;

    /// <summary>Blocks the doorway while the door is shut; disabled while it is open.</summary>
    public ColliderComponent? Collider { get; set; }

    public virtual void SetDoorway(bool open)
    {
        Open = open;
        if (Collider == null)
        {
            return;
        }

        Collider.Enabled = !open;

        // Before the component wakes it has no physics collider yet; Start applies the doorway again then.
        if (Collider.Collider != null)
        {
            Collider.Collider.Enabled = !open;
        }
    }

    protected override void Start()
    {
        base.Start();
        SetDoorway(Open);
    }
}
