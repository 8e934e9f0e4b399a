/*
 * Routes the game's notices to the chat window: lines and notes become bubbles, while the others
 * close the window, and a match start, a death or a revival also shows or hides the whole chat.
 */
using Quorvane.Game.Players;
using Quorvane.Game.Records;
using Quorvane.Game.Seams;

namespace Quorvane.Chat;

/// <summary>What the window does with each notice of the game.</summary>
public sealed partial class ChatController : IChatWindow
{
    void IChatWindow.OnChatLine(PlayerControl sender, string text) => AddChat(sender, text);

    void IChatWindow.OnChatNote(GameData.PlayerInfo about, ChatNoteTypes note) => AddChatNote(about, note);

    void IChatWindow.OnMatchStarted()
    {
        ForceClosed();
        SetVisible(false);
    }

    void IChatWindow.OnLocalPlayerDied() => SetVisible(true);

    void IChatWindow.OnLocalPlayerRevived()
    {
        ForceClosed();
        SetVisible(false);
    }

    void IChatWindow.OnMeetingCalled() => ForceClosed();

    void IChatWindow.OnVotingEnded()
    {
        // With the window already closed, a running bounce of the unread dot is left to finish,
        // which ForceClosed would stop.
        if (IsOpen)
        {
            ForceClosed();
        }
    }
}
