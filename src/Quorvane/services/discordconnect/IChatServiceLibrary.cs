namespace DiscordConnect;

/// <summary>
/// The chat service's native library as the wrapper sees it: its five exported functions, and each object's method
/// table read from the object's handle, its functions in slot order (see the owners' <c>FFIMethods</c>). Texts are
/// copied by the wrapper before a call or callback returns. Callbacks may come on any thread.
/// </summary>
public interface IChatServiceLibrary
{
    nint LoginManagerNew(long clientId, string redirect, string scopes);

    nint LoginManagerRfc6749New(long clientId, string redirect, string scopes);

    nint DiscordConnectConnect(ref Discord.DiscordCreateParams createParams);

    Result DiscordRoute(string link, nint callbackData, EventCallback callback);

    void LoggingInit();

    /// <summary>The method table the handle points to, slot 1 first.</summary>
    IReadOnlyList<Delegate> ReadMethodTable(nint handle);
}
