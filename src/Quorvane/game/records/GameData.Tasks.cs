using Engine.Diagnostics;
using Quorvane.Game.Players;
using Quorvane.Game.Records.Calls;
using VornNet;

namespace Quorvane.Game.Records;

public sealed partial class GameData
{
    private readonly List<PlayerControl> _countedObjects = [];
    private bool _taskCountsStale = true;
    private bool _countedGhostsDoTasks;

    /// <summary>Tasks that count towards the crew's task victory.</summary>
    public int TotalTasks { get; private set; }

    public int CompletedTasks { get; private set; }

    /// <summary>How many times the counts were worked out from the records; the ship asks every fixed step.</summary>
    internal int TaskCountPasses { get; private set; }

    /// <summary>Host: applies the task list here when this client has an id, then sends it to everyone.</summary>
    public void RpcSetTasks(byte playerId, byte[] taskTypeIds)
    {
        var client = VornNetClient.Instance;
        if (client is { AmClient: true })
        {
            SetTasks(playerId, taskTypeIds);
        }

        if (client == null)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.SetTasks);
        new SetTasksCall(playerId, taskTypeIds).Write(writer);
        writer.EndMessage();
    }

    /// <summary>Replaces the player's tasks by one per type byte, with ids 0, 1, 2 ... in dealing order.</summary>
    public void SetTasks(byte playerId, byte[] taskTypeIds)
    {
        var record = GetPlayerById(playerId);
        if (record == null)
        {
            Log.Info("Could not set tasks for player id: " + playerId);
            return;
        }

        if (record.Disconnected)
        {
            return;
        }

        var player = record.Object;
        if (player == null)
        {
            Log.Info("Could not set tasks for player (" + record.PlayerName + "): " + playerId);
            return;
        }

        var tasks = new List<TaskInfo>(taskTypeIds.Length);
        for (var i = 0; i < taskTypeIds.Length; i++)
        {
            tasks.Add(new TaskInfo(taskTypeIds[i], (uint)i));
        }

        record.Tasks = tasks;
        player.SetTasks(tasks);
        MarkPlayerDirty(playerId);
    }

    /// <summary>Marks the player's task done; every client applies the player's own completion call itself.</summary>
    public void CompleteTask(PlayerControl control, uint taskId)
    {
        var task = control.Data?.FindTaskById(taskId);
        if (task == null)
        {
            Log.Warning("Couldn't find task: " + taskId);
            return;
        }

        if (task.Complete)
        {
            Log.Warning("Double complete task: " + taskId);
            return;
        }

        task.Complete = true;
        CompletedTasks++;
    }

    /// <summary>
    /// Counts the tasks of every crewmate who is present, has a live object and is alive (or a ghost, while ghosts
    /// do tasks). The result depends only on the records, their tasks, the live player objects and the options'
    /// ghost rule, so a pass over every task runs only after one of them changed.
    /// </summary>
    public void RecomputeTaskCounts()
    {
        var ghostsDoTasks = PlayerControl.GameOptions.GhostsDoTasks;
        if (!_taskCountsStale && ghostsDoTasks == _countedGhostsDoTasks && !CountedObjectGone())
        {
            return;
        }

        _taskCountsStale = false;
        _countedGhostsDoTasks = ghostsDoTasks;
        _countedObjects.Clear();
        TaskCountPasses++;
        var total = 0;
        var completed = 0;
        foreach (var record in _allPlayers)
        {
            if (record.Disconnected || record.Tasks == null)
            {
                continue;
            }

            var player = record.Object;
            if (player == null)
            {
                continue;
            }

            // A destroyed object drops its record out of the counts, and destruction says nothing until the end of
            // the frame, so the objects counted are watched.
            _countedObjects.Add(player);
            if ((record.IsDead && !ghostsDoTasks) || record.IsImpostor)
            {
                continue;
            }

            foreach (var task in record.Tasks)
            {
                total++;
                if (task.Complete)
                {
                    completed++;
                }
            }
        }

        TotalTasks = total;
        CompletedTasks = completed;
    }

    /// <summary>Practice mode: adds a task of kind 0 with the next id and counts it; nothing is sent.</summary>
    public uint TutOnlyAddTask(byte playerId)
    {
        var record = GetPlayerById(playerId);
        if (record == null)
        {
            Log.Warning("GameData: no record to add a practice task to: " + playerId);
            return 0;
        }

        var tasks = record.Tasks ?? [];
        var id = tasks.Count == 0 ? 0 : tasks.Max(t => t.Id) + 1;
        record.Tasks = [.. tasks, new TaskInfo(0, id)];
        TotalTasks++;
        return id;
    }

    /// <summary>Practice mode: removes the task and counts again; nothing is sent.</summary>
    public void TutOnlyRemoveTask(byte playerId, uint taskId)
    {
        var record = GetPlayerById(playerId);
        if (record?.Tasks is { } tasks && record.FindTaskById(taskId) is { } task)
        {
            record.Tasks = [.. tasks.Where(t => !ReferenceEquals(t, task))];
        }

        RecomputeTaskCounts();
    }

    /// <summary>Something the task counts read has changed; the next <see cref="RecomputeTaskCounts"/> works them out again.</summary>
    internal void MarkTaskCountsStale() => _taskCountsStale = true;

    private bool CountedObjectGone()
    {
        foreach (var player in _countedObjects)
        {
            if (!Exists(player))
            {
                return true;
            }
        }

        return false;
    }
}
