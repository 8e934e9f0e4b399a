namespace DiscordConnect;

/// <summary>
/// The chat service's phone-side class, reached through the operating system: it composes the intents that open the
/// chat app, which the current activity then starts. Null means no intent (the chat app is not installed).
/// </summary>
public interface IChatServicePhoneClass
{
    object? OpenDiscordAuthorizationUrl(string url);

    object? CreateDiscordSdkIntent(long applicationId, ActionType action, string partyId);

    void StartActivity(object intent);
}
