/*
 * Holds a party's two counts, both 0 in a default Activity.
 */
namespace DiscordConnect;

public struct ActivityPartySize
{
    public int Current;
    public int Max;
}
