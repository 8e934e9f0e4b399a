using System.Numerics;
using DiscordConnect;
using Engine.Drawing;
using Engine.Testing;
using Quorvane.Frontend.Lobby;
using Quorvane.Services.ChatService;
using Quorvane.Testing.Net;
using Quorvane.Game.Records;
using Xunit.Abstractions;

namespace Quorvane.Tests.Frontend.Lobby;

/// <summary>The lobby's share button over the fake matchmaker and the offline chat-service library.</summary>
public sealed class LobbyShareButtonTests(ITestOutputHelper output) : IDisposable
{
    private readonly LogCapture _log = new LogCapture(output).ExpectStoredForLater();
    private readonly FakeMatchmaker _server = new();
    private readonly List<GameClientHost> _clients = [];

    public static TheoryData<string> Inputs() => ["mouse", "keyboard", "gamepad"];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void ALinkedHostOfAnOnlineGameSeesTheButtonAndItSharesTheLobby(string input)
    {
        var host = Client("host", linked: true);
        host.HostGame(_server);
        MakeOnline(host);

        // The test's online scene has no camera of its own; the button places itself against this one when it shows.
        host.In(() => new Engine.Core.GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().OrthographicSize = 3f);
        var button = ShareButton(host);
        host.StepUntil(() => button.ActiveSelf, "the share button showed");

        switch (input)
        {
            case "mouse":
                var at = host.In(() => button.Transform.Position);
                host.In(() => host.Host.ClickAtWorld(new Vector2(at.X, at.Y)));
                break;
            case "keyboard":
                host.Host.Input.Press(LobbyInput.ShareKey);
                break;
            default:
                host.Host.Input.ConnectGamepad(0);
                host.Host.Input.PressButton(0, LobbyInput.ShareButton);
                break;
        }

        host.Step(2);

        // The desktop has no chat app to hand the invitation to; the failure is only logged.
        Assert.Single(_log.Lines, l => l.Message == "DiscordManager: Failed to share game on Discord: " + ActivitiesManager.AppNotInstalled);
    }

    [Fact]
    public void AJoinerALocalHostAndAnUnlinkedHostSeeNoButtonAndItsKeysDoNothing()
    {
        var onlineHost = Client("host", linked: true);
        onlineHost.HostGame(_server);
        MakeOnline(onlineHost);
        var joiner = Client("joiner", linked: true);
        joiner.JoinGame(_server, onlineHost.Client.GameId);
        MakeOnline(joiner);
        using var otherServer = new FakeMatchmaker();
        var localHost = Client("local", linked: true);
        localHost.HostGame(otherServer);
        using var thirdServer = new FakeMatchmaker();
        var unlinked = Client("unlinked", linked: false);
        unlinked.HostGame(thirdServer);
        MakeOnline(unlinked);

        GameClientHost[] others = [joiner, localHost, unlinked];
        GameClientHost.StepAllUntil(() => ShareButton(onlineHost).ActiveSelf, "the linked online host's button showed", [onlineHost, .. others]);
        foreach (var client in others)
        {
            client.Step(5);
            client.Host.Input.Press(LobbyInput.ShareKey);
            client.Step(2);
            Assert.False(ShareButton(client).ActiveSelf, client.Client.GameMode + " " + client.Client.AmHost);
        }

        Assert.DoesNotContain(_log.Lines, l => l.Message.StartsWith("DiscordManager: Failed to share", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        _server.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Makes the hosted or joined game an online one. The fake matchmaker has no account service in front of it, so
    /// the game is reached as a local one and then told it is online; the counter is refreshed so that the presence
    /// names the lobby's party as it would on entering.
    /// </summary>
    private static void MakeOnline(GameClientHost client) => client.In(() =>
    {
        client.Client.GameMode = GameModes.OnlineGame;
        GameStartManager.Instance.LastPlayerCount = -1;
    });

    private static Engine.Core.GameObject ShareButton(GameClientHost client) =>
        client.In(() => GameStartManager.Instance.ShareOnDiscordButton!);

    /// <summary>A client whose chat-service account is linked, through the login's return, before it joins a lobby.</summary>
    private GameClientHost Client(string name, bool linked)
    {
        var client = new GameClientHost(name, "P" + _clients.Count, lobby: true);
        _clients.Add(client);
        if (!linked)
        {
            return client;
        }

        var library = client.In(() => (FakeChatServiceLibrary)ChatServicePlatform.Library);
        client.In(() =>
        {
            DiscordManager.Instance.LoginWithDiscord();
            DiscordManager.Instance.Exchange("code-" + name, "state-" + name);
        });
        client.StepUntil(() => library.WaitIdle(TimeSpan.FromSeconds(10)) && client.In(() => DiscordManager.Instance.IsConnected), "the chat-service account linked");
        return client;
    }
}
