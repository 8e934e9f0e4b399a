/*
 * Sets up the small world that the task tests share. Console only notes a request and returns the
 * fixture for chaining; the ship appears when Task first needs it or when BuildShip is called. The
 * order is therefore Console, then Task or BuildShip, then ConsoleAt, and a console noted after
 * that does not reach the ship.
 */
using Engine.Core;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Tasks;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Tests.Game.Ship.Tasks;

/// <summary>
/// A world with the shipped languages, a local player and a ship made of just the consoles a test lists, and a
/// task made from a template through the world's task factory.
/// </summary>
internal sealed class TaskFixture : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly GameObject _shipObject;
    private readonly List<(TaskTypes Kind, int Id, SystemTypes Room, TaskSet[] Sets)> _consoles = [];

    public TaskFixture()
    {
        _world.UseShippedLanguages();
        // Makes the factory answer the override class with the test's own task, which Task can
        // then cast to TestCommsTask.
        PlayerTaskFactory.Current.Register<TestCommsTask>(TaskClass.HudOverrideTask);
        LocalPlayer = new GameObject("Local").AddComponent<PlayerControl>();
        PlayerControl.LocalPlayer = LocalPlayer;
        _shipObject = new GameObject("Ship");
    }

    public World World => _world.World;

    public PlayerControl LocalPlayer { get; }

    public ShipStatus? Ship { get; private set; }

    /// <summary>
    /// Evaluated on each enumeration, so it reflects the log at that moment.
    /// </summary>
    public IEnumerable<string> Errors => _world.Lines.Where(l => l.Level == Engine.Diagnostics.LogLevel.Error).Select(l => l.Message);

    public TaskFixture Console(TaskTypes kind, int id, SystemTypes room = SystemTypes.Admin, params TaskSet[] sets)
    {
        _consoles.Add((kind, id, room, sets));
        return this;
    }

    /// <summary>Builds the ship from the listed consoles, in order; a console of no kind serves only its step sets.</summary>
    public ShipStatus BuildShip()
    {
        using (World.BeginBuild())
        {
            foreach (var (kind, id, room, sets) in _consoles)
            {
                var holder = new GameObject($"{kind} {id}");
                holder.Transform.SetParent(_shipObject.Transform, worldPositionStays: false);
                // Id and room become the coordinates, so consoles that differ in either stand
                // apart and an arrow's target tells which was chosen.
                holder.Transform.LocalPosition = new System.Numerics.Vector3(id, (int)room, 0f);
                var console = holder.AddComponent<TaskConsole>();
                console.ConsoleId = id;
                console.Room = room;
                // A console listed under its kind serves without a step limit, which would defeat
                // the sets; with sets it is left out.
                if (sets.Length == 0)
                {
                    console.TaskTypes.Add(kind);
                }

                console.ValidTasks.AddRange(sets);
            }

            // Added last, when the consoles already hang below the ship object.
            Ship = _shipObject.AddComponent<ShipStatus>();
        }

        return Ship;
    }

    public TaskConsole ConsoleAt(int index) => Ship!.AllConsoles[index];

    public T Task<T>(TaskTypes kind, int maxStep = 1, SystemTypes startAt = SystemTypes.Admin, TaskClass taskClass = TaskClass.NormalPlayerTask, Func<TaskTemplateData, TaskTemplateData>? edit = null, PlayerControl? owner = null)
        where T : PlayerTask
    {
        if (Ship == null)
        {
            BuildShip();
        }

        var data = new TaskTemplateData { Name = kind.ToString(), TaskType = kind, MaxStep = maxStep, StartAt = startAt, Class = taskClass };
        var task = PlayerTaskFactory.Current.Create(new TaskTemplate(edit?.Invoke(data) ?? data), (owner ?? LocalPlayer).Transform)!;
        // The owner is set before Initialize, as setup treats another player's task differently,
        // for instance by hiding its arrow.
        task.Owner = owner ?? LocalPlayer;
        task.Initialize();
        return (T)task;
    }

    public void Dispose() => _world.Dispose();
}
