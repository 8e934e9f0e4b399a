namespace Pellux;

public enum IPMode
{
    IPv4 = 0,

    /// <summary>A dual-stack IPv6 socket that also reaches IPv4 peers.</summary>
    IPv6 = 1,
}
