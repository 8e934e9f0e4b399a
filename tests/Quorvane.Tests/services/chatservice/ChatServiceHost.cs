/*
 * Builds a headless world in which the chat-service manager runs against the offline library, with
 * fakes for host lookup and ping. A test seeds Store or adjusts Library first, then calls Start,
 * and afterwards drives the manager directly or through Open. Start and Open both end in Settle,
 * so results can be asserted as soon as they return. What happened is read back from Messages, the
 * files in the data folder and the records kept by Library.
 */
using DiscordConnect;
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Net.Regions;
using Quorvane.Services.ChatService;
using Quorvane.Services.DeepLinks;
using Quorvane.Testing.Frontend;
using Quorvane.Tests.Net.Regions;

namespace Quorvane.Tests.Services.ChatService;

/// <summary>A headless world with the offline chat-service library, a link receiver the test feeds and a fixed calendar.</summary>
internal sealed class ChatServiceHost : IDisposable
{
    /// <summary>
    /// Today and Tomorrow are cut from the local date of this instant, so they follow the time zone
    /// of the machine running the tests.
    /// </summary>
    public static readonly DateTimeOffset Now = new(2026, 6, 15, 12, 0, 0, TimeSpan.Zero);
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private readonly World.Scope _scope;
    private readonly WorldLogLines _log;

    public ChatServiceHost()
    {
        Host = new HeadlessHost("chat-service");
        _scope = Host.Enter();
        _log = new WorldLogLines(World);
        // Some tests write the plain prefs file before any manager exists, and File.WriteAllText
        // does not create missing folders.
        Directory.CreateDirectory(World.Platform.DataFolder);
        Quorvane.Core.Util.Constants.Calendar.Value = new FixedTimeProvider(Now);
        World.SetService<IChatServiceLibrary>(Library);
        World.SetService<IDeepLinkReceiver>(Links);
        World.SetService(RegionHost.Settings);
        World.SetService<IHostResolver>(new FakeHostResolver());
        World.SetService<IPinger>(new FakePinger());
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public FakeChatServiceLibrary Library { get; } = new();

    public CommandLineDeepLinkReceiver Links { get; } = new([]);

    /// <summary>
    /// Each access builds a new store on the same folder, so a test shares no store instance with
    /// the manager.
    /// </summary>
    public ChatServiceTokenStore Store => new(World.Platform.DataFolder);

    /// <summary>
    /// Copied on each read, so a list taken before an action does not show the lines logged after
    /// it.
    /// </summary>
    public IReadOnlyList<string> Messages => [.. _log.Lines.Select(l => l.Message)];

    public static string Today => DiscordManager.FormatExpiry(Now.LocalDateTime.Date);

    public static string Tomorrow => DiscordManager.FormatExpiry(Now.LocalDateTime.Date.AddDays(1));

    /// <summary>
    /// Steps the world once so the new component can begin before Settle waits on the library. A
    /// test that must see the state in between has to do these steps itself.
    /// </summary>
    public DiscordManager Start()
    {
        var manager = new GameObject("DiscordManager").AddComponent<DiscordManager>();
        Host.Step();
        Settle();
        return manager;
    }

    /// <summary>Lets every library callback run and the manager's queue drain.</summary>
    public void Settle()
    {
        // A drained answer can post the next call (an exchange starts a connect), so settle twice.
        for (var round = 0; round < 2; round++)
        {
            Assert.True(Library.WaitIdle(Limit));
            // Waiting for the library is not enough, because its callbacks run on another thread
            // and their results are taken over only while frames run.
            Host.RunFrames(3);
        }
    }

    public void Open(string link)
    {
        // The receiver holds the link until DeliverPending hands it to the listeners.
        Links.Enqueue(link);
        Links.DeliverPending();
        Settle();
    }

    /// <summary>
    /// Gives empty text when the file does not exist, so checks that something is absent also hold
    /// if nothing was ever written.
    /// </summary>
    public string PlainPrefs()
    {
        var path = Path.Combine(World.Platform.DataFolder, ChatServiceTokenStore.PlainFileName);
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    public bool SealedExists => File.Exists(Path.Combine(World.Platform.DataFolder, ChatServiceTokenStore.SealedFileName));

    /// <summary>
    /// Releases in reverse order of construction: the log reader first, then the entered scope,
    /// then the host that owns the world.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _scope.Dispose();
        Host.Dispose();
    }
}
