using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using VornNet;

namespace Quorvane.Game.Records;

/// <summary>
/// The networked list of the players of one game, with the task totals that decide a task victory. The host
/// spawns it owned by the game (-2), writes it and every other client applies its state; a change to player p
/// sets dirty bit p mod 32.
/// </summary>
public sealed partial class GameData : VornNetObject, IDisconnectHandler
{
    /// <summary>The id that stands for no player.</summary>
    public const byte InvalidPlayerId = 255;

    /// <summary>Reserved; never handed out.</summary>
    public const byte DisconnectedPlayerId = 254;

    /// <summary>The highest id <see cref="GetAvailableId"/> hands out.</summary>
    public const int MaxPlayerId = 126;

    private static readonly WorldLocal<GameData?> InstanceLocal = new();

    private readonly List<PlayerInfo> _allPlayers = [];

    /// <summary>The live record set of the current world, or null once its object is destroyed.</summary>
    public static GameData? Instance => InstanceIn(World.Current);

    /// <summary>The players in the order they were added.</summary>
    public IReadOnlyList<PlayerInfo> AllPlayers => _allPlayers;

    public int PlayerCount => _allPlayers.Count;

    /// <summary>
    /// The one living in <paramref name="world"/>, for code that stands outside that world's step, such as test
    /// support reading another client; game code asks <see cref="Instance"/>.
    /// </summary>
    public static GameData? InstanceIn(World world)
    {
        var records = InstanceLocal.Get(world);
        return Exists(records) ? records : null;
    }

    /// <summary>The record with that id; null for <see cref="InvalidPlayerId"/>.</summary>
    public PlayerInfo? GetPlayerById(byte id) => id == InvalidPlayerId ? null : Find(id);

    /// <summary>The record of the host's character, or null when the host has none.</summary>
    public PlayerInfo? GetHost() => VornNetClient.Instance?.GetHost()?.Character is PlayerControl host ? host.Data : null;

    /// <summary>The smallest id from 0 to 126 that no record uses; -1 when every one is taken.</summary>
    public sbyte GetAvailableId()
    {
        for (var id = 0; id <= MaxPlayerId; id++)
        {
            if (Find((byte)id) == null)
            {
                return (sbyte)id;
            }
        }

        return -1;
    }

    /// <summary>Appends a record for the control; an existing record with the same id is not looked for.</summary>
    public PlayerInfo AddPlayer(PlayerControl control)
    {
        var record = new PlayerInfo(control);
        Append(record);
        MarkPlayerDirty(record.PlayerId);
        return record;
    }

    public void UpdateName(byte playerId, string name, bool dontCensor = false)
    {
        var record = GetPlayerById(playerId);
        if (record != null)
        {
            record.PlayerName = name;
            record.DontCensorName = dontCensor;
            if (ParticipantOf(record) is { } participant)
            {
                participant.PlayerName = name;
            }
        }

        MarkPlayerDirty(playerId);
    }

    public void UpdateColor(byte playerId, int color)
    {
        var record = GetPlayerById(playerId);
        if (record != null)
        {
            record.ColorId = color;
            if (ParticipantOf(record) is { } participant)
            {
                participant.ColorId = color;
            }
        }

        MarkPlayerDirty(playerId);
    }

    public void UpdateHat(byte playerId, uint hatId)
    {
        GetPlayerById(playerId)?.HatId = hatId;
        MarkPlayerDirty(playerId);
    }

    public void UpdatePet(byte playerId, uint petId)
    {
        GetPlayerById(playerId)?.PetId = petId;
        MarkPlayerDirty(playerId);
    }

    public void UpdateSkin(byte playerId, uint skinId)
    {
        GetPlayerById(playerId)?.SkinId = skinId;
        MarkPlayerDirty(playerId);
    }

    /// <summary>Marks every player dirty, so the next state carries every record.</summary>
    public void SetDirty() => DirtyBits = uint.MaxValue;

    /// <summary>Removes the record with that id, marking every player dirty; false when there is none.</summary>
    public bool RemovePlayer(byte playerId)
    {
        var record = Find(playerId);
        if (record == null)
        {
            return false;
        }

        SetDirty();
        Remove(record);
        return true;
    }

    public override void HandleDestroy()
    {
        if (ReferenceEquals(InstanceLocal.Get(World), this))
        {
            InstanceLocal.Set(World, null);
            (VornNetClient.Instance as IDisconnectHandlers)?.DisconnectHandlers.Remove(this);
        }

        base.HandleDestroy();
    }

    protected override void Awake()
    {
        base.Awake();
        var existing = Instance;
        if (existing != null && !ReferenceEquals(existing, this))
        {
            Log.Info("Destroying dupe GameData");
            Destroy(GameObject);
            return;
        }

        InstanceLocal.Set(World, this);
        if (VornNetClient.Instance is IDisconnectHandlers client && !client.DisconnectHandlers.Contains(this))
        {
            client.DisconnectHandlers.Add(this);
        }
    }

    private static ClientData? ParticipantOf(PlayerInfo record) =>
        record.Object is { } player ? VornNetClient.Instance?.GetClientFromCharacter(player) : null;

    private PlayerInfo? Find(byte id)
    {
        foreach (var record in _allPlayers)
        {
            if (record.PlayerId == id)
            {
                return record;
            }
        }

        return null;
    }

    private void Append(PlayerInfo record)
    {
        record.Records = this;
        _allPlayers.Add(record);
        MarkTaskCountsStale();
    }

    private void Remove(PlayerInfo record)
    {
        _allPlayers.Remove(record);
        record.Records = null;
        MarkTaskCountsStale();
    }

    private void MarkPlayerDirty(byte playerId) => SetDirtyBit(1u << (playerId & 31));
}
