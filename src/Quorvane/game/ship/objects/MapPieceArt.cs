/*
 * Builds the airship's and headquarters' map pieces from plain vector shapes and one shared
 * palette. Pieces with a single look are static fields, built once when the type initialises,
 * while ladder ends and doors depend on arguments and are built anew on each call. Sprite shapes
 * are placed from a corner of the sprite's box, so its middle is half its size; the chamber leaf
 * alone is a bare shape list centred on zero.
 */
using System.Numerics;
using Engine.Drawing;

namespace Quorvane.Game.Ship.Objects;

/// <summary>The looks of the airship's and headquarters' own pieces, drawn in code.</summary>
public static class MapPieceArt
{
    /// <summary>
    /// The palette must stay above the sprite fields: static initialisers run in textual order, so
    /// a sprite placed before its colour would be built with the unset value.
    /// </summary>
    public static readonly Color Rail = Color.FromBytes(0xA1, 0x88, 0x7F);
    public static readonly Color Rung = Color.FromBytes(0xD7, 0xCC, 0xC8);
    public static readonly Color PlatformDeck = Color.FromBytes(0x79, 0x55, 0x48);
    public static readonly Color PlatformTrim = Color.FromBytes(0xFF, 0xB3, 0x00);
    public static readonly Color MazeOpen = Color.FromBytes(0x4C, 0xAF, 0x50);
    public static readonly Color MazeClosed = Color.FromBytes(0x37, 0x47, 0x4F);
    public static readonly Color MazeStripe = Color.FromBytes(0xFF, 0xD5, 0x4F);
    public static readonly Color ChamberDoor = Color.FromBytes(0x45, 0x5A, 0x64);
    public static readonly Color ChamberStripe = Color.FromBytes(0x26, 0xC6, 0xDA);
    public static readonly Color LadderPlate = Color.FromBytes(0x5D, 0x40, 0x37);

    /// <summary>A ladder end: two rails and two rungs on a dark plate, the top end with a hatch rim.</summary>
    public static ProceduralSprite LadderEnd(bool top) => new(top ? "LadderTop" : "LadderBottom", new Vector2(0.6f, 0.6f),
    [
        Shape.Rectangle(new Vector2(0.3f, 0.3f), new Vector2(0.6f, 0.6f), LadderPlate),
        Shape.Line(new Vector2(0.12f, 0.02f), new Vector2(0.12f, 0.58f), Rail, 0.07f),
        Shape.Line(new Vector2(0.48f, 0.02f), new Vector2(0.48f, 0.58f), Rail, 0.07f),
        Shape.Line(new Vector2(0.12f, 0.1f), new Vector2(0.48f, 0.1f), Rung, 0.05f),
        Shape.Line(new Vector2(0.12f, 0.5f), new Vector2(0.48f, 0.5f), Rung, 0.05f),
        top
            ? Shape.Rectangle(new Vector2(0.3f, 0.3f), new Vector2(0.58f, 0.58f), PlatformTrim, filled: false, thickness: 0.04f)
            : Shape.Rectangle(new Vector2(0.3f, 0.03f), new Vector2(0.58f, 0.05f), Rail),
    ]);

    /// <summary>
    /// The trim outline is 0.1 smaller than the deck both ways, which insets it 0.05 on each side.
    /// </summary>
    public static readonly ProceduralSprite Platform = new("Platform", new Vector2(2f, 1.2f),
    [
        Shape.Rectangle(new Vector2(1f, 0.6f), new Vector2(2f, 1.2f), PlatformDeck),
        Shape.Rectangle(new Vector2(1f, 0.6f), new Vector2(1.9f, 1.1f), PlatformTrim, filled: false, thickness: 0.06f),
        Shape.Line(new Vector2(0.3f, 0.6f), new Vector2(1.7f, 0.6f), PlatformTrim, 0.04f),
    ]);

    /// <summary>
    /// The knob sits 0.05 off the plate's middle in y and spans 0.19 to 0.41, inside the 0.5 plate.
    /// </summary>
    public static readonly ProceduralSprite PlatformButton = new("PlatformConsole", new Vector2(0.4f, 0.5f),
    [
        Shape.Rectangle(new Vector2(0.2f, 0.25f), new Vector2(0.4f, 0.5f), Color.FromBytes(0x3E, 0x27, 0x23)),
        Shape.Circle(new Vector2(0.2f, 0.3f), 0.11f, PlatformTrim),
    ]);

    public static readonly ProceduralSprite DeconButton = new("DeconControl", new Vector2(0.36f, 0.36f),
    [
        Shape.Rectangle(new Vector2(0.18f, 0.18f), new Vector2(0.36f, 0.36f), Color.FromBytes(0x26, 0x32, 0x38)),
        Shape.Circle(new Vector2(0.18f, 0.18f), 0.11f, ChamberStripe),
    ]);

    /// <summary>
    /// White lets a renderer's tint show as it is; the 0.14 radius leaves a 0.01 margin in the box.
    /// </summary>
    public static readonly ProceduralSprite SensorLight = new("SensorLight", new Vector2(0.3f, 0.3f),
    [
        Shape.Circle(new Vector2(0.15f, 0.15f), 0.14f, Color.White),
    ]);

    /// <summary>A maze door shut: a solid slab with a warning stripe.</summary>
    public static ProceduralSprite MazeDoorClosed(float size, bool vertical) => Door("MazeDoorClosed", size, vertical, MazeClosed, MazeStripe);

    /// <summary>A maze door open: a faint green sill where the slab was.</summary>
    public static ProceduralSprite MazeDoorOpen(float size, bool vertical) => Door("MazeDoorOpen", size, vertical, MazeOpen, null);

    /// <summary>A chamber door's leaf, shown while it is shut.</summary>
    public static IReadOnlyList<Shape> ChamberLeaf(float size, bool vertical)
    {
        var box = vertical ? new Vector2(0.3f, size) : new Vector2(size, 0.3f);
        // Half the stripe, ending 0.1 short of the leaf's end: size 2 gives 0.9, so it runs from
        // -0.9 to 0.9.
        var along = vertical ? new Vector2(0f, size / 2f - 0.1f) : new Vector2(size / 2f - 0.1f, 0f);
        return [Shape.Rectangle(Vector2.Zero, box, ChamberDoor), Shape.Line(-along, along, ChamberStripe, 0.06f)];
    }

    /// <summary>
    /// Both maze door states share this slab, so they cover the same box; a null stripe leaves it
    /// plain.
    /// </summary>
    private static ProceduralSprite Door(string name, float size, bool vertical, Color body, Color? stripe)
    {
        var box = vertical ? new Vector2(0.3f, size) : new Vector2(size, 0.3f);
        var centre = box / 2f;
        var shapes = new List<Shape> { Shape.Rectangle(centre, box, body) };
        if (stripe is { } s)
        {
            // The offset is taken from the box's centre: a horizontal door of size 2 has its
            // centre at (1, 0.15) and its stripe from x 0.1 to 1.9.
            var along = vertical ? new Vector2(0f, size / 2f - 0.1f) : new Vector2(size / 2f - 0.1f, 0f);
            shapes.Add(Shape.Line(centre - along, centre + along, s, 0.06f));
        }

        // Orientation and size go into the name, so differently shaped doors get different names,
        // such as "MazeDoorOpenH2". A fractional size is written with the current culture's
        // decimal separator.
        return new ProceduralSprite(name + (vertical ? "V" : "H") + size, box, shapes);
    }
}
