namespace Quorvane.Core.Audio;

/// <summary>Chooses the step sounds of a part of a map; watchers of higher <see cref="Priority"/> are asked first.</summary>
public interface IStepWatcher
{
    int Priority { get; }

    /// <summary>The step sounds for where <paramref name="player"/> stands, or null when this watcher has none there.</summary>
    SoundGroup? MakeFootstep(ISoundListener player);
}
