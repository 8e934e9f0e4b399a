/*
 * Runs a login in two steps over one native handle: the authorization URL is opened, then the code
 * that comes back goes to Exchange. The result returns through the static OnExchange, which finds
 * the caller's handler by the data pointer passed along with the call. Dispose ends the native
 * session.
 */
namespace DiscordConnect;

/// <summary>A login session whose consent page returns a code, exchanged here for the account's token.</summary>
public sealed class LoginSessionRFC6749 : IDisposable
{
    /// <summary>
    /// The static field keeps the delegate reachable, so it cannot be collected while the library
    /// still holds it.
    /// </summary>
    private static readonly ExchangeCallback ExchangeCallbackFFI = OnExchange;

    private readonly FFIMethods _methods;
    private nint _handle;

    public LoginSessionRFC6749(long clientId, string redirect, IEnumerable<OAuth2Scopes> scopes)
    {
        var library = ChatServicePlatform.Library;
        _handle = library.LoginManagerRfc6749New(clientId, redirect, LoginUtils.GetScopesString(scopes));
        _methods = FFIMethods.Read(library, _handle);
    }

    public delegate void ExchangeHandler(Result result, ExchangeData data);

    public string GetAuthorizationUrl()
    {
        var buffer = new char[NativeText.UrlBufferLength];
        _methods.GetAuthorizationUrl(_handle, buffer);
        return NativeText.FromBuffer(buffer);
    }

    public void OpenAuthorizationUrl() => LoginUtils.OpenAuthorizationUrl(GetAuthorizationUrl());

    /// <summary>Exchanges the login code; the handler runs once, on the library's thread.</summary>
    public void Exchange(string accessCode, string state, ExchangeHandler handler)
    {
        // Retain keeps the handler reachable through a plain pointer until OnExchange releases it.
        var data = Utility.Retain(new BoxedExchangeCallback(handler));
        _methods.Exchange(_handle, accessCode, state, data, ExchangeCallbackFFI);
    }

    public void Dispose()
    {
        // Only the session ends here; a pending exchange's handler is released by OnExchange.
        if (_handle != 0)
        {
            _methods.Destroy(_handle);
            _handle = 0;
        }
    }

    private static void OnExchange(nint callbackData, Result result, ExchangeData data)
    {
        var boxed = Utility.Get<BoxedExchangeCallback>(callbackData);
        try
        {
            boxed?.Handler(result, data);
        }
        finally
        {
            // Runs even when the handler throws, so the reference taken in Exchange ends with its
            // one callback.
            Utility.Release(callbackData);
        }
    }

    internal sealed record FFIMethods(HandleAction Destroy, GetAuthorizationUrlMethod GetAuthorizationUrl, ExchangeMethod Exchange)
    {
        public static FFIMethods Read(IChatServiceLibrary library, nint handle)
        {
            var table = library.ReadMethodTable(handle);
            // Slot 2, the exchange, exists only in tables from LoginManagerRfc6749New.
            return new((HandleAction)table[0], (GetAuthorizationUrlMethod)table[1], (ExchangeMethod)table[2]);
        }
    }

    private sealed record BoxedExchangeCallback(ExchangeHandler Handler);
}
