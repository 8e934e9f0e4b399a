using Engine.Diagnostics;
using Pellux.Udp;

namespace VornNet;

/// <summary>
/// The LAN game list: turns adverts into one row per advertising address, and drops rows whose adverts stop
/// for more than <see cref="ExpirySeconds"/>.
/// </summary>
/// <remarks>
/// Main thread only. Time is the frame clock in seconds, read through the function given at construction, so the
/// list can be stepped without a real clock. The screen that shows the rows subscribes <see cref="HandlePacket"/>
/// to <see cref="VornDiscover.OnPacketGet"/> and calls <see cref="Update"/> each frame.
/// </remarks>
public sealed class GameDiscovery
{
    /// <summary>A row is kept this long after its last advert.</summary>
    public const float ExpirySeconds = 3f;

    private readonly Func<float> _now;
    private readonly OrderedDictionary<string, GameDiscoveryRow> _received = new(StringComparer.Ordinal);

    /// <param name="now">The frame clock: seconds since start-up.</param>
    public GameDiscovery(Func<float> now) => _now = now;

    /// <summary>Local y of the first row.</summary>
    public float YStart { get; set; } = 0.56f;

    /// <summary>Step in local y between rows.</summary>
    public float YOffset { get; set; } = -0.75f;

    /// <summary>The upper bound of the list's scroll offset, updated each frame.</summary>
    public float ScrollMaxY { get; private set; }

    /// <summary>The rows, in the order they were first seen.</summary>
    public IReadOnlyList<GameDiscoveryRow> Rows => [.. _received.Values];

    /// <summary>Handles one advert: refreshes the row of its address, or makes one for an open game.</summary>
    public void HandlePacket(BroadcastPacket packet)
    {
        var parts = packet.Data.Split('~');
        var address = packet.GetAddress();
        if (parts.Length < 3)
        {
            return;
        }

        if (_received.TryGetValue(address, out var row))
        {
            Refresh(row, parts);
            return;
        }

        if (parts[1] == "Open")
        {
            CreateButtonForAddess(address, parts);
        }
    }

    /// <summary>Drops rows whose last advert is more than 3 s old and lays out the rest.</summary>
    public void Update()
    {
        var now = _now();
        var y = YStart;
        foreach (var address in _received.Keys.ToArray())
        {
            var row = _received[address];
            if (now - row.TimeRecieved > ExpirySeconds)
            {
                _received.Remove(address);
                continue;
            }

            row.LocalY = y;
            y += YOffset;
        }

        ScrollMaxY = Math.Max(0, (-2 * YStart) - y);
    }

    /// <summary>The row of an address, made when it is new and otherwise refreshed. The name is spelled so.</summary>
    public GameDiscoveryRow CreateButtonForAddess(string address, string[] parts)
    {
        if (_received.TryGetValue(address, out var existing))
        {
            Refresh(existing, parts);
            return existing;
        }

        Log.Info("GameDiscovery.CreateButtonForAddess: Instantiate(" + address + ")");
        var row = new GameDiscoveryRow(address)
        {
            LocalY = YStart + (YOffset * _received.Count),
        };
        Refresh(row, parts);
        _received.Add(address, row);
        return row;
    }

    private void Refresh(GameDiscoveryRow row, string[] parts)
    {
        row.TimeRecieved = _now();
        row.SetGameName(parts);
    }
}
