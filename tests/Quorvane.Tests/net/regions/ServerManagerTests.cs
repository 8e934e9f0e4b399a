/*
 * Exercises the manager that holds the regions, the current region and the server to dial. The
 * tests follow its start from a saved file or, without one, from a contest of pings between the
 * defaults; then adding, replacing and selecting regions; and moving to another server after a
 * failure. Most of them prepare a RegionHost, call Start, and step the host's frames when a choice
 * needs time. Where the choice is saved, they read the JSON file back to compare it with the
 * manager's state.
 */
using Engine.Core;
using Quorvane.Core.Localisation;
using Quorvane.Client;
using Quorvane.Net.Regions;

namespace Quorvane.Tests.Net.Regions;

public sealed class ServerManagerTests
{
    /// <summary>
    /// Factories rather than instances, so each case gets new regions whose failure counts cannot
    /// leak into another. The keys are the tokens used in MergeCases; "europe" is a static region
    /// that shares a default's name except for case.
    /// </summary>
    private static readonly Dictionary<string, Func<IRegionInfo>> Regions = new(StringComparer.Ordinal)
    {
        ["NA"] = () => new DnsRegionInfo(RegionHost.NaHost, "North America", StringNames.ServerNA, "198.51.100.1"),
        ["EU"] = () => new DnsRegionInfo(RegionHost.EuHost, "Europe", StringNames.ServerEU, "198.51.100.2"),
        ["AS"] = () => new DnsRegionInfo(RegionHost.AsHost, "Asia", StringNames.ServerAS, "198.51.100.3"),
        ["NA-unusable"] = () => new DnsRegionInfo(" ", "North America", StringNames.ServerNA, "198.51.100.1"),
        ["NA-moved"] = () => new DnsRegionInfo("moved.example.test", "North America", StringNames.ServerNA, "198.51.100.9", 22100),
        ["europe"] = () => Static("europe"),
        ["Custom"] = () => Static("Custom"),
        ["Other"] = () => Static("Other"),
    };

    /// <summary>The file's regions and saved index; the merged names and the current region's name.</summary>
    public static TheoryData<string, int, string, string> MergeCases => new()
    {
        { "EU Custom", 1, "North America|Asia|Europe|Custom", "Custom" },
        { "NA europe AS", 1, "North America|europe|Asia", "europe" },
        { "NA-unusable EU AS", 0, "Europe|Asia", "Europe" },
        { "NA-moved EU AS", 0, "North America|Europe|Asia", "North America" },
        { "NA EU AS Custom", -1, "North America|Europe|Asia|Custom", "Custom" },
        { "NA EU AS Custom", 6, "North America|Europe|Asia|Custom", "Asia" },
        { "Custom Other", 1, "North America|Europe|Asia|Custom|Other", "Other" },
    };

    /// <summary>
    /// Missing defaults go in front, so for "EU Custom" North America and Asia come first and
    /// Custom moves from index 1 to 3 but stays current. A region named like a default, in any
    /// case, takes that default's place. An unusable one is dropped without being restored. An
    /// index outside the list wraps around: with four regions, -1 gives 3 (Custom) and 6 gives 2
    /// (Asia).
    /// </summary>
    [Theory]
    [MemberData(nameof(MergeCases))]
    public void CleanAndMergeRestoresDefaultsAndKeepsTheSavedRegionCurrent(string file, int index, string merged, string current)
    {
        using var host = new RegionHost();
        var fileRegions = file.Split(' ').Select(token => Regions[token]()).ToList();

        var (regions, currentIndex) = ServerManager.JsonServerData.CleanAndMerge(index, fileRegions, ServerManager.DefaultRegions);

        Assert.Equal(merged, string.Join("|", regions.Select(r => r.Name)));
        Assert.Equal(current, regions[currentIndex].Name);
        // The merged names look the same whether the file's region or the default was kept, so
        // this case also compares host, fallback address and port.
        if (file.StartsWith("NA-moved", StringComparison.Ordinal))
        {
            var kept = Assert.IsType<DnsRegionInfo>(regions[0]);
            Assert.Equal(("moved.example.test", "198.51.100.9", (ushort)22100), (kept.Fqdn, kept.DefaultIp, kept.Port));
        }
    }

    [Fact]
    public void ALoadedFileSelectsTheSavedRegionAfterDefaultsAreInserted()
    {
        using var host = new RegionHost();
        // Index 1 is Custom in this two-region file; after the merge it is at position 3, so the
        // manager must follow the region and not the number.
        File.WriteAllText(host.JsonPath, RegionFile.Write(1, [Regions["EU"](), Regions["Custom"]()]));

        var manager = host.Start();

        Assert.Equal(ServerManager.UpdateState.Success, manager.State);
        Assert.Equal("Custom", manager.CurrentRegion!.Name);
        Assert.Equal("203.0.113.50", manager.OnlineNetAddress);
        // A restored choice needs no contest, so no ping is sent.
        Assert.Empty(host.Pinger.Pinged);
    }

    /// <summary>
    /// In the first row Asia's 10 arrives too late, so Europe's 40 beats 80. In the second, North
    /// America and Asia tie at 50 and the earlier default wins. In the third, Europe and Asia tie
    /// at 50, ahead of North America's 60.
    /// </summary>
    [Theory]
    [InlineData(80, 40, 10, "Europe", 40)]
    [InlineData(50, 60, 50, "North America", 50)]
    [InlineData(60, 50, 50, "Europe", 50)]
    public void OnFirstRunTheFirstFrameWithAReplyDecidesAndTiesGoToTheEarlierDefault(int naTime, int euTime, int asTime, string chosen, int bestTime)
    {
        using var host = new RegionHost();
        // The second number is the ping time to report; the first sets when the reply appears, so
        // equal values make replies arrive together.
        host.Pinger.Replies[RegionHost.NaIp] = (3, naTime);
        host.Pinger.Replies[RegionHost.EuIp] = (3, euTime);

        // Asia answers faster but later: only the replies present in the deciding frame count.
        host.Pinger.Replies[RegionHost.AsIp] = (asTime == 10 ? 6 : 3, asTime);

        var manager = host.Start();
        // Until a region is chosen there is no server, and the address is an empty string, not
        // null.
        Assert.False(manager.HasServer);
        Assert.Equal("", manager.OnlineNetAddress);
        host.Host.RunUntil(() => manager.State == ServerManager.UpdateState.Success, 10, "a region was chosen");

        Assert.Equal(chosen, manager.CurrentRegion!.Name);
        Assert.True(manager.HasServer);
        Assert.Contains($"Ping time: {chosen} @ {bestTime}", host.Messages);
        Assert.DoesNotContain(host.Messages, m => m.StartsWith("Ping time: Asia @ 10", StringComparison.Ordinal));
        // All three pings are released, including one that had not answered when the choice was
        // made.
        Assert.Equal(3, host.Pinger.Released);
        Assert.Equal(chosen, RegionFile.Read(File.ReadAllText(host.JsonPath)).Regions[RegionFile.Read(File.ReadAllText(host.JsonPath)).Index].Name);
    }

    [Fact]
    public void WithNoReplyWithinThreeSecondsTheFirstDefaultIsChosenAndSaved()
    {
        using var host = new RegionHost();
        var manager = host.Start();
        var waiter = new GameObject("waiter").AddComponent<Probe>();
        var waited = false;
        // Started before any frame runs, so the flag shows when WaitForServers lets a waiting
        // caller continue.
        waiter.StartCoroutine(Wait(manager, () => waited = true));

        // The two runs stop at 2.8 and 3.2 seconds, on either side of the three-second limit,
        // which leaves room for frame length.
        host.Host.RunFor(TimeSpan.FromSeconds(2.8));
        Assert.Equal(ServerManager.UpdateState.Connecting, manager.State);
        Assert.False(waited);
        host.Host.RunFor(TimeSpan.FromSeconds(0.4));

        Assert.Equal(ServerManager.UpdateState.Success, manager.State);
        Assert.True(waited);
        Assert.Equal("North America", manager.CurrentRegion!.Name);
        Assert.Equal(RegionHost.NaIp, manager.OnlineNetAddress);
        // The choice made by time-out is saved like one made by ping, with index 0 for North
        // America.
        Assert.Equal(0, RegionFile.Read(File.ReadAllText(host.JsonPath)).Index);
    }

    [Fact]
    public void AFailureMovesToTheNextServerWithFewerFailuresAndPointsTheClientAtIt()
    {
        using var host = new RegionHost();
        // The client has to exist before the failure is reported, since the manager then writes
        // the next address and port to it.
        var client = new GameObject("GameClient").AddComponent<QuorvaneClient>();
        var manager = host.Start();
        var region = new StaticRegionInfo("Three", StringNames.NoTranslation, "203.0.113.1",
            [new ServerInfo("one", "203.0.113.1", 22023), new ServerInfo("two", "203.0.113.2", 22024), new ServerInfo("three", "203.0.113.3", 22025)]);
        manager.AddOrUpdateRegion(region);

        // The failed server is found by its address. Its count becomes 1 while the others stay at
        // 0, and of those two the one listed first is taken.
        Assert.True(manager.TrackServerFailure("203.0.113.1"));

        Assert.Equal(1, region.Servers[0].ConnectionFailures);
        Assert.Same(region.Servers[1], manager.CurrentServer);
        Assert.Equal(("203.0.113.2", (ushort)22024), (client.NetworkAddress, client.NetworkPort));
        Assert.Contains("Attempting another server: two", host.Messages);
        // No server in the current region has this address, so there is nothing to count and
        // nothing to move to.
        Assert.False(manager.TrackServerFailure("198.18.0.1"));
    }

    [Fact]
    public void AOneServerRegionHasNoOtherServerToOffer()
    {
        using var host = new RegionHost();
        var manager = host.Start();
        manager.AddOrUpdateRegion(Static("Solo"));

        Assert.False(manager.TrackServerFailure("203.0.113.50"));
        // False means only that there is no alternative; the failure is still counted on each
        // call, which gives 2 below.
        Assert.False(manager.TrackServerFailure("203.0.113.50"));
        Assert.Equal(2, manager.CurrentServer!.ConnectionFailures);
    }

    [Fact]
    public void AddOrUpdateRegionIgnoresDefaultNamesAndMovesAReplacedRegionToTheEnd()
    {
        using var host = new RegionHost();
        var manager = host.Start();

        // The name matches the default Europe without regard to case, so the call changes nothing:
        // no file is written and no region becomes current.
        manager.AddOrUpdateRegion(Static("EUROPE"));
        Assert.False(File.Exists(host.JsonPath));
        Assert.Null(manager.CurrentRegion);

        manager.AddOrUpdateRegion(Static("Alpha"));
        manager.AddOrUpdateRegion(Static("Beta"));
        // Matches "Alpha" despite the case. The old entry leaves position 3, Beta moves up into
        // it, and the replacement is appended at 4 and becomes current.
        var replacement = Static("alpha", "203.0.113.77");
        manager.AddOrUpdateRegion(replacement);

        Assert.Equal(["North America", "Europe", "Asia", "Beta", "alpha"], manager.AvailableRegions.Select(r => r.Name));
        Assert.Same(replacement, manager.CurrentRegion);
        Assert.Equal("203.0.113.77", manager.OnlineNetAddress);
        Assert.Contains("Added new region: Alpha", host.Messages);
        Assert.Contains("Updated existing region: alpha", host.Messages);
        var saved = RegionFile.Read(File.ReadAllText(host.JsonPath));
        Assert.Equal((4, "alpha"), (saved.Index, saved.Regions[saved.Index].Name));
    }

    [Fact]
    public void SetRegionChoosesTheServerWithFewestFailuresAndSaves()
    {
        using var host = new RegionHost();
        var manager = host.Start();
        var region = new StaticRegionInfo("Two", StringNames.NoTranslation, "203.0.113.1",
            [new ServerInfo("bad", "203.0.113.1", 22023) { ConnectionFailures = 2 }, new ServerInfo("good", "203.0.113.2", 22023)]);
        manager.AddOrUpdateRegion(region);

        // Selecting compares the failure counts, 2 against 0, so the second server wins although
        // the first is listed earlier.
        manager.SetRegion(region);

        Assert.Equal("good", manager.CurrentServer!.Name);
        Assert.Contains("Selected server: good: 203.0.113.2:22023", host.Messages);
        Assert.Equal(ServerManager.UpdateState.Success, manager.State);
    }

    [Fact]
    public void WithoutConfiguredHostsTheChosenDefaultHasNoServerToDial()
    {
        using var host = new RegionHost();
        // Replaces the configured settings before Start, because the manager builds its default
        // regions from them.
        host.World.SetService(VornNet.OnlineServerSettings.Defaults);
        var manager = host.Start();
        // No ping can decide here, so the run has to outlast the three-second wait before the
        // first default is taken.
        host.Host.RunFor(TimeSpan.FromSeconds(3.2));

        Assert.Equal(ServerManager.UpdateState.Success, manager.State);
        Assert.Equal("North America", manager.CurrentRegion!.Name);
        Assert.False(manager.HasServer);
        Assert.Equal("", manager.OnlineNetAddress);
        // With no host names configured, the resolver must not be asked at all.
        Assert.Equal(0, host.Resolver.Lookups);

        // Nothing worth remembering was chosen, so the next start neither finds a file to refuse nor warns.
        Assert.False(File.Exists(host.JsonPath));
        // The second start happens in the same world and data folder, so it would meet a file left
        // by the first. One frame runs after the old manager is destroyed and before the new one
        // is made.
        EngineObject.Destroy(manager.GameObject);
        host.Host.RunFrames(1);
        var again = host.Start();
        host.Host.RunFor(TimeSpan.FromSeconds(3.2));
        Assert.False(again.HasServer);
        // The messages cover both starts, so neither may have logged the warning.
        Assert.DoesNotContain(host.Messages, m => m.StartsWith("Couldn't load regions", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStartLeavesTheGatewayAloneUnlessTheSettingAsks()
    {
        using var host = new RegionHost();
        var manager = host.Start();

        // A null task shows that no port-mapping cleanup was begun during Start.
        Assert.Null(manager.PortMappingCleanupTask);
    }

    /// <summary>
    /// The regions share one address unless a test passes another, so tests that compare addresses
    /// must give their own.
    /// </summary>
    private static StaticRegionInfo Static(string name, string ip = "203.0.113.50") =>
        new(name, StringNames.NoTranslation, ip, [new ServerInfo(name + "-1", ip, 22023)]);

    /// <summary>
    /// The callback runs only once the nested WaitForServers routine has finished.
    /// </summary>
    private static System.Collections.IEnumerator Wait(ServerManager manager, Action done)
    {
        yield return manager.WaitForServers();
        done();
    }

    /// <summary>
    /// Has no behaviour of its own; it exists so that a coroutine can be started on it.
    /// </summary>
    private sealed class Probe : Behaviour;
}
