using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Core.Localisation;
using Quorvane.Core.Platform;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using VornNet;

namespace Quorvane.Net.Regions;

/// <summary>
/// Which matchmaking region the player chose and which of its servers the game client connects to: the region list
/// and its file, the first-run choice of the nearest default region, and the failover after a failed connection.
/// Main thread only, except the one unwaited port-mapping clean-up at start.
/// </summary>
public sealed partial class ServerManager : DestroyableSingleton<ServerManager>
{
    public const string JsonFileName = "regionInfo.json";
    public const string OldFileName = "regionInfo.dat";

    /// <summary>Frame time the first-run ping waits for an echo before it settles on the first default region.</summary>
    public const float PingTimeLimit = 3f;

    private static readonly WorldLocal<IRegionInfo[]?> Defaults = new();

    public ServerManager()
    {
        DontDestroy = true;
    }

    public enum UpdateState
    {
        Connecting = 0,
        Failed = 1,
        Success = 2,
    }

    /// <summary>The three default regions of the current world, built from its settings on first use.</summary>
    public static IRegionInfo[] DefaultRegions => Defaults.Value ??= BuildDefaults(CurrentSettings);

    public IRegionInfo? CurrentRegion { get; private set; }

    public ServerInfo? CurrentServer { get; private set; }

    public IRegionInfo[] AvailableRegions { get; private set; } = [];

    public ServerInfo[] AvailableServers => CurrentRegion?.Servers ?? [];

    /// <summary>
    /// False while no server is chosen, or the chosen one has no address (a default region without configured hosts);
    /// connect paths refuse then instead of dialling nowhere.
    /// </summary>
    public bool HasServer => !string.IsNullOrWhiteSpace(CurrentServer?.Ip);

    /// <summary>The chosen server's address; empty while none is chosen.</summary>
    public string OnlineNetAddress => CurrentServer?.Ip ?? "";

    public ushort OnlineNetPort => CurrentServer?.Port ?? 0;

    /// <summary>The port games are created and joined on at every matchmaking server, whatever the server record says.</summary>
    public ushort OnlineGamePort => CurrentSettings.OnlineGamePort;

    public UpdateState State { get; private set; } = UpdateState.Connecting;

    public string ServerInfoFileOld { get; private set; } = "";

    public string ServerInfoFileJson { get; private set; } = "";

    /// <summary>The clean-up of old port mappings, when start-up began one; nothing waits for it.</summary>
    public Task? PortMappingCleanupTask { get; private set; }

    private static OnlineServerSettings CurrentSettings => World.Current.GetService<OnlineServerSettings>() ?? OnlineServerSettings.Defaults;

    private IPinger Pinger => World.GetService<IPinger>() ?? SystemPinger.Instance;

    /// <summary>Ends once a server has been chosen; checks once per frame.</summary>
    public IEnumerator WaitForServers()
    {
        while (State == UpdateState.Connecting)
        {
            yield return null;
        }
    }

    /// <summary>Makes <paramref name="region"/> current, chooses its server and saves.</summary>
    public void SetRegion(IRegionInfo region)
    {
        CurrentRegion = region;
        ReselectServer();
        SaveServers();
    }

    /// <summary>Adds a custom region, or replaces the custom one of that name, and makes it current. Default names are ignored.</summary>
    public void AddOrUpdateRegion(IRegionInfo newRegion)
    {
        if (DefaultRegions.Any(r => string.Equals(r.Name, newRegion.Name, StringComparison.OrdinalIgnoreCase)))
        {
            return;
        }

        var kept = AvailableRegions.Where(r => !string.Equals(r.Name, newRegion.Name, StringComparison.OrdinalIgnoreCase)).ToList();
        Log.Info((kept.Count == AvailableRegions.Length ? "Added new region: " : "Updated existing region: ") + newRegion.Name);
        kept.Add(newRegion);
        AvailableRegions = [.. kept];
        CurrentRegion = newRegion;
        CurrentServer = newRegion.Servers.Random();
        SaveServers();
    }

    /// <summary>
    /// Counts a failed connection to <paramref name="networkAddress"/>; when a server with fewer failures exists it
    /// becomes current and the game client is pointed at it (true).
    /// </summary>
    public bool TrackServerFailure(string networkAddress)
    {
        var servers = AvailableServers;
        var failed = servers.FirstOrDefault(s => string.Equals(s.Ip, networkAddress, StringComparison.Ordinal));
        if (failed == null)
        {
            return false;
        }

        failed.ConnectionFailures++;
        var next = servers.OrderBy(s => s.Players).FirstOrDefault(s => s.ConnectionFailures < failed.ConnectionFailures);
        if (next == null)
        {
            return false;
        }

        CurrentServer = next;
        VornNetClient.Instance?.SetEndpoint(next.Ip, next.Port);
        Log.Info("Attempting another server: " + next.Name);
        return true;
    }

    /// <summary>Chooses the current region's server with the fewest failures, then the fewest players.</summary>
    public void ReselectServer()
    {
        Log.Info("ServerManager::ReselectServer");
        CurrentRegion ??= DefaultRegions[0].Duplicate();
        var servers = CurrentRegion.Servers;
        if (servers.All(s => s.Players == 0))
        {
            servers.Shuffle();
        }

        // OrderBy is stable, so ties keep the array order.
        CurrentServer = servers.OrderBy(s => s.ConnectionFailures).ThenBy(s => s.Players).FirstOrDefault();
        if (CurrentServer == null)
        {
            Log.Warning($"ServerManager: the region {CurrentRegion.Name} has no server to select");
        }
        else
        {
            Log.Info($"Selected server: {CurrentServer}");
        }

        State = UpdateState.Success;
    }

    /// <summary>Writes the region list and the current region's position; a failure writes nothing and is not reported.</summary>
    public void SaveServers()
    {
        try
        {
            if (CurrentRegion == null || string.IsNullOrEmpty(ServerInfoFileJson))
            {
                return;
            }

            // Without a configured host no region can be dialled: a file of such regions would only be refused,
            // with a warning, at every later start.
            if (!AvailableRegions.Any(r => r.Validate()))
            {
                return;
            }

            var index = Array.FindIndex(AvailableRegions, r => string.Equals(r.Name, CurrentRegion.Name, StringComparison.Ordinal));
            FileIO.WriteAllText(ServerInfoFileJson, RegionFile.Write(index, AvailableRegions));
        }
        catch (Exception)
        {
            // Saving is best effort: the choice is made again at the next start.
        }
    }

    public void LoadServers()
    {
        Log.Info("ServerManager::LoadServers");
        if (FileIO.Exists(ServerInfoFileOld))
        {
            LoadServersOld();
            try
            {
                FileIO.Delete(ServerInfoFileOld);
            }
            catch (IOException ex)
            {
                Log.Warning($"ServerManager: could not delete {OldFileName}: {ex.Message}");
            }

            SaveServers();
            return;
        }

        if (FileIO.Exists(ServerInfoFileJson))
        {
            try
            {
                var (index, regions) = RegionFile.Read(FileIO.ReadAllText(ServerInfoFileJson));
                var merged = JsonServerData.CleanAndMerge(index, regions, DefaultRegions);
                if (merged.Regions.Count == 0)
                {
                    throw new FormatException("the file holds no usable region");
                }

                AvailableRegions = [.. merged.Regions];
                CurrentRegion = merged.Regions[merged.CurrentIndex];
                CurrentServer = CurrentRegion.Servers.Random();
                State = UpdateState.Success;
                return;
            }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                LogLoadFailure(ex);
            }
        }

        StartCoroutine(ReselectRegionFromDefaults());
    }

    public void LoadServersOld()
    {
        try
        {
            var (index, region) = OldRegionFile.Read(FileIO.ReadAllBytes(ServerInfoFileOld));
            if (index < 0 || index >= region.Servers.Length)
            {
                throw new FormatException($"the saved server index {index} is outside the region's {region.Servers.Length} servers");
            }

            CurrentRegion = region;
            CurrentServer = region.Servers[index];
            Log.Info($"Loaded server: {CurrentServer}");
            AvailableRegions = [.. DefaultRegions, region];
            State = UpdateState.Success;
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            LogLoadFailure(ex);
            StartCoroutine(ReselectRegionFromDefaults());
        }
    }

    /// <summary>Pings every default region and makes the first to answer fastest in its frame current, then saves.</summary>
    public IEnumerator ReselectRegionFromDefaults()
    {
        Log.Info("ServerManager::ReselectRegionFromDefaults");
        AvailableRegions = DefaultRegions;
        var requests = new List<(IRegionInfo Region, IPingRequest Request)>();
        var pinger = Pinger;
        foreach (var region in DefaultRegions)
        {
            requests.Add((region, pinger.Start(region.PingServer)));
        }

        // Echo may be blocked or the device offline: after the limit the first default stands, as it does when
        // replies come, so a server is always chosen.
        var waited = 0f;
        while (!requests.Any(r => r.Request.IsDone && r.Request.Time > 0) && waited < PingTimeLimit)
        {
            yield return null;
            waited += Time.DeltaTime;
        }

        var best = DefaultRegions[0];
        var bestTime = int.MaxValue;
        foreach (var (region, request) in requests)
        {
            if (request.IsDone && request.Time > 0)
            {
                Log.Info("Ping time: " + region.Name + " @ " + request.Time);
                if (request.Time < bestTime)
                {
                    best = region;
                    bestTime = request.Time;
                }
            }

            request.Dispose();
        }

        if (bestTime == int.MaxValue)
        {
            Log.Info($"ServerManager: no region answered within {PingTimeLimit} s; choosing {best.Name}");
        }

        CurrentRegion = best.Duplicate();
        ReselectServer();
        SaveServers();
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance)
        {
            return;
        }

        ServerInfoFileOld = Path.Combine(World.Platform.DataFolder, OldFileName);
        ServerInfoFileJson = Path.Combine(World.Platform.DataFolder, JsonFileName);
        AvailableRegions = DefaultRegions;
        LoadServers();
        if (CurrentSettings.RemovePortMappingsAtStart)
        {
            PortMappingCleanupTask = PortMappingCleanup.Start();
        }
    }

    private static IRegionInfo[] BuildDefaults(OnlineServerSettings settings) =>
    [
        new DnsRegionInfo(settings.NorthAmericaHost, "North America", StringNames.ServerNA, settings.NorthAmericaFallbackIp, settings.NorthAmericaPort),
        new DnsRegionInfo(settings.EuropeHost, "Europe", StringNames.ServerEU, settings.EuropeFallbackIp, settings.EuropePort),
        new DnsRegionInfo(settings.AsiaHost, "Asia", StringNames.ServerAS, settings.AsiaFallbackIp, settings.AsiaPort),
    ];

    // A bad or unreadable file, not a fault of the code: its message says what is wrong. Rendering the stack as well
    // read the program's debugging symbols, about 15 ms and 2 MB at every start while the saved list has no server.
    private static void LogLoadFailure(Exception ex) => Log.Warning($"Couldn't load regions: {ex.Message}");
}
