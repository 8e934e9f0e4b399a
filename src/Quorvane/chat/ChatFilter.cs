namespace Quorvane.Chat;

/// <summary>The one place the chat window censors a line through.</summary>
/// <remarks>TODO: the word filter lands with the hosting work; this then calls its BlockedWords.CensorWords.</remarks>
internal static class ChatFilter
{
    public static string Censor(string text) => text;
}
