using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Widgets;

namespace Quorvane.App;

/// <summary>Opens a registered screen over whatever scene is up, as its console would, for the window smoke run.</summary>
internal static class ScreenPreview
{
    public static void OpenInFirstFrame(World world, string name, IReadOnlyList<Vector2>? clicks = null)
    {
        var pending = new Queue<Vector2>(clicks ?? []);
        var opened = false;
        IDisposable? hook = null;
        hook = world.AddFrameHook(() =>
        {
            if (!opened)
            {
                opened = true;
                _ = Open(name);
            }
            else if (pending.Count > 0 && Minigame.Instance is { AmOpening: false })
            {
                // Clicks wait for the screen to settle, so each lands where the screen shows its button.
                Click(pending.Dequeue());
            }

            if (opened && pending.Count == 0)
            {
                hook?.Dispose();
            }
        });
    }

    // A scripted press of the open screen's button under a point, as a click there would give.
    private static void Click(Vector2 screenUnits)
    {
        var screen = Minigame.Instance;
        var camera = Camera.Main;
        if (screen == null || camera == null)
        {
            return;
        }

        var at = new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y) + screenUnits;
        foreach (var button in screen.GetComponentsInChildren<PassiveButton>())
        {
            if (button.IsActiveAndEnabled && button.Area is { } area && area.Contains(at))
            {
                button.ReceiveClickUp();
                return;
            }
        }
    }

    /// <summary>Opens the registered screen of that name as its console would; false when there is none.</summary>
    public static bool Open(string name)
    {
        if (!MinigameRegistry.TryGet(name, out var entry))
        {
            return false;
        }

        if (ShipStatus.Instance == null)
        {
            PreviewShip();
        }

        switch (entry.Kind)
        {
            case MinigameKind.Door:
                MinigameOpener.Open(name, null, null, new GameObject("Door").AddComponent<PlainDoor>());
                break;
            case MinigameKind.System:
                MinigameOpener.Open(name, null, null, null);
                break;
            case MinigameKind.Task when entry.SampleTaskClass != null:
                // A repair screen serves only its own task class.
                var repair = (PlayerTask)new GameObject("Task").AddComponent(entry.SampleTaskClass);
                repair.TaskType = entry.SampleTask ?? TaskTypes.SubmitScan;
                repair.MinigameName = name;
                MinigameOpener.OpenForTask(repair, null);
                break;
            default:
                var task = new GameObject("Task").AddComponent<NormalPlayerTask>();
                task.TaskType = entry.SampleTask ?? TaskTypes.SubmitScan;
                task.MinigameName = name;
                task.MaxStep = 2;
                task.Data = entry.SampleData?.ToArray() ?? new byte[8];
                MinigameOpener.OpenForTask(task, null);
                break;
        }

        return true;
    }

    /// <summary>
    /// A ship for the repair screens to read when the scene has none: the lights with switches 0, 2 and 4 in place,
    /// the headquarters' code sabotage, the oxygen sabotage and the airship's crash course running.
    /// </summary>
    private static void PreviewShip()
    {
        var ship = new GameObject("PreviewShip").AddComponent<ShipStatus>();
        ship.HandleEnable();
        var lights = new SwitchSystem { ExpectedSwitches = 0b11111, ActualSwitches = 0b10101 };
        var comms = new HqHudSystemType { TargetNumber = 12345, Timer = HqHudSystemType.ActiveTime };
        comms.CompletedConsoles.Clear();
        ship.Systems![SystemTypes.Electrical] = lights;
        ship.Systems[SystemTypes.Comms] = comms;
        ship.Systems[SystemTypes.LifeSupp] = new LifeSuppSystemType(30f) { Countdown = 30f };
        var crashCourse = ship.GameObject.AddComponent<HeliSabotageSystem>();
        crashCourse.RepairDamage(null, (byte)HeliSabotageSystem.Tags.DamageBit);
        crashCourse.Detoriorate(0f); // picks the code the consoles show
        ship.Systems[SystemTypes.Reactor] = crashCourse;
    }
}
