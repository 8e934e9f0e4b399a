using System.Numerics;
using Engine.Testing;
using Quorvane.Testing.Net;
using Quorvane.Ui.Effects;
using Xunit.Abstractions;

namespace Quorvane.Tests.Ui.Effects;

// Two clients over the fake matchmaker: each owns one player, and only its own player carries a light.
public sealed class PlayerLightTests : IDisposable
{
    private readonly LogCapture _log;
    private readonly FakeMatchmaker _server = new();
    private readonly GameClientHost _host = new("host", "Ann");
    private readonly GameClientHost _joiner = new("joiner", "Bo");

    public PlayerLightTests(ITestOutputHelper output)
    {
        _log = new LogCapture(output).ExpectStoredForLater();
        _host.HostGame(_server);
        _joiner.JoinGame(_server, _host.Client.GameId);
    }

    public void Dispose()
    {
        _joiner.Dispose();
        _host.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void TheOwningClientsPlayerCarriesTheTemplatesLightAtItsColliderAndNoOtherPlayerDoesAndMovesWithoutInterpolationAtThirtyFrames()
    {
        GameClientHost.StepAllUntil(
            () => Both(c => c.Players.Count == 2 && c.LocalPlayer?.MyLight != null),
            "both clients hold both players and their own light",
            _host,
            _joiner);
        _host.Step(3);
        _joiner.Step(3);

        foreach (var client in new[] { _host, _joiner })
        {
            var local = client.LocalPlayer!;
            var light = Assert.IsType<LightSource>(local.MyLight);
            Assert.Same(local.Transform, light.Transform.Parent);
            Assert.Equal(new Vector3(local.ColliderOffset, 0f), light.Transform.LocalPosition);

            // The lobby has no ship, so the light keeps the template's radius.
            Assert.Equal(3f, light.LightRadius);
            Assert.Equal(24, light.VertCount);
            Assert.All(client.Players.Where(p => p != local), p => Assert.Null(p.MyLight));
            Assert.Single(client.World.FindObjectsOfType<LightSource>());

            // The client fixes 30 frames a second, where no frame falls between physics steps to smooth.
            Assert.Equal(30, client.World.TargetFrameRate);
            Assert.False(local.MyPhysics!.Interpolates);
        }
    }

    private bool Both(Func<GameClientHost, bool> condition) => condition(_host) && condition(_joiner);
}
