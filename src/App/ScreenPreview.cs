using Engine.Core;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Minigames;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.App;

/// <summary>Opens a registered screen over whatever scene is up, as its console would, for the window smoke run.</summary>
internal static class ScreenPreview
{
    public static void OpenInFirstFrame(World world, string name)
    {
        IDisposable? hook = null;
        hook = world.AddFrameHook(() =>
        {
            hook?.Dispose();
            Open(name);
        });
    }

    private static void Open(string name)
    {
        if (!MinigameRegistry.TryGet(name, out var entry))
        {
            return;
        }

        switch (entry.Kind)
        {
            case MinigameKind.Door:
                MinigameOpener.Open(name, null, null, new GameObject("Door").AddComponent<PlainDoor>());
                break;
            case MinigameKind.System:
                MinigameOpener.Open(name, null, null, null);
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
    }
}
