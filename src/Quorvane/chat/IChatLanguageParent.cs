using VornNet;

namespace Quorvane.Chat;

/// <summary>What the chat-language picker needs of the screen that opens it: the flags shown and where a choice goes.</summary>
public interface IChatLanguageParent
{
    /// <summary>The chat-language flags of the options being edited.</summary>
    GameKeywords Keywords { get; }

    /// <summary>Stores the chosen flags in the options and refreshes the screen's own language button.</summary>
    void SetLanguageFilter(uint language);
}
