/*
 * Runs real game clients against one local server and checks what the chat window and its kick
 * panel do on each side. Most tests start with Lobby, which hosts with one client, joins with a
 * second, waits until both hold complete records of both players and only then builds the chat
 * windows; the tests set in a match call GiveChats themselves. Code that touches a client's world
 * goes through In, StepAllUntil runs several clients until a condition holds, and Deliver with Rpc
 * gives a client messages written by hand, so its receiving side can be tested apart from a
 * well-behaved sender.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Chat;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;
using Quorvane.Ui.Widgets;
using VornNet;
using Xunit.Abstractions;

namespace Quorvane.Tests.Chat;

/// <summary>Chat lines, kicks, bans and vote-kicks between clients over the real local game server.</summary>
public sealed class ChatOverNetworkTests : IDisposable
{
    /// <summary>
    /// Tests name the warnings they provoke with Expect before the step that causes them, then
    /// search the same capture for the exact text. Tests built on StartedMatch use match.Log
    /// instead.
    /// </summary>
    private readonly LogCapture _log;
    private readonly LocalServerHost _server = new();
    /// <summary>
    /// Filled by Side in the order of creation. Clients that belong to a StartedMatch are not in
    /// it; the match's own using releases those.
    /// </summary>
    private readonly List<GameClientHost> _clients = [];

    private readonly ITestOutputHelper _output;

    public ChatOverNetworkTests(ITestOutputHelper output)
    {
        _output = output;
        _log = new LogCapture(output);
    }

    public void Dispose()
    {
        // Goes backwards so that the newest client leaves first and the host, which Lobby and the
        // four-player test create first, leaves last. The server has to outlive its clients, and
        // the log goes last so it can still take what the others write while closing.
        for (var i = _clients.Count - 1; i >= 0; i--)
        {
            _clients[i].Dispose();
        }

        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void FreeAndQuickLinesReachTheOtherChatAndTheSenderKeepsItsOwn()
    {
        var (host, joiner) = Lobby();
        host.In(() => Assert.True(PlayerControl.LocalPlayer!.RpcSendChat("<b>hello</b>")));
        var quick = new QuickChatNetData();
        quick.SetPhrase(StringNames.QCResYes);
        // The typed text and the phrase differ on purpose. The sender's own bubble keeps "my own
        // words", while only the phrase travels, so the host shows "Yes.".
        joiner.In(() => Assert.True(PlayerControl.LocalPlayer!.RpcSendQuickChat("my own words", quick)));
        GameClientHost.StepAllUntil(() => Lines(host).Count == 2 && Lines(joiner).Count == 2, "both lines reached both chats", host, joiner);

        // Each side adds its own line at once, so the two may stand in either order.
        Assert.Equal([(ChatBubbleLayout.Left, "Yes."), (ChatBubbleLayout.Right, "hello")], Lines(host).OrderBy(l => l.Item1));
        Assert.Equal([(ChatBubbleLayout.Left, "hello"), (ChatBubbleLayout.Right, "my own words")], Lines(joiner).OrderBy(l => l.Item1));
    }

    // Only the local participant's platform is known, so only its own bubbles pass a platform to the icon beside
    // the name; the icon stays hidden for any platform.
    [Fact]
    public void EveryBubbleHasAHiddenPlatformIconBesideItsName()
    {
        var (host, joiner) = Lobby();
        joiner.In(() => Assert.True(PlayerControl.LocalPlayer!.RpcSendChat("hi")));
        // Waiting here fixes the order of the host's bubbles: the joiner's line comes first and
        // the host's own second. The layouts below are compared unsorted and rely on it.
        GameClientHost.StepAllUntil(() => Lines(host).Count == 1, "the joiner's line reached the host", host, joiner);
        host.In(() => Assert.True(PlayerControl.LocalPlayer!.RpcSendChat("mine")));

        host.In(() =>
        {
            var bubbles = Chat(host).Bubbles.Cast<ChatBubble>().ToList();
            Assert.Equal([ChatBubbleLayout.Left, ChatBubbleLayout.Right], bubbles.Select(b => b.Layout));
            Assert.All(bubbles, b => Assert.Same(b.NameText, b.PlatformIcon!.Tr));
            Assert.All(bubbles, b => Assert.False(b.PlatformIcon!.Sr!.Visible));
            // The host holds a platform for itself and -1 for the joiner, so the hidden icon above
            // was checked once with a known platform and once without.
            Assert.NotEqual(-1, host.Client.GetClient(host.Client.ClientId)!.PlatformId);
            Assert.Equal(-1, host.Client.GetClient(joiner.Client.ClientId)!.PlatformId);
        });
    }

    [Fact]
    public void AnUnreadableQuickChatCostsOnlyItsOwnLine()
    {
        _log.Expect(LogLevel.Warning, "dropped a quick-chat line");
        var (host, joiner) = Lobby();
        // A hand-written call is addressed to a player object by its net id. Using the host's id
        // makes the joiner take the line as the host's, hence the Left bubbles.
        var hostPlayer = host.In(() => PlayerControl.LocalPlayer!.NetId);
        // Both messages go in one delivery, the unreadable one first. If its failure spread beyond
        // its own handling, "still here" would be lost with it.
        joiner.Deliver(
            s => Rpc(s, hostPlayer, RpcCalls.SendQuickChat, p => p.Write(new byte[] { 2, 9 })),
            s => Rpc(s, hostPlayer, RpcCalls.SendChat, p => p.Write("still here")));

        Assert.Equal([(ChatBubbleLayout.Left, "still here")], Lines(joiner));
        _log.AssertLogged(LogLevel.Warning, "who has no record");
    }

    [Fact]
    public void AReceivedLineLosesItsTagsEvenWhenItsSenderKeptThem()
    {
        var (host, joiner) = Lobby();
        var hostPlayer = host.In(() => PlayerControl.LocalPlayer!.NetId);
        // Bypasses RpcSendChat, so the tags really are in the message and only the receiving side
        // can take them out.
        joiner.Deliver(s => Rpc(s, hostPlayer, RpcCalls.SendChat, p => p.Write("<color=red>big</color> news")));

        Assert.Equal([(ChatBubbleLayout.Left, "big news")], Lines(joiner));
    }

    // The box holds 100 characters: a longer line is cut where it is sent, and one that comes longer is dropped.
    [Fact]
    public void ALineOverTheBoxsHundredCharactersIsCutOnSendAndDroppedOnReceipt()
    {
        _log.Expect(LogLevel.Warning, "PlayerControl: cut a chat line of 130 characters to 100")
            .Expect(LogLevel.Warning, "PlayerControl: dropped a chat line of 30000 characters from player 0");
        var (host, joiner) = Lobby();
        // Thirteen characters ten times make the 130 of the expected warning. The first 100 are
        // seven whole repeats, 91 characters, and then "012345678".
        var longLine = string.Concat(Enumerable.Repeat("0123456789abc", 10));
        host.In(() => Assert.True(PlayerControl.LocalPlayer!.RpcSendChat(longLine)));
        GameClientHost.StepAllUntil(() => Lines(joiner).Count == 1, "the cut line reached the joiner", host, joiner);
        Assert.Equal([(ChatBubbleLayout.Left, longLine[..100])], Lines(joiner));
        // The sender's own bubble shows the cut line too, so both sides read the same text.
        Assert.Equal([(ChatBubbleLayout.Right, longLine[..100])], Lines(host));

        var hostPlayer = host.In(() => PlayerControl.LocalPlayer!.NetId);
        // Neither message passes through the cut in RpcSendChat. The one of 30000 characters is
        // dropped whole, not shortened, and the one of exactly 100 still gets in, which makes the
        // limit inclusive.
        joiner.Deliver(
            s => Rpc(s, hostPlayer, RpcCalls.SendChat, p => p.Write(new string('x', 30_000))),
            s => Rpc(s, hostPlayer, RpcCalls.SendChat, p => p.Write(new string('y', 100))));

        Assert.Equal([(ChatBubbleLayout.Left, longLine[..100]), (ChatBubbleLayout.Left, new string('y', 100))], Lines(joiner));
        // One warning of each kind for the whole test: the dropped line was not also reported as
        // cut, and the line of exactly 100 caused neither.
        Assert.Single(_log.Lines, l => l.Message.StartsWith("PlayerControl: cut a chat line", StringComparison.Ordinal));
        Assert.Single(_log.Lines, l => l.Message.StartsWith("PlayerControl: dropped a chat line of", StringComparison.Ordinal));
    }

    // In play the living talk only in meetings, where the chat window opens for them; ghosts talk among themselves.
    [Fact]
    public void InPlayALivingPlayersLinesCountOnlyInAMeetingAndAGhostsAlways()
    {
        using var match = new StartedMatch(_output);
        match.Log.Expect(LogLevel.Warning, "outside a meeting");
        var (host, client) = (match.Host, match.Client);
        GiveChats(host, client);
        var (hostPlayer, hostId) = host.In(() => (PlayerControl.LocalPlayer!.NetId, PlayerControl.LocalPlayer!.PlayerId));
        var quick = new QuickChatNetData();
        quick.SetPhrase(StringNames.QCResYes);
        // Kept as writers, not as finished messages, so the same lines can be delivered again: the
        // pair is refused outside the meeting and shown during it, and the first one alone serves
        // for the ghosts.
        Action<Pellux.MessageWriter>[] lines =
        [
            s => Rpc(s, hostPlayer, RpcCalls.SendChat, p => p.Write("psst")),
            s => Rpc(s, hostPlayer, RpcCalls.SendQuickChat, quick.Serialize),
        ];

        // Both players are alive in the client's records and no meeting is open, so the receiving
        // client refuses both lines and logs one warning for each kind.
        client.Deliver(lines);
        Assert.Empty(Lines(client));
        Assert.Single(match.Log.Lines, l => l.Message == $"PlayerControl: dropped a chat line from living player {hostId} outside a meeting");
        Assert.Single(match.Log.Lines, l => l.Message == $"PlayerControl: dropped a quick-chat line from living player {hostId} outside a meeting");

        // Both dead: the host's ghost is heard by the client's ghost outside a meeting too.
        void SetDead(bool dead) => client.In(() =>
        {
            // Changes only the client's own copies of the two records. The host goes on believing
            // that both live, which is enough here because the client alone decides whether to
            // show a line it receives.
            client.Records!.GetPlayerById(hostId)!.IsDead = dead;
            PlayerControl.LocalPlayer!.Data!.IsDead = dead;
        });
        SetDead(true);
        client.Deliver(lines[0]);
        Assert.Equal([(ChatBubbleLayout.Left, "psst")], Lines(client));
        // Both are brought back to life before the meeting, or the last part would test ghosts
        // again and not living players.
        SetDead(false);

        host.In(() =>
        {
            // The emergency button opens once the match has run its first seconds.
            host.Ship!.Timer = PlayerControl.EmergencyMinTimer;
            host.Ship.EmergencyCooldown = 0f;
            // Null stands for no body, which makes this the emergency button's call and not a
            // report.
            PlayerControl.LocalPlayer!.CmdReportDeadBody(null);
        });
        GameClientHost.StepAllUntil(() => client.In(() => Quorvane.Game.Players.Meetings.MeetingHud.Instance) != null, "the meeting began on the client", host, client);
        client.Deliver(lines);
        // The first "psst" is left from the ghosts; the meeting adds the other two lines.
        Assert.Equal([(ChatBubbleLayout.Left, "psst"), (ChatBubbleLayout.Left, "psst"), (ChatBubbleLayout.Left, "Yes.")], Lines(client));
        // Still the two refusals from the first delivery: neither the ghost's line nor the
        // meeting's lines added a warning.
        Assert.Equal(2, match.Log.Lines.Count(l => l.Message.EndsWith("outside a meeting", StringComparison.Ordinal)));
    }

    [Fact]
    public void ANoteAboutAPlayerWithoutARecordIsDropped()
    {
        _log.Expect(LogLevel.Warning, "dropped a chat note");
        var (host, joiner) = Lobby();
        var hostPlayer = host.In(() => PlayerControl.LocalPlayer!.NetId);
        // The lobby's two players do not include one with id 77, so the client finds no record for
        // the note and adds no bubble.
        joiner.Deliver(s => Rpc(s, hostPlayer, RpcCalls.SendChatNote, p => p.Write(new byte[] { 77, 0 })));
        Assert.Empty(Lines(joiner));
        _log.AssertLogged(LogLevel.Warning, "about player 77");
    }

    /// <summary>
    /// Both cases take the same steps in the panel. They part at the disconnect reason and at
    /// whether a new client from the same address can come in afterwards.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheHostKicksOrBansFromThePanel(bool ban)
    {
        var (host, joiner) = Lobby();
        var joinerId = joiner.Client.ClientId;
        host.In(() =>
        {
            var menu = Chat(host).BanButton!;
            menu.Show();
            // The single row is the joiner's: the host's panel does not list the host itself.
            var row = Assert.Single(menu.AllButtons);
            Assert.Equal(joinerId, row.TargetClientId);
            // Kick acts on the selected row, so a row must be selected first. Its argument chooses
            // between a ban, true, and a plain kick, false.
            row.Select();
            menu.Kick(ban);
            // In the lobby the host's kick takes effect at once and closes the panel. In a match
            // the same call only casts a vote and leaves it open.
            Assert.False(menu.IsOpen);
        });
        joiner.StepUntil(() => !joiner.Client.AmConnected, "the joiner was removed");
        Assert.Equal(ban ? DisconnectReasons.Banned : DisconnectReasons.Kicked, joiner.Client.LastDisconnectReason);

        // A new client with another name but the same local address. A ban tied to the name or to
        // the old client would let it in.
        var again = Side("again", "Cy");
        if (ban)
        {
            // Sets up the connection by hand because the expected end is a refusal: the test waits
            // for the disconnect reason, not for entry to the game.
            again.In(() =>
            {
                again.Client.GameMode = GameModes.LocalGame;
                again.Client.SetEndpoint("127.0.0.1", _server.Port);
                again.Client.GameId = VornNetServer.LocalGameId;
                again.Client.Connect(MatchMakerModes.Client);
            });
            again.StepUntil(() => again.Client.LastDisconnectReason == DisconnectReasons.Banned, "the banned address was refused");
        }
        else
        {
            again.JoinGame(_server);
        }
    }

    // The rows are half see-through: an icon under them shows through, one over them hides a row, so the panel
    // keeps clear of the icon that opens and closes it.
    [Fact]
    public void TheOpenPanelKeepsClearOfItsIcon()
    {
        var (host, _) = Lobby();
        host.In(() =>
        {
            var menu = Chat(host).BanButton!;
            menu.SetVisible(true);
            menu.Show();
            var icon = WorldRect((Engine.Drawing.SpriteRenderer)menu.IconSprite!);
            var panel = WorldRect(menu.Background!);
            Assert.False(panel.Overlaps(icon), $"panel {panel} meets the icon {icon}");
            // Each row, the kick button and the report button is checked two ways: clear of the
            // icon, and inside the panel. A part that sticks out of the panel could otherwise
            // reach the icon's side unnoticed.
            foreach (var part in menu.AllButtons.Select(r => (Engine.Drawing.Renderer)r.Background!).Concat([menu.KickAction!.Target!, menu.ReportAction!.Target!]))
            {
                var rect = WorldRect((Engine.Drawing.SpriteRenderer)part);
                Assert.False(rect.Overlaps(icon), $"{part.GameObject.Name} at {rect} meets the icon {icon}");
                // The two opposite corners are enough, since both rectangles have their sides
                // along the axes.
                Assert.True(panel.Contains(rect.Min) && panel.Contains(rect.Max), $"{part.GameObject.Name} at {rect} leaves the panel {panel}");
            }
        });
    }

    /// <summary>
    /// Finds the sprite's rectangle in world space. The pivot is a fraction of the size and marks
    /// the local origin: a sprite of 2 by 1 with its pivot at 0.5, 0.5 starts at -1, -0.5, and the
    /// transform's matrix then moves and scales that rectangle.
    /// </summary>
    private static Engine.Drawing.Rect WorldRect(Engine.Drawing.SpriteRenderer sprite)
    {
        var size = sprite.Size;
        var pivot = sprite.Sprite!.Pivot;
        return new Engine.Drawing.Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y).TransformedBy(sprite.Transform.LocalToWorldMatrix);
    }

    /// <summary>
    /// Holds the joiner in the gap between two events: the server has closed its connection, but
    /// its own world has not yet handled that. Any step of the joiner before the send would close
    /// the gap and leave nothing to test.
    /// </summary>
    [Fact]
    public void ASendBetweenTheKickAndItsHandlingIsDroppedQuietlyAndTheReasonStaysKicked()
    {
        var (host, joiner) = Lobby();
        host.In(() =>
        {
            var menu = Chat(host).BanButton!;
            menu.Show();
            Assert.Single(menu.AllButtons).Select();
            menu.Kick(false);
        });

        // The joiner's world is not stepped, so its queued disconnect has not run when it sends.
        Pellux.Testing.WaitFor.Condition(
            () => joiner.Client.ConnectionState == Pellux.ConnectionState.NotConnected, "the server closed the joiner's connection");
        // The message has no content because only the attempt to send matters. The code that took
        // the writer from the pool gives it back after the send.
        joiner.In(() =>
        {
            var writer = Pellux.MessageWriter.Get(Pellux.SendOption.Reliable);
            writer.StartMessage(1);
            writer.EndMessage();
            joiner.Client.SendOrDisconnect(writer);
            writer.Recycle();
        });

        // Only now does the joiner's world run its queued disconnect. The reason must come from
        // there and not from the send that failed before it.
        joiner.StepUntil(() => !joiner.Client.AmConnected, "the joiner was removed");
        Assert.Equal(DisconnectReasons.Kicked, joiner.Client.LastDisconnectReason);
        Assert.False(_log.Contains(LogLevel.Error, "Failed to send message"));
    }

    [Fact]
    public void InTheLobbyOnlyTheHostMayKickOrBanAndAnyoneReportsOnce()
    {
        var (host, joiner) = Lobby();
        // The pairs are read as kick, then ban. The host sees both buttons and the joiner neither,
        // though the joiner can still open the panel and report.
        Assert.Equal((true, true), host.In(() => Actions(Chat(host).BanButton!)));
        Assert.Equal((false, false), joiner.In(() => Actions(Chat(joiner).BanButton!)));

        var hostId = host.Client.ClientId;
        joiner.In(() =>
        {
            var menu = Chat(joiner).BanButton!;
            menu.Show();
            var hostRow = Assert.Single(menu.AllButtons);
            Assert.Equal(Engine.Drawing.Text.RichText.Literal("Ann"), hostRow.NameText!.Text);
            hostRow.Select();
            Assert.Equal(hostId, menu.SelectedClientId);
            Assert.Equal(Engine.Drawing.Color.White, menu.ReportAction!.OutColor);
            menu.PickReportReason();
            var reason = menu.ReportReason!;
            Assert.True(reason.IsShown);
            // Submitting without a chosen reason leaves the dialog open. Only the second attempt,
            // after SelectReason, moves on to the confirmation and closes the panel.
            reason.Submit();
            Assert.True(reason.IsShown);
            reason.SelectReason((int)ReportReasons.InappropriateChat);
            reason.Submit();
            Assert.False(reason.IsShown);
            Assert.True(reason.ConfirmScreen!.IsShown);
            Assert.False(menu.IsOpen);
            reason.ConfirmScreen.Hide();

            // Second round against the same player: the row can still be selected, but the report
            // button is greyed and PickReportReason no longer opens the dialog.
            menu.Show();
            menu.AllButtons[0].Select();
            Assert.Equal(ButtonRolloverHandler.DisabledColor, menu.ReportAction.OutColor);
            menu.PickReportReason();
            Assert.False(reason.IsShown);
            // Show works as a toggle. The panel is still open after the refused report, so this
            // call closes it.
            menu.Show();
            Assert.False(menu.IsOpen);
        });
        // The mark is kept on the joiner's own entry for the host, so it outlasts the closing and
        // reopening of the panel.
        Assert.True(joiner.Client.GetRecentClient(hostId)!.HasBeenReported);
    }

    [Fact]
    public void APlayerWhoLeftIsListedGreyedForKickAndBan()
    {
        var (host, joiner) = Lobby();
        var joinerId = joiner.Client.ClientId;
        joiner.In(() => joiner.Client.ExitGame());
        // The host must have seen the departure before its panel opens; otherwise the row would
        // still be that of a present player.
        host.StepUntil(() => host.Players.Count == 1, "the host saw the joiner leave");
        host.In(() =>
        {
            var menu = Chat(host).BanButton!;
            menu.Show();
            var row = Assert.Single(menu.AllButtons);
            Assert.Equal(TranslationController.Instance.GetString(StringNames.UserLeftGame, Engine.Drawing.Text.RichText.Literal("Bo")), row.NameText!.Text);
            // The row of someone who left can still be selected. Only the kick and ban buttons are
            // greyed, as there is no longer a connection to cut.
            row.Select();
            Assert.Equal(joinerId, menu.SelectedClientId);
            Assert.Equal(ButtonRolloverHandler.DisabledColor, menu.KickAction!.OutColor);
            Assert.Equal(ButtonRolloverHandler.DisabledColor, menu.BanAction!.OutColor);
        });
    }

    [Fact]
    public void AfterTheirOwnVoteARowNoLongerSelectsAndItsBarFillsByThirds()
    {
        var (host, joiner) = Lobby();
        var joinerId = joiner.Client.ClientId;
        var hostId = host.Client.ClientId;
        host.In(() =>
        {
            // The spawned record, filled by hand: the bars read whatever it holds.
            var votes = VoteBanSystem.Instance!;
            // The votes sit on the same game object as the player records, so whoever has the one
            // has the other.
            Assert.Same(host.Records!.GameObject, votes.GameObject);
            var menu = Chat(host).BanButton!;
            menu.Show();
            var row = menu.AllButtons[0];
            // Each target has three slots that hold the voters' client ids, with 0 for a free one.
            // This is one vote out of three, cast by the host itself.
            votes.Votes[joinerId] = [hostId, 0, 0];
            menu.RefreshVotes();
            Assert.Equal(1, row.NumVotes);
            // The host's id is already among the votes, so the row refuses the selection and the
            // id stays at -1, which means that no row is selected.
            row.Select();
            Assert.Equal(-1, menu.SelectedClientId);
        });
        // The bar is read after some frames and not right after RefreshVotes, which gives it time
        // to reach its new length. One vote of three then reads as 1/3.
        host.Step(12);
        Assert.Equal(1f / 3f, host.In(() => Chat(host).BanButton!.AllButtons[0].Percent), 4);
        host.In(() =>
        {
            // Any id other than 0 fills a slot, whether or not a client has it, so 99 brings the
            // count to two and the bar to 2/3.
            VoteBanSystem.Instance!.Votes[joinerId][1] = 99;
            Chat(host).BanButton!.RefreshVotes();
        });
        host.Step(12);
        Assert.Equal(2f / 3f, host.In(() => Chat(host).BanButton!.AllButtons[0].Percent), 4);
    }

    [Fact]
    public void InAMatchTheLivingVoteToKickAndTheDeadDoNothing()
    {
        using var match = new StartedMatch(_output);
        GiveChats(match.Host, match.Client);
        // Compared with the lobby, the host loses the ban button and the other player gains the
        // kick button: in a match both can only vote.
        Assert.Equal((true, false), match.Host.In(() => Actions(Chat(match.Host).BanButton!)));
        Assert.Equal((true, false), match.Client.In(() => Actions(Chat(match.Client).BanButton!)));
        // Changes the client's own copy of its record, which is what its panel goes by.
        match.Client.In(() => PlayerControl.LocalPlayer!.Data!.IsDead = true);
        Assert.Equal((false, false), match.Client.In(() => Actions(Chat(match.Client).BanButton!)));
    }

    // Four players in a match; three vote through their panels against the fourth, the host's vote second, so the
    // kick comes from the host applying a vote that reached it over the network.
    [Fact]
    public void ThreeVotesInAMatchKickThePlayerAndEachVotersBarFollowsTheLaterVotes()
    {
        var sides = new[] { Side("a", "Ann"), Side("b", "Bo"), Side("c", "Cy"), Side("d", "Di") };
        var (host, target) = (sides[0], sides[3]);
        host.HostGame(_server, pastBatch: false);
        foreach (var side in sides[1..])
        {
            side.JoinGame(_server);
        }

        // The match must not start before every client holds complete records for all four, since
        // the panels list players from those records.
        GameClientHost.StepAllUntil(
            () => sides.All(c => c.Players.Count == 4 && c.Records?.PlayerCount == 4 && c.Records.AllPlayers.All(r => !r.IsIncomplete)),
            "every client has all four players",
            sides);
        host.In(host.Client.StartGame);
        GameClientHost.StepAllUntil(() => sides.All(c => c.Ship is { BeginCalled: true }), "the match began everywhere", sides);
        GiveChats(sides);
        var targetId = target.Client.ClientId;

        // The order matters twice: the host votes second, so that the deciding third vote comes
        // from another client, and the final table is expected in this same order.
        var voters = new[] { sides[1], host, sides[2] };
        for (var n = 1; n <= voters.Length; n++)
        {
            var voter = voters[n - 1];
            voter.In(() =>
            {
                var menu = Chat(voter).BanButton!;
                menu.Show();
                var row = menu.AllButtons.Single(r => r.TargetClientId == targetId);
                row.Select();
                // In a match this casts a vote and removes nobody by itself. The panel stays open
                // with its selection cleared, and selecting the row again does nothing because
                // this voter has already voted.
                menu.Kick(false);
                Assert.True(menu.IsOpen);
                Assert.Equal(-1, menu.SelectedClientId);
                row.Select();
                Assert.Equal(-1, menu.SelectedClientId);
            });
            // After the third vote the target is on its way out, so the checks that every side
            // holds the count and that Di is still connected no longer apply.
            if (n == voters.Length)
            {
                break;
            }

            // The lambda below gets its own copy, because a for loop shares one n between its
            // rounds.
            var count = n;
            GameClientHost.StepAllUntil(
                () => sides.All(c => c.In(() => VoteBanSystem.Instance?.Votes.GetValueOrDefault(targetId)?.Count(v => v != 0)) == count),
                $"every client holds {count} votes against Di",
                sides);

            // Each earlier voter's open panel shows the count so far, from its next frame on.
            foreach (var earlier in voters[..n])
            {
                earlier.Step();
                Assert.Equal(count, earlier.In(() => Chat(earlier).BanButton!.AllButtons.Single(r => r.TargetClientId == targetId).NumVotes));
            }

            // One or two votes are not enough to remove anyone.
            Assert.True(target.Client.AmConnected);
        }

        GameClientHost.StepAllUntil(() => !target.Client.AmConnected, "Di was kicked", sides);
        Assert.Equal(DisconnectReasons.Kicked, target.Client.LastDisconnectReason);
        // A client that hears of the kick before the third vote counts that vote from the host's copy of the table.
        var rest = sides[..3];
        // Votes fill the slots in the order in which they were cast, and SequenceEqual compares
        // that order as well as the ids.
        int[] expected = [voters[0].Client.ClientId, host.Client.ClientId, voters[2].Client.ClientId];
        GameClientHost.StepAllUntil(
            () => rest.All(c => c.Players.Count == 3 && c.In(() => VoteBanSystem.Instance!.Votes[targetId].SequenceEqual(expected))),
            "the others saw Di go and hold the three votes",
            rest);
    }

    [Fact]
    public void ALateJoinerGetsTheVotesCastBeforeItCame()
    {
        // The players' data may reach the newcomer in a batch before their objects do; it is kept for them.
        _log.Expect(LogLevel.Warning, "Stored data for");
        var (host, joiner) = Lobby();
        var (hostId, joinerId) = (host.Client.ClientId, joiner.Client.ClientId);
        joiner.In(() => VoteBanSystem.Instance!.CmdAddVote(hostId));
        // The vote has to be in the host's table before the newcomer connects, so that it arrives
        // as part of the existing state.
        GameClientHost.StepAllUntil(() => host.In(() => VoteBanSystem.Instance!.Votes.GetValueOrDefault(hostId)?[0]) == joinerId, "the host applied the vote", host, joiner);

        var late = Side("late", "Cy");
        late.JoinGame(_server);
        GameClientHost.StepAllUntil(() => late.In(() => VoteBanSystem.Instance) != null, "the newcomer has the vote record", host, joiner, late);
        Assert.Equal([joinerId, 0, 0], late.In(() => VoteBanSystem.Instance!.Votes[hostId]));
        // The single vote against the host is below the three needed, so it stays connected.
        Assert.True(host.Client.AmConnected);
    }

    /// <summary>
    /// Builds one remote call by hand: the packed net id of the target object, the call's number as
    /// one byte, then whatever the payload writes. The payload must match what the receiver reads
    /// for that call, for example one string for SendChat.
    /// </summary>
    private static void Rpc(Pellux.MessageWriter s, uint netId, RpcCalls call, Action<Pellux.MessageWriter> payload) =>
        RawGameClient.WriteMessage(s, VornNetClient.RpcFlag, p =>
        {
            p.WritePacked(netId);
            p.Write((byte)call);
            payload(p);
        });

    /// <summary>
    /// Reads which of the two buttons is active, after making the menu visible. It touches the
    /// side's world, so callers wrap it in In.
    /// </summary>
    private static (bool Kick, bool Ban) Actions(BanMenu menu)
    {
        menu.SetVisible(true);
        return (menu.KickAction!.GameObject.ActiveSelf, menu.BanAction!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Enters the side's world itself, so it can be called from outside as well as from within an
    /// In on the same side. The side needs GiveChats first; without it there is no window to
    /// return.
    /// </summary>
    private static ChatController Chat(GameClientHost side) => side.In(() => (ChatController)side.World.GetService<IHudManager>()!.Chat!);

    /// <summary>
    /// Copies the bubbles into a plain list, in the order shown, while still in the side's world,
    /// so the assertions can run outside it.
    /// </summary>
    private static List<(ChatBubbleLayout, string)> Lines(GameClientHost side) => side.In(() =>
        Chat(side).Bubbles.Cast<ChatBubble>().Select(b => (b.Layout, Plain(b.TextArea!.Text))).ToList());

    /// <summary>
    /// Takes off only the markers that wrap literal text. Any other tag left in a bubble stays in
    /// the result and fails the comparison, which the tests about stripped tags depend on.
    /// </summary>
    private static string Plain(string literal) =>
        literal.Replace(Engine.Drawing.Text.RichText.LiteralOpen, "", StringComparison.Ordinal).Replace(Engine.Drawing.Text.RichText.LiteralClose, "", StringComparison.Ordinal);

    /// <summary>
    /// Creates a client and registers it for Dispose, but does not connect it. Clients made here
    /// need no clean-up in the test itself.
    /// </summary>
    private GameClientHost Side(string name, string playerName)
    {
        var side = new GameClientHost(name, playerName);
        _clients.Add(side);
        return side;
    }

    // The HUD comes with the online scene, so each side gets its chat once it is in the game.
    private static void GiveChats(params GameClientHost[] sides)
    {
        foreach (var side in sides)
        {
            side.In(() =>
            {
                var hud = (FakeHud)side.World.GetService<IHudManager>()!;
                // A side that already has a chat keeps it, so a second call does not discard its
                // bubbles.
                hud.Chat ??= ChatBuilder.Build(hud.GameObject);
            });
        }
    }

    /// <summary>
    /// Returns both clients connected, with settled records and a chat window each. The host comes
    /// first, since the joiner needs a game to join.
    /// </summary>
    private (GameClientHost Host, GameClientHost Joiner) Lobby()
    {
        var host = Side("host", "Ann");
        var joiner = Side("joiner", "Bo");
        host.HostGame(_server, pastBatch: false);
        joiner.JoinGame(_server);
        // Names and colours settled everywhere: the panel lists the participant records, which take them from there.
        GameClientHost.StepAllUntil(
            () => new[] { host, joiner }.All(c => c.Players.Count == 2 && c.Records?.PlayerCount == 2 && c.Records.AllPlayers.All(r => !r.IsIncomplete)),
            "both clients have both players with names and colours",
            host,
            joiner);
        GiveChats(host, joiner);
        return (host, joiner);
    }
}
