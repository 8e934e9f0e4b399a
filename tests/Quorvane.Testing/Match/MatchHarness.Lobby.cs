using Quorvane.Frontend.EndGame;
using Quorvane.Frontend.Lobby;
using Quorvane.Game.Lobby;
using VornNet;

namespace Quorvane.Testing.Match;

public sealed partial class MatchHarness
{
    /// <summary>The app's lobby object and start control, by instance id; empty outside a lobby.</summary>
    public static string LobbyObjects(MatchClient client) =>
        client.In(() => client.World.FindObjectOfType<LobbyBehaviour>() is { } lobby && client.World.FindObjectOfType<GameStartManager>() is { } start
            ? $"{lobby.InstanceId}/{start.InstanceId}"
            : "");

    /// <summary>
    /// From the end screen, the host and then each joiner press "Play Again" with the pointer once it shows;
    /// returns once every app is back in a lobby with all four players settled.
    /// </summary>
    public void PlayAgain()
    {
        foreach (var client in Clients)
        {
            Click(client, EndGameScene.PlayAgainName);
            StepUntil(
                () => client.Scene == VornNetClient.OnlineSceneName && client.LocalPlayer != null && LobbyObjects(client).Length > 0,
                $"{client.World.Name} was back in a lobby after Play Again");
        }

        StepUntil(() => Clients.All(c => LobbyObjects(c).Length > 0 && c.Players.Count == Clients.Count && c.Players.All(Settled)), "every app's lobby held every player again");
    }
}
