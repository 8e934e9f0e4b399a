using Engine.Core;

namespace Quorvane.Core.Audio;

/// <summary>The step watchers of a map, gathered and asked highest priority first.</summary>
public static class StepWatchers
{
    /// <summary>Every step watcher under <paramref name="root"/>, highest priority first; equal priorities keep hierarchy order; inactive objects are left out.</summary>
    public static IStepWatcher[] Gather(GameObject root) =>
        [.. root.GetComponentsInChildren<IStepWatcher>().OrderByDescending(static w => w.Priority)];

    /// <summary>The step sounds of the first watcher, in list order, that has some where <paramref name="player"/> stands.</summary>
    public static SoundGroup? FindFootstep(IReadOnlyList<IStepWatcher> watchers, ISoundListener player)
    {
        foreach (var watcher in watchers)
        {
            var sounds = watcher.MakeFootstep(player);
            if (sounds != null)
            {
                return sounds;
            }
        }

        return null;
    }
}
