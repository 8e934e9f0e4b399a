namespace Quorvane.Game.Seams;

/// <summary>An open task or console screen as the game and the input see it: whether it is leaving, and its two closes.</summary>
public interface ITaskScreen
{
    /// <summary>Already sliding out: one more <see cref="Close"/> removes it at once instead of after its slide.</summary>
    bool IsClosing { get; }

    /// <summary>Still in the world; a closing screen stays until its slide ends, even once it no longer counts as the open one.</summary>
    bool IsShown { get; }

    /// <summary>The normal close: the screen's own clean-up, then its slide out.</summary>
    void Close();

    /// <summary>The screen's own clean-up, then its removal at once.</summary>
    void ForceClose();
}
