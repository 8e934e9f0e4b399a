/*
 * Checks how a DNS-named region turns its host name into server records. Each test builds a
 * RegionHost first, sets what its fake resolver answers, then reads Servers on a new
 * DnsRegionInfo. The cases cover a failed, empty, multi-address and hanging lookup, and what a
 * duplicate shares with its source.
 */
using Quorvane.Core.Localisation;
using Quorvane.Net.Regions;

namespace Quorvane.Tests.Net.Regions;

public sealed class DnsRegionInfoTests
{
    [Theory]
    [InlineData("unknown.example.test")]
    [InlineData("empty.example.test")]
    public void AFailedOrEmptyLookupGivesTheFallbackServer(string fqdn)
    {
        // The unknown host has no entry in Answers and the empty one has an entry without
        // addresses, yet both must end in the same fallback.
        using var host = new RegionHost();
        host.Resolver.Answers["empty.example.test"] = [];

        var region = new DnsRegionInfo(fqdn, "Moon", StringNames.NoTranslation, "198.51.100.40", 22100);

        var server = Assert.Single(region.Servers);
        // The fallback server listens on 22023 even though the region was built with port 22100;
        // that port applies only to resolved addresses.
        Assert.Equal(("Moon", "198.51.100.40", (ushort)22023), (server.Name, server.Ip, server.Port));
        Assert.Equal("198.51.100.40", region.PingServer);
    }

    [Fact]
    public void EachAddressBecomesAServerNamedByItsPosition()
    {
        using var host = new RegionHost();
        host.Resolver.Answers["many.example.test"] = ["192.0.2.1", "192.0.2.2"];

        var region = new DnsRegionInfo("many.example.test", "Many", StringNames.NoTranslation, "198.51.100.40", 22100);

        Assert.Equal(["Many-0: 192.0.2.1:22100", "Many-1: 192.0.2.2:22100"], region.Servers.Select(s => s.ToString()));
        Assert.Equal(1, host.Resolver.Lookups);
    }

    [Fact]
    public void ALookupThatNeverAnswersCostsTheWaitOnceAndThenTheFallbackIsCached()
    {
        using var host = new RegionHost();
        host.Resolver.Hanging.Add("slow.example.test");
        var region = new DnsRegionInfo("slow.example.test", "Slow", StringNames.NoTranslation, "198.51.100.41");

        var first = region.Servers;
        var second = region.Servers;

        // The last constructor argument supplies this address, since the lookup yields none.
        Assert.Equal("198.51.100.41", Assert.Single(first).Ip);
        Assert.Same(first, second);
    }

    [Fact]
    public void ADuplicateSharesTheServerRecords()
    {
        using var host = new RegionHost();
        var region = new DnsRegionInfo(RegionHost.EuHost, "Europe", StringNames.ServerEU, "198.51.100.2");

        var copy = (DnsRegionInfo)region.Duplicate();
        copy.Servers[0].ConnectionFailures++;

        Assert.Equal(1, region.Servers[0].ConnectionFailures);
        // The copy carries the server list but no default address, and must still validate and
        // compare equal.
        Assert.Equal((RegionHost.EuHost, (string?)null), (copy.Fqdn, copy.DefaultIp));
        Assert.True(copy.Validate());
        Assert.Equal(region, copy);
    }
}
