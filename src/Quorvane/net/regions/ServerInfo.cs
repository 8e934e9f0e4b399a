namespace Quorvane.Net.Regions;

/// <summary>One game server of a region. Two are equal when their address and port are.</summary>
public sealed class ServerInfo(string name, string ip, ushort port) : IEquatable<ServerInfo>
{
    public string Name { get; } = name;

    public string Ip { get; } = ip;

    public ushort Port { get; } = port;

    /// <summary>A load figure used only to order servers; only the region file sets it.</summary>
    public int Players { get; set; }

    public int ConnectionFailures { get; set; }

    public bool Equals(ServerInfo? other) =>
        other is not null && string.Equals(Ip, other.Ip, StringComparison.Ordinal) && Port == other.Port;

    public override bool Equals(object? obj) => Equals(obj as ServerInfo);

    public override int GetHashCode() => Ip.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => $"{Name}: {Ip}:{Port}";
}
