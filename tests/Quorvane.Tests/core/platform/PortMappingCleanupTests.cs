using Pellux.Testing;
using Pellux.UPnP;
using Quorvane.Core.Platform;

namespace Quorvane.Tests.Core.Platform;

public sealed class PortMappingCleanupTests
{
    [Fact]
    public async Task RemovesTheMappingOf22024Then22023()
    {
        using var gateway = new FakeUPnPGateway();

        await PortMappingCleanup.Start(Settings(gateway)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(
            ["22024", "22023"],
            gateway.SoapRequests.Select(r => Port(r.Body)));
    }

    [Fact]
    public async Task AFailedRemovalDoesNotStopTheNext()
    {
        using var gateway = new FakeUPnPGateway { SoapStatus = 500 };

        await PortMappingCleanup.Start(Settings(gateway)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(2, gateway.SoapRequests.Count);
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
