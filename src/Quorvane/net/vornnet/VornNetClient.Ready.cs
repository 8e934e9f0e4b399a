namespace VornNet;

public abstract partial class VornNetClient
{
    /// <summary>
    /// Host, at the match start: whether every participant has reported ready. Once <paramref name="waitedSeconds"/>
    /// reaches <paramref name="limitSeconds"/>, each one still not ready is refused late with reason Error, counted
    /// as ready and handled as gone, so the match starts without it.
    /// </summary>
    protected bool CheckReadiness(float waitedSeconds, float limitSeconds)
    {
        var allReady = true;
        lock (_allClients)
        {
            // By index: the departure runs under this lock, and its clean-up takes the lock again on this thread.
            for (var i = 0; i < _allClients.Count; i++)
            {
                var client = _allClients[i];
                if (client.IsReady)
                {
                    continue;
                }

                if (waitedSeconds < limitSeconds)
                {
                    allReady = false;
                    continue;
                }

                SendLateRejection(client.Id, DisconnectReasons.Error);
                client.IsReady = true;
                OnPlayerLeft(client, DisconnectReasons.Error);
            }
        }

        return allReady;
    }
}
