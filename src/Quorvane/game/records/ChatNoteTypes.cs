namespace Quorvane.Game.Records;

/// <summary>The kinds of note bubble the chat shows for a player.</summary>
public enum ChatNoteTypes : byte
{
    DidVote = 0,
}
