/*
 * Keeps one region's name, ping server and server array, with null arguments replaced by empty
 * values so that readers need no null checks.
 */
using Quorvane.Core.Localisation;

namespace Quorvane.Net.Regions;

/// <summary>A region with a fixed server list: the custom regions and the one of the older region file.</summary>
public sealed class StaticRegionInfo(string name, StringNames translateName, string pingServer, ServerInfo[] servers) : IRegionInfo
{
    public string Name { get; } = name ?? "";

    public string PingServer { get; } = pingServer ?? "";

    public ServerInfo[] Servers { get; } = servers ?? [];

    public StringNames TranslateName { get; } = translateName;

    /// <summary>
    /// An empty server list passes, since All is true for no elements; one blank Ip fails the whole
    /// region.
    /// </summary>
    public bool Validate() => !string.IsNullOrWhiteSpace(PingServer) && Servers.All(s => !string.IsNullOrWhiteSpace(s.Ip));

    /// <summary>
    /// Builds new ServerInfo objects, so a failure count set on the copy leaves this region's own
    /// alone.
    /// </summary>
    public IRegionInfo Duplicate() =>
        new StaticRegionInfo(Name, TranslateName, PingServer, [.. Servers.Select(s => new ServerInfo(s.Name, s.Ip, s.Port)
        {
            ConnectionFailures = s.ConnectionFailures,
            Players = s.Players,
        })]);

    /// <summary>
    /// Ignores the servers, so a duplicate equals its source; GetHashCode has to stay on the same
    /// ordinal name.
    /// </summary>
    public override bool Equals(object? obj) => obj is IRegionInfo region && string.Equals(Name, region.Name, StringComparison.Ordinal);

    public override int GetHashCode() => Name.GetHashCode(StringComparison.Ordinal);
}
