/*
 * Pins down the two on-disk region formats: the JSON file that RegionFile reads and writes, and
 * the older binary file that OldRegionFile reads. Some tests call those readers directly with text
 * or bytes. Others put a file where the manager looks for it, call RegionHost.Start, and inspect
 * both the manager and the JSON it saved. The expected text is compared byte for byte, so member
 * order, tag spelling and enum numbers are all part of the contract.
 */
using Quorvane.Core.Localisation;
using Quorvane.Net.Regions;

namespace Quorvane.Tests.Net.Regions;

public sealed class RegionFileTests
{
    /// <summary>
    /// Three comma-separated objects without enclosing brackets, so that tests can append further
    /// regions. The fallback addresses must equal those in RegionHost.Settings, and the
    /// TranslateName numbers must follow the StringNames values; 290, for instance, reads back as
    /// ServerEU.
    /// </summary>
    private const string DefaultsJson =
        "{\"$type\":\"DnsRegionInfo, Quorvane\",\"Fqdn\":\"na.example.test\",\"DefaultIp\":\"198.51.100.1\",\"Port\":22023,\"Name\":\"North America\",\"TranslateName\":289}," +
        "{\"$type\":\"DnsRegionInfo, Quorvane\",\"Fqdn\":\"eu.example.test\",\"DefaultIp\":\"198.51.100.2\",\"Port\":22023,\"Name\":\"Europe\",\"TranslateName\":290}," +
        "{\"$type\":\"DnsRegionInfo, Quorvane\",\"Fqdn\":\"as.example.test\",\"DefaultIp\":\"198.51.100.3\",\"Port\":22023,\"Name\":\"Asia\",\"TranslateName\":291}";

    /// <summary>
    /// The saved form of what Custom() builds with its default arguments; 1003 is the number
    /// written for StringNames.NoTranslation.
    /// </summary>
    private const string CustomJson =
        "{\"$type\":\"StaticRegionInfo, Quorvane\",\"Name\":\"Custom\",\"PingServer\":\"203.0.113.7\",\"Servers\":[" +
        "{\"Name\":\"Custom-Master-1\",\"Ip\":\"203.0.113.7\",\"Port\":22023,\"Players\":0,\"ConnectionFailures\":0}],\"TranslateName\":1003}";

    /// <summary>
    /// Index 3 points at the custom region, because the three defaults take positions 0 to 2.
    /// </summary>
    public static readonly string Golden = "{\"CurrentRegionIdx\":3,\"Regions\":[" + DefaultsJson + "," + CustomJson + "]}";

    /// <summary>
    /// Changing the defaults, the "-Master-1" suffix or the port here means changing CustomJson
    /// too.
    /// </summary>
    private static StaticRegionInfo Custom(string name = "Custom", string ip = "203.0.113.7") =>
        new(name, StringNames.NoTranslation, ip, [new ServerInfo(name + "-Master-1", ip, 22023)]);

    [Fact]
    public void DefaultsAndACustomRegionHaveExactBytesAndReadBack()
    {
        using var host = new RegionHost();
        var manager = host.Start();

        // Adding a region also makes it current and saves the file, which is why the text on disk
        // already has index 3 with no call to SetRegion.
        manager.AddOrUpdateRegion(Custom());

        Assert.Equal(Golden, File.ReadAllText(host.JsonPath));
        var (index, regions) = RegionFile.Read(Golden);
        Assert.Equal(3, index);
        Assert.Equal(["North America", "Europe", "Asia", "Custom"], regions.Select(r => r.Name));
        var europe = Assert.IsType<DnsRegionInfo>(regions[1]);
        Assert.Equal(("eu.example.test", "198.51.100.2", (ushort)22023, StringNames.ServerEU), (europe.Fqdn, europe.DefaultIp, europe.Port, europe.TranslateName));
        var custom = Assert.IsType<StaticRegionInfo>(regions[3]);
        Assert.Equal(("203.0.113.7", StringNames.NoTranslation), (custom.PingServer, custom.TranslateName));
        Assert.Equal("Custom-Master-1: 203.0.113.7:22023", Assert.Single(custom.Servers).ToString());
        // Writing the parsed values again must give the same text, so nothing is lost or reordered
        // on a round trip.
        Assert.Equal(Golden, RegionFile.Write(index, regions));
    }

    [Fact]
    public void MemberNamesMatchInAnyCaseAndMissingMembersReadAsEmptyOrZero()
    {
        using var host = new RegionHost();
        // Only the member names vary in case; the "$type" tags keep their exact spelling and stay
        // first in each object.
        const string Text = "{\"currentregionidx\":1,\"REGIONS\":[" +
            "{\"$type\":\"StaticRegionInfo, Quorvane\",\"NAME\":\"Odd\",\"pingserver\":\"203.0.113.9\",\"servers\":[{\"ip\":\"203.0.113.9\",\"PORT\":22100,\"connectionFailures\":2}]}," +
            "{\"$type\":\"DnsRegionInfo, Quorvane\",\"fqdn\":\"x.example.test\"}]}";

        var (index, regions) = RegionFile.Read(Text);

        Assert.Equal(1, index);
        var odd = Assert.IsType<StaticRegionInfo>(regions[0]);
        Assert.Equal(("Odd", "203.0.113.9", (StringNames)0), (odd.Name, odd.PingServer, odd.TranslateName));
        var server = Assert.Single(odd.Servers);
        Assert.Equal(("", "203.0.113.9", (ushort)22100, 0, 2), (server.Name, server.Ip, server.Port, server.Players, server.ConnectionFailures));
        var dns = Assert.IsType<DnsRegionInfo>(regions[1]);
        // Not every missing member reads as empty or zero: an absent DefaultIp is null and an
        // absent Port becomes 22023.
        Assert.Equal(("x.example.test", "", (string?)null, (ushort)22023), (dns.Fqdn, dns.Name, dns.DefaultIp, dns.Port));
    }

    /// <summary>
    /// In order: a tag that is not the first member, a type other than the two region types, a tag
    /// in the wrong case, a tag that is not a string, a port above the 16-bit limit of 65535, text
    /// cut short, and a root that is not an object. Callers rely on one exception type for the lot.
    /// </summary>
    [Theory]
    [InlineData("{\"Regions\":[{\"Name\":\"NoTag\",\"$type\":\"StaticRegionInfo, Quorvane\"}]}")]
    [InlineData("{\"Regions\":[{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"Name\":\"Evil\"}]}")]
    [InlineData("{\"Regions\":[{\"$type\":\"staticregioninfo, quorvane\",\"Name\":\"Case\"}]}")]
    [InlineData("{\"Regions\":[{\"$type\":5}]}")]
    [InlineData("{\"Regions\":[{\"$type\":\"DnsRegionInfo, Quorvane\",\"Port\":70000}]}")]
    [InlineData("{\"Regions\":[")]
    [InlineData("[]")]
    public void ABadFileIsAFormatError(string text) => Assert.Throws<FormatException>(() => RegionFile.Read(text));

    [Fact]
    public void ABadTypeLogsSavesFreshDefaultsAndDropsTheCustomRegions()
    {
        using var host = new RegionHost();
        // The first region is valid and only the second has its tag out of place, which shows that
        // one bad entry rejects the whole file.
        File.WriteAllText(host.JsonPath, "{\"CurrentRegionIdx\":0,\"Regions\":[" + CustomJson + ",{\"Name\":\"Late\",\"$type\":\"StaticRegionInfo, Quorvane\"}]}");
        // With the file refused, the manager chooses by ping as on a first run, and only Europe
        // replies.
        host.Pinger.Replies[RegionHost.EuIp] = (1, 30);

        var manager = host.Start();
        host.Host.RunUntil(() => manager.State == ServerManager.UpdateState.Success, 10, "a region was chosen");

        Assert.Contains(host.Messages, m => m.StartsWith("Couldn't load regions: ", StringComparison.Ordinal));
        Assert.Equal(["North America", "Europe", "Asia"], manager.AvailableRegions.Select(r => r.Name));
        var (index, regions) = RegionFile.Read(File.ReadAllText(host.JsonPath));
        // Europe is at position 1 among the fresh defaults, and that choice has replaced the
        // refused file.
        Assert.Equal(1, index);
        Assert.Equal(["North America", "Europe", "Asia"], regions.Select(r => r.Name));
    }

    /// <summary>Index 0, region "Old" pinged at 203.0.113.5, two servers: "A" at 203.0.113.5:22023 with 1 failure and "B" at 203.0.113.6:22024.</summary>
    public const string OldFileHex =
        "00000000" + "034F6C64" + "0B3230332E302E3131332E35" + "02000000" +
        "0141" + "CB007105" + "0756" + "01000000" +
        "0142" + "CB007106" + "0856" + "00000000";

    [Fact]
    public void TheOldFileIsImportedDeletedAndWrittenAsJson()
    {
        using var host = new RegionHost();
        File.WriteAllBytes(host.OldPath, Convert.FromHexString(OldFileHex));

        var manager = host.Start();

        Assert.False(File.Exists(host.OldPath));
        Assert.Equal(ServerManager.UpdateState.Success, manager.State);
        // The old file's index selects a server within its single region, whereas CurrentRegionIdx
        // selects a region. Index 0 therefore means server A, which stays current although it has
        // one failure and B has none.
        Assert.Equal("A: 203.0.113.5:22023", manager.CurrentServer!.ToString());
        Assert.Contains("Loaded server: A: 203.0.113.5:22023", host.Messages);
        // The imported region is placed after the three defaults, giving index 3, and A's failure
        // count is carried over.
        Assert.Equal(
            "{\"CurrentRegionIdx\":3,\"Regions\":[" + DefaultsJson + ",{\"$type\":\"StaticRegionInfo, Quorvane\",\"Name\":\"Old\",\"PingServer\":\"203.0.113.5\",\"Servers\":[" +
            "{\"Name\":\"A\",\"Ip\":\"203.0.113.5\",\"Port\":22023,\"Players\":0,\"ConnectionFailures\":1}," +
            "{\"Name\":\"B\",\"Ip\":\"203.0.113.6\",\"Port\":22024,\"Players\":0,\"ConnectionFailures\":0}],\"TranslateName\":1003}]}",
            File.ReadAllText(host.JsonPath));
    }

    /// <summary>
    /// The index is four little-endian bytes: the first case is 2, one past the last of two
    /// servers, and the second is -1 as a signed number.
    /// </summary>
    [Theory]
    [InlineData("02000000")]
    [InlineData("FFFFFFFF")]
    public void AnOldFileWhoseIndexIsOutsideItsServersTakesTheFailurePath(string indexHex)
    {
        using var host = new RegionHost();
        // Skipping eight hex digits removes the four index bytes of OldFileHex, so the rest of the
        // file remains valid and only the index can cause the failure.
        File.WriteAllBytes(host.OldPath, Convert.FromHexString(indexHex + OldFileHex[8..]));
        host.Pinger.Replies[RegionHost.NaIp] = (1, 50);

        var manager = host.Start();
        host.Host.RunUntil(() => manager.State == ServerManager.UpdateState.Success, 10, "a region was chosen");

        // The old file is deleted even when its import fails, so a later start does not meet it
        // again.
        Assert.False(File.Exists(host.OldPath));
        Assert.Contains(host.Messages, m => m.StartsWith("Couldn't load regions: ", StringComparison.Ordinal));
        Assert.Equal("North America", manager.CurrentRegion!.Name);
        Assert.Equal(["North America", "Europe", "Asia"], RegionFile.Read(File.ReadAllText(host.JsonPath)).Regions.Select(r => r.Name));
    }

    /// <summary>
    /// The cases are an empty file, one that ends after the region name, one with FF bytes where
    /// the name's length belongs, and one that ends right after its server count with no records
    /// following.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("00000000034F6C64")]
    [InlineData("00000000FFFFFFFFFF0F")]
    [InlineData("00000000034F6C640B3230332E302E3131332E35FFFFFF7F")]
    public void ABrokenOldFileIsAFormatError(string hex) =>
        Assert.Throws<FormatException>(() => OldRegionFile.Read(Convert.FromHexString(hex)));
}
