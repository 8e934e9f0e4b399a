using System.Collections;
using Engine.Core;
using Quorvane.Core.Storage;
using Quorvane.Frontend.Hosting;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Net.Regions;
using Quorvane.Services;
using VornNet;

namespace Quorvane.Frontend.Online;

/// <summary>
/// The online menu's Find button: it opens a connection to the chosen server that neither hosts nor joins, and
/// moves to the public game list, which asks for the games over it.
/// </summary>
public sealed class FindGameButton : Behaviour, IConnectButton
{
    public ConnectingIcon? ConnectIcon { get; set; }

    public void StartIcon() => ConnectIcon?.Play();

    public void StopIcon() => ConnectIcon?.Stop();

    public void OnClick()
    {
        if (!AccountManager.Instance.CanPlayOnline())
        {
            ConnectRefusals.Refuse(DisconnectReasons.NotAuthorized);
            return;
        }

        if (StatsManager.Instance.AmBanned)
        {
            ConnectRefusals.Refuse(DisconnectReasons.IntentionalLeaving);
            return;
        }

        if (!ServerManager.InstanceExists || !ServerManager.Instance.HasServer)
        {
            ConnectRefusals.RefuseNoServer();
            return;
        }

        var client = QuorvaneClient.Instance;
        if (client == null || !MatchMaker.InstanceExists || !MatchMaker.Instance.Connecting(this))
        {
            return;
        }

        client.GameMode = GameModes.OnlineGame;
        client.MainMenuScene = FrontEnd.OnlineMenuScene;
        StartCoroutine(ConnectForFindGame());
    }

    public IEnumerator ConnectForFindGame()
    {
        var client = QuorvaneClient.Instance!;

        // The list is asked on the port the server record names, unlike hosting and joining.
        client.SetEndpoint(ServerManager.Instance.OnlineNetAddress, ServerManager.Instance.OnlineNetPort);
        client.OnlineScene = VornNetClient.OnlineSceneName;
        yield return client.CoConnectForGameList();

        // A connection that never opened may have queued its report without a reason yet: it is a failure too.
        if (client.LastDisconnectReason != DisconnectReasons.ExitGame || !client.AmConnected)
        {
            if (MatchMaker.InstanceExists)
            {
                MatchMaker.Instance.NotConnecting();
            }

            yield break;
        }

        World.Scenes.LoadScene(FindAGameManager.SceneName);
    }
}
