using System.Numerics;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Net.Game.Records;

namespace Quorvane.Game.Ship;

public partial class ShipStatus
{
    /// <summary>
    /// Host only: draws as many impostors as the options allow from the players that are neither disconnected nor
    /// dead, and tells every client through its own player's role call.
    /// </summary>
    /// <remarks>TODO: the match set-up replaces the draw with its own rules.</remarks>
    public void SelectInfected()
    {
        var records = GameData.InstanceIn(World);
        if (records == null)
        {
            return;
        }

        var candidates = records.AllPlayers.Where(p => !p.Disconnected && !p.IsDead).ToList();
        var count = Math.Min(candidates.Count, PlayerControl.GameOptions.GetAdjustedNumImpostors(records.PlayerCount));
        var chosen = new List<GameData.PlayerInfo>(count);
        for (var i = 0; i < count; i++)
        {
            var index = HashRandom.FastNext(candidates.Count);
            chosen.Add(candidates[index]);
            candidates.RemoveAt(index);
        }

        if (PlayerControl.LocalPlayer is { } local)
        {
            local.RpcSetInfected([.. chosen]);
        }
        else
        {
            foreach (var record in chosen)
            {
                record.IsImpostor = true;
            }
        }
    }

    /// <summary>Host only: deals every player with an object its task list and sends it; sets <see cref="BeginCalled"/>.</summary>
    /// <remarks>TODO: the match set-up deals from the three pools; until then every list is empty.</remarks>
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
    public virtual void SpawnPlayer(PlayerControl player, int numPlayers, bool initialSpawn)
    {
        var direction = Vector2.UnitY.Rotate(360f / Math.Max(numPlayers, 1) * (player.PlayerId - 1));
        var center = initialSpawn ? InitialSpawnCenter : MeetingSpawnCenter;
        var position = center + (SpawnRadius * direction) + new Vector2(0f, SpawnRaise);
        player.Transform.Position = new Vector3(position, player.Transform.Position.Z);
    }
}
