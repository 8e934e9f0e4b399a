/*
 * Composes the HUD's pictures from circles, rectangles, lines and polygons, so no image files are
 * needed here. Button picks a face colour and a sign by image name and stacks the face, its rim
 * and the sign into one sprite; the other public methods each return a fixed picture or a plain
 * coloured square. Coordinates run from (0, 0) at a picture's lower left corner up to its size,
 * and the private sign methods draw at offsets from the centre they are given. Each call makes a
 * new sprite and nothing is cached.
 */
using System.Numerics;
using Engine.Drawing;
using Quorvane.Core.Localisation;

namespace Quorvane.Ui.Hud;

/// <summary>
/// The HUD's drawn pictures: a round face per button in a colour of its own, with a simple sign on it, the task
/// panel's background and tab, the banner and the full-screen overlay.
/// </summary>
public static class HudArt
{
    /// <summary>
    /// Diameter of a round button in world units. HudBuilder also uses it as the side of the
    /// pointer area, so the two change together.
    /// </summary>
    public const float ButtonSize = 1.1f;

    /// <summary>
    /// Shared by the task panel, the sabotage menu, the dialogue box and the disconnect notice;
    /// changing it recolours them all.
    /// </summary>
    public static readonly Color PanelBackground = Color.FromBytes(0x2A, 0x3A, 0x5C);
    public static readonly Color PanelTab = Color.FromBytes(0x3C, 0x50, 0x7A);
    /// <summary>
    /// Also the colour of the close squares on the sabotage menu and the dialogue box.
    /// </summary>
    public static readonly Color SabotageFace = Color.FromBytes(0xC8, 0x28, 0x1E);
    public static readonly Color KillFace = Color.FromBytes(0xB4, 0xB8, 0xC4);
    public static readonly Color ReportFace = Color.FromBytes(0xE6, 0xC8, 0x2A);
    public static readonly Color UseFace = Color.FromBytes(0xE0, 0xE0, 0xE8);
    public static readonly Color VentFace = Color.FromBytes(0x6E, 0x78, 0x82);
    public static readonly Color ConsoleFace = Color.FromBytes(0x3C, 0xA0, 0xDC);
    public static readonly Color OptionsFace = Color.FromBytes(0x8C, 0x64, 0xC8);
    public static readonly Color BannerFace = Color.FromBytes(0x28, 0x8C, 0x3C);
    public static readonly Color TaskBarBack = Color.FromBytes(0x1E, 0x28, 0x1E);
    public static readonly Color TaskBarFill = Color.FromBytes(0x3C, 0xDC, 0x3C);

    private static readonly Color Ink = Color.FromBytes(0x18, 0x18, 0x20);

    public static ProceduralSprite Button(ImageNames image)
    {
        var size = new Vector2(ButtonSize);
        var c = size / 2f;
        var r = ButtonSize / 2f;
        // Images without an arm of their own, such as the cameras, admin, door log and vitals
        // ones, share the blue face and the screen sign, so only their label can tell them apart.
        var (face, sign) = image switch
        {
            ImageNames.SabotageButton => (SabotageFace, Sabotage(c)),
            ImageNames.KillButton => (KillFace, Knife(c)),
            ImageNames.ReportButton => (ReportFace, Megaphone(c)),
            ImageNames.VentButton => (VentFace, Grille(c)),
            ImageNames.OptionsButton => (OptionsFace, Gear(c)),
            ImageNames.UseButton => (UseFace, Hand(c)),
            _ => (ConsoleFace, Screen(c)),
        };
        // The order is the stacking order: the filled face must come first or it would cover the
        // rim and the sign.
        List<Shape> shapes = [Shape.Circle(c, r, face), Shape.Circle(c, r, Ink, filled: false, thickness: 0.05f), .. sign];
        return new ProceduralSprite("hud " + image, size, shapes);
    }

    /// <summary>
    /// One unit wide and high, so a renderer's DrawSize gives the final size directly; a white one
    /// takes its colour from the renderer.
    /// </summary>
    public static ProceduralSprite Square(string name, Color color) =>
        new(name, Vector2.One, [Shape.Rectangle(new Vector2(0.5f), Vector2.One, color)]);

    /// <summary>
    /// The two strokes meet at (0.2, 0.3) and form an arrowhead pointing right. The size matches
    /// the pointer area HudBuilder gives the tab.
    /// </summary>
    public static ProceduralSprite Tab() =>
        new("hud task tab", new Vector2(0.3f, 0.6f), [Shape.Rectangle(new Vector2(0.15f, 0.3f), new Vector2(0.3f, 0.6f), PanelTab), Shape.Line(new Vector2(0.1f, 0.2f), new Vector2(0.2f, 0.3f), Color.White, 0.04f), Shape.Line(new Vector2(0.2f, 0.3f), new Vector2(0.1f, 0.4f), Color.White, 0.04f)]);

    /// <summary>
    /// The two upright lines run from y 0.15 to 0.55, the full height of the frame (0.35 ± 0.2),
    /// and divide it like the folds of a map.
    /// </summary>
    public static ProceduralSprite MapButton() =>
        new("hud map button", new Vector2(0.7f), [Shape.Rectangle(new Vector2(0.35f), new Vector2(0.7f), ConsoleFace), Shape.Rectangle(new Vector2(0.35f), new Vector2(0.5f, 0.4f), Color.White, filled: false, thickness: 0.05f), Shape.Line(new Vector2(0.25f, 0.15f), new Vector2(0.25f, 0.55f), Color.White, 0.04f), Shape.Line(new Vector2(0.45f, 0.15f), new Vector2(0.45f, 0.55f), Color.White, 0.04f)]);

    public static ProceduralSprite Banner() =>
        new("hud task complete", new Vector2(4f, 0.8f), [Shape.Rectangle(new Vector2(2f, 0.4f), new Vector2(4f, 0.8f), BannerFace)]);

    /// <summary>
    /// A warning triangle with an exclamation mark: a stroke and, below it, a dot.
    /// </summary>
    private static Shape[] Sabotage(Vector2 c) =>
    [
        Shape.Polygon([c + new Vector2(0f, 0.3f), c + new Vector2(0.28f, -0.22f), c + new Vector2(-0.28f, -0.22f)], Ink, filled: false, thickness: 0.06f),
        Shape.Line(c + new Vector2(0f, 0.14f), c + new Vector2(0f, -0.06f), Ink, 0.07f),
        Shape.Circle(c + new Vector2(0f, -0.14f), 0.04f, Ink),
    ];

    /// <summary>
    /// The blade tapers to a point at the top; the handle ends at -0.09, leaving a gap of 0.04
    /// below the blade.
    /// </summary>
    private static Shape[] Knife(Vector2 c) =>
    [
        Shape.Polygon([c + new Vector2(-0.05f, -0.05f), c + new Vector2(0.05f, -0.05f), c + new Vector2(0f, 0.32f)], Ink),
        Shape.Rectangle(c + new Vector2(0f, -0.2f), new Vector2(0.1f, 0.22f), Ink),
    ];

    private static Shape[] Megaphone(Vector2 c) =>
    [
        Shape.Polygon([c + new Vector2(-0.25f, -0.08f), c + new Vector2(-0.25f, 0.08f), c + new Vector2(0.2f, 0.25f), c + new Vector2(0.2f, -0.25f)], Ink),
        Shape.Line(c + new Vector2(0.28f, -0.12f), c + new Vector2(0.28f, 0.12f), Ink, 0.05f),
    ];

    /// <summary>
    /// The bars stand 0.14 apart in a frame 0.56 wide, which makes four equal openings, and reach
    /// from its lower to its upper edge.
    /// </summary>
    private static Shape[] Grille(Vector2 c) =>
    [
        Shape.Rectangle(c, new Vector2(0.56f, 0.4f), Ink, filled: false, thickness: 0.05f),
        Shape.Line(c + new Vector2(-0.14f, -0.2f), c + new Vector2(-0.14f, 0.2f), Ink, 0.04f),
        Shape.Line(c + new Vector2(0f, -0.2f), c + new Vector2(0f, 0.2f), Ink, 0.04f),
        Shape.Line(c + new Vector2(0.14f, -0.2f), c + new Vector2(0.14f, 0.2f), Ink, 0.04f),
    ];

    private static Shape[] Gear(Vector2 c) =>
    [
        Shape.Circle(c, 0.22f, Ink, filled: false, thickness: 0.08f),
        Shape.Circle(c, 0.07f, Ink),
    ];

    /// <summary>
    /// The fingers start at y 0.04 while the palm ends at 0.06, so they overlap by 0.02 and no seam
    /// shows.
    /// </summary>
    private static Shape[] Hand(Vector2 c) =>
    [
        Shape.Rectangle(c + new Vector2(0f, -0.08f), new Vector2(0.3f, 0.28f), Ink),
        Shape.Rectangle(c + new Vector2(-0.1f, 0.14f), new Vector2(0.07f, 0.2f), Ink),
        Shape.Rectangle(c + new Vector2(0f, 0.16f), new Vector2(0.07f, 0.24f), Ink),
        Shape.Rectangle(c + new Vector2(0.1f, 0.14f), new Vector2(0.07f, 0.2f), Ink),
    ];

    /// <summary>
    /// The stand starts at -0.12, exactly the frame's lower edge (0.05 - 0.17), and ends on the
    /// foot at -0.24.
    /// </summary>
    private static Shape[] Screen(Vector2 c) =>
    [
        Shape.Rectangle(c + new Vector2(0f, 0.05f), new Vector2(0.5f, 0.34f), Ink, filled: false, thickness: 0.05f),
        Shape.Line(c + new Vector2(0f, -0.12f), c + new Vector2(0f, -0.24f), Ink, 0.05f),
        Shape.Line(c + new Vector2(-0.14f, -0.24f), c + new Vector2(0.14f, -0.24f), Ink, 0.05f),
    ];
}
