using System.Numerics;
using Engine.Diagnostics;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;

namespace Quorvane.Game.Ship;

public partial class ShipStatus
{
    /// <summary>Draws from one pool never run longer than this, whatever the pool holds.</summary>
    public const int MaxDrawsPerList = 1000;

    /// <summary>With visual tasks off the scan is dealt to at most this many players per dealing.</summary>
    public const int MaxScansWithoutVisualTasks = 3;

    /// <summary>
    /// Host only, once a match: draws as many impostors as the options allow from the players that are neither
    /// disconnected nor dead, and tells every client through the local player's role call.
    /// </summary>
    public void SelectInfected()
    {
        var chosen = DrawInfected();
        if (chosen == null)
        {
            return;
        }

        if (PlayerControl.LocalPlayer is not { } local)
        {
            Log.Warning("ShipStatus: no local player to send the roles from");
            return;
        }

        local.RpcSetInfected(chosen);
    }

    /// <summary>The impostors drawn by <see cref="HashRandom.FastNext"/> over the remaining candidates, in the order drawn; null without records.</summary>
    public GameData.PlayerInfo[]? DrawInfected()
    {
        var records = GameData.Instance;
        if (records == null)
        {
            return null;
        }

        var candidates = records.AllPlayers.Where(p => !p.Disconnected && !p.IsDead).ToList();
        var count = Math.Min(candidates.Count, PlayerControl.GameOptions.GetAdjustedNumImpostors(records.PlayerCount));
        var chosen = new GameData.PlayerInfo[count];
        for (var i = 0; i < count; i++)
        {
            var index = HashRandom.FastNext(candidates.Count);
            chosen[i] = candidates[index];
            candidates.RemoveAt(index);
        }

        return chosen;
    }

    /// <summary>
    /// Host only: deals every player its task list and sends it; the common part is shared, the long and short pools
    /// rotate across the players. Free play deals again through here.
    /// </summary>
    public void Begin()
    {
        var records = GameData.Instance;
        foreach (var (playerId, tasks) in DealTasks())
        {
            records!.RpcSetTasks(playerId, tasks);
        }

        BeginCalled = true;
    }

    /// <summary>
    /// Deals every record's list, in record order, and returns those of the players with an object that is no
    /// dummy; the others take their share of the pools but get nothing.
    /// </summary>
    public List<(byte PlayerId, byte[] Tasks)> DealTasks()
    {
        var dealt = new List<(byte PlayerId, byte[] Tasks)>();
        NumScans = 0;
        AssignTaskIndexes();
        var options = PlayerControl.GameOptions;
        var used = new HashSet<TaskTypes>();
        var tasks = new List<byte>();

        var common = CommonTasks.ToList();
        common.Shuffle();
        var start = 0;
        AddTasksFromList(ref start, options.NumCommonTasks, tasks, used, common);
        var commonCount = tasks.Count;

        var longPool = LongTasks.ToList();
        longPool.Shuffle();
        var shortPool = NormalTasks.ToList();
        shortPool.Shuffle();
        var longStart = 0;
        var shortStart = 0;

        // Nobody may stand in a match with nothing to do.
        var shortCount = options.NumCommonTasks + options.NumLongTasks + options.NumShortTasks == 0 ? 1 : options.NumShortTasks;
        var records = GameData.Instance;
        foreach (var record in records?.AllPlayers.ToList() ?? [])
        {
            used.Clear();
            tasks.RemoveRange(commonCount, tasks.Count - commonCount);
            AddTasksFromList(ref longStart, options.NumLongTasks, tasks, used, longPool);
            AddTasksFromList(ref shortStart, shortCount, tasks, used, shortPool);

            // Dummies and records without a player still took their share, so the pools rotate the same either way.
            if (record.Object is { } player && player.GetComponent<DummyBehaviour>() is not { Enabled: true })
            {
                dealt.Add((record.PlayerId, [.. tasks]));
            }
        }

        return dealt;
    }

    /// <summary>
    /// Appends up to <paramref name="count"/> template indexes from the rotating <paramref name="pool"/>, each of a kind
    /// not yet in <paramref name="used"/>; <paramref name="start"/> is the pool position, kept for the next call.
    /// </summary>
    public void AddTasksFromList(ref int start, int count, List<byte> tasks, HashSet<TaskTypes> used, List<TaskTemplate> pool)
    {
        var added = 0;
        for (var draws = 0; added < count && draws < MaxDrawsPerList && pool.Count > 0; draws++)
        {
            if (start >= pool.Count)
            {
                start = 0;
                pool.Shuffle();
                if (pool.TrueForAll(t => used.Contains(t.TaskType)))
                {
                    Log.Info("Not enough task types");
                    used.Clear();
                }
            }

            var template = pool[start++];
            if (!used.Add(template.TaskType))
            {
                continue;
            }

            tasks.Add((byte)template.Index);
            added++;
            if (!PlayerControl.GameOptions.VisualTasks && template.TaskType == TaskTypes.SubmitScan)
            {
                if (NumScans++ >= MaxScansWithoutVisualTasks - 1)
                {
                    pool.Remove(template);
                    start--;
                }
            }
        }
    }

    /// <summary>Places the player on a circle of <paramref name="numPlayers"/> places around the start or the meeting centre.</summary>
    public virtual void SpawnPlayer(PlayerControl player, int numPlayers, bool initialSpawn)
    {
        var direction = Vector2.UnitY.Rotate(360f / Math.Max(numPlayers, 1) * (player.PlayerId - 1));
        var center = initialSpawn ? InitialSpawnCenter : MeetingSpawnCenter;
        player.SnapTo(center + (SpawnRadius * direction) + new Vector2(0f, SpawnRaise));
    }
}
