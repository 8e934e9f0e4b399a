/*
 * Carries the join secret as EventData's payload for an ActivityJoin event.
 */
namespace DiscordConnect;

public struct ActivityJoinData
{
    public string? Secret;
}
