using System.Collections.Concurrent;

namespace DiscordConnect;

/// <summary>
/// The in-project stand-in for the chat service's native library, which does not exist on this platform: logins,
/// connects and presence all answer offline. Like the library, it calls back on a worker thread (one at a time, in
/// order) and calls every one-shot callback exactly once. It composes a fixed local authorization text, keeps the
/// last presence it was sent, has no relationships and routes every link with Ok. Tests steer its answers.
/// </summary>
public sealed class FakeChatServiceLibrary : IChatServiceLibrary
{
    public const string AuthorizationUrl = "quorvane-offline://chat-service/consent";

    private readonly ConcurrentDictionary<nint, IReadOnlyList<Delegate>> _tables = new();
    private readonly Lock _lock = new();
    private Task _tail = Task.CompletedTask;
    private long _nextHandle = 0x1000;
    private Activity? _current;
    private EventCallback? _eventCallback;
    private nint _eventData;
    private int _tokenCount;

    /// <summary>The result an exchange answers; Ok issues a new token.</summary>
    public Result ExchangeResult { get; set; } = Result.Ok;

    public long TokenLifetimeSeconds { get; set; } = 7 * 24 * 60 * 60;

    /// <summary>Whether a connect with the given token succeeds; by default every non-empty token does.</summary>
    public Func<string, bool> AcceptsToken { get; set; } = token => token.Length > 0;

    public Result RouteResult { get; set; } = Result.Ok;

    /// <summary>When set, reading the presence fails with it.</summary>
    public Result? GetCurrentFailure { get; set; }

    /// <summary>Whether a presence without a session gets one, as the service does.</summary>
    public bool AssignsSessions { get; set; } = true;

    /// <summary>Every callback data pointer handed to this library, to check the wrapper released them.</summary>
    public ConcurrentBag<nint> CallbackData { get; } = [];

    public int LoggingInitCalls { get; private set; }

    public int LoginSessionsCreated { get; private set; }

    public int ConnectCalls { get; private set; }

    public int DestroyedObjects { get; private set; }

    public List<string> ExchangedCodes { get; } = [];

    public List<string> RoutedLinks { get; } = [];

    public List<Activity> SentActivities { get; } = [];

    /// <summary>Tokens this library issued.</summary>
    public List<string> IssuedTokens { get; } = [];

    public nint LoginManagerNew(long clientId, string redirect, string scopes) => NewLoginSession(withExchange: false);

    public nint LoginManagerRfc6749New(long clientId, string redirect, string scopes) => NewLoginSession(withExchange: true);

    public nint DiscordConnectConnect(ref Discord.DiscordCreateParams createParams)
    {
        ConnectCalls++;
        var token = createParams.AccessToken ?? "";
        var p = createParams;
        CallbackData.Add(p.ConnectData);
        CallbackData.Add(p.EventData);
        var accepted = AcceptsToken(token);
        var connection = accepted ? NewConnection(p.EventData, p.OnEvent) : 0;
        Post(() =>
        {
            p.OnEvent?.Invoke(p.EventData, new Event(accepted ? EventType.Connected : EventType.ConenctFailed));
            p.OnConnect?.Invoke(p.ConnectData, accepted ? Result.Ok : new Result(ResultType.Unauthorized, "Invalid access token"), connection);
        });
        return connection;
    }

    public Result DiscordRoute(string link, nint callbackData, EventCallback callback)
    {
        RoutedLinks.Add(link);
        CallbackData.Add(callbackData);
        var result = RouteResult;
        if (result.IsOk)
        {
            Post(() => callback(callbackData, new Event(EventType.Connected)));
        }

        return result;
    }

    public void LoggingInit() => LoggingInitCalls++;

    public IReadOnlyList<Delegate> ReadMethodTable(nint handle) =>
        _tables.TryGetValue(handle, out var table) ? table : throw new ArgumentException("Unknown handle", nameof(handle));

    /// <summary>Raises an event on the live connection from the worker thread, as the service would.</summary>
    public void RaiseEvent(Event ev)
    {
        var callback = _eventCallback;
        var data = _eventData;
        if (callback != null)
        {
            Post(() => callback(data, ev));
        }
    }

    /// <summary>Waits until every callback posted so far has run; false when <paramref name="timeout"/> passed first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        Task tail;
        lock (_lock)
        {
            tail = _tail;
        }

        return tail.Wait(timeout);
    }

    private void Post(Action callback)
    {
        lock (_lock)
        {
            _tail = _tail.ContinueWith(_ => callback(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    private nint Register(params Delegate[] table)
    {
        var handle = (nint)Interlocked.Increment(ref _nextHandle);
        _tables[handle] = table;
        return handle;
    }

    private void Destroy(nint handle)
    {
        if (_tables.TryRemove(handle, out _))
        {
            DestroyedObjects++;
        }
    }

    private nint NewLoginSession(bool withExchange)
    {
        LoginSessionsCreated++;
        HandleAction destroy = Destroy;
        GetAuthorizationUrlMethod url = (_, buffer) =>
        {
            AuthorizationUrl.CopyTo(0, buffer, 0, Math.Min(AuthorizationUrl.Length, buffer.Length - 1));
            buffer[Math.Min(AuthorizationUrl.Length, buffer.Length - 1)] = '\0';
        };
        if (!withExchange)
        {
            return Register(destroy, url);
        }

        ExchangeMethod exchange = (_, code, state, data, callback) =>
        {
            ExchangedCodes.Add(code);
            CallbackData.Add(data);
            var result = ExchangeResult;
            var token = default(ExchangeData);
            if (result.IsOk)
            {
                var text = "offline-token-" + Interlocked.Increment(ref _tokenCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
                IssuedTokens.Add(text);
                token = new ExchangeData { AccessToken = text, Scope = "identify activities.write", TokenType = "Bearer", ExpiresIn = TokenLifetimeSeconds, RefreshToken = "" };
            }

            Post(() => callback(data, result, token));
        };
        return Register(destroy, url, exchange);
    }

    private nint NewConnection(nint eventData, EventCallback? onEvent)
    {
        _eventCallback = onEvent;
        _eventData = eventData;
        GetCurrentUserMethod currentUser = _ => new User { Id = 1, Username = "Player", Discriminator = "0001", Avatar = "" };
        var users = Register(currentUser);

        CountMethod count = (nint _, ref int n) => n = 0;
        GetRelationshipsMethod get = (_, data, callback) =>
        {
            CallbackData.Add(data);
            Post(() => callback(data, Result.Ok));
        };
        GetRelationshipAtMethod getAt = (nint _, uint _, ref Relationship _) => { };
        var relationships = Register(count, get, get, getAt);

        UpdateActivityMethod update = (nint _, ref Activity activity) =>
        {
            // The service gives every presence it holds a session of its own.
            if (AssignsSessions && string.IsNullOrEmpty(activity.SessionId))
            {
                activity.SessionId = "offline-session";
            }

            _current = activity;
            SentActivities.Add(activity);
            RaiseEvent(new Event(EventType.ActivitySet));
        };
        HandleAction clear = _ =>
        {
            _current = null;
            RaiseEvent(new Event(EventType.ActivityCleared));
        };
        GetActivityMethod getActivity = (nint _, ref Activity activity) =>
        {
            if (GetCurrentFailure is { } failure)
            {
                return failure;
            }

            activity = _current ?? default;
            return Result.Ok;
        };
        var activities = Register(update, clear, getActivity);

        HandleAction destroy = handle =>
        {
            Destroy(handle);
            _eventCallback = null;
        };
        GetManagerMethod usersOf = _ => users;
        GetManagerMethod relationshipsOf = _ => relationships;
        GetManagerMethod activitiesOf = _ => activities;
        RouteMethod route = (_, _) => Result.Ok;
        return Register(destroy, usersOf, relationshipsOf, activitiesOf, route);
    }
}
