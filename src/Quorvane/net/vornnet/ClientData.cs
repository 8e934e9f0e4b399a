namespace VornNet;

/// <summary>
/// One participant of the current game. The same record is shared by the participant list, the recent history and
/// the screens that hold it, so it stays valid after the participant leaves.
/// </summary>
public sealed class ClientData
{
    public ClientData(int id)
    {
        Id = id;
    }

    public int Id { get; }

    /// <summary>The participant has reached the online scene.</summary>
    public bool InScene { get; set; }

    /// <summary>
    /// The host has sent this participant every object: once per join, however often the participant reports the
    /// scene, since each send writes the whole world.
    /// </summary>
    public bool HasInitialData { get; set; }

    /// <summary>The participant reported ready for the match start.</summary>
    public bool IsReady { get; set; }

    /// <summary>The local player has reported this participant.</summary>
    public bool HasBeenReported { get; set; }

    /// <summary>The participant's networked player, linked by a spawn that carries <see cref="SpawnFlags.IsClientCharacter"/>.</summary>
    /// <remarks>A networked object, not the player type: the network layer lies below the game's players, and the spawn routine needs no more.</remarks>
    public VornNetObject? Character { get; set; }

    /// <summary>The engine's platform code of the participant's device; known only for the local participant.</summary>
    public int PlatformId { get; set; } = -1;

    public string PlayerName { get; set; } = "???";

    public int ColorId { get; set; }

    public override string ToString() => $"{Id}: {PlayerName}";
}
