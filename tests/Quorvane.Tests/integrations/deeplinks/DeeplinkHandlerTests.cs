/*
 * Feeds region links to a DeeplinkHandler in a hosted world and checks the region list, the
 * current server and the saved file. Open does the delivery: it registers a receiver holding one
 * link, creates a handler, delivers and then removes the handler, so one test can open several
 * links in turn. The last test calls the command-line parsing directly, without a world.
 */
using Engine.Core;
using Quorvane.Integrations.DeepLinks;
using Quorvane.Services.DeepLinks;
using Quorvane.Tests.Net.Regions;

namespace Quorvane.Tests.Integrations.DeepLinks;

/// <summary>Region links: what is accepted, what changes nothing, and how names are kept.</summary>
public sealed class DeeplinkHandlerTests
{
    /// <summary>
    /// The rows cover upper-case scheme and host, a slash after init, and both ends of the port
    /// range, 0 and 65535. The encoded name decodes to &lt;color=red&gt;X, whose markup must be
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("quorvane://init?serverip=203.0.113.5&serverport=22023&servername=Mine", "Mine", (ushort)22023)]
    [InlineData("QUORVANE://INIT?serverip=203.0.113.5&serverport=0&servername=Caps", "Caps", (ushort)0)]
    [InlineData("quorvane://init/?serverip=203.0.113.5&serverport=65535&servername=%3Ccolor%3Dred%3EX", "<color=red>X", (ushort)65535)]
    public void AWellFormedRegionLinkAddsTheRegionAsWrittenAndMakesItCurrent(string link, string name, ushort port)
    {
        using var host = new RegionHost();
        var servers = host.Start();
        Open(host, link);

        Assert.Equal(name, servers.CurrentRegion?.Name);
        Assert.Equal(("203.0.113.5", port), (servers.CurrentServer?.Ip, servers.CurrentServer?.Port));
        Assert.Contains(servers.AvailableRegions, r => r.Name == name);
        Assert.Contains(name, File.ReadAllText(host.JsonPath), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks one rule. 65536 is one past the largest ushort, host names and three-part
    /// addresses are refused, 256 is too large for an address part, and the last row uses a default
    /// region's name.
    /// </summary>
    [Theory]
    [InlineData("quorvane://init?serverip=203.0.113.5&serverport=65536&servername=Mine")]
    [InlineData("quorvane://init?serverip=203.0.113.5&serverport=port&servername=Mine")]
    [InlineData("quorvane://init?serverip=203.0.113.5&serverport=-1&servername=Mine")]
    [InlineData("quorvane://init?serverip=abc&serverport=22023&servername=Mine")]
    [InlineData("quorvane://init?serverip=play.example.test&serverport=22023&servername=Mine")]
    [InlineData("quorvane://init?serverip=1.2.3&serverport=22023&servername=Mine")]
    [InlineData("quorvane://init?serverip=256.1.1.1&serverport=22023&servername=Mine")]
    [InlineData("quorvane://init?serverip=203.0.113.5&serverport=22023")]
    [InlineData("quorvane://init?serverport=22023&servername=Mine")]
    [InlineData("quorvane://initx?serverip=203.0.113.5&serverport=22023&servername=Mine")]
    [InlineData("quorvane://init?serverip=203.0.113.5&serverport=22023&servername=North America")]
    public void AMalformedOrDefaultNamedRegionLinkChangesNothing(string link)
    {
        using var host = new RegionHost();
        var servers = host.Start();
        // Start-up may still be choosing a region, so it gets 120 frames to settle before the
        // snapshot; otherwise its own change could be blamed on the link.
        host.Host.RunFrames(120);
        var before = (servers.CurrentRegion?.Name, servers.AvailableRegions.Length);

        Open(host, link);

        Assert.Equal(before, (servers.CurrentRegion?.Name, servers.AvailableRegions.Length));
    }

    [Fact]
    public void TheSameNameReplacesTheRegion()
    {
        using var host = new RegionHost();
        var servers = host.Start();
        Open(host, "quorvane://init?serverip=203.0.113.5&serverport=1&servername=Mine");
        Open(host, "quorvane://init?serverip=203.0.113.6&serverport=2&servername=Mine");

        // The name alone identifies a region: the second link differs in address and port, yet
        // leaves one entry holding the new address.
        Assert.Single(servers.AvailableRegions, r => r.Name == "Mine");
        Assert.Equal("203.0.113.6", servers.CurrentServer?.Ip);
    }

    [Fact]
    public void TheCommandLineGivesUpItsLinksAndTheirQueriesDecoded()
    {
        // The scheme matches in any case, and the remaining arguments keep their order. In the
        // query, %20 and + both become spaces, and of the two values for a the first wins, so 3 is
        // ignored.
        string[] args = ["--scene", "MainMenu", "QUORVANE://init?a=1%202&b=x+y&a=3"];
        var links = CommandLineDeepLinkReceiver.TakeLinks(ref args);

        Assert.Equal(["--scene", "MainMenu"], args);
        var query = CommandLineDeepLinkReceiver.ParseQuery(Assert.Single(links));
        Assert.Equal("1 2", query["a"]);
        Assert.Equal("x y", query["b"]);
    }

    private static void Open(RegionHost host, string link)
    {
        var receiver = new CommandLineDeepLinkReceiver([link]);
        // The receiver is registered before the handler exists, and the step lets the handler
        // start before the link is delivered.
        host.World.SetService<IDeepLinkReceiver>(receiver);
        var handler = new GameObject("DeeplinkHandler").AddComponent<DeeplinkHandler>();
        host.Host.Step();
        receiver.DeliverPending();
        // Removing the handler keeps an earlier one from being active when Open is called again in
        // the same world.
        EngineObject.Destroy(handler.GameObject);
        host.Host.Step();
    }
}
