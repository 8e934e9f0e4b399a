/*
 * Tracks the ids of players watching the cameras and animates the ship's cameras while that set is
 * not empty. RepairDamage adds or removes one player, Detoriorate drops departed ones, and
 * Deserialize replaces the set from a message; UpdateCameras then carries the result to the
 * cameras. Local changes raise IsDirty, while received state leaves it alone.
 */
using Engine.Core;
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Records;

namespace Quorvane.Game.Ship.Systems;

/// <summary>Who is watching the camera screens; while anyone is, every client shows the cameras running.</summary>
public sealed class SecurityCameraSystemType(World world, ShipStatus? ship) : ISystemType
{
    public const byte IncrementOp = 1;
    public const byte DecrementOp = 2;

    private readonly World _world = world;
    private readonly ShipStatus? _ship = ship;

    public HashSet<byte> PlayersUsing { get; } = [];

    public bool InUse => PlayersUsing.Count > 0;

    public bool IsDirty { get; private set; }

    /// <summary>
    /// Scratch set for Detoriorate, empty between calls, so PlayersUsing is not changed while it is
    /// being looped over.
    /// </summary>
    private HashSet<byte> ToRemove { get; } = [];

    public void RepairDamage(PlayerControl? player, byte amount)
    {
        if (player == null)
        {
            return;
        }

        // Only IncrementOp adds; every other amount, not just DecrementOp, removes. A repeated add
        // or remove leaves the set as it was but still marks it dirty.
        if (amount == IncrementOp)
        {
            PlayersUsing.Add(player.PlayerId);
        }
        else
        {
            PlayersUsing.Remove(player.PlayerId);
        }

        IsDirty = true;
        UpdateCameras();
    }

    public void Detoriorate(float deltaTime)
    {
        if (GameData.Instance is not { } records)
        {
            return;
        }

        foreach (var id in PlayersUsing)
        {
            // The negated pattern also matches null, so an id without a record is dropped like a
            // disconnected one.
            if (records.GetPlayerById(id) is not { Disconnected: false })
            {
                ToRemove.Add(id);
            }
        }

        if (ToRemove.Count == 0)
        {
            return;
        }

        PlayersUsing.ExceptWith(ToRemove);
        ToRemove.Clear();
        UpdateCameras();
        IsDirty = true;
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    /// <summary>Every camera of the ship runs while someone watches and rests otherwise.</summary>
    public void UpdateCameras()
    {
        if (_ship == null)
        {
            return;
        }

        foreach (var camera in _ship.AllCameras)
        {
            camera.SetAnimation(InUse);
        }
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        SystemState.WriteIds(writer, PlayersUsing);
        // An initial write leaves the state dirty, even if it was clean before; any other write
        // clears the flag.
        IsDirty = initialState;
    }

    public void Deserialize(MessageReader reader, bool initialState)
    {
        SystemState.ReadIds(reader, PlayersUsing, static (count, left) => $"SecurityCameraSystemType: dropped a set of {count} ids in {left} bytes");
        UpdateCameras();
    }
}
