using System.Collections;
using Quorvane.Game.Players;
using Quorvane.Game.Records;

namespace Quorvane.Game.Seams;

/// <summary>
/// The chat window as the game sees it: the game tells it what happened to the players, the match and the meetings,
/// and the window decides what it shows. The HUD holds it; the floor that builds the HUD hands it in.
/// </summary>
public interface IChatWindow
{
    /// <summary>True while the window body is shown; the local player stands meanwhile.</summary>
    bool IsOpen { get; }

    /// <summary>A chat line of <paramref name="sender"/> arrived, or this client sent one.</summary>
    void OnChatLine(PlayerControl sender, string text);

    /// <summary>A note about a player arrived, such as that it has voted.</summary>
    void OnChatNote(GameData.PlayerInfo about, ChatNoteTypes note);

    /// <summary>The match has started: the living have no chat until a meeting.</summary>
    void OnMatchStarted();

    /// <summary>The local player has died: the dead may always talk to the dead.</summary>
    void OnLocalPlayerDied();

    /// <summary>The local player is alive again (free play): the chat leaves it as at the match's start.</summary>
    void OnLocalPlayerRevived();

    /// <summary>A meeting was called: the window shuts before the meeting's splash.</summary>
    void OnMeetingCalled();

    /// <summary>The meeting screen is up: the chat docks under it for the discussion.</summary>
    void OnMeetingStarted(IChatMeeting meeting);

    /// <summary>The votes are counted: an open window shuts as the results show.</summary>
    void OnVotingEnded();

    /// <summary>The meeting has closed: the chat goes back under the HUD.</summary>
    void OnMeetingClosed();

    /// <summary>Closes the window with its animation; the HUD runs it as the screen fades.</summary>
    IEnumerator CoClose();
}
