using Engine.Core;

namespace Quorvane.Chat;

/// <summary>The table of chat-language names and keyword flags.</summary>
/// <remarks>TODO: the chat-languages issue reads "languageFilter" here; until then the menu's load is a no-op.</remarks>
public sealed class ChatLanguageSet
{
    private static readonly WorldLocal<ChatLanguageSet> Instances = new(() => new ChatLanguageSet());

    public static ChatLanguageSet Instance => Instances.Value;

    /// <summary>How many times the table was loaded in this world.</summary>
    public int LoadCount { get; private set; }

    public void Load() => LoadCount++;
}
