using System.Globalization;
using System.Text;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Systems;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Tasks;

/// <summary>The oxygen repair: a five-digit code of this client's own, entered at two consoles.</summary>
public sealed class NoOxyTask : SabotageTask
{
    /// <summary>The code the keypads ask for, 0 to 99998, shown with leading zeros.</summary>
    public int TargetNumber { get; private set; }

    public LifeSuppSystemType? Reactor { get; private set; }

    public override int TaskStep => Reactor?.UserCount ?? 0;

    protected override bool SabotageOver => Reactor is not { IsActive: true };

    public override void Initialize()
    {
        TargetNumber = IntRange.Next(0, 99999);
        Reactor = SystemOf<LifeSuppSystemType>(SystemTypes.LifeSupp);
        World.GetService<IHudManager>()?.StartOxyFlash();
        SetupArrows();
    }

    /// <summary>A console already done no longer serves the task.</summary>
    public override bool ValidConsole(TaskConsole console) =>
        !(Reactor?.GetConsoleComplete(console.ConsoleId) ?? false) && console.Serves(TaskTypes.RestoreOxy);

    /// <summary>The name, the seconds left rounded up (30 at 29.7) and the consoles done of 2.</summary>
    public override void AppendTaskText(StringBuilder builder)
    {
        AppendColorTag(builder);
        if (Reactor == null)
        {
            builder.Append("Oxygen depleting").Append(CloseColor).Append('\n');
            return;
        }

        builder.Append(TranslationController.Instance.GetString(TaskTypes.RestoreOxy)).Append(' ');
        builder.Append(((int)MathF.Ceiling(Reactor.Countdown)).ToString(CultureInfo.InvariantCulture));
        builder.Append(" (").Append(Reactor.UserCount.ToString(CultureInfo.InvariantCulture)).Append('/')
            .Append(LifeSuppSystemType.RequiredUserCount.ToString(CultureInfo.InvariantCulture)).Append(')')
            .Append(CloseColor).Append('\n');
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (IsComplete || Reactor == null)
        {
            return;
        }

        for (var i = 0; i < Arrows.Length; i++)
        {
            Arrows[i]?.SetActive(!Reactor.GetConsoleComplete(i));
        }
    }
}
