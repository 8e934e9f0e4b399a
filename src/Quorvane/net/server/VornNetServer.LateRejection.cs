using Engine.Diagnostics;

namespace VornNet;

public sealed partial class VornNetServer
{
    // The host refuses a participant after the fact, a straggler at the match start. Left connected, it would stay
    // in the match without a player and the others would keep its player, so it goes as if it had left.
    private void HandleLateRejection(int targetId, DisconnectReasons reason)
    {
        Player? target;
        lock (_clientsLock)
        {
            target = _clients.Find(c => c.Id == targetId);
        }

        if (target == null || target.Id == HostId)
        {
            return;
        }

        Log.Info($"Server closed the connection of client {targetId}, refused late by the host: {reason}");
        CloseWithReason(target.Connection, reason, "Refused by the host");
    }
}
