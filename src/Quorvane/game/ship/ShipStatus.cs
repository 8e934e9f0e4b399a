using System.Numerics;
using Engine.Core;
using Pellux;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Net.Game.Records;
using VornNet;

namespace Quorvane.Game.Ship;

/// <summary>
/// The map of a running match, spawned by the host and owned by the game. It places the players and, on the
/// host, chooses the impostors and deals the tasks at the start.
/// </summary>
/// <remarks>TODO: systems, task templates, sabotage and the end-of-match checks arrive with the ship; until then it
/// has no state of its own, and it deals every player an empty task list.</remarks>
public sealed class ShipStatus : VornNetObject
{
    public const float SpawnRaise = 0.3636f;

    private static readonly WorldLocal<ShipStatus?> Current = new();

    /// <summary>The live ship of this world, or null outside a match.</summary>
    public static ShipStatus? Instance
    {
        get => InstanceIn(World.Current);
        set => Current.Value = value;
    }

    /// <summary>Set by <see cref="Begin"/> on the host; the other clients set it once the ship reached them.</summary>
    public bool BeginCalled { get; set; }

    public Vector2 InitialSpawnCenter { get; set; }

    public Vector2 MeetingSpawnCenter { get; set; }

    public float SpawnRadius { get; set; } = 1.55f;

    public static ShipStatus? InstanceIn(World world)
    {
        var ship = Current.Get(world);
        return Exists(ship) ? ship : null;
    }

    /// <summary>
    /// Host only: draws as many impostors as the options allow from the players that are neither disconnected nor
    /// dead, and marks their records, whose state carries the role to every client.
    /// </summary>
    /// <remarks>TODO: the player's SetInfected call takes over the marking when the player subsystem arrives; it also
    /// shows the role and charges the leave penalty.</remarks>
    public void SelectInfected()
    {
        var records = GameData.InstanceIn(World);
        if (records == null)
        {
            return;
        }

        var candidates = records.AllPlayers.Where(p => !p.Disconnected && !p.IsDead).ToList();
        var count = Math.Min(candidates.Count, PlayerControl.GameOptions.GetAdjustedNumImpostors(records.PlayerCount));
        for (var i = 0; i < count; i++)
        {
            var index = HashRandom.FastNext(candidates.Count);
            candidates[index].IsImpostor = true;
            candidates.RemoveAt(index);
        }
    }

    /// <summary>Host only: deals every player with an object its task list and sends it; sets <see cref="BeginCalled"/>.</summary>
    public void Begin()
    {
        var records = GameData.InstanceIn(World);
        if (records != null)
        {
            foreach (var record in records.AllPlayers.ToList())
            {
                if (record.Object != null)
                {
                    records.RpcSetTasks(record.PlayerId, []);
                }
            }
        }

        BeginCalled = true;
    }

    /// <summary>Places the player on a circle of <paramref name="numPlayers"/> places around the start or the meeting centre.</summary>
    public void SpawnPlayer(PlayerControl player, int numPlayers, bool initialSpawn)
    {
        var direction = Vector2.UnitY.Rotate(360f / Math.Max(numPlayers, 1) * (player.PlayerId - 1));
        var center = initialSpawn ? InitialSpawnCenter : MeetingSpawnCenter;
        var position = center + (SpawnRadius * direction) + new Vector2(0f, SpawnRaise);
        player.Transform.Position = new Vector3(position, player.Transform.Position.Z);
    }

    public override void HandleRpc(byte callId, MessageReader reader)
    {
    }

    public override bool Serialize(MessageWriter writer, bool initialState) => false;

    public override void Deserialize(MessageReader reader, bool initialState)
    {
    }

    public override void HandleDestroy()
    {
        if (ReferenceEquals(Current.Get(World), this))
        {
            Current.Set(World, null);
        }

        base.HandleDestroy();
    }

    // A refused duplicate spawn comes up and goes again; it must not displace the live ship.
    protected override void Awake()
    {
        base.Awake();
        if (InstanceIn(World) == null)
        {
            Current.Set(World, this);
        }
    }
}
