namespace Quorvane.Game.Records;

/// <summary>The kind of a quick-chat message; its value is the first byte of the message on the wire.</summary>
public enum QuickChatNetType : byte
{
    Sentence = 0,
    Phrase = 1,
    Player = 2,
    None = 3,
}
