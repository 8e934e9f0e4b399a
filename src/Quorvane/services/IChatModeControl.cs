namespace Quorvane.Services;

/// <summary>The account screen's chat-mode control, which registers itself with the account manager to be refreshed when permissions change.</summary>
public interface IChatModeControl
{
    /// <summary>Shows the stored chat mode again and greys itself when free chat is not allowed.</summary>
    void UpdateButton();
}
