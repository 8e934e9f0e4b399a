using Engine.Core;
using Engine.Drawing;
using Engine.Physics;

namespace Quorvane.Game.Ship.Objects.Doors;

/// <summary>A door of the electrical maze: it only switches between its open and closed look and collision.</summary>
public sealed class StaticDoor : Behaviour
{
    public ProceduralSprite? OpenDoorImage { get; set; }

    public ProceduralSprite? CloseDoorImage { get; set; }

    public SpriteRenderer? Image { get; set; }

    public ColliderComponent? Collider { get; set; }

    /// <summary>The shadow-casting edge on a child, switched with the main collider.</summary>
    public EdgeCollider2D? ChildEdge { get; set; }

    public bool IsOpen { get; private set; }

    public void SetOpen(bool isOpen)
    {
        IsOpen = isOpen;
        Switch(Collider, !isOpen);
        Switch(ChildEdge, !isOpen);
        if (Image != null)
        {
            Image.Sprite = isOpen ? OpenDoorImage : CloseDoorImage;
        }
    }

    protected override void Start()
    {
        base.Start();
        SetOpen(IsOpen);
    }

    // Before the component wakes it has no physics collider yet; Start applies the state again then.
    private static void Switch(ColliderComponent? collider, bool on)
    {
        if (collider == null)
        {
            return;
        }

        collider.Enabled = on;
        if (collider.Collider != null)
        {
            collider.Collider.Enabled = on;
        }
    }
}
