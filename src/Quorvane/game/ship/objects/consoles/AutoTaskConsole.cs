/*
 * Turns one use into direct progress on the local player's task, with no screen in between. Use
 * gets the task from UsableTask, hands it to the overridable AfterUse if it is a NormalPlayerTask,
 * and then records the use.
 */
using Engine.Audio;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Game.Ship.Objects.Consoles;

/// <summary>A task console without a screen: one use is one step of the task.</summary>
public class AutoTaskConsole : Console
{
    public AudioClip? UseSound { get; set; }

    public override void Use()
    {
        if (UsableTask() is not { } task)
        {
            return;
        }

        if (task is NormalPlayerTask normal)
        {
            AfterUse(normal);
        }

        // A task of another type makes no progress here, yet its use is still recorded.
        RecordUse(task);
    }

    protected virtual void AfterUse(NormalPlayerTask task)
    {
        PlayUseSound(UseSound);
        task.NextStep();
        if (Image != null)
        {
            Image.Color = Palette.HalfWhite;
        }
    }

    protected static void PlayUseSound(AudioClip? clip)
    {
        if (clip != null && Constants.ShouldPlaySfx())
        {
            SoundManager.Instance.PlaySound(clip, false, 1f);
        }
    }
}
