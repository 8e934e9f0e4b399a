/*
 * Pairs an account with how it stands to the player's.
 */
namespace DiscordConnect;

public struct Relationship
{
    public RelationshipType Type;
    public User User;
}
