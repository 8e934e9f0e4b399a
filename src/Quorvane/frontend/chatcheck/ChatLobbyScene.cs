using Engine.Core;
using Engine.Drawing;
using Quorvane.Net.Game.Client;
using Quorvane.Net.Game.Records;
using VornNet;

namespace Quorvane.Frontend.ChatCheck;

/// <summary>
/// A check scene that hosts a local game on an in-app server at a free loopback port, so the online scene comes up
/// as a hosted lobby with the real HUD and its chat. The window tests drive the chat in it by script.
/// </summary>
public static class ChatLobbyScene
{
    public const string SceneName = "ChatLobby";

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        var server = QuorvaneGame.CreateLocalServer(World.Current);
        EngineObject.DontDestroyOnLoad(server.GameObject);
        server.Port = 0;
        server.StartAsLocalServer();
        if (VornNetClient.Instance is not QuorvaneClient client || server.LocalEndPoint is not { } endPoint)
        {
            Engine.Diagnostics.Log.Error("ChatLobbyScene: no game client or no local server to host on");
            return;
        }

        client.GameMode = GameModes.LocalGame;
        client.SetEndpoint("127.0.0.1", (ushort)endPoint.Port);
        client.GameId = VornNetServer.LocalGameId;
        client.Connect(MatchMakerModes.HostAndClient);
    }
}
