namespace Pellux.Udp;

/// <summary>The timing an owner gives its connections, set as soon as it holds one and before sending on it.</summary>
/// <param name="KeepAliveInterval">Ms between keep-alive ticks.</param>
/// <param name="DisconnectTimeout">Age in ms at which an unacknowledged reliable datagram ends the connection.</param>
/// <param name="ResendPingMultiplier">Scales the round-trip estimate into the first resend delay and each delay into the next.</param>
/// <param name="ResendTimeout">A fixed first resend delay in ms; 0 derives it from the round-trip estimate.</param>
public readonly record struct UdpConnectionTimings(int KeepAliveInterval, int DisconnectTimeout, float ResendPingMultiplier, int ResendTimeout)
{
    public static UdpConnectionTimings Defaults => new(1500, 5000, 2.0f, 0);

    /// <summary>The network client's connection to a matchmaking or local game server.</summary>
    public static UdpConnectionTimings GameConnection => new(1000, 7500, 1.2f, 0);

    /// <summary>Each client connection of the local game server.</summary>
    public static UdpConnectionTimings LocalServerConnection => new(1500, 6000, 1.5f, 0);

    /// <summary>The front end's announcement request.</summary>
    public static UdpConnectionTimings AnnouncementRequest => new(1500, 5000, 1.0f, 1000);

    public void ApplyTo(UdpConnection connection)
    {
        connection.DisconnectTimeout = DisconnectTimeout;
        connection.ResendPingMultiplier = ResendPingMultiplier;
        connection.ResendTimeout = ResendTimeout;
        connection.KeepAliveInterval = KeepAliveInterval;
    }
}
