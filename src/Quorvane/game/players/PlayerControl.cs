using Engine.Core;
using Pellux;
using Quorvane.Core.Storage;
using Quorvane.Net.Game.Client;
using Quorvane.Net.Game.Records;
using VornNet;

namespace Quorvane.Game.Players;

/// <summary>
/// The networked player: its id in the game records, the per-world player statics and the few calls the game
/// client and the records make.
/// </summary>
/// <remarks>TODO: movement, appearance, roles, tasks and meetings arrive with the player subsystem.</remarks>
public sealed partial class PlayerControl : VornNetObject
{
    private static readonly WorldLocal<PlayerControl?> LocalPlayerLocal = new();
    private static readonly WorldLocal<List<PlayerControl>> AllPlayerControlsLocal = new(() => []);
    private static readonly WorldLocal<GameOptionsData> GameOptionsLocal = new(() => new GameOptionsData());

    private byte _playerId = GameData.InvalidPlayerId;
    private GameData.PlayerInfo? _cachedData;

    /// <summary>The player object this client owns; none until it has started.</summary>
    public static PlayerControl? LocalPlayer
    {
        get
        {
            var player = LocalPlayerLocal.Value;
            return Exists(player) ? player : null;
        }

        set => LocalPlayerLocal.Value = value;
    }

    /// <summary>Every live player object, in order of creation.</summary>
    public static List<PlayerControl> AllPlayerControls => AllPlayerControlsLocal.Value;

    /// <summary>The options of the current lobby or match.</summary>
    public static GameOptionsData GameOptions
    {
        get => GameOptionsLocal.Value;
        set => GameOptionsLocal.Value = value;
    }

    /// <summary>The player's id in the game records; 255 until the host assigns one.</summary>
    public byte PlayerId
    {
        get => _playerId;
        set
        {
            if (_playerId == value)
            {
                return;
            }

            _playerId = value;
            _cachedData = null;
            GameData.Instance?.MarkTaskCountsStale();
        }
    }

    /// <summary>False while a scripted sequence such as the match start holds the player still.</summary>
    public bool Moveable { get; set; } = true;

    /// <summary>True while the player hides in a vent; a closing dialogue must not free it there.</summary>
    public bool InVent { get; set; }

    /// <summary>True until the spawn-in has been shown; travels in the initial state.</summary>
    public bool IsNew { get; set; } = true;

    /// <summary>The player's record, looked up on first use and cached; none while no record exists.</summary>
    public GameData.PlayerInfo? Data
    {
        get
        {
            if (_cachedData != null)
            {
                return _cachedData;
            }

            var records = GameData.Instance;
            _cachedData = records?.GetPlayerById(PlayerId);
            return _cachedData;
        }
    }

    /// <summary>The task list last handed to the player by the game records.</summary>
    public IReadOnlyList<GameData.TaskInfo>? AssignedTasks { get; private set; }

    /// <summary>Takes the dealt tasks; the task objects are built from them once the ship exists.</summary>
    public void SetTasks(List<GameData.TaskInfo> tasks) => AssignedTasks = tasks;

    /// <summary>Host only and outside practice mode: makes the options current and saved, and sends them to everyone.</summary>
    public void RpcSyncSettings(GameOptionsData gameOptions)
    {
        var client = VornNetClient.Instance;
        if (client == null || !client.AmHost || World.GetService<ITutorialScene>() != null)
        {
            return;
        }

        GameOptions = gameOptions;
        SaveManager.GameHostOptions = gameOptions;
        var writer = client.StartRpc(NetId, (byte)RpcCalls.SyncSettings);
        writer.WriteBytesAndSize(gameOptions.ToBytes(GameOptionsData.NewestVersion));
        writer.EndMessage();
    }

    public override void HandleRpc(byte callId, MessageReader reader)
    {
        if ((RpcCalls)callId == RpcCalls.SyncSettings)
        {
            GameOptions = GameOptionsData.FromBytes(reader.ReadBytesAndSize());
        }
    }

    public override bool Serialize(MessageWriter writer, bool initialState)
    {
        if (initialState)
        {
            writer.Write(IsNew);
        }

        writer.Write(PlayerId);
        return true;
    }

    public override void Deserialize(MessageReader reader, bool initialState)
    {
        if (initialState)
        {
            IsNew = reader.ReadBoolean();
        }

        PlayerId = reader.ReadByte();
    }

    public override void HandleDestroy()
    {
        AllPlayerControls.Remove(this);
        if (ReferenceEquals(LocalPlayerLocal.Get(World), this))
        {
            LocalPlayerLocal.Set(World, null);
        }

        GameData.InstanceIn(World)?.MarkTaskCountsStale();
        base.HandleDestroy();
    }

    protected override void Awake()
    {
        base.Awake();
        AllPlayerControls.Add(this);
        GameData.InstanceIn(World)?.MarkTaskCountsStale();
    }

    protected override void Start()
    {
        base.Start();
        if (AmOwner)
        {
            LocalPlayer = this;
        }
    }
}
