using Pellux;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Vornnet;

public sealed class FakeMatchmakerTests
{
    // More than the reader pool keeps, so a reader the fake handed back is surely among those taken.
    private const int PoolDrain = 600;

    [Theory]
    [InlineData(Tags.ReportPlayer, "41424344" + "01" + "02")]
    [InlineData(Tags.KickPlayer, "41424344" + "03" + "01")]
    [InlineData(Tags.GameDataTo, "41424344" + "02" + "AABB")]
    public void ARecordedPayloadSurvivesTheReadersItParsedBeingReused(byte tag, string payloadHex)
    {
        using var server = new FakeMatchmaker();
        using var client = new RawGameClient(server.Port);
        client.WaitConnected();
        var payload = Convert.FromHexString(payloadHex);

        // The game list answer comes after the first message has been parsed and answered.
        client.Send(true, w =>
        {
            RawGameClient.WriteMessage(w, tag, m => m.Write(payload));
            RawGameClient.WriteMessage(w, Tags.GetGameListV2, _ => { });
        });
        client.WaitFor(Tags.GetGameListV2, who: "the raw client");

        DrainReaderPool();

        Assert.Equal(payloadHex, Convert.ToHexString(Assert.Single(server.ReceivedWithTag(tag)).Payload));
    }

    [Fact]
    public void ARawMessageKeepsItsPayloadAfterItsReaderIsRecycled()
    {
        var message = new RawGameMessage(Tags.ReportPlayer, Convert.FromHexString("414243440102"), [], SendOption.Reliable);
        var reader = message.Read();
        Assert.Equal(0x44434241, reader.ReadInt32());
        reader.Recycle();

        DrainReaderPool();

        Assert.Equal("414243440102", Convert.ToHexString(message.Payload));
    }

    // Takes readers as the transport does for small messages (each zeroes the buffer it reuses), then gives them back.
    private static void DrainReaderPool()
    {
        var taken = new List<MessageReader>(PoolDrain);
        for (var i = 0; i < PoolDrain; i++)
        {
            taken.Add(MessageReader.GetSized(1));
        }

        foreach (var reader in taken)
        {
            reader.Recycle();
        }
    }
}
