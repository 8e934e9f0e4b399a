/*
 * Builds a table of scene names paired with build actions and enters it in a world's scene
 * registry. Most rows are written out by hand and pair a name with a method of the scene's own
 * class, while the map rows are generated from the ship map loader's ids. Register asks Create for
 * the table and passes each row on, so a row added to the table needs no other change here to be
 * registered. The class keeps no state between calls, and nothing in it runs a build action
 * itself.
 */
using Engine.Core;
using Quorvane.Checks.Blending;
using Quorvane.Checks.Bodies;
using Quorvane.Checks.Edges;
using Quorvane.Checks.EndGame;
using Quorvane.Checks.Exile;
using Quorvane.Checks.Figures;
using Quorvane.Checks.Gamepad;
using Quorvane.Checks.Ghost;
using Quorvane.Checks.Hud;
using Quorvane.Checks.Lobby;
using Quorvane.Checks.MapCheck;
using Quorvane.Checks.Meetings;
using Quorvane.Checks.Overlay;
using Quorvane.Checks.Panels;
using Quorvane.Checks.Report;
using Quorvane.Checks.Ship;
using Quorvane.Checks.Vents;
using Quorvane.Checks.Vision;
using Quorvane.Checks.Vitals;
using Quorvane.Checks.Walk;
using Quorvane.Checks.Widgets;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Checks;

/// <summary>
/// The check scenes, each a page that puts one part of the game on the screen to be looked at. They ship in the app
/// only: the game assembly holds none, and the app registers them beside the game's own scenes.
/// </summary>
public static class CheckScenes
{
    /// <summary>
    /// Each call makes a new list: the names are read at once, but the build actions are only
    /// stored. The spread adds one row per map id in the loader's order, and each lambda captures
    /// its own id, so a row builds the map it is named for. With three ids, the maps take indexes 2
    /// to 4 and the first vision scene lands at 5; with none, it lands at 2. The cast gives the
    /// generated tuples the Action type that the list's rows have.
    /// </summary>
    public static IReadOnlyList<(string Name, Action Build)> Create() =>
    [
        (EndGameCheckScene.SceneName, EndGameCheckScene.Build),
        (FiguresScene.SceneName, FiguresScene.Build),
        .. ShipMapLoader.MapIds.Select(id => (MapCheckScene.SceneName(id), (Action)(() => MapCheckScene.Build(id)))),
        (VisionCheckScene.SceneName, VisionCheckScene.Build),
        (VisionCheckScene.OneWayInsideSceneName, static () => VisionCheckScene.BuildOneWay(VisionCheckScene.OneWayInsideLight)),
        (VisionCheckScene.OneWayOutsideSceneName, static () => VisionCheckScene.BuildOneWay(VisionCheckScene.OneWayOutsideLight)),
        (PanelsScene.SceneName, PanelsScene.Build),
        (ShipCheckScene.SceneName, ShipCheckScene.Build),
        (MapPiecesCheckScene.AirshipSceneName, MapPiecesCheckScene.BuildAirship),
        (MapPiecesCheckScene.ChamberSceneName, MapPiecesCheckScene.BuildChamber),
        (MapPiecesCheckScene.ShowerSceneName, MapPiecesCheckScene.BuildShower),
        (MapPiecesCheckScene.ReactorSceneName, MapPiecesCheckScene.BuildReactor),
        (ParticlesCheckScene.HatchSceneName, ParticlesCheckScene.BuildHatch),
        (ParticlesCheckScene.SprayersSceneName, ParticlesCheckScene.BuildSprayers),
        (PbExileCheckScene.SceneName, PbExileCheckScene.Build),
        (SabotageCheckScene.SceneName, SabotageCheckScene.Build),
        (ShieldsCheckScene.SceneName, ShieldsCheckScene.Build),
        (VentCheckScene.SceneName, VentCheckScene.Build),
        (GamepadCheckScene.SceneName, GamepadCheckScene.Build),
        (BodiesCheckScene.SceneName, BodiesCheckScene.Build),
        (VitalsCheckScene.SceneName, VitalsCheckScene.Build),
        (VitalsCheckScene.FullSceneName, VitalsCheckScene.BuildFull),
        (WidgetsScene.SceneName, WidgetsScene.Build),
        (HudCheckScene.SceneName, HudCheckScene.Build),
        (HudCheckScene.GhostSceneName, HudCheckScene.BuildAsGhost),
        (FreePlayGhostScene.SceneName, FreePlayGhostScene.Build),
        (OverlayCheckScene.SceneName, OverlayCheckScene.Build),
        (WalkCheckScene.SceneName, WalkCheckScene.Build),
        (MeetingCheckScene.SceneName, MeetingCheckScene.Build),
        (MeetingCheckScene.ResultsSceneName, MeetingCheckScene.BuildResults),
        (MeetingCheckScene.GhostSceneName, MeetingCheckScene.BuildAsGhost),
        (MeetingCheckScene.GhostResultsSceneName, MeetingCheckScene.BuildResultsAsGhost),
        (MeetingCheckScene.FullSceneName, MeetingCheckScene.BuildFull),
        (LobbyCheckScene.SceneName, LobbyCheckScene.Build),
        (ReportBannerCheckScene.SceneName, ReportBannerCheckScene.Build),
        (BlendingCheckScene.SceneName, BlendingCheckScene.Build),
        (EdgesCheckScene.SceneName, EdgesCheckScene.Build),
    ];

    /// <summary>Registers every check scene in <paramref name="world"/>, after the game's own.</summary>
    public static void Register(World world)
    {
        // Rows go in by list order, and names are not compared here beforehand. An exception from
        // a registration leaves this loop at once, with the earlier rows already registered and
        // the later ones not.
        foreach (var (name, build) in Create())
        {
            // Passes the delegate itself, not the result of calling it.
            world.Scenes.Register(name, build);
        }
    }
}
