using System.Net;
using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;

namespace Quorvane.Net.Regions;

/// <summary>
/// A region whose servers are the addresses of a host name. The lookup starts on the thread pool when the region is
/// made, so the menu never waits on the network; the first read of <see cref="Servers"/> takes its answer, waiting at
/// most <see cref="LookupWait"/>, and a failed, empty or late answer gives the one fallback server.
/// </summary>
public sealed class DnsRegionInfo : IRegionInfo, IEquatable<DnsRegionInfo>
{
    public const ushort DefaultPort = 22023;

    /// <summary>The longest a first read of <see cref="Servers"/> waits for the lookup.</summary>
    public static readonly TimeSpan LookupWait = TimeSpan.FromSeconds(2);

    private readonly Task<IPAddress[]>? _lookup;
    private ServerInfo[]? _cachedServers;

    public DnsRegionInfo(string fqdn, string name, StringNames translateName, string? defaultIp, ushort port = DefaultPort)
    {
        Fqdn = fqdn ?? "";
        Name = name ?? "";
        TranslateName = translateName;
        DefaultIp = defaultIp;
        Port = port == 0 ? DefaultPort : port;
        _lookup = StartLookup(Fqdn);
    }

    private DnsRegionInfo(string fqdn, string name, StringNames translateName, ServerInfo[] servers)
    {
        Fqdn = fqdn;
        Name = name;
        TranslateName = translateName;
        DefaultIp = null;
        Port = DefaultPort;
        _cachedServers = servers;
    }

    public string Name { get; }

    public StringNames TranslateName { get; }

    public string Fqdn { get; set; }

    public string? DefaultIp { get; set; }

    public ushort Port { get; set; }

    public ServerInfo[] Servers
    {
        get
        {
            PopulateServers();
            return _cachedServers!;
        }
    }

    /// <summary>A random server's address, drawn anew on every read.</summary>
    public string PingServer => Servers.Random()?.Ip ?? "";

    public bool Validate() => !string.IsNullOrWhiteSpace(Fqdn);

    public IRegionInfo Duplicate()
    {
        PopulateServers();
        return new DnsRegionInfo(Fqdn, Name, TranslateName, _cachedServers!);
    }

    public bool Equals(DnsRegionInfo? other) => other is not null && string.Equals(Name, other.Name, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is IRegionInfo region && string.Equals(Name, region.Name, StringComparison.Ordinal);

    public override int GetHashCode() => Name.GetHashCode(StringComparison.Ordinal);

    private static Task<IPAddress[]>? StartLookup(string fqdn)
    {
        if (string.IsNullOrWhiteSpace(fqdn))
        {
            return null;
        }

        var resolver = (World.HasCurrent ? World.Current.GetService<IHostResolver>() : null) ?? SystemHostResolver.Instance;
        try
        {
            return Task.Run(() => resolver.ResolveAsync(fqdn));
        }
        catch (Exception ex)
        {
            Log.Warning($"DnsRegionInfo: could not start the lookup of {fqdn}: {ex.Message}");
            return null;
        }
    }

    private void PopulateServers()
    {
        if (_cachedServers != null)
        {
            return;
        }

        IPAddress[]? addresses = null;
        try
        {
            if (_lookup != null && _lookup.Wait(LookupWait) && _lookup.IsCompletedSuccessfully)
            {
                addresses = _lookup.GetAwaiter().GetResult();
            }
        }
        catch (Exception)
        {
            // A failed lookup is answered by the fallback server below.
            addresses = null;
        }

        if (addresses is { Length: > 0 })
        {
            var servers = new ServerInfo[addresses.Length];
            for (var i = 0; i < addresses.Length; i++)
            {
                servers[i] = new ServerInfo($"{Name}-{i}", addresses[i].ToString(), Port);
            }

            _cachedServers = servers;
            return;
        }

        // No answer, a failure or an answer with no address: a region without servers could never be joined.
        _cachedServers = [new ServerInfo(Name ?? "", DefaultIp ?? "", DefaultPort)];
    }
}
