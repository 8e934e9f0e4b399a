/*
 * Builds a gamepad glyph set by turning every listed button and axis into a sprite made of simple
 * shapes. BuildCollection walks the two lists in GamepadElements, and ButtonShapes and AxisShapes
 * choose the drawing for an element. They pass the work to a helper per kind of control: Face,
 * Bumper, Trigger, Stick and Dpad. Those helpers return a list that starts with the background and
 * ends with the light marks, so the marks lie on top. Coordinates are in units from the sprite's
 * lower left corner, with Y going up.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Art;

/// <summary>
/// The default glyph collection, drawn in code: a sprite for every button, trigger, stick axis and d-pad direction
/// of a gamepad, in the Xbox layout and colours. Each glyph is half a unit square.
/// </summary>
public static class XboxGlyphArt
{
    public const float Size = 0.5f;

    /// <summary>Baked finely enough to stay sharp at twice the size on the HUD.</summary>
    public const float PixelsPerUnit = 256f;

    public static readonly Color AGreen = Color.FromBytes(0x3C, 0xC8, 0x3C);
    public static readonly Color BRed = Color.FromBytes(0xE0, 0x3A, 0x3A);
    /// <summary>
    /// The four letter colours fill the discs of the face buttons; the green also serves the guide
    /// button.
    /// </summary>
    public static readonly Color XBlue = Color.FromBytes(0x2E, 0x7C, 0xF0);
    public static readonly Color YYellow = Color.FromBytes(0xF2, 0xC2, 0x1B);

    /// <summary>
    /// Line width of the letters and marks, in the same units as Size; the back button's two
    /// outlines use half of it.
    /// </summary>
    private const float Stroke = 0.04f;
    private static readonly Color Body = Color.FromBytes(0x3A, 0x3D, 0x46);
    private static readonly Color Mark = Color.FromBytes(0xF4, 0xF4, 0xF6);
    /// <summary>
    /// The middle of the square, (0.25, 0.25). The letter and outline coordinates below are written
    /// for a Size of 0.5 and do not scale with it, so changing Size alone would leave them off
    /// centre.
    /// </summary>
    private static readonly Vector2 Centre = new(Size / 2f, Size / 2f);

    public static GlyphCollection BuildCollection()
    {
        var collection = new GlyphCollection { ControllerType = "Xbox" };
        foreach (var button in GamepadElements.Buttons)
        {
            var name = GamepadElements.ButtonName(button);
            // The alternate name is filled only for the four face buttons and is empty for the
            // rest.
            collection.GlyphMaps.Add(new GlyphCollection.GlyphMap(name, Alternate(button), new ProceduralSprite("Glyph " + name, new Vector2(Size), ButtonShapes(button), pixelsPerUnit: PixelsPerUnit)));
        }

        foreach (var axis in GamepadElements.Axes)
        {
            var name = GamepadElements.AxisName(axis);
            // Axes have no alternate name. A stick's X and Y are separate entries, so each gets
            // its own sprite.
            collection.GlyphMaps.Add(new GlyphCollection.GlyphMap(name, "", new ProceduralSprite("Glyph " + name, new Vector2(Size), AxisShapes(axis), pixelsPerUnit: PixelsPerUnit)));
        }

        return collection;
    }

    // Some drivers report the face buttons by their position rather than their letter.
    private static string Alternate(GamepadButton button) => button switch
    {
        GamepadButton.South => "Button South",
        GamepadButton.East => "Button East",
        GamepadButton.West => "Button West",
        GamepadButton.North => "Button North",
        _ => "",
    };

    /// <summary>
    /// The tuples are the strokes of a letter, as start and end points. For the A, two legs meet at
    /// (0.25, 0.37) and the bar at height 0.22 starts at 0.195, about where the left leg passes
    /// that height. Both stick buttons share one picture, and a button without a case of its own
    /// gets a plain disc.
    /// </summary>
    private static List<Shape> ButtonShapes(GamepadButton button) => button switch
    {
        GamepadButton.South => Face(AGreen, [(0.16f, 0.13f, 0.25f, 0.37f), (0.25f, 0.37f, 0.34f, 0.13f), (0.195f, 0.22f, 0.305f, 0.22f)]),
        GamepadButton.East => Face(BRed, [
            (0.19f, 0.13f, 0.19f, 0.37f), (0.19f, 0.37f, 0.28f, 0.37f), (0.28f, 0.37f, 0.31f, 0.31f), (0.31f, 0.31f, 0.28f, 0.25f),
            (0.19f, 0.25f, 0.29f, 0.25f), (0.29f, 0.25f, 0.32f, 0.19f), (0.32f, 0.19f, 0.29f, 0.13f), (0.29f, 0.13f, 0.19f, 0.13f)]),
        GamepadButton.West => Face(XBlue, [(0.17f, 0.13f, 0.33f, 0.37f), (0.17f, 0.37f, 0.33f, 0.13f)]),
        GamepadButton.North => Face(YYellow, [(0.17f, 0.37f, 0.25f, 0.25f), (0.33f, 0.37f, 0.25f, 0.25f), (0.25f, 0.25f, 0.25f, 0.13f)]),
        GamepadButton.LeftShoulder => Bumper(left: true),
        GamepadButton.RightShoulder => Bumper(left: false),
        GamepadButton.Back => [Shape.Circle(Centre, 0.2f, Body), Shape.Rectangle(new Vector2(0.22f, 0.27f), new Vector2(0.12f, 0.08f), Mark, false, Stroke / 2f), Shape.Rectangle(new Vector2(0.28f, 0.23f), new Vector2(0.12f, 0.08f), Mark, false, Stroke / 2f)],
        GamepadButton.Start => [Shape.Circle(Centre, 0.2f, Body), Line(0.17f, 0.31f, 0.33f, 0.31f), Line(0.17f, 0.25f, 0.33f, 0.25f), Line(0.17f, 0.19f, 0.33f, 0.19f)],
        GamepadButton.Guide => [Shape.Circle(Centre, 0.23f, AGreen), Shape.Circle(Centre, 0.15f, Mark, false, Stroke), Line(0.2f, 0.2f, 0.3f, 0.3f), Line(0.2f, 0.3f, 0.3f, 0.2f)],
        GamepadButton.LeftStick => Stick(pressed: true, arrows: []),
        GamepadButton.RightStick => Stick(pressed: true, arrows: []),
        GamepadButton.DpadUp => Dpad(new Vector2(0f, 1f)),
        GamepadButton.DpadDown => Dpad(new Vector2(0f, -1f)),
        GamepadButton.DpadLeft => Dpad(new Vector2(-1f, 0f)),
        GamepadButton.DpadRight => Dpad(new Vector2(1f, 0f)),
        _ => [Shape.Circle(Centre, 0.2f, Body)],
    };

    /// <summary>
    /// The left and right sticks look the same, so only the direction of travel changes the
    /// picture. The last case takes the right trigger and also any axis not named above it.
    /// </summary>
    private static List<Shape> AxisShapes(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX or GamepadAxis.RightX => Stick(pressed: false, arrows: [new Vector2(-1f, 0f), new Vector2(1f, 0f)]),
        GamepadAxis.LeftY or GamepadAxis.RightY => Stick(pressed: false, arrows: [new Vector2(0f, 1f), new Vector2(0f, -1f)]),
        GamepadAxis.LeftTrigger => Trigger(left: true),
        _ => Trigger(left: false),
    };

    /// <summary>
    /// The disc comes first so that the letter lies over it. Its radius of 0.24 leaves a margin of
    /// 0.01 to the sprite's edge.
    /// </summary>
    private static List<Shape> Face(Color colour, (float X0, float Y0, float X1, float Y1)[] letter)
    {
        var shapes = new List<Shape> { Shape.Circle(Centre, 0.24f, colour) };
        foreach (var (x0, y0, x1, y1) in letter)
        {
            shapes.Add(Line(x0, y0, x1, y1));
        }

        return shapes;
    }

    /// <summary>
    /// A wide, low plate from 0.13 to 0.37 in height, with an L or an R drawn inside it between
    /// 0.17 and 0.33.
    /// </summary>
    private static List<Shape> Bumper(bool left)
    {
        var shapes = new List<Shape> { Shape.Rectangle(Centre, new Vector2(0.46f, 0.24f), Body) };
        shapes.AddRange(left
            ? [Line(0.2f, 0.33f, 0.2f, 0.17f), Line(0.2f, 0.17f, 0.3f, 0.17f)]
            : [Line(0.2f, 0.17f, 0.2f, 0.33f), Line(0.2f, 0.33f, 0.29f, 0.33f), Line(0.29f, 0.33f, 0.29f, 0.25f), Line(0.29f, 0.25f, 0.2f, 0.25f), Line(0.22f, 0.25f, 0.31f, 0.17f)]);
        return shapes;
    }

    /// <summary>
    /// A tall shape that narrows from a base 0.3 wide to a tip at 0.47, which tells a trigger from
    /// the flat bumper with the same letter.
    /// </summary>
    private static List<Shape> Trigger(bool left)
    {
        var shapes = new List<Shape> { Shape.Polygon([new(0.1f, 0.03f), new(0.4f, 0.03f), new(0.36f, 0.42f), new(0.25f, 0.47f), new(0.14f, 0.42f)], Body) };
        shapes.AddRange(left
            ? [Line(0.21f, 0.34f, 0.21f, 0.14f), Line(0.21f, 0.14f, 0.31f, 0.14f)]
            : [Line(0.19f, 0.14f, 0.19f, 0.34f), Line(0.19f, 0.34f, 0.28f, 0.34f), Line(0.28f, 0.34f, 0.28f, 0.25f), Line(0.28f, 0.25f, 0.19f, 0.25f), Line(0.21f, 0.25f, 0.31f, 0.14f)]);
        return shapes;
    }

    /// <summary>
    /// A pressed stick shows a filled cap of radius 0.13, a moved one a ring of radius 0.1 with an
    /// arrowhead for each direction given.
    /// </summary>
    private static List<Shape> Stick(bool pressed, Vector2[] arrows)
    {
        var shapes = new List<Shape>
        {
            Shape.Circle(Centre, 0.23f, Body),
            Shape.Circle(Centre, pressed ? 0.13f : 0.1f, Mark, filled: pressed, thickness: Stroke),
        };
        foreach (var direction in arrows)
        {
            // The direction must have length 1. For (1, 0) the tip is (0.45, 0.25) and the base
            // corners are (0.39, 0.30) and (0.39, 0.20), so the arrowhead stays on the disc of
            // radius 0.23 and clear of the ring.
            var tip = Centre + (direction * 0.2f);
            var side = new Vector2(-direction.Y, direction.X) * 0.05f;
            var back = tip - (direction * 0.06f);
            shapes.Add(Shape.Polygon([tip, back + side, back - side], Mark));
        }

        return shapes;
    }

    /// <summary>
    /// Two crossed bars form the pad, and a light block marks the arm that lit points to, a unit
    /// vector along one axis.
    /// </summary>
    private static List<Shape> Dpad(Vector2 lit)
    {
        var shapes = new List<Shape>
        {
            Shape.Rectangle(Centre, new Vector2(0.16f, 0.46f), Body),
            Shape.Rectangle(Centre, new Vector2(0.46f, 0.16f), Body),
        };
        var arm = Centre + (lit * 0.15f);
        // The block's long side follows the arm. For up it spans 0.33 to 0.47 in height, starting
        // where the crossbar ends and stopping 0.01 short of the arm's end.
        shapes.Add(Shape.Rectangle(arm, lit.X == 0f ? new Vector2(0.12f, 0.14f) : new Vector2(0.14f, 0.12f), Mark));
        return shapes;
    }

    /// <summary>
    /// Fixes the colour and width, so that the letter tables need only hold end points.
    /// </summary>
    private static Shape Line(float x0, float y0, float x1, float y1) => Shape.Line(new Vector2(x0, y0), new Vector2(x1, y1), Mark, Stroke);
}
