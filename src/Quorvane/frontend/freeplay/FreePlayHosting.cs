using Engine.Core;
using Engine.Diagnostics;
using Pellux;
using Quorvane.Net.Game.Client;
using Quorvane.Net.Game.Records;
using VornNet;

namespace Quorvane.Frontend.FreePlay;

/// <summary>
/// Hosts free play on this device: the world's local game server on 127.0.0.1, the game client as its host, and
/// the free-play scene as the scene the joined game loads.
/// </summary>
/// <remarks>TODO: the free-play host-game button of the hosting menus takes this over once it exists.</remarks>
public static class FreePlayHosting
{
    /// <summary>Starts hosting; false (logged) when there is no client or the server cannot listen.</summary>
    public static bool Host(World world)
    {
        if (QuorvaneClient.InstanceIn(world) is not QuorvaneClient client)
        {
            Log.Error("FreePlayHosting: there is no game client");
            return false;
        }

        VornNetServer server;
        using (world.MakeCurrent())
        {
            server = world.FindObjectOfType<VornNetServer>(includeInactive: true) ?? MakeServer(world);
        }

        try
        {
            server.StopServer();
            server.Port = 0;
            server.StartAsLocalServer();
        }
        catch (PelluxException ex)
        {
            Log.Error("FreePlayHosting: the local server could not start: " + ex.Message);
            return false;
        }

        client.GameMode = GameModes.FreePlay;
        client.OnlineScene = QuorvaneClient.TutorialSceneName;
        client.MainMenuScene = FrontEnd.MainMenuScene;
        client.SetEndpoint("127.0.0.1", (ushort)server.LocalEndPoint!.Port);
        client.GameId = VornNetServer.LocalGameId;
        client.Connect(MatchMakerModes.HostAndClient);
        return true;
    }

    private static VornNetServer MakeServer(World world)
    {
        var server = QuorvaneGame.CreateLocalServer(world);

        // The server outlives the menu that starts it: the free-play scene load would take it down otherwise.
        EngineObject.DontDestroyOnLoad(server.GameObject);
        return server;
    }
}
