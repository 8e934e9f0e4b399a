/*
 * Drives the meeting check scene to a cast vote, once by pad and once by mouse. Each test
 * registers and loads the scene in its own client, steps it until voting is open, then sends input
 * and reads the result from the meeting's state and player cards. World access goes through
 * client.In, and every input is followed by steps so the scene can react before the next
 * assertion.
 */
using Quorvane.Checks.Meetings;
using Engine.Input;
using Engine.Testing;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Meetings;
using Quorvane.Testing;
using Quorvane.Testing.Net;
using Quorvane.Ui.Input;
using Xunit.Abstractions;

namespace Quorvane.Checks.Tests.Meetings;

// The check scene as the window runs it, stepped headless: the pad walks the cards and votes.
public sealed class MeetingCheckSceneTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so each test has its own capture, disposed after the
    /// test's client.
    /// </summary>
    private readonly LogCapture _log = new(output);

    public void Dispose() => _log.Dispose();

    [Fact]
    public void ThePadPicksTheSkipAreaBacksOutThenVotesForACard()
    {
        using var client = new GameClientHost("check");
        client.In(() => CheckScenes.Register(client.World));
        client.In(() => client.World.Scenes.LoadScene(MeetingCheckScene.SceneName));
        client.Step(8);
        var meeting = client.In(() => MeetingHud.Instance!);
        Assert.Equal(MeetingHud.VoteStates.NotVoted, meeting.State);
        Assert.Equal(6, meeting.PlayerStates.Length);

        client.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick);
        // Uses up the menus' rest after a change of input source; without it the first South press
        // could move nothing.
        InputSources.TakeUp(client.Host, ActiveInputManager.InputType.Joystick);
        Press(client, GamepadButton.South);
        Assert.True(meeting.SkipVoteButton!.ButtonsShown);

        Press(client, GamepadButton.East);
        Assert.False(meeting.SkipVoteButton.ButtonsShown);

        Press(client, GamepadButton.DpadUp);
        Press(client, GamepadButton.South);
        // SingleOrDefault throws if two cards are open and gives null if none is, so exactly one
        // card passes.
        var picked = meeting.PlayerStates.SingleOrDefault(a => a.ButtonsShown);
        Assert.NotNull(picked);
        Press(client, GamepadButton.South);
        Assert.Equal(MeetingHud.VoteStates.Voted, meeting.State);
        Assert.Equal(picked.TargetPlayerId, meeting.PlayerStates.Single(a => a.TargetPlayerId == 0).VotedFor);
        // Ties the literal 0 used to find the voter's card to the local player.
        Assert.Equal(0, client.In(() => PlayerControl.LocalPlayer!.PlayerId));
    }

    [Fact]
    public void TheMouseOpensACardAndItsConfirmButtonVotes()
    {
        using var client = new GameClientHost("check");
        client.In(() => CheckScenes.Register(client.World));
        client.In(() => client.World.Scenes.LoadScene(MeetingCheckScene.SceneName));
        client.Step(8);
        var meeting = client.In(() => MeetingHud.Instance!);
        var card = meeting.PlayerStates.Single(a => a.TargetPlayerId == 2);
        // CardCentre takes a slot, not a player id, so the id is converted first.
        client.In(() => client.Host.ClickAtWorld(MeetingCheckScene.CardCentre(MeetingCheckScene.SlotOf(2))));
        client.Step(12);
        Assert.True(card.ButtonsShown);

        // Read only after the 12 steps, since the confirm button slides in and a position taken
        // earlier could miss it.
        var confirm = card.ConfirmButton!.Transform.Position;
        client.In(() => client.Host.ClickAtWorld(new System.Numerics.Vector2(confirm.X, confirm.Y)));
        client.Step(4);
        Assert.Equal(MeetingHud.VoteStates.Voted, meeting.State);
        Assert.Equal((byte)2, meeting.PlayerStates.Single(a => a.TargetPlayerId == 0).VotedFor);
    }

    private static void Press(GameClientHost client, GamepadButton button)
    {
        client.Host.Input.PressButton(0, button);
        client.Step(4);
    }
}
