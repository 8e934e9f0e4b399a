namespace VornNet;

/// <summary>One join row of the LAN game list: the advertising address and what its last advert said.</summary>
public sealed class GameDiscoveryRow
{
    /// <summary>The most players a LAN game holds, shown after the player count.</summary>
    public const int MaxPlayers = 15;

    internal GameDiscoveryRow(string netAddress) => NetAddress = netAddress;

    /// <summary>The advertising host's IP address as text; joining connects there.</summary>
    public string NetAddress { get; }

    /// <summary>When its last advert arrived, in seconds of the frame clock.</summary>
    public float TimeRecieved { get; internal set; }

    /// <summary>The row's text, e.g. "Alex (3/15)".</summary>
    public string GameName { get; private set; } = "";

    /// <summary>Local y of the row in the list.</summary>
    public float LocalY { get; internal set; }

    /// <summary>The last advert split at '~': host name, "Open", player count.</summary>
    public IReadOnlyList<string> Parts { get; private set; } = [];

    internal void SetGameName(string[] parts)
    {
        Parts = parts;
        GameName = $"{parts[0]} ({parts[2]}/{MaxPlayers})";
    }
}
