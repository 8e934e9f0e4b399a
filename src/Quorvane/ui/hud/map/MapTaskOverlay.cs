using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Pooling;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Ui.Hud.Map;

/// <summary>
/// The layer of task icons on the normal map: one icon per console where an unfinished task of the local player
/// can be done, keyed by the task object's name and the console's index. The layer is mirrored as a whole on a
/// mirrored ship, so the icons are placed at their consoles' own map points.
/// </summary>
public sealed class MapTaskOverlay : Behaviour
{
    public static readonly Color TaskYellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color RepairRed = new(1f, 0f, 0f, 1f);

    private readonly Dictionary<string, PooledMapIcon> _data = new(StringComparer.Ordinal);
    private readonly List<string> _retired = [];

    public ObjectPoolBehavior? Icons { get; set; }

    /// <summary>The icons placed now, by key.</summary>
    public IReadOnlyDictionary<string, PooledMapIcon> Data => _data;

    private static bool CommsDown => PlayerTask.PlayerHasTaskOfType<IHudOverrideTask>(PlayerControl.LocalPlayer);

    public void Show()
    {
        GameObject.SetActive(true);
        if (CommsDown)
        {
            return;
        }

        var player = PlayerControl.LocalPlayer!;
        foreach (var task in player.MyTasks)
        {
            if (!Exists(task) || !task.HasLocation || task.IsComplete)
            {
                continue;
            }

            try
            {
                SetIconLocation(task);
            }
            catch (Exception e)
            {
                Log.Error("Map: placing the icons of a task failed: " + e);
            }
        }
    }

    public void Hide()
    {
        foreach (var icon in _data.Values)
        {
            Icons!.Reclaim(icon);
        }

        _data.Clear();
        GameObject.SetActive(false);
    }

    /// <summary>Places one icon per console of <paramref name="task"/>, after giving back the icons it had.</summary>
    public void SetIconLocation(PlayerTask task)
    {
        var name = task.GameObject.Name;

        // A task placed again keeps its keys; its earlier icons go back to the pool first, so none is left behind.
        Retire(name);
        var locations = task.Locations;
        if (locations == null)
        {
            return;
        }

        var ship = ShipStatus.Instance;
        var scale = ship?.MapScale ?? 4.4f;
        for (var i = 0; i < locations.Count; i++)
        {
            var icon = Icons!.Get<PooledMapIcon>()!;
            var size = icon.NormalSize;
            icon.Transform.LocalScale = new Vector3(size, size, size);
            if (PlayerTask.TaskIsEmergency(task))
            {
                icon.SetPulse(true, RepairRed);
                icon.Rend!.Properties.SetFloat(PooledMapIcon.OutlineProperty, 1f);
            }
            else
            {
                icon.SetPulse(false, TaskYellow);
            }

            icon.Name = name;
            icon.LastMapTaskStep = task.TaskStep;
            var p = locations[i];
            icon.Transform.LocalPosition = new Vector3(p.X / scale, p.Y / scale, -1f);
            if (task.TaskStep > 0)
            {
                icon.SetPulse(true, icon.AlphaPulse!.Enabled ? icon.AlphaPulse.BaseColor : TaskYellow);
                icon.Rend!.Properties.SetFloat(PooledMapIcon.OutlineProperty, 1f);
            }

            _data[name + i] = icon;
        }
    }

    protected override void Update()
    {
        if (CommsDown || PlayerControl.LocalPlayer is not { } player)
        {
            return;
        }

        var tasks = player.MyTasks;
        for (var i = 0; i < tasks.Count; i++)
        {
            var task = tasks[i];
            if (Exists(task) && task.HasLocation && !task.IsComplete && task.LocationDirty)
            {
                SetIconLocation(task);
            }
        }
    }

    private void Retire(string name)
    {
        _retired.Clear();
        foreach (var (key, icon) in _data)
        {
            if (key.Length > name.Length && key.StartsWith(name, StringComparison.Ordinal) && IsDigits(key, name.Length) && icon.Name == name)
            {
                _retired.Add(key);
            }
        }

        foreach (var key in _retired)
        {
            Icons!.Reclaim(_data[key]);
            _data.Remove(key);
        }
    }

    private static bool IsDigits(string key, int from)
    {
        for (var i = from; i < key.Length; i++)
        {
            if (!char.IsAsciiDigit(key[i]))
            {
                return false;
            }
        }

        return true;
    }
}
