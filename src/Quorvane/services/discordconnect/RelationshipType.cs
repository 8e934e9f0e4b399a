namespace DiscordConnect;

/// <summary>How another account stands to the player's.</summary>
public enum RelationshipType
{
    None = 0,
    Friend = 1,
    Blocked = 2,
    PendingIncoming = 3,
    PendingOutgoing = 4,
    Implicit = 5,
}
