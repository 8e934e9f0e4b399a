using System.Collections;
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Text;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend.Names;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Net.Regions;
using Quorvane.Services;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Frontend.Hosting;

/// <summary>
/// Joins a game: online by the room code typed in <see cref="GameIdText"/>, or, as a row of the local-network list,
/// the game advertised from <see cref="NetAddress"/>.
/// </summary>
public sealed class JoinGameButton : Behaviour, IConnectButton
{
    /// <summary>The stand-in address of the online join button, which dials the chosen server instead.</summary>
    public const string OnlinePlaceholderAddress = "online";

    public const string RowLabelFormat = "{0} ({1}/{2})";

    public AudioClip? IntroMusic { get; set; }

    /// <summary>The room-code box of the online menu.</summary>
    public TextBox? GameIdText { get; set; }

    /// <summary>A list row's label, or the code box's hint on the online menu.</summary>
    public TextRenderer? GameNameText { get; set; }

    /// <summary>When the row's last advert arrived; kept by the list.</summary>
    public float TimeRecieved { get; set; }

    public Renderer? FillScreen { get; set; }

    public ConnectingIcon? ConnectIcon { get; set; }

    public GameModes GameMode { get; set; }

    /// <summary>A list row's host address; on the online menu a non-blank stand-in.</summary>
    public string NetAddress { get; set; } = "";

    public void StartIcon() => ConnectIcon?.Play();

    public void StopIcon() => ConnectIcon?.Stop();

    /// <summary>
    /// The row label from an advert's parts (host name, "Open", player count). The host name comes from any
    /// machine on the network, so it is shown as written: it cannot restyle the row or make a link.
    /// </summary>
    public void SetGameName(IReadOnlyList<string> parts)
    {
        if (GameNameText != null && parts.Count >= 3)
        {
            GameNameText.Text = RowLabel(parts);
        }
    }

    /// <summary>The row label of an advert's parts, the host name shown as written.</summary>
    public static string RowLabel(IReadOnlyList<string> parts) =>
        string.Format(CultureInfo.InvariantCulture, RowLabelFormat, RichText.Literal(parts[0]), parts[2], GameDiscoveryRow.MaxPlayers);

    public void OnClick()
    {
        if (string.IsNullOrWhiteSpace(NetAddress))
        {
            return;
        }

        if (GameMode == GameModes.OnlineGame && !AccountManager.Instance.CanPlayOnline())
        {
            ConnectRefusals.Refuse(DisconnectReasons.NotAuthorized);
            return;
        }

        if (NameTextBehaviour.Instance is { } nameBox && Exists(nameBox) && nameBox.ShakeIfInvalid())
        {
            return;
        }

        if (StatsManager.Instance.AmBanned)
        {
            ConnectRefusals.Refuse(DisconnectReasons.IntentionalLeaving);
            return;
        }

        if (GameMode == GameModes.OnlineGame && (!ServerManager.InstanceExists || !ServerManager.Instance.HasServer))
        {
            ConnectRefusals.RefuseNoServer();
            return;
        }

        var matchMaker = MatchMaker.Instance;
        if (!matchMaker.Connecting(this))
        {
            return;
        }

        var client = QuorvaneClient.Instance;
        if (client == null)
        {
            matchMaker.NotConnecting();
            return;
        }

        client.GameMode = GameMode;
        if (GameMode == GameModes.OnlineGame)
        {
            var text = GameIdText?.Text ?? "";
            var gameId = GameCode.GameNameToInt(text);
            if (gameId == -1)
            {
                if (string.IsNullOrWhiteSpace(text))
                {
                    GameNameText?.GetComponent<TextTranslator>()?.ResetText();
                }

                if (GameIdText != null)
                {
                    StartCoroutine(Effects.SwayX(GameIdText.Transform, MatchMaker.SwayDuration, MatchMaker.SwayHalfWidth));
                }

                matchMaker.NotConnecting();
                return;
            }

            client.SetEndpoint(ServerManager.Instance.OnlineNetAddress, ServerManager.Instance.OnlineGamePort);
            client.MainMenuScene = FrontEnd.OnlineMenuScene;
            client.GameId = gameId;
        }
        else
        {
            client.SetEndpoint(NetAddress, (ushort)LocalGameSettings.Current.GamePort);
            client.GameId = VornNetServer.LocalGameId;
            client.GameMode = GameModes.LocalGame;
            client.MainMenuScene = FrontEnd.LocalMenuScene;
        }

        StartCoroutine(JoinGame());
    }

    public IEnumerator JoinGame()
    {
        var client = QuorvaneClient.Instance!;
        if (FillScreen != null)
        {
            yield return ConnectFade.CoFadeIn(FillScreen);
        }

        client.OnlineScene = VornNetClient.OnlineSceneName;
        client.Connect(MatchMakerModes.Client);
        yield return client.WaitForConnectionOrFail();

        // After success the slot stays claimed, and the icon turns, until the game scene replaces this menu.
        if (client.Mode != MatchMakerModes.None)
        {
            yield break;
        }

        if (FillScreen != null)
        {
            yield return ConnectFade.CoFadeOut(FillScreen, IntroMusic);
        }

        if (MatchMaker.InstanceExists)
        {
            MatchMaker.Instance.NotConnecting();
        }
    }
}
