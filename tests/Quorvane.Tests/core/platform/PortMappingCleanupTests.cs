using Pellux.Testing;
using Pellux.UPnP;
using Quorvane.Core.Platform;

namespace Quorvane.Tests.Core.Platform;

public sealed class PortMappingCleanupTests
{
    // This device reaches the loopback gateway from 127.0.0.1.
    private const string ThisDevice = "127.0.0.1";

    [Fact]
    public async Task RemovesTheMappingOf22024Then22023()
    {
        using var gateway = OwnMappings();

        await PortMappingCleanup.Start(Settings(gateway)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(
            ["22024", "22024", "22023", "22023"],
            gateway.SoapRequests.Select(r => Port(r.Body)));
        Assert.Equal([22024, 22023], gateway.SoapRequestsOf("DeletePortMapping").Select(FakeUPnPGateway.ExternalPortOf));
    }

    [Fact]
    public async Task AFailedRemovalDoesNotStopTheNext()
    {
        using var gateway = OwnMappings();
        gateway.SoapStatus = 500;

        await PortMappingCleanup.Start(Settings(gateway)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(2, gateway.SoapRequestsOf("DeletePortMapping").Count);
    }

    // Another device on the network may hold the game ports; its mappings are not this device's to remove.
    [Theory]
    [InlineData("192.168.1.77", ThisDevice, new[] { 22023 })]
    [InlineData(ThisDevice, "192.168.1.77", new[] { 22024 })]
    [InlineData("192.168.1.77", "192.168.1.78", new int[0])]
    [InlineData(null, ThisDevice, new[] { 22023 })]
    [InlineData(null, null, new int[0])]
    public async Task OnlyMappingsThatForwardToThisDeviceAreRemoved(string? client22024, string? client22023, int[] removed)
    {
        using var gateway = new FakeUPnPGateway();
        if (client22024 != null)
        {
            gateway.PortMappings[22024] = client22024;
        }

        if (client22023 != null)
        {
            gateway.PortMappings[22023] = client22023;
        }

        await PortMappingCleanup.Start(Settings(gateway)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal([22024, 22023], gateway.SoapRequestsOf("GetSpecificPortMappingEntry").Select(FakeUPnPGateway.ExternalPortOf));
        Assert.Equal(removed, gateway.SoapRequestsOf("DeletePortMapping").Select(FakeUPnPGateway.ExternalPortOf));
    }

    private static FakeUPnPGateway OwnMappings()
    {
        var gateway = new FakeUPnPGateway();
        gateway.PortMappings[22024] = ThisDevice;
        gateway.PortMappings[22023] = ThisDevice;
        return gateway;
    }

    [Fact]
    public async Task SilentNetworkEndsQuietly()
    {
        using var gateway = new FakeUPnPGateway { SsdpReplies = [] };

        await PortMappingCleanup.Start(Settings(gateway, deadlineMs: 250)).WaitAsync(TimeSpan.FromSeconds(10));

        // The search is in the gateway's socket once sent, but a loaded machine may not have run its receive loop yet.
        FakeUPnPGateway.WaitUntil(() => gateway.Searches.Count > 0, "the search reached the gateway");
        Assert.Single(gateway.Searches);
        Assert.Empty(gateway.Requests);
    }

    private static string Port(string body)
    {
        var start = body.IndexOf("<NewExternalPort>", StringComparison.Ordinal) + "<NewExternalPort>".Length;
        return body[start..body.IndexOf('<', start)];
    }

    // The deadline only bounds the wait for the gateway's answer (a reply ends it at once), so it can be generous: a
    // loaded machine has taken over two seconds to deliver the reply.
    private static UPnPSettings Settings(FakeUPnPGateway gateway, int deadlineMs = 8000) => new()
    {
        SearchTarget = gateway.SsdpEndPoint,
        ResponseDeadline = TimeSpan.FromMilliseconds(deadlineMs),
        WaitSlice = TimeSpan.FromMilliseconds(50),
    };
}
