using Engine.Diagnostics;
using Pellux;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Records;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// Who sits in which vent and who cleans which vent. Players number their vent operations themselves; the host
/// applies each player's operations strictly in that order, so an Exit that overtakes its Enter on the wire is held
/// back instead of leaving a ghost entry behind.
/// </summary>
public sealed class VentilationSystem : ISystemType
{
    /// <summary>The sending side's buffer starts here, so a player's first operation id is 1.</summary>
    public const ushort OP_ID_START = 0;

    public enum Operation
    {
        StartCleaning = 0,
        StopCleaning = 1,
        Enter = 2,
        Exit = 3,
        Move = 4,
        BootImpostors = 5,
    }

    public readonly record struct VentMoveInfo(Operation Op, byte VentId, byte PlayerId);

    private readonly ShipStatus? _ship;

    public VentilationSystem(ShipStatus? ship = null) => _ship = ship;

    /// <summary>Per player: the last id sent (sending side) or applied (host), and the operations that came early.</summary>
    public Dictionary<byte, SequenceBuffer<VentMoveInfo>> SeqBuffers { get; } = [];

    /// <summary>Player id to the vent that player is cleaning.</summary>
    public Dictionary<byte, byte> PlayersCleaningVents { get; } = [];

    // Refusals are told once per reason per interval: a member sending forged operations costs the host a line now and then.
    private readonly RefusalLog _refusals = new();

    /// <summary>Player id to the vent that player is in.</summary>
    public Dictionary<byte, byte> PlayersInsideVents { get; } = [];

    public HashSet<byte> ToRemove { get; } = [];

    public bool IsDirty { get; private set; }

    /// <summary>
    /// The sending side: numbers the local player's next operation and hands it to the ship's system call (sent to
    /// the host, or applied at once on the host).
    /// </summary>
    public static void Update(Operation op, int ventId)
    {
        var ship = ShipStatus.Instance;
        var local = PlayerControl.LocalPlayer;
        if (ship?.Systems?.GetValueOrDefault(SystemTypes.Ventilation) is not VentilationSystem system || local == null)
        {
            return;
        }

        if (!system.SeqBuffers.TryGetValue(local.PlayerId, out var buffer))
        {
            buffer = new SequenceBuffer<VentMoveInfo>(OP_ID_START);
            system.SeqBuffers[local.PlayerId] = buffer;
        }

        var id = unchecked((ushort)(buffer.LastSid + 1));
        var writer = MessageWriter.Get(SendOption.Reliable);
        try
        {
            WriteOperation(writer, id, op, ventId);

            // On the host the call applies the operation through this same buffer, which moves its last id itself.
            ship.RpcUpdateSystem(SystemTypes.Ventilation, writer);
        }
        finally
        {
            writer.Recycle();
        }

        buffer.LastSid = id;
    }

    /// <summary>The four-byte operation payload: id (little-endian), operation, vent.</summary>
    public static void WriteOperation(MessageWriter writer, ushort id, Operation op, int ventId)
    {
        writer.Write(id);
        writer.Write((byte)op);
        writer.Write((byte)ventId);
    }

    public bool IsVentCurrentlyBeingCleaned(int id)
    {
        foreach (var vent in PlayersCleaningVents.Values)
        {
            if (vent == id)
            {
                return true;
            }
        }

        return false;
    }

    public bool IsImpostorInsideVent(int ventId)
    {
        foreach (var vent in PlayersInsideVents.Values)
        {
            if (vent == ventId)
            {
                return true;
            }
        }

        return false;
    }

    public void RepairDamage(PlayerControl? player, byte amount)
    {
    }

    /// <summary>The host applies one operation of <paramref name="player"/>, and any that waited for it.</summary>
    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
        if (player == null || reader.BytesRemaining < 4)
        {
            Log.Warning("VentilationSystem: dropped an operation without a player or shorter than four bytes");
            return;
        }

        var id = reader.ReadUInt16();
        var op = (Operation)reader.ReadByte();
        var ventId = reader.ReadByte();
        var playerId = player.PlayerId;
        if (!SeqBuffers.TryGetValue(playerId, out var buffer))
        {
            // Whatever id the host first sees from a player is taken as next: a host that took over mid-match knows no history.
            buffer = new SequenceBuffer<VentMoveInfo>(unchecked((ushort)(id - 1)));
            SeqBuffers[playerId] = buffer;
        }

        if (buffer.IsInvalidSid(id))
        {
            Log.Error($"Invalid Sid {id} received; Op {op} on vent {ventId} by player {playerId}. Last Sid was: {buffer.LastSid}");
            return;
        }

        if (buffer.IsNextSid(id))
        {
            PerformVentOp(playerId, op, ventId, buffer);
        }
        else
        {
            buffer.Add(id, new VentMoveInfo(op, ventId, playerId));
        }

        foreach (var kept in buffer.SubsequentObjs())
        {
            PerformVentOp(kept.PlayerId, kept.Op, kept.VentId, buffer);
        }
    }

    /// <summary>
    /// Applies one operation in its turn. A refused operation still uses up its id, or every later one of that
    /// player would wait for it for good.
    /// </summary>
    public void PerformVentOp(byte playerId, Operation op, byte ventId, SequenceBuffer<VentMoveInfo> buffer)
    {
        buffer.BumpSid();
        if (Refusal(playerId, op, ventId) is { } refusal)
        {
            _refusals.Warn(refusal, $"VentilationSystem: refused {op} on vent {ventId} from player {playerId}: {refusal}");
            return;
        }

        switch (op)
        {
            case Operation.StartCleaning:
                BootImpostorsFromVent(ventId);
                PlayersCleaningVents[playerId] = ventId;
                break;
            case Operation.StopCleaning:
                foreach (var (cleaner, vent) in PlayersCleaningVents.ToArray())
                {
                    if (vent == ventId)
                    {
                        PlayersCleaningVents.Remove(cleaner);
                    }
                }

                break;
            case Operation.Enter:
            case Operation.Move:
                PlayersInsideVents[playerId] = ventId;
                break;
            case Operation.Exit:
                PlayersInsideVents.Remove(playerId);
                break;
            case Operation.BootImpostors:
                BootImpostorsFromVent(ventId);
                break;
            default:
                Log.Warning($"VentilationSystem: dropped unknown operation {(int)op} from player {playerId}");
                return;
        }

        IsDirty = true;
        UpdateAllArrows();
    }

    /// <summary>Throws every player out of <paramref name="ventId"/> through the boot call.</summary>
    public void BootImpostorsFromVent(int ventId)
    {
        foreach (var (playerId, vent) in PlayersInsideVents.ToArray())
        {
            if (vent != ventId)
            {
                continue;
            }

            PlayersInsideVents.Remove(playerId);
            IsDirty = true;
            var player = FindPlayer(playerId);
            if (player?.MyPhysics is { } physics)
            {
                physics.RpcBootFromVent(ventId);
            }
            else
            {
                // The entry is gone either way; a missing object must not abort the boot of the others.
                Log.Warning($"VentilationSystem: player {playerId} in vent {ventId} has no player object; removed without a boot");
            }
        }

        if (IsDirty)
        {
            UpdateAllArrows();
        }
    }

    /// <summary>Drops players whose record is gone or disconnected from both tables, so a departed impostor does not stay inside for good.</summary>
    public void Detoriorate(float deltaTime)
    {
        var data = GameData.Instance;
        if (data == null)
        {
            return;
        }

        ToRemove.Clear();
        CollectDeparted(data, PlayersCleaningVents);
        CollectDeparted(data, PlayersInsideVents);
        if (ToRemove.Count == 0)
        {
            return;
        }

        foreach (var playerId in ToRemove)
        {
            PlayersCleaningVents.Remove(playerId);
            PlayersInsideVents.Remove(playerId);
        }

        ToRemove.Clear();
        UpdateAllArrows();
        IsDirty = true;
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        WriteTable(writer, PlayersCleaningVents);
        WriteTable(writer, PlayersInsideVents);
        IsDirty = initialState;
    }

    public void Deserialize(MessageReader reader, bool initialState)
    {
        PlayersCleaningVents.Clear();
        PlayersInsideVents.Clear();
        ReadTable(reader, PlayersCleaningVents);
        ReadTable(reader, PlayersInsideVents);
        Vent.CurrentVent?.UpdateArrows(this);
    }

    private static void WriteTable(MessageWriter writer, Dictionary<byte, byte> table)
    {
        writer.WritePacked(table.Count);
        foreach (var (playerId, ventId) in table)
        {
            writer.Write(playerId);
            writer.Write(ventId);
        }
    }

    private static void ReadTable(MessageReader reader, Dictionary<byte, byte> table)
    {
        var count = reader.ReadPackedInt32();
        if (count < 0 || count * 2 > reader.BytesRemaining)
        {
            Log.Warning($"VentilationSystem: dropped a state of {count} entries that its message cannot hold");
            return;
        }

        for (var i = 0; i < count; i++)
        {
            var playerId = reader.ReadByte();
            table[playerId] = reader.ReadByte();
        }
    }

    private static PlayerControl? FindPlayer(byte playerId)
    {
        foreach (var player in PlayerControl.AllPlayerControls)
        {
            if (player.PlayerId == playerId)
            {
                return player;
            }
        }

        return null;
    }

    /// <summary>
    /// Who may do what: only a living impostor enters or moves, only a player recorded inside leaves, and only a
    /// living crewmate at the vent's cleaning console cleans or throws out. Null when allowed.
    /// </summary>
    private string? Refusal(byte playerId, Operation op, byte ventId)
    {
        var info = GameData.Instance?.GetPlayerById(playerId);
        return op switch
        {
            Operation.Enter or Operation.Move when info is not { IsImpostor: true, IsDead: false } => "only a living impostor vents",
            Operation.Exit when !PlayersInsideVents.ContainsKey(playerId) => "the player is in no vent",
            Operation.StartCleaning or Operation.BootImpostors when info is not { IsImpostor: false, IsDead: false } => "only a living crewmate cleans",
            Operation.StartCleaning or Operation.BootImpostors when !AtCleaningConsole(playerId, ventId) => "the player is not at the vent's cleaning console",
            _ => null,
        };
    }

    // The cleaner stands at the console on its own screen (its screen holds it there); the host's view of it lags.
    private static bool AtCleaningConsole(byte playerId, byte ventId)
    {
        if (FindPlayer(playerId) is not { } player)
        {
            return false;
        }

        var from = player.GetTruePosition();
        var slack = PlayerControl.ReachSlack + (2f * player.LagReach);
        foreach (var console in player.World.FindObjectsOfType<Objects.Consoles.VentCleaningConsole>())
        {
            if (console.ConsoleId == ventId && System.Numerics.Vector2.Distance(from, console.Position2D) <= console.UsableDistance + slack)
            {
                return true;
            }
        }

        return false;
    }

    private void CollectDeparted(GameData data, Dictionary<byte, byte> table)
    {
        foreach (var playerId in table.Keys)
        {
            if (data.GetPlayerById(playerId) is not { Disconnected: false })
            {
                ToRemove.Add(playerId);
            }
        }
    }

    private void UpdateAllArrows()
    {
        var ship = _ship ?? ShipStatus.Instance;
        if (ship == null)
        {
            return;
        }

        foreach (var vent in ship.AllVents)
        {
            vent.UpdateArrows(this);
        }
    }
}
