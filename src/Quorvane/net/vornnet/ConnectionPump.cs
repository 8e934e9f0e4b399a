using Pellux.Udp;

namespace VornNet;

/// <summary>Drives the resends of a short exchange's connection from the main thread.</summary>
public static class ConnectionPump
{
    /// <summary>
    /// Resends what <paramref name="connection"/> owes; nothing for none. Pass a local copy: the connection's handlers
    /// run on transport threads and may end and dispose it at any moment, and one disposed between the caller's read
    /// and this call is passed over.
    /// </summary>
    public static void Resend(TellurUdpClientConnection? connection)
    {
        if (connection == null)
        {
            return;
        }

        try
        {
            connection.ResendPacketsIfNeeded();
        }
        catch (ObjectDisposedException)
        {
            // Ended on a transport thread between the caller's read and the pump.
        }
    }
}
