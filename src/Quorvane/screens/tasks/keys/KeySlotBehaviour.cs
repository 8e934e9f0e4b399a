/*
 * Draws one keyhole and shows its state by colour alone. Build makes it plain; KeyMinigame then
 * calls SetHighlight, SetInserted and SetFinished in that order on the local player's keyhole,
 * while the others stay plain. Nothing here checks that order, so the caller must keep it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Keys;

/// <summary>One keyhole of the key wall: plain, lit for the local player, with a key in it, or turned open.</summary>
public sealed class KeySlotBehaviour : Behaviour
{
    public static readonly Color PlainColor = new(0.35f, 0.33f, 0.3f);
    public static readonly Color HighlitColor = new(1f, 0.85f, 0.2f);
    public static readonly Color InsertedColor = new(0.45f, 0.8f, 1f);
    public static readonly Color FinishedColor = new(0.3f, 0.9f, 0.35f);

    public ShapeRenderer Image { get; set; } = null!;

    public PointerArea Hitbox { get; set; } = null!;

    /// <summary>
    /// Reads the state back from the image, as no separate field records it.
    /// </summary>
    public Color Look => Image.Color;

    public void SetHighlight() => Image.Color = HighlitColor;

    public void SetInserted() => Image.Color = InsertedColor;

    public void SetFinished()
    {
        Image.Color = FinishedColor;
        // Turns the whole keyhole a quarter, matching the 90 degrees at which KeyMinigame leaves
        // the key.
        Transform.LocalRotation = 90f;
    }

    public static KeySlotBehaviour Build(GameObject parent, string name, Vector2 position)
    {
        var slot = new GameObject(name);
        slot.Transform.SetParent(parent.Transform, worldPositionStays: false);
        slot.Transform.LocalPosition = new Vector3(position, -0.1f);
        var behaviour = slot.AddComponent<KeySlotBehaviour>();
        behaviour.Image = slot.AddComponent<ShapeRenderer>();
        behaviour.Image.Shapes.AddRange(
        [
            Shape.Circle(Vector2.Zero, 0.36f, Color.White),
            Shape.Circle(new Vector2(0f, 0.06f), 0.1f, new Color(0.08f, 0.08f, 0.1f)),
            Shape.Rectangle(new Vector2(0f, -0.1f), new Vector2(0.08f, 0.26f), new Color(0.08f, 0.08f, 0.1f)),
        ]);
        behaviour.Image.Color = PlainColor;
        behaviour.Hitbox = slot.AddComponent<PointerArea>();
        // Smaller than the disc, which is 0.72 across, so the key has to come closer than the
        // drawn rim before it counts as touching.
        behaviour.Hitbox.Size = new Vector2(0.5f, 0.5f);
        return behaviour;
    }
}
