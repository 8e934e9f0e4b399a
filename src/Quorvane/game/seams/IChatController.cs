using System.Collections;
using Quorvane.Chat;
using Quorvane.Net.Game.Records;

namespace Quorvane.Game.Seams;

/// <summary>The HUD's chat window, with its kick and ban panel and the quick-chat menus.</summary>
public interface IChatController
{
    /// <summary>The window is open (its content shown).</summary>
    bool IsOpen { get; }

    /// <summary>How many quick-chat radial menus are enabled now; menu navigation pauses while it is above 0.</summary>
    int OpenRadialMenuCount { get; }

    void AddChat(Players.PlayerControl sourcePlayer, string text);

    void AddChatNote(GameData.PlayerInfo sourcePlayer, ChatNoteTypes noteType);

    /// <summary>Closes the window at once, with its overlay menu.</summary>
    void ForceClosed();

    /// <summary>The window's closing animation; a window without one closes at once.</summary>
    IEnumerator CoClose()
    {
        ForceClosed();
        return Enumerable.Empty<object>().GetEnumerator();
    }

    /// <summary>Docks the window under the meeting screen when one is given, else under the HUD.</summary>
    void SetPosition(object? meeting);

    /// <summary>Closes the window at once, then shows or hides the whole chat.</summary>
    void SetVisible(bool visible);

    /// <summary>Hides the kick and ban panel.</summary>
    void HideBanMenu();
}
