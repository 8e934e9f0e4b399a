using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Game.Ship.Objects.Consoles;

/// <summary>A towel of the towel task: using it marks this towel picked up; the task counts its markers itself.</summary>
public sealed class TowelTaskConsole : AutoTaskConsole
{
    /// <summary>The value a picked-up towel's slot takes in the task's data.</summary>
    public const byte PickedUp = 250;

    protected override void AfterUse(NormalPlayerTask task)
    {
        PlayUseSound(UseSound);
        var slot = Array.IndexOf(task.Data, (byte)ConsoleId);
        if (slot >= 0)
        {
            task.Data[slot] = PickedUp;
        }

        if (Image != null)
        {
            Image.Color = Palette.ClearWhite;
        }
    }
}
