/*
 * Lets tests see which closing and hiding calls reach the chat: ForceClosed and SetVisible append
 * text to Calls in the order they come, while the other methods do nothing and the properties
 * report a closed chat.
 */
using Quorvane.Chat;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Net.Game.Records;

namespace Quorvane.Tests.Game.Ship;

/// <summary>A chat window that records the calls that close and hide it.</summary>
internal sealed class RecordingChat : IChatController
{
    public List<string> Calls { get; } = [];

    public bool IsOpen => false;

    public int OpenRadialMenuCount => 0;

    public void AddChat(PlayerControl sourcePlayer, string text)
    {
    }

    public void AddChatNote(GameData.PlayerInfo sourcePlayer, ChatNoteTypes noteType)
    {
    }

    public void ForceClosed() => Calls.Add("ForceClosed()");

    public void SetPosition(object? meeting)
    {
    }

    /// <summary>
    /// A bool is formatted with a capital, so hiding is recorded as "SetVisible(False)".
    /// </summary>
    public void SetVisible(bool visible) => Calls.Add($"SetVisible({visible})");

    public void HideBanMenu()
    {
    }
}
