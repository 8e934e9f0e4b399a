/*
 * Identifies the presence's party; ActivitiesManager.Share throws when Id is null or empty.
 */
namespace DiscordConnect;

public struct ActivityParty
{
    public string? Id;
    public ActivityPartySize Size;
}
