namespace DiscordConnect;

/// <summary>The event's payload; which view holds follows from the event's type.</summary>
public struct EventData
{
    public Result ActivitySetFailed;
    public ActivityJoinData ActivityJoin;
}
