/*
 * Pairs a payload with the type that tells which Data field applies.
 */
namespace DiscordConnect;

public struct Event
{
    public EventType Type;
    public EventData Data;

    public Event(EventType type, EventData data = default)
    {
        Type = type;
        Data = data;
    }
}
