using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Records;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Checks.Gamepad;

/// <summary>
/// A check scene for the window: a crewmate in the spaceship's Cafeteria with the HUD as a gamepad player sees it,
/// the gameplay hint panel in the bottom-left corner, until frame <see cref="DisconnectFrame"/>, when the gamepad
/// is reported lost and the disconnect overlay covers the screen. A stand-in gamepad gives the glyphs, so no pad
/// needs to be plugged in.
/// </summary>
public static class GamepadCheckScene
{
    public const string SceneName = "GamepadCheck";

    public const string DriverName = "GamepadCheckDriver";

    public const float CameraSize = 3f;

    public const int DisconnectFrame = 30;

    public static readonly Vector2 PlayerSpot = new(0f, -3f);

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Color.Black;
        camera.Transform.Position = new Vector3(PlayerSpot, -10f);
        ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2).GetComponent<ShipStatus>()!.MapBlueprint = Ui.Hud.Map.MapBehaviour.Blueprint();

        var records = new GameObject("GameData").AddComponent<GameData>();
        var player = World.Current.Templates.Instantiate(new Template("Local", () => PlayerTemplate.Build(0))).GetComponent<PlayerControl>()!;
        player.PlayerId = 0;
        player.Transform.Position = new Vector3(PlayerSpot, PlayerSpot.Y / 1000f);
        var record = records.AddPlayer(player);
        record.PlayerName = "Check";
        (record.ColorId, record.HatId, record.PetId, record.SkinId) = (0, 0, 0, 0);
        PlayerControl.LocalPlayer = player;

        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        InputMapping.StandInController ??= new InputMapping.Controller(0, Panels.PanelsScene.StandInPadName);
        QuorvaneGame.BuildHud(camera);
        new GameObject("Pad").AddComponent<ConsoleJoystick>();
        new GameObject(DriverName).AddComponent<GamepadCheckDriver>();
    }
}
