using System.Collections;
using Engine.Diagnostics;
using Quorvane.Client;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Records;
using Quorvane.Net.Regions;
using Quorvane.Services;
using Quorvane.Services.ChatService;
using VornNet;

namespace Quorvane.Integrations.ChatService;

/// <summary>An invitation of the chat service joins its game through the game client, on the current region.</summary>
/// <param name="onlineMenuScene">The menu a failed or ended join goes back to.</param>
public sealed class ChatServiceInvitations(string onlineMenuScene) : IGameInvitations
{
    public IEnumerator CoJoinGame(string joinSecret)
    {
        while (!EOSManager.InstanceExists)
        {
            yield return null;
        }

        yield return EOSManager.Instance.WaitForLoginFlow();
        while (!ServerManager.InstanceExists)
        {
            yield return null;
        }

        yield return ServerManager.Instance.WaitForServers();
        while (QuorvaneClient.Instance == null)
        {
            yield return null;
        }

        var client = QuorvaneClient.Instance;
        if (client.Mode != MatchMakerModes.None)
        {
            Log.Warning("DiscordManager: Already connected");
            yield break;
        }

        Log.Info("DiscordManager: Joining game: " + LogMask.Presence(joinSecret));
        client.GameMode = GameModes.OnlineGame;
        client.GameId = GameCode.GameNameToInt(DiscordManager.ReverseString(joinSecret[4..]));
        var servers = ServerManager.Instance;

        // A custom region's server may listen on its own port; the default regions' servers use the game port.
        client.SetEndpoint(servers.OnlineNetAddress, servers.OnlineNetPort != 0 ? servers.OnlineNetPort : servers.OnlineGamePort);
        client.MainMenuScene = onlineMenuScene;
        client.OnlineScene = VornNetClient.OnlineSceneName;
        client.Connect(MatchMakerModes.Client);

        // The connection opens some frames later (an online game authenticates first), and the wait below ends at
        // once while none is open: without this the join would count as failed and leave for the online menu
        // while it was still being made.
        while (client.Mode == MatchMakerModes.Client && !client.AmConnected)
        {
            yield return null;
        }

        yield return client.WaitForConnectionOrFail();
        if (client.ClientId < 0)
        {
            client.World.Scenes.LoadScene(onlineMenuScene);
        }
    }

    /// <summary>The chat app comes to the front; the client puts the allowance back when the game resumes.</summary>
    public void OnSharing() => VornNetClient.SecondsSuspendedBeforeDisconnect = 120;
}
