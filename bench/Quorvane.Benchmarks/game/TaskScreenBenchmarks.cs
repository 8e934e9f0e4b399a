using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Garbage;
using Quorvane.Screens.Tasks.Weapons;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Benchmarks.Game;

/// <summary>
/// The two task screens that run a simulation every step: the garbage chute stepping its own physics space with
/// fifteen bodies falling through the open floor, and the asteroid screen with asteroids spawning, flying and
/// going back to the pool. The steady state of both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TaskScreenBenchmarks
{
    private const double FrameSeconds = 1.0 / 30.0;

    private World? _chuteWorld;
    private EmptyGarbageMinigame? _chute;
    private GarbageBehaviour[] _garbage = [];
    private World? _weaponsWorld;
    private WeaponsMinigame? _weapons;

    [GlobalSetup]
    public void Setup()
    {
        _chuteWorld = new World("chute", PlatformInfo.Temporary());
        using (_chuteWorld.MakeCurrent())
        {
            UniformRandom.Seed(1);
            Camera();
            _chute = (EmptyGarbageMinigame)MinigameOpener.OpenForTask(Task(nameof(EmptyGarbageMinigame), TaskTypes.EmptyChute, 1000), null)!;

            // The floor stays closed, so the pile keeps its fifteen bodies; they are kept awake below.
            _garbage = [.. _chute.Objects.Select(o => o!.GetComponent<GarbageBehaviour>()!)];
        }

        _weaponsWorld = new World("weapons", PlatformInfo.Temporary());
        using (_weaponsWorld.MakeCurrent())
        {
            UniformRandom.Seed(1);
            Camera();
            _weapons = (WeaponsMinigame)MinigameOpener.OpenForTask(Task(nameof(WeaponsMinigame), TaskTypes.ClearAsteroids, 1000), null)!;
            _weapons.TimeToSpawn.Min = 0.1f;
            _weapons.TimeToSpawn.Max = 0.3f;
        }

        for (var i = 0; i < 120; i++)
        {
            ChuteFixedStep();
            _chuteWorld.Step(FrameSeconds);
            _weaponsWorld.Step(FrameSeconds);
        }
    }

    /// <summary>One fixed step of the chute's space with every body awake, and the objects following their bodies.</summary>
    [Benchmark]
    public Vector2 ChuteFixedStep()
    {
        foreach (var garbage in _garbage)
        {
            garbage.Body!.Awake = true;
        }

        _chute!.Physics.Step(Time.FixedDeltaTime);
        foreach (var garbage in _garbage)
        {
            garbage.Sync();
        }

        return _garbage[0].Body!.Position;
    }

    /// <summary>A whole 30 fps frame of a world showing the asteroid screen, asteroids in flight.</summary>
    [Benchmark]
    public int WeaponsFrame()
    {
        _weaponsWorld!.Step(FrameSeconds);
        return _weapons!.AsteroidPool.InUse;
    }

    private static void Camera()
    {
        var camera = new GameObject("Main Camera") { Tag = Engine.Drawing.Camera.MainCameraTag };
        camera.AddComponent<Camera>().OrthographicSize = ScreenFrame.HalfHeight;
    }

    private static NormalPlayerTask Task(string screen, TaskTypes type, int maxStep)
    {
        var task = new GameObject("Task").AddComponent<NormalPlayerTask>();
        task.MinigameName = screen;
        task.TaskType = type;
        task.MaxStep = maxStep;
        task.Data = new byte[8];
        return task;
    }
}
