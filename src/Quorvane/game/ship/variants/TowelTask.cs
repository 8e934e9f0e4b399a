/*
 * Tracks towels through the Data bytes alone: each entry holds a console id until it reads
 * PickedUp, and this class only reads them. Both the console check and the list text rest on
 * PickedCount rather than on TaskStep.
 */
using System.Globalization;
using System.Text;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Tasks;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Variants;

/// <summary>Towels lie at the consoles named in <see cref="NormalPlayerTask.Data"/>; a picked one reads 250, and the basket has id 255.</summary>
public sealed class TowelTask : NormalPlayerTask
{
    public const byte PickedUp = 250;
    public const int BasketConsoleId = 255;

    public override bool ValidConsole(TaskConsole console)
    {
        if (!console.Serves(TaskTypes.PickUpTowels) || TaskType != TaskTypes.PickUpTowels)
        {
            return false;
        }

        // Picked entries stay in Data as 250, so without the second test a console with id 250
        // would match them.
        if (Array.IndexOf(Data, (byte)console.ConsoleId) >= 0 && console.ConsoleId != PickedUp)
        {
            return true;
        }

        // The basket opens only when no towel is left: with Data 3, 250, 7 consoles 3 and 7 are
        // valid, and with three entries of 250 only console 255 is. Empty Data opens it at once.
        return PickedCount() == Data.Length && console.ConsoleId == BasketConsoleId;
    }

    public override void AppendTaskText(StringBuilder builder)
    {
        var picked = PickedCount();
        var opened = picked > 0;
        if (opened)
        {
            builder.Append(IsComplete ? CompleteColor : StartedColor);
        }

        var translation = TranslationController.Instance;
        builder.Append(translation.GetString(StartAt)).Append(": ").Append(translation.GetString(TaskType));
        // Shows for example (2/3), and drops the count once all are picked and only the basket
        // remains.
        if (picked < Data.Length)
        {
            builder.Append(" (").Append(picked.ToString(CultureInfo.InvariantCulture)).Append('/')
                .Append(Data.Length.ToString(CultureInfo.InvariantCulture)).Append(')');
        }

        if (opened)
        {
            builder.Append(CloseColor);
        }

        builder.Append('\n');
    }

    private int PickedCount()
    {
        var picked = 0;
        foreach (var towel in Data)
        {
            if (towel == PickedUp)
            {
                picked++;
            }
        }

        return picked;
    }
}
