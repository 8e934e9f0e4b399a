using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Maps;
using Color = Engine.Drawing.Color;
using Quorvane.Ui.Effects;

namespace Quorvane.Checks.Vision;

/// <summary>
/// A scene to look at the vision light in the window: a crewmate in the spaceship's upper corridor with the light
/// at the crew's full radius, the map's walls cutting its fan, and a second crewmate just beyond the hull, inside
/// the radius but behind the wall, whom the shadow must hide.
/// </summary>
public static class VisionCheckScene
{
    public const string SceneName = "VisionCheck";
    public const float CameraSize = 3f;
    public const float LightRadius = 5f;

    /// <summary>Where the lit crewmate stands; the camera is centred on it.</summary>
    public static readonly Vector2 LitPosition = new(1.5f, 11f);

    /// <summary>Where the hidden crewmate stands: beyond the hull line y = 12, 2.5 units from the light.</summary>
    public static readonly Vector2 HiddenPosition = new(1.5f, 13.5f);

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
