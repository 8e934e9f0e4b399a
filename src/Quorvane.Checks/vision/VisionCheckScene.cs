using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Rooms;
using Color = Engine.Drawing.Color;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Effects.Scenery;

namespace Quorvane.Checks.Vision;

/// <summary>
/// A scene to look at the vision light in the window: a crewmate in the spaceship's upper corridor with the light
/// at the crew's full radius, the map's walls cutting its fan, and a second crewmate just beyond the hull, inside
/// the radius but behind the wall, whom the shadow must hide. Two more show a one-way wall across the cafeteria's
/// east doorway, lit from inside the cafeteria (it lets the light through) and from the corridor (it casts).
/// </summary>
public static class VisionCheckScene
{
    public const string SceneName = "VisionCheck";
    public const string OneWayInsideSceneName = "OneWayInside";
    public const string OneWayOutsideSceneName = "OneWayOutside";
    public const float CameraSize = 3f;
    public const float LightRadius = 5f;

    /// <summary>Where the lit crewmate stands; the camera is centred on it.</summary>
    public static readonly Vector2 LitPosition = new(1.5f, 11f);

    /// <summary>Where the hidden crewmate stands: beyond the hull line y = 12, 2.5 units from the light.</summary>
    public static readonly Vector2 HiddenPosition = new(1.5f, 13.5f);

    /// <summary>The one-way wall across the doorway at x = 7, and where its lights stand, one unit from it on either side.</summary>
    public static readonly OneWayWallData DoorwayWall = new() { Points = [new(7f, -1f), new(7f, 1f)], Room = Core.Vocabulary.SystemTypes.Cafeteria };
    public static readonly Vector2 OneWayInsideLight = new(6f, 0f);
    public static readonly Vector2 OneWayOutsideLight = new(8f, 0f);
    public static readonly Vector2 OneWayCenter = new(7f, 0f);

    /// <summary>The corridor's floor the lit crewmate stands on, as 8-bit red, green and blue.</summary>
    public static readonly (byte R, byte G, byte B) FloorBytes = Bytes(ShipArt.CorridorFloor);

    /// <summary>The lit crewmate's colour id (red) and the hidden one's (green, used nowhere else in the scene).</summary>
    public const int LitColorId = 0;
    public const int HiddenColorId = 2;

    /// <summary>The hidden crewmate's body colour.</summary>
    public static readonly (byte R, byte G, byte B) HiddenBodyBytes = Bytes(Palette.PlayerColors[HiddenColorId]);

    private static readonly Template Figure = new("Figure", static () =>
    {
        var root = PlayerTemplate.Build(0);
        root.GetComponent<PlayerControl>()!.NotRealPlayer = true;
        return root;
    });

    private static readonly Color Space = Color.FromBytes(0x06, 0x0A, 0x24);

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Space;
        camera.Transform.Position = new Vector3(LitPosition, -10f);

        ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2);

        var lit = AddCrewmate(LitPosition, LitColorId);
        var light = World.Current.Templates.Instantiate(LightSource.Template, lit.Transform).GetComponent<LightSource>()!;
        light.Transform.LocalPosition = new Vector3(lit.ColliderOffset, 0f);
        light.LightRadius = LightRadius;
        AddCrewmate(HiddenPosition, HiddenColorId);

        ShadowCollab.Create(camera);
    }

    /// <summary>The spaceship with <see cref="DoorwayWall"/> added and a crewmate's light one unit from it.</summary>
    public static void BuildOneWay(Vector2 lightAt)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Space;
        camera.Transform.Position = new Vector3(OneWayCenter, -10f);

        var map = ShipMapLoader.Load(ShipMapLoader.SpaceshipId) with { OneWayWalls = [DoorwayWall] };
        ShipScenery.Dress(ShipBuilder.Build(map, 2));

        var lit = AddCrewmate(lightAt - new Vector2(0f, 0.3f), LitColorId);
        var light = World.Current.Templates.Instantiate(LightSource.Template, lit.Transform).GetComponent<LightSource>()!;
        light.Transform.Position = new Vector3(lightAt, light.Transform.Position.Z);
        light.LightRadius = LightRadius;

        ShadowCollab.Create(camera);
    }

    /// <summary>A drawn crewmate of the given colour whose root stands at <paramref name="at"/>.</summary>
    internal static PlayerControl AddCrewmate(Vector2 at, int colorId)
    {
        var crewmate = World.Current.Templates.Instantiate(Figure).GetComponent<PlayerControl>()!;
        crewmate.Transform.Position = new Vector3(at, at.Y / 1000f);
        crewmate.SetColor(colorId);
        return crewmate;
    }

    private static (byte R, byte G, byte B) Bytes(Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        return (r, g, b);
    }
}
