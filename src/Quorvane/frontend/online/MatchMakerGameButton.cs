using System.Collections;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Drawing.Text;
using Quorvane.Core.Pooling;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend.EndGame;
using Quorvane.Frontend.Hosting;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Frontend.Online;

/// <summary>
/// One row of the public game list: the host's name, the player count, the impostor count and the map's icon; a
/// press joins the game, over the list's own connection when the game lives on the same server.
/// </summary>
public sealed class MatchMakerGameButton : PoolableBehavior, IConnectButton
{
    public const string PlayerCountFormat = "{0}/{1}";

    public TextRenderer? NameText { get; set; }

    public TextRenderer? PlayerCountText { get; set; }

    public TextRenderer? ImpostorCountText { get; set; }

    public SpriteRenderer? MapIcon { get; set; }

    /// <summary>One icon per map id.</summary>
    public IReadOnlyList<ProceduralSprite> MapIcons { get; set; } = [];

    public ConnectingIcon? ConnectIcon { get; set; }

    /// <summary>The row's button, which the list hands to the menu navigation.</summary>
    public PassiveButton? Button { get; set; }

    /// <summary>The game the row shows.</summary>
    public GameListing Listing { get; private set; }

    public void StartIcon() => ConnectIcon?.Play();

    public void StopIcon() => ConnectIcon?.Stop();

    /// <summary>
    /// Shows <paramref name="listing"/>. The host's name is any player's own text, so it is shown as written: it
    /// cannot restyle the row or make a link.
    /// </summary>
    public void SetGame(GameListing listing)
    {
        Listing = listing;
        if (NameText != null)
        {
            NameText.Text = RichText.Literal(listing.HostName ?? "");
        }

        if (ImpostorCountText != null)
        {
            ImpostorCountText.Text = listing.NumImpostors.ToString(CultureInfo.InvariantCulture);
        }

        if (PlayerCountText != null)
        {
            PlayerCountText.Text = string.Format(CultureInfo.InvariantCulture, PlayerCountFormat, listing.PlayerCount, listing.MaxPlayers);
        }

        if (MapIcon != null && MapIcons.Count > 0)
        {
            MapIcon.Sprite = MapIcons[Math.Clamp((int)listing.MapId, 0, MapIcons.Count - 1)];
        }
    }

    public void OnClick()
    {
        var client = QuorvaneClient.Instance;
        if (client == null || !MatchMaker.InstanceExists || !MatchMaker.Instance.Connecting(this))
        {
            return;
        }

        client.GameMode = GameModes.OnlineGame;
        client.OnlineScene = VornNetClient.OnlineSceneName;
        var listing = Listing;
        if (listing.IP != 0)
        {
            var address = VornNetClient.AddressToString(listing.IP);
            client.SetEndpoint(address, listing.Port);
            Log.Info("Connecting to: " + address + " for " + (GameCode.IntToGameName(listing.GameId) ?? listing.GameId.ToString(CultureInfo.InvariantCulture)));
            client.GameId = listing.GameId;
            client.Connect(MatchMakerModes.Client);
        }
        else
        {
            client.GameId = listing.GameId;
            client.JoinGame();
        }

        StartCoroutine(ConnectForFindGame());
    }

    /// <summary>Holds the connecting slot until the join is done or refused, at most five seconds of frame time.</summary>
    public IEnumerator ConnectForFindGame()
    {
        var client = QuorvaneClient.Instance!;
        yield return EndGameManager.WaitWithTimeout(() => client.ClientId >= 0 || client.LastDisconnectReason != DisconnectReasons.ExitGame);
        if (MatchMaker.InstanceExists)
        {
            MatchMaker.Instance.NotConnecting();
        }
    }

    public override void Reset() => ConnectIcon?.Stop();

    // A row taken back by the list while it connects stops its wait with it; the slot must not stay held by it.
    protected override void OnDisable()
    {
        if (MatchMaker.InstanceExists && ReferenceEquals(MatchMaker.Instance.Connecter, this))
        {
            MatchMaker.Instance.NotConnecting();
        }

        base.OnDisable();
    }
}
