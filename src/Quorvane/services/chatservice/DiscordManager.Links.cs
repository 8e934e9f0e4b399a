using Engine.Diagnostics;
using Quorvane.Core.Util;

namespace Quorvane.Services.ChatService;

public sealed partial class DiscordManager
{
    /// <summary>
    /// Routes the chat-service links: invitations, the login's return and the library's own connect links. The
    /// query can carry a login code, so no log line here writes it.
    /// </summary>
    public void OnDeeplink(string link, IReadOnlyDictionary<string, string> query)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri))
        {
            return;
        }

        var shown = uri.GetComponents(UriComponents.Scheme | UriComponents.Host | UriComponents.Path, UriFormat.UriEscaped);
        Log.Info($"DiscordManager: deeplink. uri={shown}");
        if (!IsAccepted(link, uri))
        {
            return;
        }

        if (uri.PathAndQuery.StartsWith("/_discord/join?", StringComparison.Ordinal) && query.TryGetValue("secret", out var secret))
        {
            HandleJoinRequest(secret);
            return;
        }

        if (uri.Host == "auth")
        {
            if (uri.AbsolutePath == "/oauth2/callback")
            {
                if (TryCutLoginQuery(uri.Query, out var code, out var state))
                {
                    Exchange(code, state);
                }
            }
            else
            {
                Log.Info($"DiscordManager: unhandled deeplink. uri={shown}");
            }

            return;
        }

        if (uri.Host == "connect")
        {
            try
            {
                DiscordConnect.Discord.Route(uri, OnEvent);
            }
            catch (DiscordConnect.ErrorException e)
            {
                Log.Info("Discord route error " + e.Message);
            }
        }
    }

    /// <summary>
    /// The game's scheme, or the web prefix; never a link carrying "access_token=", which is not a form the
    /// service sends here and would put a token where it could be read.
    /// </summary>
    public static bool IsAccepted(string link, Uri uri) =>
        (string.Equals(uri.Scheme, DeeplinkScheme, StringComparison.OrdinalIgnoreCase)
            || link.StartsWith(OnlineLinkSettings.Current.ChatServiceWebLinkPrefix, StringComparison.OrdinalIgnoreCase))
        && !link.Contains("access_token=", StringComparison.Ordinal);

    /// <summary>
    /// The login return's code and state, in that order ("?code=C&amp;state=S"). A query whose first "=" stands
    /// within the first six characters (state before code) carries no usable code.
    /// </summary>
    public static bool TryCutLoginQuery(string query, out string code, out string state)
    {
        var text = query.Trim().Replace("?", "", StringComparison.Ordinal).Replace("code=", "", StringComparison.Ordinal);
        var equals = text.IndexOf('=', StringComparison.Ordinal);
        if (equals < 0)
        {
            code = text;
            state = "";
            return true;
        }

        if (equals < 6)
        {
            code = state = "";
            return false;
        }

        code = text[..(equals - 6)];
        state = text[(equals + 1)..];
        return true;
    }

    public void HandleJoinRequest(string joinSecret)
    {
        if (!joinSecret.StartsWith("join", StringComparison.Ordinal))
        {
            Log.Warning("DiscordManager: Invalid join secret: " + LogMask.Presence(joinSecret));
            return;
        }

        if (Invitations == null)
        {
            Log.Warning("DiscordManager: No game to join through: " + LogMask.Presence(joinSecret));
            return;
        }

        StopAllCoroutines();
        StartCoroutine(Invitations.CoJoinGame(joinSecret));
    }
}
