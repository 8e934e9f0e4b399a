namespace Quorvane.Chat;

/// <summary>The three ways a bubble is laid out: another player's line, the local player's own, and a note.</summary>
public enum ChatBubbleLayout
{
    Left = 0,
    Right = 1,
    Note = 2,
}
