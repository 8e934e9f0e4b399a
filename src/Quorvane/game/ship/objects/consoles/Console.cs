using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Analytics;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using Quorvane.Game.Seams;

namespace Quorvane.Game.Ship.Objects.Consoles;

/// <summary>
/// A task console of the map: the tasks ask it whether it serves them, the screens index their task's data by its
/// <see cref="ConsoleId"/>, and the local player uses it to open the screen of the task it serves.
/// </summary>
public class Console : Behaviour, IUsable
{
    public virtual ImageNames UseIcon => ImageNames.UseButton;

    public virtual float PercentCool => 0f;

    /// <summary>The console's number within its task kind.</summary>
    public int ConsoleId { get; set; }

    public SystemTypes Room { get; set; }

    public ConsoleClass Class { get; set; } = ConsoleClass.Console;

    /// <summary>Kinds served at every step.</summary>
    public List<TaskTypes> TaskTypes { get; } = [];

    /// <summary>Kinds served at some steps only.</summary>
    public List<TaskSet> ValidTasks { get; } = [];

    public float UsableDistance { get; set; } = 1f;

    public bool OnlyFromBelow { get; set; }

    public bool OnlySameRoom { get; set; }

    public bool CheckWalls { get; set; }

    public bool GhostsIgnored { get; set; }

    public bool AllowImpostor { get; set; }

    public int UsesPerStep { get; set; } = 2;

    public SpriteRenderer? Image { get; set; }

    public Vector2 Position2D => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>The console serves <paramref name="kind"/> at every step.</summary>
    public bool Serves(TaskTypes kind) => TaskTypes.Contains(kind);

    /// <summary>A step set of <see cref="ValidTasks"/> covers <paramref name="kind"/> at <paramref name="step"/>.</summary>
    public bool HasStepSet(TaskTypes kind, int step)
    {
        foreach (var set in ValidTasks)
        {
            if (set.Contains(kind, step))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A step set of <see cref="ValidTasks"/> contains the task at its current step.</summary>
    public bool ContainsStepSet(PlayerTask task) => HasStepSet(task.TaskType, task.TaskStep);

    public void SetOutline(bool on, bool mainTarget) => ConsoleOutline.Set(Image, on, mainTarget, ConsoleOutline.TaskColor);

    public float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse)
    {
        canUse = couldUse = false;
        if (pc.Object is not { } player)
        {
            return float.MaxValue;
        }

        var point = player.GetTruePosition();
        var ghostMayUse = PlayerControl.GameOptions.GhostsDoTasks && !GhostsIgnored;
        if ((pc.IsDead && !ghostMayUse) || !player.CanMove || (pc.IsImpostor && !AllowImpostor)
            || (OnlySameRoom && !InRoom(point)) || (OnlyFromBelow && !(point.Y < Position2D.Y)))
        {
            return float.MaxValue;
        }

        if (FindTask(player) == null)
        {
            return float.MaxValue;
        }

        couldUse = canUse = true;
        var distance = Vector2.Distance(point, Position2D);
        canUse &= distance <= UsableDistance;
        if (CheckWalls)
        {
            canUse &= !PhysicsHelpers.AnythingBetween(point, Position2D, Constants.ShadowMask, false);
        }

        return distance;
    }

    /// <summary>The first unfinished task of <paramref name="player"/> that this console serves now, or none.</summary>
    public PlayerTask? FindTask(PlayerControl player)
    {
        foreach (var task in player.MyTasks)
        {
            if (!task.IsComplete && task.ValidConsole(this))
            {
                return task;
            }
        }

        return null;
    }

    /// <summary>The point lies in the area of the console's room.</summary>
    public bool InRoom(Vector2 point) =>
        Ship.ShipStatus.Instance is { } ship && ship.FastRooms.TryGetValue(Room, out var room) && room.RoomArea != null
        && room.RoomArea.OverlapPoint(point);

    public virtual void Use()
    {
        if (UsableTask() is not { } task)
        {
            return;
        }

        // A task without a screen of its own is done elsewhere; the console offers it but opens nothing.
        if (World.GetService<ITaskScreens>() is not { } screens || !screens.Has(task.GetMinigameName()))
        {
            return;
        }

        screens.OpenForTask(task, this);
        RecordUse(task);
    }

    /// <summary>The local player's task at this console when it can use it now, else none.</summary>
    protected PlayerTask? UsableTask()
    {
        if (PlayerControl.LocalPlayer is not { Data: { } data } local)
        {
            return null;
        }

        CanUse(data, out var canUse, out _);
        return canUse ? FindTask(local) : null;
    }

    protected void RecordUse(PlayerTask task)
    {
        if (PlayerControl.LocalPlayer is { } local)
        {
            Telemetry.Instance.WriteUse(local.PlayerId, task.TaskType, Position2D);
        }
    }
}
