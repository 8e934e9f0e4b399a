/*
 * Sets up the world that online menu tests run in, with fake network services. The constructor
 * enters the world and Dispose leaves it, so a test may create objects directly in between.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Localisation;
using Quorvane.Net.Regions;
using Quorvane.Testing.Frontend;

namespace Quorvane.Tests.Frontend.Online;

/// <summary>A headless world with a server manager whose current region is one server at 127.0.0.1.</summary>
internal sealed class OnlineMenuHost : IDisposable
{
    private readonly World.Scope _scope;
    private readonly WorldLogLines _log;

    public OnlineMenuHost(bool withRegion = true, bool waitForChoice = true)
    {
        Host = new HeadlessHost("online");
        _scope = Host.Enter();
        _log = new WorldLogLines(World);
        Directory.CreateDirectory(World.Platform.DataFolder);
        // Both fakes go in before the ServerManager is added, since its first region choice may
        // use them at once.
        World.SetService<IPinger>(new FakePinger());
        World.SetService<IHostResolver>(new FakeHostResolver());
        Servers = new GameObject("ServerManager").AddComponent<ServerManager>();
        if (waitForChoice)
        {
            // The region is set only after this choice has ended, so that the choice cannot
            // replace it.
            Host.RunUntil(() => Servers.State != ServerManager.UpdateState.Connecting, 600, "the first region choice ended");
        }
        if (withRegion)
        {
            Servers.SetRegion(Local);
        }
    }

    /// <summary>
    /// Builds a new region on each read, so compare its values, not references.
    /// </summary>
    public static StaticRegionInfo Local => new("Local", StringNames.NoTranslation, "127.0.0.1", [new ServerInfo("Local-1", "127.0.0.1", 22023)]);

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public ServerManager Servers { get; }

    public IReadOnlyList<string> Messages => [.. _log.Lines.Select(l => l.Message)];

    public string DataPath(string file) => Path.Combine(World.Platform.DataFolder, file);

    public void Dispose()
    {
        // Undone in reverse: the log and the scope both depend on the host's world.
        _log.Dispose();
        _scope.Dispose();
        Host.Dispose();
    }
}
