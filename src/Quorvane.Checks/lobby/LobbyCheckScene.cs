using Engine.Core;
using Quorvane.Client;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Checks.Lobby;

/// <summary>
/// A check scene that hosts a local game on an in-app server at a free loopback port, so a window run reaches the
/// real lobby with its HUD and chat (`dotnet run --project src/App -- --scene LobbyCheck`): the joined game loads the
/// online scene with its lobby.
/// </summary>
public static class LobbyCheckScene
{
    public const string SceneName = "LobbyCheck";

    public static void Build() => new GameObject("LobbyCheckHost").AddComponent<Starter>();

    private sealed class Starter : Behaviour
    {
        protected override void Start()
        {
            base.Start();
            var server = InAppServer.Create(World);
            DontDestroyOnLoad(server);

            // Any free port: the client dials the bound one, and two runs at once (the window tests) must not clash.
            // Nobody is to join, so the game is not advertised.
            server.Port = 0;
            LocalGameSettings.Of(World).Advertise = false;
            server.StartAsLocalServer();
            if (QuorvaneClient.Instance is not { } client || server.LocalEndPoint is not { } endPoint)
            {
                return;
            }

            client.GameMode = GameModes.LocalGame;
            client.SetEndpoint("127.0.0.1", (ushort)endPoint.Port);
            client.GameId = VornNetServer.LocalGameId;
            client.Connect(MatchMakerModes.HostAndClient);
        }
    }
}
