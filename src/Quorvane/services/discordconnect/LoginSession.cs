/*
 * Wraps one native login handle: the constructor creates it and reads its method table, the URL
 * methods call through that table, and Dispose destroys it.
 */
namespace DiscordConnect;

/// <summary>A login session without code exchange; the game uses the exchanging kind.</summary>
public sealed class LoginSession : IDisposable
{
    private readonly FFIMethods _methods;
    private nint _handle;

    public LoginSession(long clientId, string redirect, IEnumerable<OAuth2Scopes> scopes)
    {
        var library = ChatServicePlatform.Library;
        _handle = library.LoginManagerNew(clientId, redirect, LoginUtils.GetScopesString(scopes));
        _methods = FFIMethods.Read(library, _handle);
    }

    public string GetAuthorizationUrl()
    {
        // The library writes the URL into this caller-owned buffer, and FromBuffer turns it into a
        // string.
        var buffer = new char[NativeText.UrlBufferLength];
        _methods.GetAuthorizationUrl(_handle, buffer);
        return NativeText.FromBuffer(buffer);
    }

    public void OpenAuthorizationUrl() => LoginUtils.OpenAuthorizationUrl(GetAuthorizationUrl());

    public void Dispose()
    {
        // Zeroing the handle afterwards makes a second Dispose do nothing.
        if (_handle != 0)
        {
            _methods.Destroy(_handle);
            _handle = 0;
        }
    }

    internal sealed record FFIMethods(HandleAction Destroy, GetAuthorizationUrlMethod GetAuthorizationUrl)
    {
        public static FFIMethods Read(IChatServiceLibrary library, nint handle)
        {
            var table = library.ReadMethodTable(handle);
            // The casts rely on slot order: 0 destroys, 1 writes the URL.
            return new((HandleAction)table[0], (GetAuthorizationUrlMethod)table[1]);
        }
    }
}
