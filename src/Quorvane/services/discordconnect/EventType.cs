namespace DiscordConnect;

/// <summary>What a connection event reports. The failed-connect member keeps the library's own spelling, which its numbering is known by.</summary>
public enum EventType
{
    Connected = 0,
    ConenctFailed = 1,
    ActivitySet = 2,
    ActivityCleared = 3,
    ActivitySetFailed = 4,
    ActivityJoin = 5,
}
