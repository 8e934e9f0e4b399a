/*
 * Holds the overlay's fixed sprites as shape lists and builds the ship's plan from map data.
 * BuildPicture makes one node with the floors, a child for the walls and a child per room name.
 * Map points become overlay points by dividing by the scale and multiplying x by the sign; Points
 * does this for outlines, while Place and the labels do it for single positions. Anything laid
 * over the plan must be given the same scale and sign, or it drifts off its room.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Ui.Hud.Map;

/// <summary>The map overlay's pictures, drawn in code: the ship's plan from its room areas and walls, the markers and the icons.</summary>
public static class MapArt
{
    public static readonly Color Floor = new(0.55f, 0.62f, 0.72f, 0.85f);
    public static readonly Color Hallway = new(0.45f, 0.52f, 0.62f, 0.85f);
    public static readonly Color Wall = new(0.92f, 0.95f, 1f, 1f);
    public static readonly Color Label = new(1f, 1f, 1f, 0.9f);

    /// <summary>A white exclamation sign on a disc; tinted yellow or red per task.</summary>
    public static readonly ProceduralSprite TaskIcon = new("map task icon", Vector2.One,
    [
        Shape.Circle(new Vector2(0.5f), 0.45f, Color.White),
        Shape.Rectangle(new Vector2(0.5f, 0.58f), new Vector2(0.14f, 0.42f), new Color(0.15f, 0.15f, 0.15f)),
        Shape.Circle(new Vector2(0.5f, 0.24f), 0.08f, new Color(0.15f, 0.15f, 0.15f)),
    ]);

    /// <summary>A small crewmate head in the marker colours, baked in the local player's colours.</summary>
    public static readonly ProceduralSprite HerePoint = new("map here point", new Vector2(0.36f, 0.42f),
    [
        Shape.Rectangle(new Vector2(0.12f, 0.1f), new Vector2(0.1f, 0.16f), PlayerSprites.BackMarker),
        Shape.Circle(new Vector2(0.2f, 0.24f), 0.16f, PlayerSprites.BodyMarker),
        Shape.Rectangle(new Vector2(0.2f, 0.09f), new Vector2(0.32f, 0.16f), PlayerSprites.BodyMarker),
        Shape.Rectangle(new Vector2(0.26f, 0.26f), new Vector2(0.18f, 0.09f), PlayerSprites.VisorMarker),
    ]);

    /// <summary>A person of the admin counts: a plain crewmate outline.</summary>
    public static readonly ProceduralSprite Person = new("map person", new Vector2(0.8f, 1f),
    [
        Shape.Rectangle(new Vector2(0.18f, 0.42f), new Vector2(0.2f, 0.36f), Color.White),
        Shape.Circle(new Vector2(0.45f, 0.66f), 0.3f, Color.White),
        Shape.Rectangle(new Vector2(0.45f, 0.36f), new Vector2(0.6f, 0.46f), Color.White),
        Shape.Rectangle(new Vector2(0.3f, 0.08f), new Vector2(0.18f, 0.16f), Color.White),
        Shape.Rectangle(new Vector2(0.6f, 0.08f), new Vector2(0.18f, 0.16f), Color.White),
        Shape.Rectangle(new Vector2(0.56f, 0.68f), new Vector2(0.34f, 0.16f), new Color(0.1f, 0.1f, 0.12f)),
    ]);

    /// <summary>
    /// Static fields are initialised from top to bottom, so these two colours must stay above the
    /// icons below, which read them while they are being built.
    /// </summary>
    private static readonly Color ButtonFace = new(0.2f, 0.05f, 0.05f);
    private static readonly Color Glyph = new(1f, 0.85f, 0.85f);

    public static readonly ProceduralSprite DoorIcon = Button("map door button",
    [
        Shape.Rectangle(new Vector2(0.5f, 0.48f), new Vector2(0.4f, 0.6f), Glyph, filled: false, thickness: 0.07f),
        Shape.Line(new Vector2(0.5f, 0.18f), new Vector2(0.5f, 0.78f), Glyph, 0.06f),
    ]);

    /// <summary>
    /// Three triangles share the point (0.5, 0.5), one pointing up and two down to the sides, with
    /// a small disc over the place where they meet.
    /// </summary>
    public static readonly ProceduralSprite ReactorIcon = Button("map reactor button",
    [
        Shape.Circle(new Vector2(0.5f), 0.1f, Glyph),
        Shape.Polygon([new(0.5f, 0.5f), new(0.32f, 0.8f), new(0.68f, 0.8f)], Glyph),
        Shape.Polygon([new(0.5f, 0.5f), new(0.22f, 0.36f), new(0.4f, 0.22f)], Glyph),
        Shape.Polygon([new(0.5f, 0.5f), new(0.6f, 0.22f), new(0.78f, 0.36f)], Glyph),
    ]);

    public static readonly ProceduralSprite CommsIcon = Button("map comms button",
    [
        Shape.Line(new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.6f), Glyph, 0.07f),
        Shape.Circle(new Vector2(0.5f, 0.66f), 0.08f, Glyph),
        Shape.Circle(new Vector2(0.5f, 0.66f), 0.2f, Glyph, filled: false, thickness: 0.05f),
    ]);

    public static readonly ProceduralSprite OxygenIcon = Button("map oxygen button",
    [
        Shape.Circle(new Vector2(0.38f, 0.42f), 0.14f, Glyph, filled: false, thickness: 0.06f),
        Shape.Circle(new Vector2(0.62f, 0.6f), 0.1f, Glyph, filled: false, thickness: 0.05f),
        Shape.Circle(new Vector2(0.64f, 0.3f), 0.06f, Glyph),
    ]);

    /// <summary>
    /// One outline, listed in order round its edge and concave at (0.48, 0.46) and (0.52, 0.56);
    /// reordering the points would make it cross itself.
    /// </summary>
    public static readonly ProceduralSprite LightsIcon = Button("map lights button",
    [
        Shape.Polygon([new(0.56f, 0.86f), new(0.3f, 0.46f), new(0.48f, 0.46f), new(0.42f, 0.14f), new(0.7f, 0.56f), new(0.52f, 0.56f)], Glyph),
    ]);

    /// <summary>
    /// Five strokes laid end to end, each starting where the last one stopped; move a joint in both
    /// lines that share it.
    /// </summary>
    public static readonly ProceduralSprite SeismicIcon = Button("map seismic button",
    [
        Shape.Line(new Vector2(0.14f, 0.5f), new Vector2(0.32f, 0.5f), Glyph, 0.06f),
        Shape.Line(new Vector2(0.32f, 0.5f), new Vector2(0.42f, 0.78f), Glyph, 0.06f),
        Shape.Line(new Vector2(0.42f, 0.78f), new Vector2(0.56f, 0.22f), Glyph, 0.06f),
        Shape.Line(new Vector2(0.56f, 0.22f), new Vector2(0.66f, 0.5f), Glyph, 0.06f),
        Shape.Line(new Vector2(0.66f, 0.5f), new Vector2(0.86f, 0.5f), Glyph, 0.06f),
    ]);

    /// <summary>
    /// A kind without its own case gets the seismic icon and no error, so a new kind needs a case
    /// here to have its own picture.
    /// </summary>
    public static ProceduralSprite SpecialIcon(MapSpecialButton kind) => kind switch
    {
        MapSpecialButton.Reactor => ReactorIcon,
        MapSpecialButton.Comms => CommsIcon,
        MapSpecialButton.Oxygen => OxygenIcon,
        MapSpecialButton.Lights => LightsIcon,
        _ => SeismicIcon,
    };

    /// <summary>The full-screen backing that the overlay's tint pulses on.</summary>
    public static readonly ProceduralSprite Backing = new("map backing", new Vector2(1f),
        [Shape.Rectangle(new Vector2(0.5f), new Vector2(1f), Color.White)]);

    /// <summary>
    /// Draws the plan under <paramref name="parent"/>: each room's floor, the hull walls and the room names, every
    /// point at 1/<paramref name="scale"/> and its x times <paramref name="sign"/>, the same transform the markers use.
    /// </summary>
    public static void BuildPicture(GameObject parent, ShipMapData map, float scale, float sign)
    {
        // Floors, walls and labels get separate depths: the children's Z of -0.1 and -0.2 is
        // relative to this node, which makes -0.6 and -0.7 under the parent.
        var plan = new GameObject("Plan");
        plan.Transform.SetParent(parent.Transform, worldPositionStays: false);
        plan.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        var floors = plan.AddComponent<ShapeRenderer>();
        foreach (var room in map.Rooms)
        {
            // Fewer than three points enclose no area, so such a room gets no floor, and the label
            // loop below skips it too.
            if (room.Area.Count >= 3)
            {
                floors.Shapes.Add(Shape.Polygon(Points(room.Area, scale, sign), room.Id == Core.Vocabulary.SystemTypes.Hallway ? Hallway : Floor));
            }
        }

        var wallNode = new GameObject("Walls");
        wallNode.Transform.SetParent(plan.Transform, worldPositionStays: false);
        wallNode.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        var walls = wallNode.AddComponent<ShapeRenderer>();
        foreach (var wall in map.Colliders)
        {
            // Only ship-layer colliders are drawn as walls, and a single point gives no line.
            if (wall.Layer != ColliderLayer.Ship || wall.Points.Count < 2)
            {
                continue;
            }

            var points = Points(wall.Points, scale, sign);
            // An outline of n points gives n - 1 lines here; the edge back to the start is added
            // below.
            for (var i = 0; i + 1 < points.Count; i++)
            {
                walls.Shapes.Add(Shape.Line(points[i], points[i + 1], Wall, 0.03f));
            }

            // With only two points the closing line would repeat the one already drawn.
            if (wall.Closed && points.Count > 2)
            {
                walls.Shapes.Add(Shape.Line(points[^1], points[0], Wall, 0.03f));
            }
        }

        foreach (var room in map.Rooms)
        {
            if (room.Id == Core.Vocabulary.SystemTypes.Hallway || room.Area.Count < 3)
            {
                continue;
            }

            var centre = Centroid(room.Area);
            var label = new GameObject("Label " + room.Id);
            label.Transform.SetParent(plan.Transform, worldPositionStays: false);
            // The lift of 0.18 is added after scaling, so it is the same at every scale. It keeps
            // the name above whatever Place puts at the same centroid when a room has no anchor.
            label.Transform.LocalPosition = new Vector3(centre.X / scale * sign, (centre.Y / scale) + 0.18f, -0.2f);
            var text = label.AddComponent<TextRenderer>();
            // The name is looked up once, while the plan is built; without a translation
            // controller the room's id serves as the text.
            text.Text = TranslationController.InstanceExists ? TranslationController.Instance.GetString(room.Id) : room.Id.ToString();
            text.FontSize = 0.14f;
            text.Color = Label;
            text.Alignment = TextAlignment.Center;
        }
    }

    /// <summary>Where a room's buttons or counts sit on the overlay: the anchor or the area's centroid, at 1/scale and x times the sign.</summary>
    public static Vector2 Place(ShipMapData map, Core.Vocabulary.SystemTypes room, MapPoint? anchor, float scale, float sign)
    {
        // An anchor wins, then the room's centroid, then the map's origin for a room the map does
        // not have. An anchor of (6, -3) at scale 4 and sign -1 lands on (-1.5, -0.75).
        var p = anchor is { } a ? new Vector2(a.X, a.Y) : map.Rooms.FirstOrDefault(r => r.Id == room) is { } data ? Centroid(data.Area) : Vector2.Zero;
        return new Vector2(p.X / scale * sign, p.Y / scale);
    }

    /// <summary>The area's centroid (the vertex mean for a degenerate area).</summary>
    public static Vector2 Centroid(IReadOnlyList<MapPoint> area)
    {
        // Sums over the edges: a becomes twice the signed area, cx and cy the matching weighted
        // sums. For the corners (0,0), (4,0), (4,2), (0,2) the crosses are 0, 8, 8, 0, so a = 16,
        // cx = 96 and cy = 48.
        float a = 0f, cx = 0f, cy = 0f;
        for (var i = 0; i < area.Count; i++)
        {
            var p = area[i];
            // The modulo joins the last point to the first, so the area must not repeat its first
            // point to be closed.
            var q = area[(i + 1) % area.Count];
            var cross = (p.X * q.Y) - (q.X * p.Y);
            a += cross;
            cx += (p.X + q.X) * cross;
            cy += (p.Y + q.Y) * cross;
        }

        // Points on one line, or no points, give an area near zero, which the division below could
        // not take; an empty list returns zero.
        if (MathF.Abs(a) < 1e-6f)
        {
            var sum = Vector2.Zero;
            foreach (var p in area)
            {
                sum += new Vector2(p.X, p.Y);
            }

            return area.Count > 0 ? sum / area.Count : Vector2.Zero;
        }

        // The usual divisor of six times the area is 3a, as a is already doubled: 96 / 48 = 2 and
        // 48 / 48 = 1 for the rectangle above. Either winding works, because the sign cancels.
        return new Vector2(cx / (3f * a), cy / (3f * a));
    }

    /// <summary>
    /// Puts the glyph on the common face and ring. Glyph points lie in a unit square centred on
    /// (0.5, 0.5), and the glyph goes last so that the face does not cover it.
    /// </summary>
    private static ProceduralSprite Button(string name, Shape[] glyph) =>
        new(name, Vector2.One, [Shape.Circle(new Vector2(0.5f), 0.48f, ButtonFace), Shape.Circle(new Vector2(0.5f), 0.48f, Glyph, filled: false, thickness: 0.04f), .. glyph]);

    /// <summary>
    /// Returns a new list, so reversing it leaves the map data alone. Walls come out the same
    /// either way, since the same neighbours are still joined.
    /// </summary>
    private static List<Vector2> Points(IReadOnlyList<MapPoint> points, float scale, float sign)
    {
        var list = new List<Vector2>(points.Count);
        foreach (var p in points)
        {
            list.Add(new Vector2(p.X / scale * sign, p.Y / scale));
        }

        // Mirroring by x turns the winding over; the polygon filler wants it as the data has it.
        if (sign < 0f)
        {
            list.Reverse();
        }

        return list;
    }
}
