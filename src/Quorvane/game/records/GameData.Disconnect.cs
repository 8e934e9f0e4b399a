using Engine.Core;
using Engine.Drawing.Text;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using VornNet;

namespace Quorvane.Game.Records;

public sealed partial class GameData
{
    /// <summary>
    /// A player left. During a match its record stays, marked disconnected; in the lobby it goes. Every client runs
    /// this for the same departure, so nothing is marked dirty.
    /// </summary>
    public void HandleDisconnect(PlayerControl player, DisconnectReasons reason)
    {
        if (!EngineObject.Exists(player))
        {
            return;
        }

        var record = GetPlayerById(player.PlayerId);
        if (record == null)
        {
            return;
        }

        if (VornNetClient.Instance is { IsGameStarted: true })
        {
            if (!record.Disconnected)
            {
                record.Disconnected = true;
                TempData.LastDeathReason = DeathReason.Disconnect;
                ShowLeftNotification(record, reason);
            }
        }
        else if (RemovePlayer(record.PlayerId))
        {
            ShowLeftNotification(record, reason);
        }

        RecomputeTaskCounts();
    }

    /// <summary>A participant without a player left: in the lobby, records whose player is gone are dropped.</summary>
    public void HandleDisconnect()
    {
        if (VornNetClient.Instance is { IsGameStarted: true })
        {
            return;
        }

        for (var i = _allPlayers.Count - 1; i >= 0; i--)
        {
            if (_allPlayers[i].Object == null)
            {
                Remove(_allPlayers[i]);
            }
        }
    }

    private void ShowLeftNotification(PlayerInfo record, DisconnectReasons reason)
    {
        if (string.IsNullOrEmpty(record.PlayerName))
        {
            return;
        }

        var popper = World.GetService<INotificationPopper>();
        if (popper == null)
        {
            return;
        }

        // Names are the players' own input: put in literally, so one holding markup cannot restyle the notice.
        var translation = TranslationController.Instance;
        var name = RichText.Literal(record.PlayerName);
        var text = reason switch
        {
            DisconnectReasons.ExitGame => translation.GetString(StringNames.UserLeftGame, name),
            DisconnectReasons.Banned => translation.GetString(StringNames.PlayerWasBannedBy, name, RichText.Literal(HostName())),
            DisconnectReasons.Kicked => translation.GetString(StringNames.PlayerWasKickedBy, name, RichText.Literal(HostName())),
            _ => translation.GetString(StringNames.LeftGameError, name),
        };
        popper.AddItem(text);
    }

    // Without the host's record the participant's own name stands in ("???" until the records give one).
    private string HostName()
    {
        var host = GetHost();
        if (host != null && !string.IsNullOrEmpty(host.PlayerName))
        {
            return host.PlayerName;
        }

        return VornNetClient.Instance?.GetHost()?.PlayerName ?? "???";
    }
}
