using Engine.Testing;
using Pellux;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Client;

/// <summary>
/// The host's own guard on the world it sends a joiner, behind a relay that passes every scene report (as a relay
/// other than the local server may): however often a joiner reports the online scene, it gets every object once.
/// </summary>
public sealed class HostInitialDataTests : IDisposable
{
    private readonly LogCapture _log = new LogCapture().ExpectStoredForLater();
    private readonly LocalServerHost _server = new();
    private readonly GameClientHost _host = new("host", "Ann");
    private RawGameClient? _joiner;

    public void Dispose()
    {
        _joiner?.Dispose();
        _host.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(500)]
    public void AJoinerThatReportsTheOnlineSceneRepeatedlyGetsTheWorldOnce(int reports)
    {
        _host.HostGame(_server, pastBatch: false);
        _joiner = new RawGameClient(_server.Port).Join();
        var id = _joiner.ClientId;
        _host.StepUntil(() => _host.Client.GetClient(id) != null, "the host knows the joiner");

        _host.Deliver([.. Enumerable.Repeat<Action<MessageWriter>>(w => RawGameClient.WriteMessage(w, VornNetClient.SceneChangeFlag, p =>
        {
            p.WritePacked(id);
            p.Write(VornNetClient.OnlineSceneName);
        }), reports)]);
        _host.StepUntil(() => _host.Players.Count == 2, "the host made the joiner's player");
        _host.Step(30);

        var worlds = _joiner.WithTag(Tags.GameDataTo).Count(m =>
        {
            var reader = m.Read();
            reader.ReadInt32();
            reader.ReadPackedInt32();
            return reader.BytesRemaining > 0 && reader.ReadMessage().Tag == VornNetClient.SpawnFlag;
        });
        Assert.Equal(1, worlds);
        Assert.Empty(_log.Unexpected());
    }
}
