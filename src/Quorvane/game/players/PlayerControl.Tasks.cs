using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Core.Achievements;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players.Calls;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Game.Players;

public sealed partial class PlayerControl
{
    /// <summary>The id of every sabotage repair task; they exist only on the client that made them.</summary>
    public const uint SystemTaskId = 255;

    /// <summary>Builds this player's task objects from the dealt list once a ship exists; a later call replaces them.</summary>
    public void SetTasks(List<GameData.TaskInfo> tasks) => StartCoroutine(CoSetTasks(tasks));

    public IEnumerator CoSetTasks(List<GameData.TaskInfo> tasks)
    {
        while (ShipStatus.Instance == null)
        {
            yield return null;
        }

        var ship = ShipStatus.Instance;
        if (AmOwner)
        {
            World.GetService<IHudManager>()?.TaskStuff?.SetActive(true);
            var stats = StatsManager.Instance;
            stats.GamesStarted++;
            var impostor = Data?.IsImpostor == true;
            AchievementManager.Instance.OnMatchStart(impostor ? RoleTypes.Impostor : RoleTypes.Crewmate);
            if (impostor)
            {
                stats.TimesImpostor++;
                stats.CrewmateStreak = 0;
            }
            else
            {
                stats.TimesCrewmate++;
                stats.CrewmateStreak++;
                ShowButton(World.GetService<IHudManager>()?.KillButton, false);
            }
        }

        foreach (var task in MyTasks)
        {
            if (Exists(task))
            {
                Destroy(task.GameObject);
            }
        }

        MyTasks.Clear();
        if (Data is { IsImpostor: true })
        {
            AddImpostorText();
        }

        foreach (var record in tasks)
        {
            var template = ship.GetTaskById(record.TypeId);
            if (template == null)
            {
                // The host deals only templates the ship has, so such a record comes from a broken or forged list.
                Log.Warning($"PlayerControl: player {PlayerId} was dealt task type {record.TypeId}, which this ship does not have");
                continue;
            }

            var task = PlayerTaskFactory.In(World).Create(template, Transform);
            if (task == null)
            {
                continue;
            }

            task.Id = record.Id;
            task.Owner = this;
            task.Initialize();
            MyTasks.Add(task);
        }
    }

    /// <summary>Gives the local player the repair task of a sabotaged system, at the end of its list, whatever player this is called on.</summary>
    public void AddSystemTask(SystemTypes system)
    {
        var index = system switch
        {
            SystemTypes.Reactor => 0,
            SystemTypes.Electrical => 1,
            SystemTypes.Comms => 2,
            SystemTypes.LifeSupp => 3,
            SystemTypes.Laboratory => 4,
            _ => -1,
        };
        var local = LocalPlayer;
        var ship = ShipStatus.Instance;
        if (index < 0 || local == null || ship == null || index >= ship.SpecialTasks.Count)
        {
            return;
        }

        var task = PlayerTaskFactory.In(World).Create(ship.SpecialTasks[index], local.Transform);
        if (task == null)
        {
            return;
        }

        task.Id = SystemTaskId;
        task.Owner = local;
        task.Initialize();
        local.MyTasks.Add(task);
    }

    /// <summary>Takes a task out of the list, drops its record and destroys its object.</summary>
    public void RemoveTask(PlayerTask task)
    {
        task.OnRemove();
        MyTasks.Remove(task);
        GameData.Instance?.TutOnlyRemoveTask(PlayerId, task.Id);

        // The button may still offer the console of the task just removed.
        World.GetService<IHudManager>()?.UseButton?.SetTarget(null);
        Destroy(task.GameObject);
    }

    public void ClearTasks()
    {
        foreach (var task in MyTasks)
        {
            task.OnRemove();
            Destroy(task.GameObject);
        }

        MyTasks.Clear();
    }

    /// <summary>Completes a task here when this client has an id, then tells every client with call 1.</summary>
    public void RpcCompleteTask(uint idx)
    {
        var client = VornNetClient.Instance;
        if (client is { AmClient: true })
        {
            CompleteTask(idx);
        }

        if (client == null)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.CompleteTask);
        new CompleteTaskCall(idx).Write(writer);
        writer.EndMessage();
    }

    /// <summary>Marks the task with this id done in the records and on the task; a task the player lacks is logged and ignored.</summary>
    public void CompleteTask(uint idx)
    {
        foreach (var task in MyTasks)
        {
            if (task.Id != idx)
            {
                continue;
            }

            GameData.Instance?.CompleteTask(this, idx);
            task.Complete();
            return;
        }

        Log.Warning($"{PlayerId}: Server didn't have task: {idx}");
    }
}
