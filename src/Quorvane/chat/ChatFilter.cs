using Quorvane.Core.Storage;
using Quorvane.Core.WordFilter;

namespace Quorvane.Chat;

/// <summary>The one place the chat window censors a line through: the word filter, while the player's "Censor Chat" switch is on.</summary>
internal static class ChatFilter
{
    public static string Censor(string text) => SaveManager.CensorChat ? BlockedWords.CensorWords(text) : text;
}
