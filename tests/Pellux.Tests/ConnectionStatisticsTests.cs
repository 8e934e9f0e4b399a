/*
 * Checks how reliable and unreliable sends add to the message and byte counters, and that a send
 * counts as fragmentable only above 1200 bytes in total.
 */
namespace Pellux.Tests;

public sealed class ConnectionStatisticsTests
{
    [Theory]
    [InlineData(1200, 0)]
    [InlineData(1201, 1)]
    public void SendsLongerThanTheMtuCountAsFragmentable(int totalLength, int fragmentable)
    {
        var statistics = new ConnectionStatistics();
        statistics.LogReliableSend(0, totalLength);
        statistics.LogUnreliableSend(totalLength - 1, totalLength);
        // Both sends have the same total length, so 1201 counts twice and 1200 not at all.
        Assert.Equal(2 * fragmentable, statistics.FragmentableMessagesSent);
        Assert.Equal(1, statistics.ReliableMessagesSent);
        Assert.Equal(1, statistics.UnreliableMessagesSent);
        // Data bytes sum the first arguments: 0 from the reliable send plus totalLength - 1.
        Assert.Equal(totalLength - 1, statistics.DataBytesSent);
        Assert.Equal(2L * totalLength, statistics.TotalBytesSent);
    }
}
