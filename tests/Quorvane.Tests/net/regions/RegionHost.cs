/*
 * Sets up everything a server manager reads, so that region tests decide each lookup and ping
 * themselves. The constructor enters a new world and registers the settings and both fakes as
 * services; a test may then change them or write to JsonPath or OldPath. Start comes last, because
 * region files are loaded while the component is being added.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Net.Regions;
using Quorvane.Testing.Frontend;
using VornNet;

namespace Quorvane.Tests.Net.Regions;

/// <summary>
/// A headless world with configured default regions, a fake resolver (each default host has one address) and a
/// fake pinger, in which a test writes region files and then makes the server manager.
/// </summary>
internal sealed class RegionHost : IDisposable
{
    public const string NaHost = "na.example.test";
    public const string EuHost = "eu.example.test";
    public const string AsHost = "as.example.test";
    public const string NaIp = "192.0.2.10";
    public const string EuIp = "192.0.2.20";
    public const string AsIp = "192.0.2.30";

    /// <summary>
    /// These fallback addresses differ from the resolver's answers below, so an address shows which
    /// route produced it.
    /// </summary>
    public static readonly OnlineServerSettings Settings = new()
    {
        NorthAmericaHost = NaHost,
        NorthAmericaFallbackIp = "198.51.100.1",
        EuropeHost = EuHost,
        EuropeFallbackIp = "198.51.100.2",
        AsiaHost = AsHost,
        AsiaFallbackIp = "198.51.100.3",
    };

    private readonly World.Scope _scope;
    private readonly WorldLogLines _log;

    public RegionHost(int seed = 7)
    {
        Host = new HeadlessHost("regions");
        // The world must be entered before the random seed and services are set up for it.
        _scope = Host.Enter();
        _log = new WorldLogLines(World);
        // Tests write region files before any manager exists, so the folder has to be there
        // already.
        Directory.CreateDirectory(World.Platform.DataFolder);
        Quorvane.Core.Util.UniformRandom.Seed(seed);
        World.SetService(Settings);
        Resolver.Answers[NaHost] = [NaIp];
        Resolver.Answers[EuHost] = [EuIp];
        Resolver.Answers[AsHost] = [AsIp];
        World.SetService<IHostResolver>(Resolver);
        World.SetService<IPinger>(Pinger);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public FakeHostResolver Resolver { get; } = new();

    public FakePinger Pinger { get; } = new();

    /// <summary>
    /// Builds a new list on each read, so read it again after running more frames.
    /// </summary>
    public IReadOnlyList<string> Messages => [.. _log.Lines.Select(l => l.Message)];

    public string JsonPath => Path.Combine(World.Platform.DataFolder, ServerManager.JsonFileName);

    public string OldPath => Path.Combine(World.Platform.DataFolder, ServerManager.OldFileName);

    public ServerManager Start() => new GameObject("ServerManager").AddComponent<ServerManager>();

    public void Dispose()
    {
        _log.Dispose();
        _scope.Dispose();
        Host.Dispose();
    }
}
