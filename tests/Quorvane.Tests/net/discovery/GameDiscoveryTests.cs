/*
 * Checks how GameDiscovery turns broadcast adverts into the rows of a local games list. Adverts
 * are made by Advert and handed straight to HandlePacket, so no socket is involved, and time comes
 * from the _now field that the tests move by hand. HandlePacket adds or relabels rows, while
 * Update drops the expired ones and refreshes the layout, so expiry and scroll range are checked
 * after an Update.
 */
using System.Net;
using Pellux.Udp;
using VornNet;

namespace Quorvane.Tests.Net.Discovery;

public sealed class GameDiscoveryTests
{
    /// <summary>
    /// The clock that GameDiscovery reads through its delegate; assigning it takes effect at the
    /// next read. xUnit creates a new instance per test, so each test starts at 10.
    /// </summary>
    private float _now = 10f;

    [Fact]
    public void AnOpenAdvertMakesOneRowPerAddressAndLaterAdvertsRelabelIt()
    {
        var discovery = new GameDiscovery(() => _now);

        discovery.HandlePacket(Advert("Alex~Open~3~", "192.168.1.20"));
        _now = 11f;
        // The sender's port differs but the address doesn't, so this refreshes the existing row:
        // the label goes from 3 to 4 players and the time from 10 to 11.
        discovery.HandlePacket(Advert("Alex~Open~4~", "192.168.1.20", port: 50000));

        var row = Assert.Single(discovery.Rows);
        Assert.Equal("192.168.1.20", row.NetAddress);
        Assert.Equal("Alex (4/15)", row.GameName);
        Assert.Equal(11f, row.TimeRecieved);
    }

    /// <summary>
    /// A new row needs "Open" as the second of at least three parts split at "~". "Al~ex~Open~3~"
    /// fails because the tilde in the name moves "ex" into that place; "Alex~Open" fails for want
    /// of a player count.
    /// </summary>
    [Theory]
    [InlineData("Alex~Closed~3~")]
    [InlineData("abc")]
    [InlineData("Alex~Open")]
    [InlineData("Al~ex~Open~3~")]
    [InlineData("")]
    public void AdvertsThatAreNotOpenGamesMakeNoRow(string text)
    {
        var discovery = new GameDiscovery(() => _now);
        discovery.HandlePacket(Advert(text, "192.168.1.20"));
        Assert.Empty(discovery.Rows);
    }

    /// <summary>
    /// Once an address has a row, the second part no longer matters: "Closed" and even "b" update
    /// name, count and time. With fewer than three parts the advert is ignored entirely, so label
    /// and time stay as the first advert set them at 10.
    /// </summary>
    [Theory]
    [InlineData("Alex~Closed~5~", "Alex (5/15)", 12f)]
    [InlineData("Bo~b~7", "Bo (7/15)", 12f)]
    [InlineData("abc", "Alex (3/15)", 10f)]
    [InlineData("Alex~Open", "Alex (3/15)", 10f)]
    public void AKnownAddressIsRefreshedByAnyAdvertOfThreeParts(string text, string label, float time)
    {
        var discovery = new GameDiscovery(() => _now);
        discovery.HandlePacket(Advert("Alex~Open~3~", "192.168.1.20"));
        _now = 12f;

        discovery.HandlePacket(Advert(text, "192.168.1.20"));

        var row = Assert.Single(discovery.Rows);
        Assert.Equal(label, row.GameName);
        Assert.Equal(time, row.TimeRecieved);
    }

    [Fact]
    public void ARowIsKeptThreeSecondsAfterItsLastAdvertAndDroppedTheFrameAfter()
    {
        var discovery = new GameDiscovery(() => _now);
        discovery.HandlePacket(Advert("Alex~Open~3~", "192.168.1.20"));

        // Exactly three seconds after the advert at 10 the row still stands; the limit has to be
        // exceeded, which the next frame at about 13.03 does.
        _now = 13f;
        discovery.Update();
        Assert.Single(discovery.Rows);

        _now += 1f / 30;
        discovery.Update();
        Assert.Empty(discovery.Rows);
    }

    [Fact]
    public void RowsAreLaidOutDownwardsAndTheListScrollsFromTheThirdRow()
    {
        var discovery = new GameDiscovery(() => _now);
        discovery.HandlePacket(Advert("A~Open~1~", "10.0.0.1"));
        discovery.HandlePacket(Advert("B~Open~2~", "10.0.0.2"));
        discovery.Update();
        Assert.Equal(0f, discovery.ScrollMaxY);

        discovery.HandlePacket(Advert("C~Open~3~", "10.0.0.3"));
        // A new row has its place as soon as the packet is handled, before Update runs. Rows start
        // at 0.56 and go down by 0.75, so the third is at 0.56 - 2 * 0.75 = -0.94.
        Assert.Equal(-0.94f, discovery.Rows[2].LocalY, 0.0001f);
        discovery.Update();

        Assert.Equal([0.56f, -0.19f, -0.94f], discovery.Rows.Select(r => MathF.Round(r.LocalY, 4)));
        // Two rows leave the scroll range at 0; the third opens it to 0.57.
        Assert.Equal(0.57f, discovery.ScrollMaxY, 0.0001f);
    }

    [Fact]
    public void AnExpiredRowLetsTheOthersMoveUp()
    {
        var discovery = new GameDiscovery(() => _now);
        discovery.HandlePacket(Advert("A~Open~1~", "10.0.0.1"));
        _now = 12f;
        discovery.HandlePacket(Advert("B~Open~2~", "10.0.0.2"));

        // At 14 the first row is 4 seconds old and goes, while the second is 2 seconds old and
        // stays, moving from -0.19 up to the top place at 0.56.
        _now = 14f;
        discovery.Update();

        Assert.Equal("10.0.0.2", Assert.Single(discovery.Rows).NetAddress);
        Assert.Equal(0.56f, discovery.Rows[0].LocalY);
    }

    private static BroadcastPacket Advert(string text, string address, int port = 47777) =>
        new(text, new IPEndPoint(IPAddress.Parse(address), port));
}
