/*
 * Keeps track of who is in the local game as clients join, rejoin after a match, get kicked or
 * leave. The client list, HostId and GameState change together under _clientsLock, which the join
 * handlers take again while already holding it. GameState steers a join: a new game admits the
 * client at once, an ended one makes it wait for the host, and a running one refuses it. A kick
 * only announces and closes; ClientDisconnect then takes the client off the list and hands the
 * host role on.
 */
using Engine.Diagnostics;
using Pellux;

namespace VornNet;

public sealed partial class VornNetServer
{
    private void HandleJoin(Player player)
    {
        // Released before _clientsLock is taken: HandleKick takes _banLock while holding
        // _clientsLock, so nesting them the other way round here could deadlock.
        lock (_banLock)
        {
            if (_ipBans.Contains(player.Address))
            {
                SendAndRecycle(player, WriteJoinRefusal(DisconnectReasons.Banned));
                return;
            }
        }

        lock (_clientsLock)
        {
            // A repeated JoinGame must not list the client twice, which would double every relay to it.
            if (_clients.Contains(player))
            {
                Log.Info($"Server ignored a second join from client {player.Id}");
                return;
            }

            switch (GameState)
            {
                case GameStates.NotStarted:
                    HandleNewGameJoin(player);
                    break;
                case GameStates.Ended:
                    HandleRejoin(player);
                    break;
                default:
                    SendAndRecycle(player, WriteJoinRefusal(DisconnectReasons.GameStarted));
                    break;
            }
        }
    }

    private void HandleNewGameJoin(Player player)
    {
        lock (_clientsLock)
        {
            // The host's return after a match passes through this check too, which is why
            // HandleRejoin keeps a place free.
            if (_clients.Count >= MaxClients)
            {
                SendLogged(player, WriteJoinRefusal(DisconnectReasons.GameFull), "VornNetServer::HandleNewGameJoin MessageWriter 1 Exception: ");
                return;
            }

            _clients.Add(player);
            // The sender check drops a scene reported twice in one join, so a returning client's
            // reports would be refused without this.
            _senderCheck.ForgetScenes(player.Id);
            // With no host yet, the first client on the list takes the role; otherwise the present
            // host keeps it.
            if (HostId == InvalidHost)
            {
                HostId = _clients[0].Id;
            }

            SendLogged(player, WriteJoinedGame(player), "VornNetServer::HandleNewGameJoin MessageWriter 2 Exception: ");
            BroadcastAndRecycle(WriteSomeoneJoined(player), player);
        }
    }

    // After a match every client joins again; the others wait until the host is back, which then lets them in.
    private void HandleRejoin(Player player)
    {
        lock (_clientsLock)
        {
            if (player.Id == HostId)
            {
                // Set before the others are told, so joins from here on take the new-game path
                // instead of waiting.
                GameState = GameStates.NotStarted;
                HandleNewGameJoin(player);
                foreach (var other in _clients)
                {
                    if (!ReferenceEquals(other, player))
                    {
                        SendLogged(other, WriteJoinedGame(other), "VornNetServer::HandleRejoin Exception: ");
                    }
                }

                return;
            }

            // One place stays free for the host.
            if (_clients.Count >= MaxClients - 1)
            {
                // With MaxClients at 10, nine clients can wait and a tenth is refused; the host
                // then finds a count of 9 and gets in.
                SendLogged(player, WriteJoinRefusal(DisconnectReasons.GameFull), "VornNetServer::HandleRejoin MessageWriter Exception: ");
                return;
            }

            _clients.Add(player);
            _senderCheck.ForgetScenes(player.Id);
            SendLogged(player, WriteWaitForHost(player), "VornNetServer::HandleRejoin MessageWriter Exception: ");
            BroadcastAndRecycle(WriteSomeoneJoined(player), player);
        }
    }

    private void HandleEndGame(Player sender, MessageReader message)
    {
        if (sender.Id != HostId)
        {
            Log.Warning("Reset request rejected from: " + sender.Id);
            return;
        }

        lock (_clientsLock)
        {
            GameState = GameStates.Ended;
            // Sent before the list is cleared, as the list is what relays go to. Clearing it makes
            // each client join again, through HandleRejoin.
            BroadcastCopy(message, SendOption.Reliable, excluded: null);
            _clients.Clear();
        }

        // The roles were the match's; until the next role call nobody may act as an impostor.
        _senderCheck.ForgetImpostors();
    }

    private void HandleKick(int targetId, bool ban)
    {
        Player? target;
        lock (_clientsLock)
        {
            target = _clients.Find(c => c.Id == targetId);
            if (target == null)
            {
                // The target may have left before the host's request arrived; then nothing is
                // banned or announced.
                return;
            }

            if (ban)
            {
                lock (_banLock)
                {
                    // Bans go by address, so HandleJoin also refuses a new connection from there
                    // under another client id.
                    _ipBans.Add(target.Address);
                }
            }

            var kick = MessageWriter.Get(SendOption.Reliable);
            new KickPlayerMessage(LocalGameId, targetId, ban).Write(kick);
            // The target is still listed here, so it is told of its own kick along with the
            // others.
            BroadcastAndRecycle(kick, excluded: null);
        }

        // Closed here rather than trusted to leave; the reason rides on the disconnect as well, since the kick
        // message is not resent once the connection is gone. The close ends in ClientDisconnect.
        Log.Info($"Server closed the connection of client {targetId}, {(ban ? "banned" : "kicked")}");
        CloseWithReason(target.Connection, ban ? DisconnectReasons.Banned : DisconnectReasons.Kicked, ban ? "Banned by the host" : "Kicked by the host");
    }

    private void ClientDisconnect(Player client)
    {
        // A client can get here twice, through its RemoveGame message and through its connection
        // closing; only the first call goes on.
        if (!client.MarkLeft())
        {
            return;
        }

        Log.Info("Server DC client " + client.Id);
        lock (_clientsLock)
        {
            var nextHost = HostId;
            if (client.Id == HostId)
            {
                // Takes the earliest joined of the remaining clients: if host 1 leaves the list 1,
                // 4, 7, client 4 becomes host.
                var other = _clients.Find(c => !ReferenceEquals(c, client));
                if (other != null)
                {
                    nextHost = other.Id;
                }
            }

            // The removal message names the next host, so the choice has to be made before this is
            // written.
            var removal = MessageWriter.Get(SendOption.Reliable);
            new RemovePlayerMessage(LocalGameId, client.Id, nextHost, DisconnectReasons.ExitGame).Write(removal);
            BroadcastAndRecycle(removal, excluded: null);

            _clients.Remove(client);
            _connected.Remove(client);
            client.Connection.Disconnect("Left the game");
            HostId = nextHost;
        }
    }
}
