namespace DiscordConnect;

/// <summary>The desktop has no phone intents: every intent request answers none, so nothing is started.</summary>
public sealed class DesktopChatServicePhoneClass : IChatServicePhoneClass
{
    public static readonly DesktopChatServicePhoneClass Instance = new();

    public object? OpenDiscordAuthorizationUrl(string url) => null;

    public object? CreateDiscordSdkIntent(long applicationId, ActionType action, string partyId) => null;

    public void StartActivity(object intent)
    {
    }
}
