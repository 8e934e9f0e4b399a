/*
 * Account data returned by GetCurrentUserMethod and carried inside each Relationship.
 */
namespace DiscordConnect;

public struct User
{
    public long Id;
    public string? Username;
    public string? Discriminator;
    public string? Avatar;
    public bool Bot;
}
