using System.Net;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Frontend;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.Online;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Frontend.Online;

/// <summary>The create panel's confirm against the fake matchmaker over loopback.</summary>
public sealed class CreateGameConfirmTests : IDisposable
{
    private readonly LogCapture _log = new LogCapture()
        .ExpectStoredForLater()
        .Expect(LogLevel.Warning, "DisconnectPopup menu found, restore after new scene.");

    private readonly FakeMatchmaker _server = OnGamePort();
    private readonly GameClientHost _client = new("creator", "Ann");

    public CreateGameConfirmTests() =>
        _client.World.SetService(OnlineServerSettings.Defaults with { OnlineGamePort = (ushort)_server.EndPoint.Port });

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void ConfirmHostsOnTheGamePortWithTheSavedHostOptionsAndFreesTheSlot()
    {
        _client.In(() => _client.World.Scenes.LoadScene(FrontEnd.OnlineMenuScene));
        _client.Step(2);
        OnlineSignIn.Guest(_client, _log);

        // The record's port is not the one games are created on.
        OnlineSignIn.ChooseServer(_client, _server.EndPoint.Address.ToString(), 4000);
        _client.In(() => GameOptionsFiles.GameHostOptions = new GameOptionsData { MaxPlayers = 7, NumImpostors = 2, MapId = 2 });
        var panel = _client.In(() => _client.World.FindObjectOfType<CreateGameOptions>(includeInactive: true)!);
        _client.In(panel.Show);
        _client.Host.RunFor(TimeSpan.FromSeconds(0.4));

        _client.In(panel.Confirm);
        Assert.Same(panel, _client.In(() => MatchMaker.Instance).Connecter);
        _client.StepUntil(() => _client.Client.ClientId > 0 && _client.World.Scenes.ActiveSceneName == VornNetClient.OnlineSceneName, "the created game was joined");

        var host = HostGameMessage.Read(_server.WaitForTag(Tags.HostGame).Single().Read());
        var options = GameOptionsData.FromBytes(host.Options);
        Assert.Equal((7, 2, (byte)2), (options.MaxPlayers, options.NumImpostors, options.MapId));
        Assert.Equal((GameModes.OnlineGame, FrontEnd.OnlineMenuScene), (_client.Client.GameMode, _client.Client.MainMenuScene));
        Assert.Equal(MatchMakerModes.HostAndClient, _client.Client.Mode);
        Assert.Equal(_server.NextGameId - 1, _client.Client.GameId);
    }

    // The matchmaking servers' game port is deployment data: here the fake matchmaker's own free loopback port, so
    // no test holds the real one, which a copy of the app on this machine may be using.
    private static FakeMatchmaker OnGamePort() => new(new IPEndPoint(IPAddress.Loopback, 0));
}
