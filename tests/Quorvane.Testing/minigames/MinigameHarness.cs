using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Input;
using Engine.Testing;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Game.Seams;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Movement;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Sticks;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Testing.Minigames;

/// <summary>
/// Opens a registered screen headless, the way a console would: under a main camera with the frame's half-height
/// of 3, with a local player and a ship present, and with recording stand-ins for the player's movement and the
/// map overlay. Scripts pointer drags and clicks in screen units (world units from the camera's centre), keys,
/// task actions and gamepad buttons, steps frames (and with them the fixed steps) and records what the screen did.
/// </summary>
/// <remarks>TODO: repair requests, vent operations and the player's remote calls are recorded once the ship and
/// player issues give the screens those calls.</remarks>
public sealed class MinigameHarness : IDisposable
{
    private readonly WorldLogLines _log;

    public MinigameHarness(int seed = 1)
    {
        Host = new HeadlessHost("minigame");
        QuorvaneGame.RegisterSceneServices(Host.World);
        _log = new WorldLogLines(World);
        using (Host.Enter())
        {
            UniformRandom.Seed(seed);
            HashRandom.Reseed(unchecked((uint)seed));
            World.SetService<ILocalPlayerControls>(Controls);
            World.SetService<IMapBehaviour>(Controls);
            World.SetService<ITaskScreens>(new TaskScreens());
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            Camera = camera.AddComponent<Camera>();
            Camera.OrthographicSize = ScreenFrame.HalfHeight;
            var player = new GameObject("LocalPlayer");
            Player = player.AddComponent<PlayerControl>();
            player.AddComponent<CustomNetworkTransform>();
            PlayerControl.LocalPlayer = Player;
            player.AddComponent<KeyboardJoystick>();
            Ship = new GameObject("Ship").AddComponent<ShipStatus>();
        }

        Host.Step();

        // The repair screens read these; a harness ship has no map to build them from.
        Ship.Systems![SystemTypes.Electrical] = new SwitchSystem();
        Ship.Systems[SystemTypes.Comms] = new HqHudSystemType();
        Ship.Systems[SystemTypes.Reactor] = new HeliSabotageStandIn();
        BaselineRoutines = World.RunningRoutineCount;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Camera Camera { get; }

    public PlayerControl Player { get; }

    public ShipStatus Ship { get; }

    public RecordingPlayerControls Controls { get; } = new();

    /// <summary>How often the local player was halted: each halt raises its position sync's sequence id by one.</summary>
    public int Halts => Player.NetTransform!.LastSequenceId;

    /// <summary>The task the last screen was opened for, or null.</summary>
    public RecordingTask? Task { get; private set; }

    public TaskConsole? Console { get; private set; }

    public PlainDoor? Door { get; private set; }

    /// <summary>The routines running once the scene was set up, before any screen.</summary>
    public int BaselineRoutines { get; }

    /// <summary>The open screen, or null.</summary>
    public Minigame? Screen => In(() => Minigame.Instance);

    /// <summary>The harness ship's system under <paramref name="key"/>.</summary>
    public T System<T>(SystemTypes key)
        where T : class => (T)Ship.Systems![key];

    public IReadOnlyList<(LogLevel Level, string Message)> Log => _log.Lines;

    public IEnumerable<string> Warnings => _log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message);

    public IReadOnlyList<RumbleCall> Rumble => Host.Rumble.Calls;

    /// <summary>The names of the clips that were asked to play.</summary>
    public IEnumerable<string?> Sounds => Host.Audio.Requests.Where(r => r.Action == "Play").Select(r => r.ClipName);

    /// <summary>Opens a registered screen for a task with steps, as a task console with <paramref name="consoleId"/> would.</summary>
    public Minigame? OpenTask(string name, TaskTypes type, byte[]? data = null, int step = 0, int maxStep = 1, int consoleId = 0) =>
        In(() =>
        {
            var holder = new GameObject("Task " + type);
            Task = holder.AddComponent<RecordingTask>();
            Task.TaskType = type;
            Task.MinigameName = name;
            Task.Data = data ?? new byte[8];
            Task.MaxStep = Math.Max(maxStep, step + 1);
            Task.StepCounter = step;
            Console = new GameObject("Console").AddComponent<TaskConsole>();
            Console.ConsoleId = consoleId;
            return MinigameOpener.OpenForTask(Task, Console);
        });

    /// <summary>The task of another class the last screen was opened for (a repair), or null.</summary>
    public PlayerTask? OtherTask { get; private set; }

    /// <summary>Opens a registered screen for a task of <paramref name="taskClass"/> (a repair), as a task console with <paramref name="consoleId"/> would.</summary>
    public Minigame? OpenTaskOf(Type taskClass, string name, TaskTypes type, SystemTypes startAt = SystemTypes.Hallway, int consoleId = 0, Action<PlayerTask>? setup = null) =>
        In(() =>
        {
            var holder = new GameObject("Task " + type);
            holder.Transform.SetParent(Player.Transform);
            OtherTask = (PlayerTask)holder.AddComponent(taskClass);
            OtherTask.TaskType = type;
            OtherTask.MinigameName = name;
            OtherTask.StartAt = startAt;
            setup?.Invoke(OtherTask);
            Console = new GameObject("Console").AddComponent<TaskConsole>();
            Console.ConsoleId = consoleId;
            return MinigameOpener.OpenForTask(OtherTask, Console);
        });

    /// <summary>Opens a registered screen with no task, as a system console does.</summary>
    public Minigame? OpenSystem(string name) => In(() => MinigameOpener.Open(name, null, null, null));

    /// <summary>Opens a registered door panel for a closed door.</summary>
    public Minigame? OpenDoor(string name, int doorId = 0) => In(() =>
    {
        Door = new GameObject("Door").AddComponent<PlainDoor>();
        Door.Id = doorId;
        return MinigameOpener.Open(name, null, null, Door);
    });

    /// <summary>Opens a registry entry the way its console kind would.</summary>
    public Minigame? Open(MinigameEntry entry) => entry.Kind switch
    {
        MinigameKind.System => OpenSystem(entry.Name),
        MinigameKind.Door => OpenDoor(entry.Name),
        _ when entry.SampleTaskClass != null => OpenTaskOf(entry.SampleTaskClass, entry.Name, entry.SampleTask ?? TaskTypes.SubmitScan),
        _ => OpenTask(entry.Name, entry.SampleTask ?? TaskTypes.SubmitScan, entry.SampleData?.ToArray(), maxStep: 2),
    };

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void RunFor(double seconds) => Host.RunFor(TimeSpan.FromSeconds(seconds));

    public void RunUntil(Func<bool> condition, double seconds, string what) =>
        Host.RunUntil(condition, TimeSpan.FromSeconds(seconds), what);

    public T In<T>(Func<T> action)
    {
        using (Host.Enter())
        {
            return action();
        }
    }

    public void In(Action action)
    {
        using (Host.Enter())
        {
            action();
        }
    }

    /// <summary>The pixel the main camera shows at <paramref name="screenUnits"/> from its centre.</summary>
    public Vector2 PixelAt(Vector2 screenUnits) => In(() =>
    {
        var center = Camera.Transform.Position;
        return Camera.WorldToScreenPoint(new Vector2(center.X, center.Y) + screenUnits);
    });

    /// <summary>Clicks at a point in screen units: down in the next frame, up in the one after; runs both frames.</summary>
    public void Click(Vector2 screenUnits)
    {
        Host.Input.ClickAt(PixelAt(screenUnits));
        Step(2);
    }

    /// <summary>Drags the mouse from one point to another in screen units over <paramref name="frames"/> frames, then lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 5)
    {
        Host.Input.MoveTo(PixelAt(from));
        Host.Input.HoldMouse();
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Host.Input.MoveTo(PixelAt(Vector2.Lerp(from, to, i / (float)frames)));
            Step();
        }

        Host.Input.ReleaseMouse();
        Step();
    }

    /// <summary>Presses a key for one frame and runs that frame, with the keyboard taken up first.</summary>
    public void Press(Key key)
    {
        TakeUp(ActiveInputManager.InputType.Keyboard);
        Host.Input.Press(key);
        Step();
    }

    /// <summary>Presses the key bound to a task or menu action (its positive direction for an axis).</summary>
    public void PressAction(int action) => Press(KeyOf(action));

    /// <summary>Presses a button of gamepad 0, with the gamepad as the input source.</summary>
    public void PressButton(GamepadButton button)
    {
        TakeUp(ActiveInputManager.InputType.Joystick);
        Host.Input.ConnectGamepad(0);
        Host.Input.PressButton(0, button);
        Step();
    }

    /// <summary>
    /// Makes <paramref name="source"/> the input source, and lets the menus rest the frames they take after a change
    /// of source: the press that changes it moves nothing, so a press meant for a device in use comes after them.
    /// </summary>
    public void TakeUp(ActiveInputManager.InputType source) => InputSources.TakeUp(Host, source);

    public void Dispose()
    {
        _log.Dispose();
        Host.Dispose();
    }

    private static Key KeyOf(int action) => action switch
    {
        InputConsts.Action.MenuConfirm => Key.Space,
        InputConsts.Action.MenuCancel => Key.Escape,
        InputConsts.Action.TaskLHorizontal => Key.D,
        InputConsts.Action.TaskLVertical => Key.W,
        InputConsts.Action.TaskRHorizontal => Key.L,
        InputConsts.Action.TaskRVertical => Key.I,
        InputConsts.Action.TaskLB => Key.Q,
        InputConsts.Action.TaskRB => Key.E,
        InputConsts.Action.TaskLT => Key.Z,
        InputConsts.Action.TaskRT => Key.C,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "No key is bound to this action."),
    };
}
