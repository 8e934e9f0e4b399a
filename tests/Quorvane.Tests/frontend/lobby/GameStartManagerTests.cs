/*
 * Runs the lobby's start button, countdown, player counter and room code with real clients against
 * a test server. Host actions go through BeginGame, which checks the player count and then sways
 * the counter, opens the popup or starts the countdown; ReallyBegin is the popup's answer and
 * FinallyBegin the end of the count. What the others see depends on counter calls that travel
 * through the server, so tests step all clients until a condition holds before they assert.
 */
using Engine.Testing;
using Quorvane.Core.Storage;
using Quorvane.Frontend.Lobby;
using Quorvane.Game.Lobby;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Testing.Net;
using Xunit.Abstractions;
using static Quorvane.Frontend.Lobby.GameStartManager;

namespace Quorvane.Tests.Frontend.Lobby;

/// <summary>
/// Each test makes its own LobbyFixture, because the number of players is what many of the cases
/// turn on.
/// </summary>
public sealed class GameStartManagerTests(ITestOutputHelper output)
{
    private const byte SetStartCounter = (byte)RpcCalls.SetStartCounter;

    /// <summary>
    /// The panel measures 5.4 by 2.6 around its centre, so its edges lie at 2.7 and -1.3. With a
    /// margin of 0.1, a button may reach to 2.6 on the right and -1.2 at the bottom. The popup is
    /// closed at this point, so inactive children are included.
    /// </summary>
    [Fact]
    public void ThePlayerCountPopupsButtonsStayInsideItsPanel()
    {
        using var lobby = new LobbyFixture(output, 1);
        var popup = lobby.HostStart.GameSizePopup!;
        var half = new System.Numerics.Vector2(5.4f, 2.6f) / 2f;
        var buttons = lobby.Host.In(() => popup.GetComponentsInChildren<Quorvane.Ui.Input.PointerArea>(includeInactive: true));
        Assert.Equal(3, buttons.Count);
        Assert.All(buttons, area =>
        {
            var at = area.Transform.LocalPosition;
            var edge = (Right: at.X + (area.Size.X / 2f), Bottom: at.Y - (area.Size.Y / 2f));
            Assert.True(edge.Right < half.X - 0.1f && edge.Bottom > -half.Y + 0.1f, $"{area.GameObject.Name} reaches ({edge.Right}, {edge.Bottom}), past the panel's edge inside ({half.X}, {-half.Y}).");
        });
    }

    /// <summary>
    /// Follows a start from the button press to the running match. The count must send six calls, 5
    /// down to 0, then a single start message, after which the lobby's objects are gone on both
    /// clients.
    /// </summary>
    [Fact]
    public void TheHostCountsFiveToZeroOneCallEachThenStartsOnceAndTheLobbyGoesEverywhere()
    {
        using var lobby = new LobbyFixture(output, 2);
        var start = lobby.HostStart;
        // Checked before the start, so that its absence at the end shows it was removed and not
        // simply missing from the beginning.
        Assert.All(lobby.Clients, c => Assert.NotNull(c.World.FindObjectOfType<Quorvane.Frontend.Customisation.OptionsConsole>()));
        var before = lobby.Calls(lobby.Host, SetStartCounter).Count;
        var sequence = lobby.Host.In(() => PlayerControl.LocalPlayer!.LastStartCounter);
        lobby.Host.In(() => start.MinPlayers = 2);
        lobby.Host.In(start.BeginGame);
        Assert.Equal(StartingStates.Countdown, start.StartState);
        Assert.False(start.StartButton!.GameObject.ActiveSelf);

        lobby.StepAllUntil(() => lobby.StartGamesSentBy(lobby.Host) == 1, "the host sent the start-game message");
        // Ten further steps give a second start message the chance to show up before the count is
        // compared with 1.
        lobby.StepAll(10);

        // Each call is a sequence number followed by the seconds, one byte each here. If the last
        // sequence was 0, the calls are (1,5), (2,4) and so on to (6,0).
        byte[][] expected = [.. Enumerable.Range(0, 6).Select(i => new[] { (byte)(sequence + 1 + i), (byte)(sbyte)(5 - i) })];
        Poll.Until(() => lobby.Calls(lobby.Host, SetStartCounter).Count >= before + 6, "the six counter calls reached the server");
        Assert.Equal(expected, lobby.Calls(lobby.Host, SetStartCounter).Skip(before));
        Assert.Equal(1, lobby.StartGamesSentBy(lobby.Host));
        Assert.Null(LobbyFixture.Start(lobby.Host));

        lobby.StepAllUntil(() => lobby.Clients.All(c => c.Ship is { BeginCalled: true }), "the match began on both clients");
        Assert.All(lobby.Clients, c =>
        {
            Assert.Null(LobbyBehaviour.InstanceIn(c.World));
            Assert.Null(LobbyFixture.Start(c));
            Assert.Null(c.World.FindObjectOfType<LobbyInput>());
            Assert.Null(c.World.FindObjectOfType<Quorvane.Frontend.Customisation.OptionsConsole>());
        });
    }

    /// <summary>
    /// FinallyBegin acts only during a countdown. Called out of turn, it must send nothing and
    /// leave both the state and the lobby as they were.
    /// </summary>
    [Fact]
    public void FinallyBeginOutsideTheCountdownSendsNothing()
    {
        using var lobby = new LobbyFixture(output, 1);
        var start = lobby.HostStart;
        lobby.Host.In(start.FinallyBegin);
        lobby.StepAll(5);
        Assert.Equal(0, lobby.StartGamesSentBy(lobby.Host));
        Assert.Equal(StartingStates.NotStarting, start.StartState);
        Assert.NotNull(LobbyFixture.Start(lobby.Host));
    }

    /// <summary>
    /// Two players remain, which still meets the lowered minimum, yet a leaver cancels the
    /// countdown all the same. The next press must count from 5 again and not go on from where the
    /// first count stopped.
    /// </summary>
    [Fact]
    public void ALeaverTwoSecondsBeforeTheEndClearsEveryTextAndTheNextPressCountsFromFive()
    {
        using var lobby = new LobbyFixture(output, 3);
        var start = lobby.HostStart;
        lobby.Host.In(() => start.MinPlayers = 2);
        lobby.Host.In(start.BeginGame);
        lobby.StepAllUntil(() => start.CountDownTimer <= 2f, "the countdown reached two seconds");
        // Waits until the joiner shows a text, since otherwise the check that it was cleared could
        // pass without one ever having appeared.
        lobby.StepAllUntil(() => LobbyFixture.Start(lobby.Clients[1])!.GameStartText!.Text.Length > 0, "the joiner shows the countdown");

        lobby.Leave(2);
        lobby.StepAllUntil(() => lobby.Clients.All(c => LobbyFixture.Start(c)!.GameStartText!.Text.Length == 0), "every client cleared its countdown text");
        Assert.Equal(StartingStates.NotStarting, start.StartState);
        Assert.True(start.StartButton!.GameObject.ActiveSelf);
        Assert.Equal(0, lobby.StartGamesSentBy(lobby.Host));

        var sent = lobby.Calls(lobby.Host, SetStartCounter).Count;
        lobby.Host.In(start.BeginGame);
        lobby.StepAllUntil(() => lobby.Calls(lobby.Host, SetStartCounter).Count > sent, "the new countdown's first call reached the server");
        // The first call after the earlier ones belongs to the new countdown, and its last byte
        // holds the seconds.
        Assert.Equal(5, (sbyte)lobby.Calls(lobby.Host, SetStartCounter)[sent][^1]);
    }

    /// <summary>
    /// The three cases lie around the minimum of 4: below it the counter is red and the button
    /// dimmed, exactly at it yellow, above it green. The joiner reads the same counter but gets no
    /// start button.
    /// </summary>
    [Theory]
    [InlineData(3, RedTag, false)]
    [InlineData(4, YellowTag, true)]
    [InlineData(5, GreenTag, true)]
    public void TheCounterIsColouredAgainstTheMinimumAndTheButtonDimsBelowIt(int players, string tag, bool enabled)
    {
        using var lobby = new LobbyFixture(output, players);
        var start = lobby.HostStart;
        Assert.Equal($"{tag}{players}/15", start.PlayerCounter!.Text);
        Assert.Equal(enabled ? Palette.EnabledColor : Palette.DisabledClear, start.StartButton!.Color);
        Assert.Equal(enabled ? Palette.EnabledColor : Palette.DisabledClear, start.StartLabelText!.Color);
        Assert.Equal("Code\r\nABCD", start.GameRoomName!.Text);
        Assert.Equal($"{tag}{players}/15", LobbyFixture.Start(lobby.Clients[1])!.PlayerCounter!.Text);
        Assert.False(LobbyFixture.Start(lobby.Clients[1])!.StartButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Three players are one short, so the press only moves the counter sideways. A second later
    /// the counter must be exactly back in its place, so that repeated presses do not make it
    /// drift.
    /// </summary>
    [Fact]
    public void BelowTheMinimumStartOnlySwaysTheCounter()
    {
        using var lobby = new LobbyFixture(output, 3);
        var start = lobby.HostStart;
        var place = start.PlayerCounter!.Transform.LocalPosition;
        lobby.Host.In(start.BeginGame);
        lobby.StepAll(3);
        Assert.NotEqual(place.X, start.PlayerCounter.Transform.LocalPosition.X);
        Assert.Equal(StartingStates.NotStarting, start.StartState);
        Assert.False(start.GameSizePopup!.ActiveSelf);
        lobby.Host.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.Equal(place, start.PlayerCounter.Transform.LocalPosition);
    }

    /// <summary>
    /// The popup appears only when the player count equals the minimum and the warning is on.
    /// Answering with true starts the countdown and saves the choice; after a reset, the same press
    /// goes straight to the countdown.
    /// </summary>
    [Fact]
    public void AtExactlyTheMinimumThePopupAsksAndDontShowAgainSkipsItNextTime()
    {
        using var lobby = new LobbyFixture(output, 4, warning: true);
        var start = lobby.HostStart;
        lobby.Host.In(start.BeginGame);
        Assert.True(start.GameSizePopup!.ActiveSelf);
        Assert.Equal(StartingStates.NotStarting, start.StartState);

        lobby.Host.In(() => start.ReallyBegin(true));
        Assert.False(start.GameSizePopup.ActiveSelf);
        Assert.Equal(StartingStates.Countdown, start.StartState);
        Assert.False(lobby.Host.In(() => SaveManager.ShowMinPlayerWarning));

        lobby.Host.In(start.ResetStartState);
        lobby.Host.In(start.BeginGame);
        Assert.False(start.GameSizePopup.ActiveSelf);
        Assert.Equal(StartingStates.Countdown, start.StartState);
    }

    /// <summary>
    /// The popup opens with four players, but only three are left when it is answered. ReallyBegin
    /// must therefore check the count again: it closes the popup and starts nothing.
    /// </summary>
    [Fact]
    public void AStalePopupConfirmedAfterSomeoneLeftStartsNothing()
    {
        using var lobby = new LobbyFixture(output, 4, warning: true);
        var start = lobby.HostStart;
        lobby.Host.In(start.BeginGame);
        Assert.True(start.GameSizePopup!.ActiveSelf);
        lobby.Leave(3);

        lobby.Host.In(() => start.ReallyBegin(false));
        lobby.StepAll(3);
        Assert.Equal(StartingStates.NotStarting, start.StartState);
        Assert.False(start.GameSizePopup.ActiveSelf);
        Assert.Equal(0, lobby.StartGamesSentBy(lobby.Host));
    }

    /// <summary>
    /// The control key is held for a step before C is pressed, and released before the next
    /// client's turn. Each client has its own clipboard, which must hold the code exactly once.
    /// </summary>
    [Fact]
    public void CtrlCCopiesTheRoomCodeOnHostAndJoinerAlike()
    {
        using var lobby = new LobbyFixture(output, 2);
        foreach (var client in lobby.Clients)
        {
            client.Host.Input.Hold(Engine.Input.Key.LeftControl);
            client.Step();
            client.Host.Input.Press(Engine.Input.Key.C);
            client.Step(2);
            client.Host.Input.Release(Engine.Input.Key.LeftControl);
            Assert.Equal(["ABCD"], client.Host.Clipboard.Texts);
        }
    }

    /// <summary>
    /// Sets up a local game by hand, without the online lobby of the fixture. The public toggle is
    /// hidden, and the start button and counter move to the places used when there is no code. The
    /// using declarations end in reverse order: client, server, then log.
    /// </summary>
    [Fact]
    public void ALocalGameShowsFifteenWithoutToggleOrCodeAndCopiesNothing()
    {
        using var log = new LogCapture(output).ExpectStoredForLater();
        using var server = new LocalServerHost();
        server.Start();
        using var host = new GameClientHost("host", "Ann", lobby: true);
        host.HostGame(server);
        host.Step(3);
        var start = LobbyFixture.Start(host)!;
        Assert.Equal(RedTag + "1/15", start.PlayerCounter!.Text);
        Assert.False(start.MakePublicButton!.GameObject.ActiveSelf);
        Assert.Equal("", start.GameRoomName!.Text);
        Assert.Equal(CodelessStartButtonPlace, start.StartButton!.Transform.LocalPosition);
        Assert.Equal(CodelessCounterPlace, start.PlayerCounter.Transform.LocalPosition);

        host.Host.Input.Hold(Engine.Input.Key.RightControl);
        host.Host.Input.Press(Engine.Input.Key.C);
        host.Step(2);
        Assert.Empty(host.Host.Clipboard.Texts);
    }

    /// <summary>
    /// Stepping the joiner alone for 30 frames changes nothing, both before and after the 3
    /// arrives, which shows that it runs no countdown of its own.
    /// </summary>
    [Fact]
    public void AJoinersCountdownTextFollowsOnlyTheCounterCallsAndIgnoresOldSequences()
    {
        using var lobby = new LobbyFixture(output, 2);
        var joiner = lobby.Clients[1];
        var joinerStart = LobbyFixture.Start(joiner)!;
        var hostPlayer = joiner.Players.Single(p => p.OwnerId == lobby.Host.Client.ClientId);
        joiner.Step(30);
        Assert.Equal("", joinerStart.GameStartText!.Text);

        lobby.Host.In(() => PlayerControl.LocalPlayer!.RpcSetStartCounter(3));
        lobby.StepAllUntil(() => joinerStart.GameStartText.Text == "Starting in 3", "the joiner shows 3");
        joiner.Step(30);
        Assert.Equal("Starting in 3", joinerStart.GameStartText.Text);

        var last = hostPlayer.LastStartCounter;
        // Hands the joiner two calls directly, one repeating the last sequence and one older. With
        // a last sequence of 7, both 7 and 6 are ignored; only a higher number may change the
        // text.
        foreach (var sequence in new[] { last, last - 1 })
        {
            joiner.In(() => hostPlayer.HandleRpc(SetStartCounter, Counter(sequence, 1)));
        }

        Assert.Equal("Starting in 3", joinerStart.GameStartText.Text);
    }

    /// <summary>
    /// Builds the body of a counter call as the handler reads it: the packed sequence first, then
    /// the seconds as a signed byte. The order matters, because the values carry no names. The
    /// writer is recycled only after its bytes have been taken.
    /// </summary>
    private static Pellux.MessageReader Counter(int sequence, sbyte seconds)
    {
        var writer = Pellux.MessageWriter.Get(Pellux.SendOption.None);
        writer.WritePacked(sequence);
        writer.Write(seconds);
        var reader = Pellux.MessageReader.Get(writer.ToByteArray(false));
        writer.Recycle();
        return reader;
    }
}
