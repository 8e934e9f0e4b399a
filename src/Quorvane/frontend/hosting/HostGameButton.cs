using System.Collections;
using System.Globalization;
using System.Net.Sockets;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Pellux;
using Quorvane.Core.Audio;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Frontend.Names;
using Quorvane.Frontend.Popups;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Net.Regions;
using VornNet;

namespace Quorvane.Frontend.Hosting;

/// <summary>
/// Creates a game: on the local network with this device's own game server, online on the chosen matchmaking
/// server, or free play against a server only this device can reach. It prepares the game client and lets it connect;
/// the client joins the game and loads <see cref="TargetScene"/>.
/// </summary>
public sealed class HostGameButton : Behaviour, IConnectButton
{
    public const string PortInUseText = "Another program on this device is using the game's port {0}.";

    public AudioClip? IntroMusic { get; set; }

    /// <summary>The scene loaded once the game exists.</summary>
    public string TargetScene { get; set; } = VornNetClient.OnlineSceneName;

    /// <summary>The full-screen cover faded in while connecting; may be absent.</summary>
    public Renderer? FillScreen { get; set; }

    public ConnectingIcon? ConnectIcon { get; set; }

    public GameModes GameMode { get; set; }

    public void StartIcon() => ConnectIcon?.Play();

    public void StopIcon() => ConnectIcon?.Stop();

    public void OnClick()
    {
        if (GameMode != GameModes.FreePlay)
        {
            if (StatsManager.Instance.AmBanned)
            {
                ConnectRefusals.Refuse(DisconnectReasons.IntentionalLeaving);
                return;
            }

            if (!MatchMaker.Instance.Connecting(this))
            {
                return;
            }
        }
        else if (!NameTextBehaviour.IsValidName(SaveManager.PlayerName))
        {
            SaveManager.PlayerName = "";
        }

        StartCoroutine(CoStartGame());
    }

    public IEnumerator CoStartGame()
    {
        var client = QuorvaneClient.Instance;
        if (client == null)
        {
            Log.Error("HostGameButton::CoStartGame: there is no game client");
            ReleaseSlot();
            yield break;
        }

        try
        {
            if (SoundManager.InstanceExists)
            {
                SoundManager.Instance.StopAllSound();
            }

            client.GameMode = GameMode;
            switch (GameMode)
            {
                case GameModes.LocalGame:
                {
                    var server = LocalServer();
                    server.Port = LocalGameSettings.Current.GamePort;
                    server.StartAsServer();
                    client.SetEndpoint(Constants.LocalNetAddress, BoundPort(server));
                    client.MainMenuScene = FrontEnd.LocalMenuScene;
                    break;
                }

                case GameModes.OnlineGame:
                {
                    if (!ServerManager.InstanceExists || !ServerManager.Instance.HasServer)
                    {
                        ConnectRefusals.RefuseNoServer();
                        ReleaseSlot();
                        yield break;
                    }

                    // The matchmaking servers take games on this port whatever the server record says.
                    client.SetEndpoint(ServerManager.Instance.OnlineNetAddress, ServerManager.Instance.OnlineGamePort);
                    client.MainMenuScene = FrontEnd.OnlineMenuScene;
                    break;
                }

                case GameModes.FreePlay:
                {
                    // Nobody joins free play, so it takes any free port: a copy of the app hosting on the game
                    // port, or a test, never stands in its way.
                    var server = LocalServer();
                    server.Port = 0;
                    server.StartAsLocalServer();
                    client.SetEndpoint(Constants.LocalNetAddress, BoundPort(server));
                    client.MainMenuScene = FrontEnd.MainMenuScene;
                    break;
                }
            }
        }
        catch (Exception ex)
        {
            Log.Error("HostGameButton::CoStartGame: Exception: " + ex);
            if (DisconnectPopup.InstanceExists)
            {
                DisconnectPopup.Instance.ShowCustom(PlainMessage(ex));
            }

            ReleaseSlot();
            yield break;
        }

        yield return new WaitForSeconds(0.1f);
        if (FillScreen != null)
        {
            yield return ConnectFade.CoFadeIn(FillScreen);
        }

        client.OnlineScene = TargetScene;
        client.Connect(MatchMakerModes.HostAndClient);
        yield return client.WaitForConnectionOrFail();

        ReleaseSlot();
        if (client.Mode != MatchMakerModes.None)
        {
            yield break;
        }

        if (FillScreen != null)
        {
            yield return ConnectFade.CoFadeOut(FillScreen, IntroMusic);
        }
    }

    protected override void Start()
    {
        // Coming back to a menu never leaves a button of it stuck connecting.
        if (MatchMaker.InstanceExists)
        {
            MatchMaker.Instance.NotConnecting();
        }
    }

    private static void ReleaseSlot()
    {
        if (MatchMaker.InstanceExists)
        {
            MatchMaker.Instance.NotConnecting();
        }
    }

    /// <summary>The world's local game server, made on first use and kept across scene loads.</summary>
    private VornNetServer LocalServer()
    {
        if (VornNetServer.InstanceExists)
        {
            return VornNetServer.Instance;
        }

        var server = InAppServer.Create(World);
        DontDestroyOnLoad(server.GameObject);
        return server;
    }

    /// <summary>The failure in words a player can act on; the log keeps the detail.</summary>
    internal static string PlainMessage(Exception ex) =>
        ex is PelluxException { InnerException: SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse } }
            ? string.Format(CultureInfo.InvariantCulture, PortInUseText, LocalGameSettings.Current.GamePort)
            : ex.Message;

    private static ushort BoundPort(VornNetServer server) =>
        (ushort)(server.LocalEndPoint?.Port ?? LocalGameSettings.Current.GamePort);
}
