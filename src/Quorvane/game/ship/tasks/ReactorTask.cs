/*
 * Ties a repair task to the critical sabotage system registered under its StartAt room. Initialize
 * finds that system, starts the flash and the room's meltdown, and sets up the arrows; afterwards
 * the step, the text and the end of the task are read live from the system. The base class polls
 * SabotageOver each fixed step and completes the task.
 */
using System.Globalization;
using System.Text;
using Quorvane.Core.Localisation;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Systems;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Tasks;

/// <summary>The reactor (or seismic) repair: starts the alarm and the meltdown, done once the countdown stops.</summary>
public sealed class ReactorTask : SabotageTask
{
    public ICriticalSabotage? Reactor { get; private set; }

    public override int TaskStep => Reactor?.UserCount ?? 0;

    /// <summary>
    /// True for a missing system as well as an inactive one, so a fixed step that runs before
    /// Initialize, or after it found nothing, completes the task.
    /// </summary>
    protected override bool SabotageOver => Reactor is not { IsActive: true };

    public override void Initialize()
    {
        Reactor = SystemOf<ICriticalSabotage>(StartAt);
        World.GetService<IHudManager>()?.StartReactorFlash();
        if (ShipStatus.Instance is { } ship)
        {
            foreach (var room in ship.AllRooms)
            {
                if (room.RoomId == StartAt)
                {
                    (room as ReactorShipRoom)?.StartMeltdown();
                    break;
                }
            }
        }

        // SetupArrows checks Owner, so the owner must be assigned before Initialize or the arrows
        // are switched off.
        SetupArrows();
    }

    public override bool ValidConsole(TaskConsole console) => console.Serves(TaskType);

    /// <summary>The name, the whole seconds left (29 at 29.7) and the consoles held of 2.</summary>
    public override void AppendTaskText(StringBuilder builder)
    {
        // Each call flips the colour and repaints the arrows, so building the text twice skips a
        // blink.
        AppendColorTag(builder);
        builder.Append(TranslationController.Instance.GetString(TaskType)).Append(' ');
        builder.Append(((int)(Reactor?.Countdown ?? 0f)).ToString(CultureInfo.InvariantCulture));
        builder.Append(" (").Append((Reactor?.UserCount ?? 0).ToString(CultureInfo.InvariantCulture)).Append('/')
            .Append(ReactorSystemType.RequiredUserCount.ToString(CultureInfo.InvariantCulture)).Append(')')
            .Append(CloseColor).Append('\n');
    }
}
