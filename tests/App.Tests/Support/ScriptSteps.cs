using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.FreePlay;

namespace App.Tests.Support;

/// <summary>Script steps that several window tests take the same way.</summary>
public static class ScriptSteps
{
    /// <summary>From the main menu into free play on map <paramref name="mapId"/>, waiting up to <paramref name="sceneFrames"/> for its scene.</summary>
    public static string[] FreePlayOn(int mapId, int sceneFrames) =>
    [
        "wait " + MainMenuScene.FreePlayButtonName,
        "frames 5",
        "click " + MainMenuScene.FreePlayButtonName,
        "wait " + FreeplayPopoverBuilder.MapButtonName(mapId),
        "frames 5",
        "click " + FreeplayPopoverBuilder.MapButtonName(mapId),
        "scene Tutorial " + sceneFrames,
        "wait " + TutorialScene.ManagerName,
    ];

    /// <summary>From hosting a local game to its lobby's chat window, open, waiting up to <paramref name="lobbyFrames"/> for the lobby.</summary>
    public static string[] ChatOpenInTheLobby(int lobbyFrames) =>
    [
        "scene OnlineGame " + lobbyFrames,
        "wait ChatUi " + lobbyFrames,
        "frames 5",
        "click ChatUi",
        "frames 10",
    ];
}
