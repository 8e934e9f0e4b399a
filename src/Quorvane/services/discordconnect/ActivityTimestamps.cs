namespace DiscordConnect;

/// <summary>Seconds since 1970-01-01 UTC; 0 when not set.</summary>
public struct ActivityTimestamps
{
    public long Start;
    public long End;
}
