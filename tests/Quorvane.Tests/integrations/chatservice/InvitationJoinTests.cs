/*
 * Checks that an invitation, whether a link or a join event from the linked chat service, brings a
 * client into a friend's room at the right moment. In each test _friend hosts on _server, and an
 * InvitationHost plays the invited client, stepped by hand until it joins, is refused or fails.
 * Results are read from three sides: the client's state, its log lines and the messages the
 * matchmaker received. As both clients may talk to the same matchmaker, FriendPort separates their
 * traffic.
 */
using DiscordConnect;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend;
using Quorvane.Services.ChatService;
using Quorvane.Testing.Net;
using VornNet;
using Xunit.Abstractions;

namespace Quorvane.Tests.Integrations.ChatService;

/// <summary>Joining a friend's game from a chat-service invitation, over the fake matchmaker.</summary>
public sealed class InvitationJoinTests(ITestOutputHelper output) : IDisposable
{
    private readonly LogCapture _log = new LogCapture(output).ExpectStoredForLater()
        .Expect(LogLevel.Error, "AuthManager: no pinned server certificate is configured");
    private readonly FakeMatchmaker _server = new();
    private readonly GameClientHost _friend = new("friend", "Fay");

    // The invitation comes with the start (on the command line) and waits for whichever of the login and the region
    // choice ends last: the login ends first when the main menu loads at once and the ping answers late, the region
    // choice first when the ping answers at once and the menu loads late.
    [Theory]
    [InlineData(0, 120)]
    [InlineData(60, 2)]
    public void AnInvitationDuringStartUpWaitsForTheLoginAndTheRegionsThenJoinsTheGame(int menuAfterFrames, int pingFrames)
    {
        // The friend hosts first because the link is built from the id of a room that already
        // exists.
        _friend.HostGame(_server);
        var gameId = _friend.Client.GameId;
        using var invited = new InvitationHost(_server, pingFrames);
        invited.Links.Enqueue(InvitationHost.InvitationFor(gameId));
        var loaded = new List<string>();
        // Subscribing before the menu loads puts each later scene in the list, so a detour through
        // the online menu would show up.
        invited.World.Scenes.SceneLoaded += (name, _) => loaded.Add(name);

        var (loginFirst, regionsFirst) = (false, false);
        for (var frame = 0; !invited.Joining; frame++)
        {
            // The bound turns a join that never starts into a failure with the log attached, not
            // an endless loop.
            Assert.True(frame < 600, "The join never began:\n" + string.Join("\n", invited.Messages));
            // Each pass advances exactly one frame, since LoadMainMenu takes its own step. With
            // menuAfterFrames 60 the menu, and with it the login, is held back until pass 60, long
            // after the ping's 2 frames.
            if (frame == menuAfterFrames)
            {
                invited.LoadMainMenu();
            }
            else
            {
                invited.Host.Step();
            }

            // Only frames before the join are sampled. The flags record that one wait was seen
            // finished while the other was still open, and |= keeps that once seen.
            if (!invited.Joining)
            {
                loginFirst |= invited.LoginFinished && !invited.RegionsReady;
                regionsFirst |= invited.RegionsReady && !invited.LoginFinished;
            }

            // Neither wait may be skipped: the join begins only once both have ended.
            Assert.True(!invited.Joining || (invited.LoginFinished && invited.RegionsReady), "The join began before the login and the region choice ended.");
        }

        // Without this, a change in timing could let both waits end together and the case would
        // pass without testing its order.
        Assert.True(menuAfterFrames == 0 ? loginFirst : regionsFirst, "The case did not wait where it meant to.");
        var client = invited.Client;
        Poll.Until(
            () =>
            {
                invited.Host.Step();
                return client.ClientId > 0 && invited.World.Scenes.ActiveSceneName == VornNetClient.OnlineSceneName;
            },
            "the invited client joined the friend's game and loaded its scene");

        // Straight from the main menu into the game, never back to the online menu on the way.
        Assert.Equal([FrontEnd.MainMenuScene, VornNetClient.OnlineSceneName], loaded);

        Assert.Equal(gameId, client.GameId);
        Assert.Equal(Quorvane.Game.Records.GameModes.OnlineGame, client.GameMode);
        Assert.Equal(MatchMakerModes.Client, client.Mode);
        Assert.Equal(FrontEnd.OnlineMenuScene, client.MainMenuScene);
        // The friend's own messages reach the same matchmaker, so they are dropped by sender port.
        // What is left must be a single join whose payload starts with the game id.
        var joins = _server.ReceivedWithTag(Tags.JoinGame).Where(m => m.From.Port != FriendPort).ToList();
        Assert.Equal(gameId, Assert.Single(joins).Read().ReadInt32());
        Assert.Single(invited.Messages, m => m.StartsWith(InvitationHost.JoiningLine, StringComparison.Ordinal));
        // The raw link must not be logged either, and its query marker would give it away.
        Assert.DoesNotContain(invited.Messages, m => m.Contains("?secret=", StringComparison.Ordinal));
        AssertNoSecretLogged(invited, gameId);
    }

    [Fact]
    public void ASecondInvitationReplacesOneStillWaitingAndOnlyTheSecondJoins()
    {
        _friend.HostGame(_server);
        using var invited = new InvitationHost(_server, pingFrames: 30);
        invited.Links.Enqueue(InvitationHost.InvitationFor(GameCode.GameNameToInt("QQQQ")));
        // The main menu is not loaded yet, so the login has not run. After three frames the first
        // invitation has been picked up but is still waiting, which is the state the second must
        // replace.
        invited.Host.RunFrames(3);
        invited.Links.Enqueue(InvitationHost.InvitationFor(_friend.Client.GameId));
        invited.LoadMainMenu();

        invited.Host.RunUntil(() => invited.Client.ClientId > 0, 900, "the invited client joined the friend's game");

        var joining = Assert.Single(invited.Messages, m => m.StartsWith(InvitationHost.JoiningLine, StringComparison.Ordinal));
        // The line says only that a secret is set, never its value.
        Assert.Equal(InvitationHost.JoiningLine + "(set)", joining);
        Assert.Equal(_friend.Client.GameId, invited.Client.GameId);
        AssertNoSecretLogged(invited, _friend.Client.GameId, GameCode.GameNameToInt("QQQQ"));
    }

    [Fact]
    public void AJoinRequestFromTheLinkedServiceJoinsLikeALink()
    {
        _friend.HostGame(_server);
        using var invited = new InvitationHost(_server, pingFrames: 2);
        invited.LoadMainMenu();
        invited.RunUntilStartedUp();
        DiscordManager.Instance.LoginWithDiscord();
        DiscordManager.Instance.Exchange("code-1", "state-1");
        // Linking runs partly in the fake library, so each check first waits for it to go idle,
        // then looks for the connection.
        invited.Host.RunUntil(() => invited.Library.WaitIdle(TimeSpan.FromSeconds(10)) && DiscordManager.Instance.IsConnected, 60, "the account linked");
        var secret = "join" + DiscordManager.ReverseString(GameCode.IntToGameName(_friend.Client.GameId)!);

        // The event carries the bare secret, in the same form as the link's secret value, so both
        // ways in should end in the same join.
        invited.Library.RaiseEvent(new Event(EventType.ActivityJoin, new EventData { ActivityJoin = new ActivityJoinData { Secret = secret } }));
        invited.Host.RunUntil(() => invited.Client.ClientId > 0, 900, "the invited client joined the friend's game");

        Assert.Contains("DiscordManager: Discord activity join request. Secret=(set)", invited.Messages);
        Assert.Equal(_friend.Client.GameId, invited.Client.GameId);
        AssertNoSecretLogged(invited, _friend.Client.GameId);
    }

    [Fact]
    public void AnInvitationWhileConnectedIsRefusedAndJoinsNothing()
    {
        _log.Expect(LogLevel.Warning, InvitationHost.AlreadyConnectedLine);
        _friend.HostGame(_server);
        // The invited client's own game lives on a second matchmaker. Anything _server gets from a
        // port other than the friend's would then have to come from the invitation.
        using var other = new FakeMatchmaker();
        using var invited = new InvitationHost(_server, pingFrames: 2);
        invited.LoadMainMenu();
        invited.RunUntilStartedUp();

        // Already in a game of its own elsewhere.
        var client = invited.Client;
        client.GameMode = Quorvane.Game.Records.GameModes.LocalGame;
        client.SetEndpoint("127.0.0.1", other.Port);
        client.Connect(MatchMakerModes.HostAndClient);
        invited.Host.RunUntil(() => client.ClientId > 0, 600, "the invited client hosted its own game");
        var ownGame = client.GameId;

        invited.Links.Enqueue(InvitationHost.InvitationFor(_friend.Client.GameId));
        invited.Host.RunFrames(10);

        // The warning proves that the link was handled within the ten frames, so the missing join
        // is a refusal and not just a delay.
        Assert.Single(invited.Messages, m => m == InvitationHost.AlreadyConnectedLine);
        Assert.DoesNotContain(invited.Messages, m => m.StartsWith(InvitationHost.JoiningLine, StringComparison.Ordinal));
        Assert.Equal(ownGame, client.GameId);
        Assert.DoesNotContain(_server.Received, m => m.From.Port != FriendPort);
    }

    [Fact]
    public void AJoinThatFailsGoesBackToTheOnlineMenu()
    {
        _friend.HostGame(_server);
        // The refusal is set after the friend has hosted, so it applies to the invited client's
        // join and not to the friend's own.
        _server.RefuseJoinWith = (int)DisconnectReasons.GameNotFound;
        using var invited = new InvitationHost(_server, pingFrames: 2);
        invited.LoadMainMenu();
        invited.RunUntilStartedUp();

        invited.Links.Enqueue(InvitationHost.InvitationFor(_friend.Client.GameId));
        invited.Host.RunUntil(() => invited.World.Scenes.ActiveSceneName == FrontEnd.OnlineMenuScene, 1200, "the online menu after the refused join");

        Assert.True(invited.Client.ClientId < 0 || invited.Client.Mode == MatchMakerModes.None);
        // Reaching the online menu is not enough: the matchmaker must have received the join it
        // refused.
        Assert.Contains(_server.ReceivedWithTag(Tags.JoinGame), m => m.From.Port != FriendPort);
    }

    // The join secret is "join" and the room code reversed; the room code itself is what the client shows anyway.
    private static void AssertNoSecretLogged(InvitationHost invited, params int[] gameIds)
    {
        // Each id passed is checked, so a replaced invitation's secret must stay out of the log as
        // well.
        foreach (var reversed in gameIds.Select(id => DiscordManager.ReverseString(GameCode.IntToGameName(id)!)))
        {
            Assert.DoesNotContain(invited.Messages, m => m.Contains(reversed, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The port is looked up through the friend's current client id, so the friend must still be
    /// connected when this is read.
    /// </summary>
    private int FriendPort => _server.PeerWithId(_friend.Client.ClientId).EndPoint.Port;

    public void Dispose()
    {
        // The friend's client closes before the matchmaker it is connected to, and the log capture
        // stays open until both are gone.
        _friend.Dispose();
        _server.Dispose();
        _log.Dispose();
    }
}
