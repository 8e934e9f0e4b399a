using Engine.Core;
using Engine.Diagnostics;
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Records;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// The queue of players waiting for the medical scanner; its head may scan. Only the queue travels: every client
/// derives <see cref="CurrentUser"/> from it in its own step.
/// </summary>
public sealed class MedScanSystem(World world) : ISystemType
{
    public const byte Request = 128;
    public const byte Release = 64;
    public const byte NumMask = 31;
    public const byte NoPlayer = 255;

    private readonly World _world = world;

    public List<byte> UsersList { get; } = [];

    /// <summary>The player allowed to scan now, or <see cref="NoPlayer"/>.</summary>
    public byte CurrentUser { get; private set; } = NoPlayer;

    public bool IsDirty { get; private set; }

    /// <summary>
    /// Host only. A code naming another player than the one acting, or a player without a connected record, is a
    /// forged or stale call: it is dropped, so no one can queue or release for somebody else.
    /// </summary>
    public void RepairDamage(PlayerControl? player, byte amount)
    {
        var id = (byte)(amount & NumMask);
        if (player != null && player.PlayerId != id)
        {
            Log.Warning($"MedScanSystem: dropped code {amount} for player {id} sent by player {player.PlayerId}");
            return;
        }

        if (GameData.Instance is { } records && records.GetPlayerById(id) is not { Disconnected: false })
        {
            Log.Warning($"MedScanSystem: dropped code {amount} for player {id}, who has no connected record");
            return;
        }

        if ((amount & Request) != 0)
        {
            if (!UsersList.Contains(id))
            {
                Log.Info("Added to queue: " + id);
                UsersList.Add(id);
            }
        }
        else if ((amount & Release) != 0)
        {
            Log.Info("Removed from queue: " + id);
            UsersList.RemoveAll(u => u == id);
        }

        IsDirty = true;
    }

    public void Detoriorate(float deltaTime)
    {
        DropDeparted();
        if (UsersList.Count == 0)
        {
            if (CurrentUser == NoPlayer)
            {
                return;
            }

            Log.Info("Released scanner from: " + CurrentUser);
            CurrentUser = NoPlayer;
            IsDirty = true;
            return;
        }

        var head = UsersList[0];
        if (CurrentUser == head)
        {
            return;
        }

        if (CurrentUser != NoPlayer)
        {
            Log.Info("Released scanner from: " + CurrentUser);
        }

        CurrentUser = head;
        Log.Info("Acquired scanner for: " + head);
        IsDirty = true;
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        SystemState.WriteIds(writer, UsersList);
        IsDirty = initialState;
    }

    public void Deserialize(MessageReader reader, bool initialState) =>
        SystemState.ReadIds(reader, UsersList, static (count, left) => $"MedScanSystem: dropped a queue of {count} ids in {left} bytes");

    // Only a release removes an id, so a player who left while queued would hold the scanner for the rest of the
    // match; a missing or disconnected record drops out here instead.
    private void DropDeparted()
    {
        if (UsersList.Count == 0 || GameData.Instance is not { } records)
        {
            return;
        }

        // A loop rather than RemoveAll with a lambda: its closure was made on every step, queue or no queue.
        for (var i = UsersList.Count - 1; i >= 0; i--)
        {
            if (records.GetPlayerById(UsersList[i]) is not { Disconnected: false })
            {
                UsersList.RemoveAt(i);
                IsDirty = true;
            }
        }
    }
}
