namespace DiscordConnect;

public static class LoginUtils
{
    /// <summary>The scope words in the given order, joined by single blanks.</summary>
    public static string GetScopesString(IEnumerable<OAuth2Scopes> scopes) => string.Join(' ', scopes.Select(s => s.GetDescription()));

    /// <summary>Opens the consent page through the chat app's phone-side class; without an intent nothing starts.</summary>
    public static void OpenAuthorizationUrl(string url)
    {
        var phone = ChatServicePlatform.PhoneClass;
        var intent = phone.OpenDiscordAuthorizationUrl(url);
        if (intent != null)
        {
            phone.StartActivity(intent);
        }
    }
}
