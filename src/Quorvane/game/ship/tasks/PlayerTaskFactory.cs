/*
 * Turns a task template into a live task component on its own object. Each world has its own
 * factory, whose table maps a task class to a maker that adds the matching component; the
 * constructor fills that table. Create looks up the maker, builds a holder under the parent, then
 * copies the template's values in, first those common to every task and then those of particular
 * types. It neither sets an owner nor calls Initialize, and ReactorTask's Initialize reads
 * StartAt, so initialisation has to come after Create.
 */
using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Variants;

namespace Quorvane.Game.Ship.Tasks;

/// <summary>
/// Makes a task object from its template, keyed by <see cref="TaskClass"/>: the task classes register their makers
/// here. One per world, so a test can register its own.
/// </summary>
public sealed class PlayerTaskFactory
{
    private static readonly WorldLocal<PlayerTaskFactory> PerWorld = new(static () => new PlayerTaskFactory());

    private readonly Dictionary<TaskClass, Func<GameObject, PlayerTask>> _makers = [];

    public PlayerTaskFactory()
    {
        Register<NormalPlayerTask>(TaskClass.NormalPlayerTask);
        Register<UploadDataTask>(TaskClass.UploadDataTask);
        Register<DuzezizUploadTask>(TaskClass.DuzezizUploadTask);
        Register<DivertPowerTask>(TaskClass.DivertPowerTask);
        Register<WeatherNodeTask>(TaskClass.WeatherNodeTask);
        Register<TowelTask>(TaskClass.TowelTask);
        Register<WaterWayTask>(TaskClass.WaterWayTask);
        Register<ReactorTask>(TaskClass.ReactorTask);
        Register<ElectricTask>(TaskClass.ElectricTask);
        Register<NoOxyTask>(TaskClass.NoOxyTask);
        Register<HudOverrideTask>(TaskClass.HudOverrideTask);
        Register<HqHudOverrideTask>(TaskClass.HqHudOverrideTask);
    }

    public static PlayerTaskFactory Current => PerWorld.Value;

    public static PlayerTaskFactory In(World world) => PerWorld.Get(world);

    public bool Has(TaskClass taskClass) => _makers.ContainsKey(taskClass);

    /// <summary>
    /// Assigning through the indexer replaces an earlier maker for the same class instead of
    /// throwing, which lets a later registration override a default.
    /// </summary>
    public void Register<T>(TaskClass taskClass)
        where T : PlayerTask, new() =>
        _makers[taskClass] = static holder => holder.AddComponent<T>();

    /// <summary>
    /// A new task object named after the template under <paramref name="parent"/>, with the template's values; null,
    /// with an error, when its class has no maker.
    /// </summary>
    public PlayerTask? Create(TaskTemplate template, Transform parent)
    {
        var data = template.Data;
        // The lookup comes before the holder is made, so an unknown class leaves no empty object
        // behind.
        if (!_makers.TryGetValue(data.Class, out var make))
        {
            Log.Error($"PlayerTaskFactory: no task class {data.Class} for {data}");
            return null;
        }

        var holder = new GameObject(parent.GameObject.World, data.Name);
        holder.Transform.SetParent(parent, worldPositionStays: false);
        var task = make(holder);
        task.Index = template.Index;
        task.TaskType = data.TaskType;
        task.StartAt = data.StartAt;
        task.HasLocation = data.HasLocation;
        task.MinigameName = data.Minigame;
        // This matches subclasses too, so upload, divert, weather, towel and waterway tasks also
        // receive their step values here.
        if (task is NormalPlayerTask normal)
        {
            normal.MaxStep = data.MaxStep;
            normal.ShowTaskStep = data.ShowTaskStep;
            normal.ShowTaskTimer = data.ShowTaskTimer;
        }

        switch (task)
        {
            // DuzezizUploadTask derives from UploadDataTask and lands here as well, though its own
            // SecondRoom ignores EndAt.
            case UploadDataTask upload:
                upload.EndAt = data.EndAt;
                break;
            case DivertPowerTask divert:
                // The template may name no target, but the task's property cannot be null, so
                // Hallway stands in.
                divert.TargetSystem = data.TargetSystem ?? SystemTypes.Hallway;
                break;
            case WeatherNodeTask weather:
                weather.NodeId = data.NodeId;
                weather.Stage2MinigameName = data.Stage2Minigame;
                break;
        }

        return task;
    }
}
