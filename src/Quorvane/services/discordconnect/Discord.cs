namespace DiscordConnect;

/// <summary>
/// One live connection to the chat service and its three managers. The connection's event handler stays retained
/// while the connection lives; disposing destroys the native connection and releases it.
/// </summary>
public sealed class Discord : IDisposable
{
    private static readonly EventCallback EventCallbackFFI = OnEvent;
    private static readonly EventCallback EventCallbackThenFreeFFI = OnEventThenFree;
    private static readonly ConnectCallback ConnectCallbackFFI = OnConnect;

    private readonly FFIMethods _methods;
    private nint _handle;
    private nint _eventData;

    public Discord(nint handle)
    {
        var library = ChatServicePlatform.Library;
        _handle = handle;
        _methods = FFIMethods.Read(library, handle);
        UsersManager = new UsersManager(library, _methods.GetUsersManager(handle));
        RelationshipsManager = new RelationshipsManager(library, _methods.GetRelationshipsManager(handle));
        ActivitiesManager = new ActivitiesManager(library, _methods.GetActivitiesManager(handle));
    }

    public delegate void EventHandler(Event ev);

    public delegate void ConnectHandler(Result result, Discord? connection);

    public UsersManager UsersManager { get; }

    public RelationshipsManager RelationshipsManager { get; }

    public ActivitiesManager ActivitiesManager { get; }

    /// <summary>
    /// Connects with <paramref name="accessToken"/>; <paramref name="onConnect"/> runs once, on the library's thread,
    /// with the connection, or with none when the connect failed.
    /// </summary>
    public static void Connect(string accessToken, EventHandler onEvent, ConnectHandler onConnect)
    {
        var eventData = Utility.Retain(new BoxedEventCallback(onEvent));
        var connectData = Utility.Retain(new BoxedConnectCallback(onConnect, eventData));
        var createParams = new DiscordCreateParams
        {
            AccessToken = accessToken,
            EventData = eventData,
            OnEvent = EventCallbackFFI,
            ConnectData = connectData,
            OnConnect = ConnectCallbackFFI,
        };
        _ = ChatServicePlatform.Library.DiscordConnectConnect(ref createParams);
    }

    /// <summary>Hands a link to the library, which answers through <paramref name="handler"/> once.</summary>
    /// <exception cref="ErrorException">The library refused the link.</exception>
    public static void Route(Uri link, EventHandler handler)
    {
        var data = Utility.Retain(new BoxedEventCallback(handler));
        var result = ChatServicePlatform.Library.DiscordRoute(link.AbsoluteUri, data, EventCallbackThenFreeFFI);
        if (!result.IsOk)
        {
            // A refused link is never called back, so nothing else would end the reference.
            Utility.Release(data);
            throw new ErrorException(result);
        }
    }

    /// <exception cref="ErrorException">The library refused the link.</exception>
    public void Route(string link) => ErrorException.ThrowIfFailed(_methods.Route(_handle, link));

    public void Dispose()
    {
        if (_handle != 0)
        {
            _methods.Destroy(_handle);
            _handle = 0;
        }

        if (_eventData != 0)
        {
            Utility.Release(_eventData);
            _eventData = 0;
        }
    }

    private static void OnEvent(nint callbackData, Event ev) => Utility.Get<BoxedEventCallback>(callbackData)?.Handler(ev);

    private static void OnEventThenFree(nint callbackData, Event ev)
    {
        try
        {
            OnEvent(callbackData, ev);
        }
        finally
        {
            Utility.Release(callbackData);
        }
    }

    private static void OnConnect(nint callbackData, Result result, nint connection)
    {
        var boxed = Utility.Get<BoxedConnectCallback>(callbackData);
        try
        {
            Discord? discord = null;
            if (result.IsOk)
            {
                discord = new Discord(connection) { _eventData = boxed?.EventData ?? 0 };
            }
            else if (boxed != null)
            {
                // No connection will ever raise events for this handler.
                Utility.Release(boxed.EventData);
            }

            boxed?.Handler(result, discord);
        }
        finally
        {
            Utility.Release(callbackData);
        }
    }

    /// <summary>What the connect call passes the library.</summary>
    public struct DiscordCreateParams
    {
        public string? AccessToken;
        public nint EventData;
        public EventCallback? OnEvent;
        public nint ConnectData;
        public ConnectCallback? OnConnect;
    }

    internal sealed record FFIMethods(
        HandleAction Destroy,
        GetManagerMethod GetUsersManager,
        GetManagerMethod GetRelationshipsManager,
        GetManagerMethod GetActivitiesManager,
        RouteMethod Route)
    {
        public static FFIMethods Read(IChatServiceLibrary library, nint handle)
        {
            var t = library.ReadMethodTable(handle);
            return new((HandleAction)t[0], (GetManagerMethod)t[1], (GetManagerMethod)t[2], (GetManagerMethod)t[3], (RouteMethod)t[4]);
        }
    }

    private sealed record BoxedEventCallback(EventHandler Handler);

    private sealed record BoxedConnectCallback(ConnectHandler Handler, nint EventData);
}
