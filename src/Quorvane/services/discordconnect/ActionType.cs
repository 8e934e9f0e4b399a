namespace DiscordConnect;

/// <summary>What a shared invitation lets the receiver do.</summary>
public enum ActionType
{
    Join = 1,
}
