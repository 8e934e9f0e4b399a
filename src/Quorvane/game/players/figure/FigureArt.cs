using System.Numerics;
using Engine.Drawing;
using Engine.Drawing.Animation;

namespace Quorvane.Game.Players.Figure;

/// <summary>
/// The player figure drawn in code: shape lists for a pose in the marker colours of <see cref="PlayerSprites"/>,
/// and the clips of the body built from them. Local units, the figure's origin at the centre of its sprite; the
/// body fills x -0.4..0.4 and y -0.55..0.5, facing right.
/// </summary>
public static class FigureArt
{
    /// <summary>The sprite's size; the pivot is its centre.</summary>
    public static readonly Vector2 SpriteSize = new(1.3f, 1.5f);

    /// <summary>A point inside the body, clear of visor, pack and shading, in local units (for checks of the drawing).</summary>
    public static readonly Vector2 BodyCentre = new(0.02f, -0.12f);

    /// <summary>The visor's centre in local units.</summary>
    public static readonly Vector2 VisorCentre = new(0.16f, 0.2f);

    /// <summary>The hat's still node: the top of the head.</summary>
    public static readonly Vector2 HeadTop = new(0.02f, 0.5f);

    public const float RunFrameRate = 24f;
    public const int RunFrames = 12;

    public static readonly Color Outline = Color.FromBytes(0x12, 0x12, 0x1A);
    public static readonly Color Glint = Color.FromBytes(0xE8, 0xF6, 0xFF);

    private const float PixelsPerUnit = 100f;

    /// <summary>Shapes of the body in one pose, in sprite space (origin bottom left).</summary>
    public static List<Shape> Body(FigurePose pose, bool ghost = false)
    {
        var shapes = new List<Shape>();
        var alpha = ghost ? 0.55f : 1f;
        var body = PlayerSprites.BodyMarker.WithAlpha(alpha);
        var back = PlayerSprites.BackMarker.WithAlpha(alpha);
        var lift = pose.Bob - (pose.Sink * 1.05f);

        if (pose.Glow > 0f)
        {
            var glow = Color.FromBytes(0xFF, 0xF4, 0xC8).WithAlpha(0.55f * pose.Glow);
            shapes.Add(Shape.Circle(S(0f, -0.1f), 0.2f + (0.45f * pose.Glow), glow));
        }

        if (!ghost)
        {
            // Legs: the back one in shading, the front one in the body colour, swinging against each other.
            shapes.Add(Shape.Rectangle(S(-0.2f - (0.1f * pose.Stride), -0.42f + lift), new Vector2(0.26f, 0.3f), back));
            shapes.Add(Shape.Rectangle(S(0.17f + (0.1f * pose.Stride), -0.42f + lift), new Vector2(0.26f, 0.3f), body));
        }

        var packX = pose.Back ? 0f : -0.42f;
        if (!pose.Back)
        {
            shapes.Add(Shape.Rectangle(S(packX, 0f + lift), new Vector2(0.2f, 0.5f), back));
            shapes.Add(Shape.Rectangle(S(packX, 0f + lift), new Vector2(0.2f, 0.5f), Outline.WithAlpha(alpha), filled: false, thickness: 0.035f));
        }

        var lean = pose.Lean;
        var torso = Capsule(new Vector2(0f + lean, 0.1f + lift), 0.4f, 0.8f, lean);
        if (ghost)
        {
            torso = GhostTail(new Vector2(0f, 0.1f + lift), 0.4f, 0.8f, pose.Stride);
        }

        shapes.Add(Shape.Polygon(torso, body));

        // Shading down the back side of the body.
        if (!ghost)
        {
            shapes.Add(Shape.Polygon(
                [S(-0.4f, -0.3f + lift), S(-0.26f, -0.3f + lift), S(-0.26f + (lean * 0.6f), 0.18f + lift), S(-0.4f + (lean * 0.6f), 0.18f + lift)],
                back));
        }

        shapes.Add(Shape.Polygon(torso, Outline.WithAlpha(alpha), filled: false, thickness: 0.04f));
        if (pose.Back)
        {
            shapes.Add(Shape.Rectangle(S(0f, 0.02f + lift), new Vector2(0.46f, 0.42f), back));
            shapes.Add(Shape.Rectangle(S(0f, 0.02f + lift), new Vector2(0.46f, 0.42f), Outline.WithAlpha(alpha), filled: false, thickness: 0.035f));
        }
        else
        {
            var visor = Ellipse(VisorCentre + new Vector2(lean, lift), 0.24f, 0.14f, 20);
            shapes.Add(Shape.Polygon(visor, PlayerSprites.VisorMarker.WithAlpha(alpha)));
            shapes.Add(Shape.Polygon(visor, Outline.WithAlpha(alpha), filled: false, thickness: 0.035f));
            shapes.Add(Shape.Polygon(Ellipse(VisorCentre + new Vector2(0.1f + lean, 0.05f + lift), 0.07f, 0.035f, 10), Glint.WithAlpha(alpha)));
        }

        return shapes;
    }

    /// <summary>The lying body of a killed player: the lower half with a bone where the rest was.</summary>
    public static List<Shape> DeadBody()
    {
        var body = PlayerSprites.BodyMarker;
        var back = PlayerSprites.BackMarker;
        var shapes = new List<Shape>
        {
            Shape.Rectangle(S(-0.2f, -0.42f), new Vector2(0.26f, 0.3f), back),
            Shape.Rectangle(S(0.17f, -0.42f), new Vector2(0.26f, 0.3f), body),
        };
        var half = new List<Vector2> { S(-0.4f, -0.3f), S(0.4f, -0.3f), S(0.4f, -0.02f), S(-0.4f, -0.02f) };
        shapes.Add(Shape.Polygon(half, body));
        shapes.Add(Shape.Rectangle(S(-0.33f, -0.16f), new Vector2(0.14f, 0.28f), back));
        shapes.Add(Shape.Polygon(half, Outline, filled: false, thickness: 0.04f));
        var bone = Color.FromBytes(0xF2, 0xEE, 0xE2);
        shapes.Add(Shape.Rectangle(S(0.02f, 0.08f), new Vector2(0.09f, 0.22f), bone));
        shapes.Add(Shape.Circle(S(-0.02f, 0.2f), 0.055f, bone));
        shapes.Add(Shape.Circle(S(0.06f, 0.2f), 0.055f, bone));
        shapes.Add(Shape.Polygon(Ellipse(new Vector2(0.02f, -0.02f), 0.36f, 0.05f, 16), back));
        return shapes;
    }

    /// <summary>The splash beside a body, in the victim's body and shading colours.</summary>
    public static List<Shape> BloodSplatter()
    {
        var body = PlayerSprites.BodyMarker;
        var back = PlayerSprites.BackMarker;
        return
        [
            Shape.Polygon(Ellipse(new Vector2(0f, -0.45f), 0.5f, 0.12f, 20), back),
            Shape.Circle(S(-0.35f, -0.38f), 0.07f, body),
            Shape.Circle(S(0.42f, -0.5f), 0.05f, body),
            Shape.Circle(S(0.3f, -0.36f), 0.04f, back),
        ];
    }

    /// <summary>Bakes a shape list into a sprite of the figure's size.</summary>
    public static ProceduralSprite Sprite(string name, List<Shape> shapes) =>
        new(name, SpriteSize, shapes, new Vector2(0.5f, 0.5f), PixelsPerUnit);

    /// <summary>Builds a clip of <paramref name="count"/> frames from a pose per frame, drawn by <paramref name="draw"/>.</summary>
    public static SpriteAnimationClip Clip(string name, int count, float frameRate, bool loop, Func<int, FigurePose> pose, Func<FigurePose, List<Shape>> draw, bool withNodes = false, IReadOnlyList<AnimationEvent>? events = null)
    {
        var frames = new ProceduralSprite[count];
        for (var i = 0; i < count; i++)
        {
            var p = pose(i);
            frames[i] = Sprite(name + " " + i, draw(p));
            if (withNodes)
            {
                var lift = p.Bob - (p.Sink * 1.05f);
                FigureNodes.Register(frames[i], new AttachmentNodes(HeadTop + new Vector2(p.Lean, lift), HeadTop + new Vector2(0f, -p.Sink * 1.05f)));
            }
        }

        return new SpriteAnimationClip(name, frames, frameRate, loop, events: events);
    }

    /// <summary>A point in local units moved to sprite space.</summary>
    public static Vector2 S(float x, float y) => new(x + (SpriteSize.X / 2f), y + (SpriteSize.Y / 2f));

    /// <summary>Points of an ellipse about a local centre, in sprite space.</summary>
    public static List<Vector2> Ellipse(Vector2 centre, float rx, float ry, int segments)
    {
        var points = new List<Vector2>(segments);
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            points.Add(S(centre.X + (rx * MathF.Cos(a)), centre.Y + (ry * MathF.Sin(a))));
        }

        return points;
    }

    // A rounded-top body: half circle on a box, with the top shifted by the lean.
    private static List<Vector2> Capsule(Vector2 centre, float halfWidth, float height, float lean)
    {
        var points = new List<Vector2>();
        var bottom = centre.Y - (height / 2f) - 0.1f;
        var shoulder = centre.Y + (height / 2f) - halfWidth;
        points.Add(S(centre.X - lean + halfWidth, bottom));
        for (var i = 0; i <= 12; i++)
        {
            var a = i * MathF.PI / 12f;
            points.Add(S(centre.X + (halfWidth * MathF.Cos(a)), shoulder + (halfWidth * MathF.Sin(a))));
        }

        points.Add(S(centre.X - lean - halfWidth, bottom));
        return points;
    }

    private static List<Vector2> GhostTail(Vector2 centre, float halfWidth, float height, float wave)
    {
        var points = Capsule(centre, halfWidth, height, 0f);
        var bottom = centre.Y - (height / 2f) - 0.1f;
        points.RemoveAt(points.Count - 1);
        points.RemoveAt(0);
        points.Add(S(centre.X - halfWidth, bottom + 0.05f));
        for (var i = 1; i < 6; i++)
        {
            var x = centre.X - halfWidth + (i * (2f * halfWidth / 6f));
            points.Add(S(x, bottom + ((i + (wave > 0 ? 1 : 0)) % 2 == 0 ? 0.05f : -0.06f)));
        }

        points.Add(S(centre.X + halfWidth, bottom + 0.05f));
        return points;
    }
}
