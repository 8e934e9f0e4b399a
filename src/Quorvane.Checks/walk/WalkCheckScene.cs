using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Records;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using VornNet;

using Quorvane.Checks.Ship;

namespace Quorvane.Checks.Walk;

/// <summary>
/// A check scene for the window: the local player stands in the spaceship's Cafeteria and walks with WASD or the
/// arrows, the gamepad's left stick, or the on-screen stick in the lower left (dragged with the mouse). The camera
/// stays put so the walk can be seen against the room. No network game runs.
/// </summary>
public static class WalkCheckScene
{
    public const string SceneName = "Walk";

    public static readonly Vector2 CameraCenter = ShipCheckScene.CameraCenter;

    public const float CameraSize = ShipCheckScene.CameraSize;

    /// <summary>Where the player starts.</summary>
    public static readonly Vector2 Start = new(-6f, 2f);

    public const int ColorId = 0;

    /// <summary>The on-screen stick's place, from the camera's centre.</summary>
    public static readonly Vector2 StickOffset = new(-12.5f, -6.5f);

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.Transform.Position = new Vector3(CameraCenter, -10f);
        ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2);
        new GameObject("GameData").AddComponent<GameData>();

        var root = PlayerTemplate.Build(0);
        var player = root.GetComponent<PlayerControl>()!;
        player.IsNew = false;

        // Owned by this client while it is in no game, so the movement takes the controls.
        var owner = VornNetClient.Instance?.ClientId ?? 0;
        foreach (var part in root.GetComponents<VornNetObject>())
        {
            part.OwnerId = owner;
        }

        root.Transform.Position = new Vector3(Start, Start.Y / 1000f);
        player.SetColor(ColorId);
        PlayerControl.LocalPlayer = player;

        var hud = new GameObject("Hud").AddComponent<WalkCheckHud>();
        hud.Install(camera, StickOffset);
        VirtualCursor.EnsureInstance();
        ActiveInputManager.Install();
    }
}
