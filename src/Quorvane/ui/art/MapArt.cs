using System.Numerics;
using Engine.Drawing;

namespace Quorvane.Ui.Art;

/// <summary>
/// Drawn pictures of the maps for the menus: a small icon per map id for the public game list's rows, and a wide
/// backdrop per map id behind the create panel's crew. Each is made once and shared.
/// </summary>
public static class MapArt
{
    /// <summary>Map ids 0 to 4: the spaceship, the headquarters, the planet base, the mirrored spaceship and the airship.</summary>
    public const int MapCount = 5;

    public static readonly Vector2 IconSize = new(0.46f, 0.46f);
    public static readonly Vector2 BackgroundSize = new(3.2f, 1.6f);

    private static readonly Color[] Tints =
    [
        Color.FromBytes(0x3A, 0x4E, 0x8C),
        Color.FromBytes(0x2F, 0x7A, 0x5A),
        Color.FromBytes(0x8C, 0x4A, 0x3A),
        Color.FromBytes(0x5E, 0x3A, 0x8C),
        Color.FromBytes(0x8C, 0x76, 0x3A),
    ];

    private static readonly Color Ink = Color.FromBytes(0xE8, 0xEC, 0xFA);

    private static readonly Lazy<ProceduralSprite[]> LazyIcons = new(() => [.. Enumerable.Range(0, MapCount).Select(MakeIcon)]);
    private static readonly Lazy<ProceduralSprite[]> LazyBackgrounds = new(() => [.. Enumerable.Range(0, MapCount).Select(MakeBackground)]);

    /// <summary>One icon per map id, in id order.</summary>
    public static IReadOnlyList<ProceduralSprite> Icons => LazyIcons.Value;

    /// <summary>One backdrop per map id, in id order.</summary>
    public static IReadOnlyList<ProceduralSprite> Backgrounds => LazyBackgrounds.Value;

    public static Color Tint(int mapId) => Tints[Math.Clamp(mapId, 0, Tints.Length - 1)];

    private static ProceduralSprite MakeIcon(int mapId)
    {
        var size = IconSize;
        var centre = size / 2f;
        List<Shape> shapes =
        [
            Shape.Rectangle(centre, size, Tint(mapId)),
            Shape.Rectangle(centre, size, Ink, filled: false, thickness: 0.025f),
        ];
        shapes.AddRange(Glyph(mapId, centre, size.X * 0.8f));
        return new ProceduralSprite("MapIcon" + mapId, size, shapes, pixelsPerUnit: 200f);
    }

    private static ProceduralSprite MakeBackground(int mapId)
    {
        var size = BackgroundSize;
        var tint = Tint(mapId);
        var floor = new Color(tint.R * 0.55f, tint.G * 0.55f, tint.B * 0.55f);
        List<Shape> shapes =
        [
            Shape.Rectangle(size / 2f, size, tint),
            Shape.Rectangle(new Vector2(size.X / 2f, size.Y * 0.25f), new Vector2(size.X, size.Y * 0.5f), floor),
            Shape.Rectangle(size / 2f, size, Ink, filled: false, thickness: 0.03f),
        ];

        // The map's own glyph, faint, in the top corner: the crew stands in front of the rest.
        foreach (var shape in Glyph(mapId, new Vector2(size.X - 0.45f, size.Y - 0.4f), 0.6f))
        {
            shapes.Add(shape with { Color = new Color(shape.Color.R, shape.Color.G, shape.Color.B, 0.45f) });
        }

        return new ProceduralSprite("MapBackground" + mapId, size, shapes, pixelsPerUnit: 100f);
    }

    // A map's sign in a square of side `side` centred on `c`.
    private static IEnumerable<Shape> Glyph(int mapId, Vector2 c, float side)
    {
        var h = side / 2f;
        switch (mapId)
        {
            case 0:
            case 3:
                // A ship's hull with its nose right (left on the mirrored map) and a window.
                var dir = mapId == 0 ? 1f : -1f;
                yield return Shape.Polygon(
                    [
                        c + new Vector2(-0.8f * h * dir, 0.45f * h),
                        c + new Vector2(0.4f * h * dir, 0.45f * h),
                        c + new Vector2(0.85f * h * dir, 0f),
                        c + new Vector2(0.4f * h * dir, -0.45f * h),
                        c + new Vector2(-0.8f * h * dir, -0.45f * h),
                    ],
                    Ink);
                yield return Shape.Circle(c + new Vector2(0.3f * h * dir, 0.05f * h), 0.16f * h, Tint(mapId));
                yield return Shape.Rectangle(c + new Vector2(-0.9f * h * dir, 0f), new Vector2(0.2f * h, 0.5f * h), Color.FromBytes(0xFF, 0xB0, 0x40));
                break;
            case 1:
                // Towers of the headquarters.
                yield return Shape.Rectangle(c + new Vector2(-0.45f * h, -0.2f * h), new Vector2(0.4f * h, 1.2f * h), Ink);
                yield return Shape.Rectangle(c + new Vector2(0.05f * h, -0.05f * h), new Vector2(0.4f * h, 1.5f * h), Ink);
                yield return Shape.Rectangle(c + new Vector2(0.55f * h, -0.35f * h), new Vector2(0.4f * h, 0.9f * h), Ink);
                yield return Shape.Rectangle(c + new Vector2(0f, -0.82f * h), new Vector2(1.6f * h, 0.12f * h), Ink);
                break;
            case 2:
                // A planet with its ring.
                yield return Shape.Circle(c, 0.55f * h, Ink);
                yield return Shape.Line(c + new Vector2(-0.95f * h, -0.3f * h), c + new Vector2(0.95f * h, 0.3f * h), Ink, 0.1f * h);
                break;
            default:
                // An airship: the envelope and its gondola.
                yield return Shape.Polygon(Ellipse(c + new Vector2(0f, 0.2f * h), 0.85f * h, 0.45f * h), Ink);
                yield return Shape.Rectangle(c + new Vector2(0f, -0.5f * h), new Vector2(0.6f * h, 0.25f * h), Ink);
                yield return Shape.Line(c + new Vector2(-0.2f * h, -0.4f * h), c + new Vector2(-0.2f * h, -0.2f * h), Ink, 0.06f * h);
                yield return Shape.Line(c + new Vector2(0.2f * h, -0.4f * h), c + new Vector2(0.2f * h, -0.2f * h), Ink, 0.06f * h);
                break;
        }
    }

    private static Vector2[] Ellipse(Vector2 centre, float rx, float ry)
    {
        const int Steps = 20;
        var points = new Vector2[Steps];
        for (var i = 0; i < Steps; i++)
        {
            var angle = i * MathF.Tau / Steps;
            points[i] = centre + new Vector2(MathF.Cos(angle) * rx, MathF.Sin(angle) * ry);
        }

        return points;
    }
}
