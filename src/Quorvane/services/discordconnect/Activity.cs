namespace DiscordConnect;

/// <summary>The presence shown to the player's friends.</summary>
public struct Activity
{
    public int Type;
    public long ApplicationId;
    public string? SessionId;
    public string? Name;
    public string? Platform;
    public string? SupportedPlatformsString;
    public string? State;
    public string? Details;
    public ActivityTimestamps Timestamps;
    public ActivityAssets Assets;
    public ActivityParty Party;
    public ActivitySecrets Secrets;

    /// <summary>The platforms as a list; the record keeps them joined by commas.</summary>
    public IReadOnlyList<string> SupportedPlatforms
    {
        readonly get => string.IsNullOrEmpty(SupportedPlatformsString) ? [] : SupportedPlatformsString.Split(',');
        set => SupportedPlatformsString = string.Join(",", value);
    }
}
