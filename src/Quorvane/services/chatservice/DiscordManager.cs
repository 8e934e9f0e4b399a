/*
 * Carries the account link from login to teardown. LoginWithDiscord opens the consent page, the
 * returning link reaches Exchange, OnExchanged stores the token with its expiry and calls Connect,
 * and OnConnected keeps the connection that presence and sharing use. Start joins the same path at
 * Connect with a stored token. Results and events from the library pass through
 * MainThreadActionQueue, which FixedUpdate drains, so their work on the fields runs on the main
 * thread. Connect needs both _accessToken and a stored expiry.
 */
using System.Globalization;
using DiscordConnect;
using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Services.DeepLinks;

namespace Quorvane.Services.ChatService;

/// <summary>
/// Links the player's chat-service account: the login through the consent page and its returning link, the stored
/// token, the connection, the presence that follows the player through the menus, lobbies and matches, sharing a
/// lobby and joining from an invitation. The library calls back on its own threads; those callbacks only queue
/// work, which runs on the main thread at the next fixed step. No log line holds the token or a login code.
/// </summary>
public sealed partial class DiscordManager : DestroyableSingleton<DiscordManager>
{
    public const string DeeplinkScheme = "quorvane";
    /// <summary>
    /// Also the key under which ChatServiceTokenStore looks for an unsealed token in the plain
    /// preferences; a changed name would leave such a token unread and still in that file.
    /// </summary>
    public const string TokenPrefKey = "discord_connect_token";
    public const string TokenExpiryDatePrefKey = "discord_connect_expiry_date";

    /// <summary>
    /// The date-only short form, always in the invariant culture: a form that followed the system language would stop
    /// reading back after a language change and log the player out.
    /// </summary>
    public const string ExpiryFormat = "d";

    /// <summary>
    /// The scheme must match DeeplinkScheme, and the host and path must match what OnDeeplink
    /// compares, or the login's return never reaches Exchange.
    /// </summary>
    public const string RedirectUrl = "quorvane://auth/oauth2/callback";

    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly OAuth2Scopes[] Scopes = [OAuth2Scopes.Identify, OAuth2Scopes.ActivitiesWrite];

    private LoginSessionRFC6749? _loginSession;
    /// <summary>
    /// Non-null means connected. This object owns the connection and disposes of it on logout,
    /// replacement and destruction.
    /// </summary>
    private Discord? _discord;
    private string _accessToken = "";
    private IDeepLinkReceiver? _receiver;
    /// <summary>
    /// Set only after Start has subscribed, so OnDestroy knows whether there is a handler to
    /// remove.
    /// </summary>
    private bool _sceneHooked;

    public DiscordManager()
    {
        DontDestroy = true;
    }

    /// <summary>The chat service's application id, a deployment setting.</summary>
    public static long ClientId => OnlineLinkSettings.Current.ChatServiceClientId;

    public INotePopup? DiscordPopup { get; set; }

    /// <summary>Joins invited games and readies the client for a share; filled as the game is put together.</summary>
    public IGameInvitations? Invitations { get; set; }

    public ThreadSafeActionQueue MainThreadActionQueue { get; } = new();

    /// <summary>When the current lobby or match presence began (UTC); none in the menus.</summary>
    public DateTime? StartTime { get; private set; }

    public bool IsConnected => _discord != null;

    public bool LoginInProgress => _loginSession != null;

    /// <summary>
    /// The kind is Unspecified, like that of a parsed expiry, so the two compare as plain
    /// wall-clock times. ToUnixTime would take such a value for the system's local time; give it
    /// UtcNow instead.
    /// </summary>
    private static DateTime LocalNow() => Core.Util.Constants.Calendar.Value.GetLocalNow().DateTime;

    private static DateTime UtcNow() => Core.Util.Constants.Calendar.Value.GetUtcNow().UtcDateTime;

    private static ChatServiceTokenStore Store => ChatServiceTokenStore.ForCurrentWorld();

    public static string FormatExpiry(DateTime date) => date.ToString(ExpiryFormat, CultureInfo.InvariantCulture);

    public static bool TryParseExpiry(string text, out DateTime date) =>
        DateTime.TryParseExact(text, ExpiryFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>
    /// Fractions are cut off: 90.7 seconds after Epoch gives 90. A UTC time passes through
    /// ToUniversalTime unchanged.
    /// </summary>
    public static long ToUnixTime(DateTime time) => (long)(time.ToUniversalTime() - Epoch).TotalSeconds;

    public static string ReverseString(string text)
    {
        var chars = text.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    public void LoginWithDiscord()
    {
        Log.Info("DiscordManager: Logging in with discord");
        if (IsConnected)
        {
            DiscordPopup?.Show(TranslationController.Instance.GetString(StringNames.Success));
            return;
        }

        // A login still open is abandoned, so only the newest session can be completed.
        _loginSession?.Dispose();
        _loginSession = new LoginSessionRFC6749(ClientId, RedirectUrl, Scopes);
        _loginSession.OpenAuthorizationUrl();
    }

    /// <summary>Completes the login with the code the consent page returned; only while a login is running.</summary>
    public void Exchange(string accessCode, string state)
    {
        // TryCutLoginQuery accepts "?code=C" and yields an empty state for it; such a return is
        // stopped here.
        if (_loginSession == null || string.IsNullOrEmpty(accessCode) || string.IsNullOrEmpty(state))
        {
            return;
        }

        _loginSession.Exchange(accessCode, state, (result, data) => MainThreadActionQueue.Enqueue(() => OnExchanged(result, data)));
    }

    public void Connect()
    {
        Log.Info("DiscordManager: Attempting to connect...");
        if (string.IsNullOrEmpty(_accessToken))
        {
            Log.Info("DiscordManager: No access token found. Not connecting.");
            return;
        }

        var store = Store;
        // With no expiry stored the text is empty and does not parse, so a token without a date is
        // wiped rather than tried.
        if (!TryParseExpiry(store.ReadExpiry(), out var expiry))
        {
            Log.Info("DiscordManager: No expiry date existed. Logging out to prevent crash.");
            Logout();
            return;
        }

        // The stored expiry has no time of day and reads back as midnight at the start of its day.
        // A token fetched at 10:00 with 604800 seconds to live is dated seven days ahead and
        // refused from 00:00 that day, ten hours before it runs out.
        if (expiry <= LocalNow())
        {
            Log.Info("DiscordManager: Access token expired. Logging out to prevent crash.");
            Logout();
            return;
        }

        Log.Info("DiscordManager: Connecting with the stored token");
        Discord.Connect(_accessToken, OnEvent, (result, connection) => MainThreadActionQueue.Enqueue(() => OnConnected(result, connection)));
    }

    /// <summary>
    /// Clears memory and store together, so the next start finds no token either. It also works
    /// when nothing is linked, since absent objects are skipped.
    /// </summary>
    public void Logout()
    {
        Log.Info("DiscordManager: Logging out");
        _loginSession?.Dispose();
        _loginSession = null;
        _discord?.Dispose();
        _discord = null;
        _accessToken = "";
        Store.DeleteAll();
    }

    /// <summary>The connection's event handler; any thread, so it only logs and queues.</summary>
    public void OnEvent(Event ev)
    {
        Log.Info($"DiscordManager: Event received. EventType={ev.Type}");
        MainThreadActionQueue.Enqueue(() => HandleEvent(ev));
    }

    public void OnSceneChange(string name)
    {
        // Other scenes leave the presence alone, which keeps StartTime running from lobby into
        // match.
        if (name is "MatchMaking" or "MMOnline" or "MainMenu")
        {
            SetInMenus();
        }
    }

    public void RequestRespondYes(long userId) => _ = userId;

    public void RequestRespondNo(long userId) => _ = userId;

    protected override void Start()
    {
        base.Start();
        // An instance that is not the registered one stops here and hooks nothing.
        if (!IsRegisteredInstance)
        {
            return;
        }

        try
        {
            Logging.Init();
            _receiver = CommandLineDeepLinkReceiver.Of(World);
            _receiver.LinkActivated += OnDeeplink;
            // Must come before Connect, which looks only at _accessToken and gives up when it is
            // empty.
            _accessToken = Store.ReadToken();
            Connect();
            SetInMenus();
            World.Scenes.SceneLoaded += OnSceneLoaded;
            _sceneHooked = true;
        }
        catch (Exception e)
        {
            // An exception from any step above ends here instead of leaving Start. Steps already
            // done stay in force, and OnDestroy undoes them.
            Log.Warning("DiscordManager: Discord messed up");
            Log.Info(e.GetType().Name + ": " + e.Message);
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        MainThreadActionQueue.Drain();
    }

    protected override void OnDestroy()
    {
        // Read before the base call, which may end the registration. An unregistered instance
        // hooked nothing in Start, so it has nothing to undo.
        var registered = IsRegisteredInstance;
        base.OnDestroy();
        if (!registered)
        {
            return;
        }

        _loginSession?.Dispose();
        _loginSession = null;
        _discord?.Dispose();
        _discord = null;
        if (_receiver != null)
        {
            _receiver.LinkActivated -= OnDeeplink;
        }

        if (_sceneHooked)
        {
            World.Scenes.SceneLoaded -= OnSceneLoaded;
        }
    }

    private void OnSceneLoaded(string name, LoadSceneMode mode) => OnSceneChange(name);

    private void OnExchanged(Result result, ExchangeData data)
    {
        // A failed exchange leaves _accessToken and the stored link as they were.
        if (!result.IsOk || string.IsNullOrEmpty(data.AccessToken))
        {
            return;
        }

        var expiry = FormatExpiry(LocalNow().AddSeconds(data.ExpiresIn));
        _accessToken = data.AccessToken;
        // Saved before Connect, which reads the expiry back from the store. If only sealing the
        // token fails, this run still connects with the copy in memory.
        Store.Save(_accessToken, expiry);
        Log.Info("DiscordManager: Retrieved new access token with expiry date " + expiry);
        Connect();
    }

    private void OnConnected(Result result, Discord? connection)
    {
        if (!result.IsOk || connection == null)
        {
            Log.Info($"DiscordManager: Failed to connect: {result.Type}");
            connection?.Dispose();
            _accessToken = "";
            // The expiry stays behind without effect: Connect stops at the empty token before it
            // looks at the date.
            Store.DeleteToken();
            return;
        }

        _discord?.Dispose();
        _discord = connection;
        Log.Info("DiscordManager: Connected");
    }

    private void HandleEvent(Event ev)
    {
        switch (ev.Type)
        {
            case EventType.ActivitySet:
                // The event waited in the queue, and a logout may have dropped the connection
                // meanwhile.
                if (_discord == null)
                {
                    Log.Info("DiscordManager: Discord Activity set, but this.discord null");
                    break;
                }

                try
                {
                    var current = _discord.ActivitiesManager.GetCurrent();
                    Log.Info($"DiscordManager: Discord activity set to {current.Name}: {current.State}");
                }
                catch (ErrorException e)
                {
                    Log.Info("DiscordManager: Discord activity set, but it could not be read: " + e.Message);
                }

                break;
            case EventType.ActivityCleared:
                Log.Info("DiscordManager: Discord activity cleared");
                break;
            case EventType.ActivitySetFailed:
                Log.Info($"DiscordManager: Discord activity set failed. Error={ev.Data.ActivitySetFailed.Description}");
                break;
            case EventType.ActivityJoin:
                Log.Info("DiscordManager: Discord activity join request. Secret=" + LogMask.Presence(ev.Data.ActivityJoin.Secret));
                // A null secret becomes empty, which HandleJoinRequest rejects for lacking the
                // "join" prefix; null itself would make it throw.
                HandleJoinRequest(ev.Data.ActivityJoin.Secret ?? "");
                break;
        }
    }
}
