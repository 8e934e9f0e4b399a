/*
 * Advances the local player's task after a set number of uses, changing the picture on each one.
 * TimesUsed belongs to the console, not the task, and drives both the step and the picture.
 */
using Engine.Audio;
using Engine.Drawing;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Game.Ship.Objects.Consoles;

/// <summary>A console without a screen where every <see cref="Console.UsesPerStep"/>-th use is one step; each use shows the next picture.</summary>
public sealed class StoreArmsTaskConsole : Console
{
    public AudioClip? UseSound { get; set; }

    public List<ProceduralSprite> Images { get; } = [];

    public int TimesUsed { get; private set; }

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

        RecordUse(task);
    }

    private void AfterUse(NormalPlayerTask task)
    {
        if (UseSound != null && Core.Util.Constants.ShouldPlaySfx())
        {
            Core.Audio.SoundManager.Instance.PlaySound(UseSound, false, 1f);
        }

        TimesUsed++;
        // The zero test must come first, as it guards the modulo. With UsesPerStep at 2, uses 2
        // and 4 make a step.
        if (UsesPerStep > 0 && TimesUsed % UsesPerStep == 0)
        {
            task.NextStep();
        }

        if (Image != null && Images.Count > 0)
        {
            // The index wraps: with three pictures, uses 1, 2 and 3 show indexes 1, 2 and 0.
            Image.Sprite = Images[TimesUsed % Images.Count];
        }
    }
}
