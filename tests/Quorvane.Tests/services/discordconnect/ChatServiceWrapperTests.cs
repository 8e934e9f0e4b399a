/*
 * Checks the managed wrapper around the chat-service library directly, without the manager or its
 * queue. Tests that need a library install a fake one in a test world, make a call, and use
 * WaitIdle before asserting, because callbacks arrive on another thread. Data handed along with a
 * callback is held through Utility.Retain until it is released, and RetainedOf finds what is still
 * held. Failures prepared on the library must be set before the call they are meant to affect.
 */
using DiscordConnect;

namespace Quorvane.Tests.Services.DiscordConnect;

/// <summary>The wrapper over the offline stand-in library: callbacks, their data's lifetime, errors and sharing.</summary>
public sealed class ChatServiceWrapperTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    [Fact]
    public void TheScopeStringListsTheWordsInOrderJoinedByBlanks()
    {
        // The order of the input array is kept, and each enum value supplies its own word, so
        // ActivitiesWrite becomes "activities.write".
        Assert.Equal("identify activities.write", LoginUtils.GetScopesString([OAuth2Scopes.Identify, OAuth2Scopes.ActivitiesWrite]));
        Assert.Equal("relationships.read", OAuth2Scopes.RelationshipsRead.GetDescription());
        Assert.Equal("Join", ActionType.Join.GetDescription());
    }

    [Fact]
    public void AFailedConnectPassesNoConnectionAndReleasesItsDataOnce()
    {
        using var world = new TestWorld();
        var library = Install(world);
        library.AcceptsToken = _ => false;
        var calls = 0;
        Discord? passed = null;
        var thread = Environment.CurrentManagedThreadId;
        // Starts as the test's own thread, so the later comparison also fails if the callback
        // never runs.
        var callbackThread = thread;
        Discord.Connect("bad-token", _ => { }, (result, connection) =>
        {
            Interlocked.Increment(ref calls);
            passed = connection;
            callbackThread = Environment.CurrentManagedThreadId;
            Assert.Equal(ResultType.Unauthorized, result.Type);
        });
        Assert.True(library.WaitIdle(Limit));

        Assert.Equal(1, calls);
        // Null is also the starting value, so this says something only together with the count of
        // one call above.
        Assert.Null(passed);
        Assert.NotEqual(thread, callbackThread);
        Assert.Empty(RetainedOf(library));
    }

    [Fact]
    public void EveryOneShotCallbackRunsOnceAndIsReleased()
    {
        using var world = new TestWorld();
        var library = Install(world);
        var connects = 0;
        var exchanges = 0;
        var routes = 0;
        var gets = 0;
        Discord? discord = null;
        Discord.Connect("token", _ => { }, (_, c) => { discord = c; Interlocked.Increment(ref connects); });
        using var session = new LoginSessionRFC6749(1, "quorvane://auth/oauth2/callback", [OAuth2Scopes.Identify]);
        session.Exchange("code", "state", (r, d) => { Assert.True(r.IsOk); Assert.False(string.IsNullOrEmpty(d.AccessToken)); Interlocked.Increment(ref exchanges); });
        Discord.Route(new Uri("quorvane://connect/x"), _ => Interlocked.Increment(ref routes));
        // The connection is assigned inside the connect callback, so it can be used only after
        // this wait.
        Assert.True(library.WaitIdle(Limit));
        discord!.RelationshipsManager.Get((r, list) => { Assert.Empty(list); Interlocked.Increment(ref gets); });
        discord.RelationshipsManager.GetLatest((_, _) => Interlocked.Increment(ref gets));
        Assert.True(library.WaitIdle(Limit));

        // Get and GetLatest share one counter, hence the 2, while each of the other calls has its
        // own.
        Assert.Equal((1, 1, 1, 2), (connects, exchanges, routes, gets));
        Assert.Equal(FakeChatServiceLibrary.AuthorizationUrl, session.GetAuthorizationUrl());
        Assert.Equal(0u, discord.RelationshipsManager.Count());
        // The event handler given to Connect must outlive the connect call, since later events
        // still reach it. The connection is therefore disposed before checking that nothing is
        // retained.
        discord.Dispose();
        Assert.Empty(RetainedOf(library));
    }

    [Fact]
    public void EventsCarryTheirViewOfTheSharedData()
    {
        using var world = new TestWorld();
        var library = Install(world);
        var events = new List<Event>();
        // Events are added on the callback thread, so the list is locked here. The asserts read it
        // without a lock, after WaitIdle has returned.
        Discord.Connect("token", e => { lock (events) { events.Add(e); } }, (_, _) => { });
        Assert.True(library.WaitIdle(Limit));
        // The payload sits in the field that matches the event type: a secret for ActivityJoin, a
        // result for ActivitySetFailed. Connecting has already raised its own event, so these two
        // land at positions 1 and 2.
        library.RaiseEvent(new Event(EventType.ActivityJoin, new EventData { ActivityJoin = new ActivityJoinData { Secret = "joinDCBA" } }));
        library.RaiseEvent(new Event(EventType.ActivitySetFailed, new EventData { ActivitySetFailed = new Result(ResultType.BadRequest, "too long") }));
        Assert.True(library.WaitIdle(Limit));

        Assert.Equal([EventType.Connected, EventType.ActivityJoin, EventType.ActivitySetFailed], events.Select(e => e.Type));
        Assert.Equal("joinDCBA", events[1].Data.ActivityJoin.Secret);
        Assert.Equal("too long", events[2].Data.ActivitySetFailed.Description);
    }

    [Fact]
    public void PresenceUpdatesRaiseEventsAndGetReturnsTheLastOne()
    {
        using var world = new TestWorld();
        var library = Install(world);
        var events = new List<EventType>();
        var discord = Connect(library, e => { lock (events) { events.Add(e.Type); } });
        discord.ActivitiesManager.Update(new Activity { State = "In Menus", SupportedPlatforms = ["ios", "android"] });
        Assert.True(library.WaitIdle(Limit));
        // Read before Clear and compared after it, so the returned activity must keep its values
        // once the presence is gone.
        var current = discord.ActivitiesManager.GetCurrent();
        discord.ActivitiesManager.Clear();
        Assert.True(library.WaitIdle(Limit));

        Assert.Equal("In Menus", current.State);
        // The platform list is also available as one comma-joined string, and both forms must
        // agree after the trip through the library.
        Assert.Equal("ios,android", current.SupportedPlatformsString);
        Assert.Equal(["ios", "android"], current.SupportedPlatforms);
        Assert.Equal([EventType.Connected, EventType.ActivitySet, EventType.ActivityCleared], events);
        // With no presence set, GetCurrent returns an activity whose State is null and does not
        // throw.
        Assert.Null(discord.ActivitiesManager.GetCurrent().State);
    }

    [Fact]
    public void AFailingGetCurrentRaisesTheErrorWithItsDescription()
    {
        using var world = new TestWorld();
        var library = Install(world);
        var discord = Connect(library);
        library.GetCurrentFailure = new Result(ResultType.NotFound, "no presence here");

        var error = Assert.Throws<ErrorException>(() => discord.ActivitiesManager.GetCurrent());
        Assert.Equal("no presence here", error.Message);
        // Share depends on the current presence as well, so the same failure comes out of it as
        // the same exception type.
        Assert.Throws<ErrorException>(() => discord.ActivitiesManager.Share("hi"));
    }

    /// <summary>
    /// The rows fix the order of the checks. With all three ids missing, the application message
    /// wins; with only the application present, the session message comes next, then the party.
    /// Only the full row gets as far as the missing app.
    /// </summary>
    [Theory]
    [InlineData(0L, "s", "p", ActivitiesManager.MissingApplicationId)]
    [InlineData(0L, "", "", ActivitiesManager.MissingApplicationId)]
    [InlineData(5L, "", "", ActivitiesManager.MissingSessionId)]
    [InlineData(5L, "s", "", ActivitiesManager.MissingPartyId)]
    [InlineData(5L, "s", "p", ActivitiesManager.AppNotInstalled)]
    public void SharingChecksTheApplicationThenTheSessionThenThePartyAndTheDesktopHasNoChatApp(long appId, string session, string party, string message)
    {
        using var world = new TestWorld();
        var library = Install(world);
        var phone = new RecordingPhone();
        world.World.SetService<IChatServicePhoneClass>(phone);
        // Turned off so that Share sees the session id given by the row, including the empty one.
        library.AssignsSessions = false;
        var discord = Connect(library);
        discord.ActivitiesManager.Update(new Activity { ApplicationId = appId, SessionId = session, Party = new ActivityParty { Id = party } });
        Assert.True(library.WaitIdle(Limit));

        var error = Assert.Throws<InvalidOperationException>(() => discord.ActivitiesManager.Share("come play"));
        Assert.Equal(message, error.Message);
        // The phone is asked for an intent only once all three ids are present. It answers null,
        // which Share reports as the app not being installed, and so nothing is started.
        Assert.Equal(message == ActivitiesManager.AppNotInstalled ? 1 : 0, phone.Requests);
        Assert.Equal(0, phone.Started);
    }

    /// <summary>
    /// A refused route throws straight from the call and its callback never runs. The failing path
    /// must then release the retained data itself, since no callback will.
    /// </summary>
    [Fact]
    public void ARefusedRouteRaisesTheErrorAndReleasesItsData()
    {
        using var world = new TestWorld();
        var library = Install(world);
        library.RouteResult = new Result(ResultType.InvalidActionUrl, "bad action");
        var called = 0;

        var error = Assert.Throws<ErrorException>(() => Discord.Route(new Uri("quorvane://connect/x"), _ => called++));
        Assert.True(library.WaitIdle(Limit));
        Assert.Equal("bad action", error.Message);
        Assert.Equal(0, called);
        Assert.Empty(RetainedOf(library));
    }

    /// <summary>
    /// The first Release returns true and the second returns false without throwing, and a lookup
    /// after release gives null.
    /// </summary>
    [Fact]
    public void RetainedDataLivesUntilReleasedOnce()
    {
        var target = new object();
        var pointer = Utility.Retain(target);
        Assert.Same(target, Utility.Get<object>(pointer));
        Assert.True(Utility.Release(pointer));
        Assert.False(Utility.Release(pointer));
        Assert.Null(Utility.Get<object>(pointer));
    }

    /// <summary>
    /// Must run before the first wrapper call of a test, because it registers the library as a
    /// service of the world.
    /// </summary>
    internal static FakeChatServiceLibrary Install(TestWorld world)
    {
        var library = new FakeChatServiceLibrary();
        world.World.SetService<IChatServiceLibrary>(library);
        return library;
    }

    /// <summary>
    /// Waits before returning because the connection is set from the callback thread. The library
    /// must accept the token: a refused connect passes null, which the return would hand on
    /// unchecked.
    /// </summary>
    private static Discord Connect(FakeChatServiceLibrary library, Discord.EventHandler? onEvent = null)
    {
        Discord? discord = null;
        Discord.Connect("token", onEvent ?? (_ => { }), (_, c) => discord = c);
        Assert.True(library.WaitIdle(Limit));
        return discord!;
    }

    /// <summary>
    /// Goes through the handles the library was given and keeps those still retained, so an empty
    /// result means that they have all been released.
    /// </summary>
    private static IEnumerable<object> RetainedOf(FakeChatServiceLibrary library) => library.CallbackData.Where(Utility.IsRetained).Select(p => (object)p);

    /// <summary>
    /// Has no app to offer, so every intent request gives null. The two counters show whether Share
    /// got as far as asking and whether it went on to start something.
    /// </summary>
    private sealed class RecordingPhone : IChatServicePhoneClass
    {
        public int Requests { get; private set; }

        public int Started { get; private set; }

        public object? OpenDiscordAuthorizationUrl(string url) => null;

        public object? CreateDiscordSdkIntent(long applicationId, ActionType action, string partyId)
        {
            Requests++;
            return null;
        }

        public void StartActivity(object intent) => Started++;
    }
}
