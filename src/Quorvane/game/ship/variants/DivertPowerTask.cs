/*
 * A two-stage task whose valid consoles and list text both switch on TaskStep: step 0 concerns
 * StartAt, and later steps concern TargetSystem.
 */
using System.Text;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Tasks;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Variants;

/// <summary>Power is diverted at the distributor, then accepted at a console in <see cref="TargetSystem"/>.</summary>
public sealed class DivertPowerTask : NormalPlayerTask
{
    /// <summary>The room that receives the power.</summary>
    public SystemTypes TargetSystem { get; set; }

    /// <summary>
    /// At step 0 a console serving the task type is accepted whatever its room; from step 1 only
    /// the target room's consoles can pass, and their step set must also match.
    /// </summary>
    public override bool ValidConsole(TaskConsole console) =>
        (console.Room == TargetSystem && console.ContainsStepSet(this))
        || (TaskStep == 0 && console.Serves(TaskType));

    public override void AppendTaskText(StringBuilder builder)
    {
        var opened = TaskStep > 0;
        if (opened)
        {
            builder.Append(IsComplete ? CompleteColor : StartedColor);
        }

        var translation = TranslationController.Instance;
        if (TaskStep == 0)
        {
            builder.Append(translation.GetString(StartAt)).Append(": ")
                .Append(translation.GetString(StringNames.DivertPowerTo, translation.GetString(TargetSystem)));
        }
        else
        {
            builder.Append(translation.GetString(TargetSystem)).Append(": ")
                .Append(translation.GetString(StringNames.AcceptDivertedPower));
        }

        // The closing parenthesis is added here, after AppendSteps, so a change to that method's
        // output has to keep the pair balanced.
        AppendSteps(builder);
        builder.Append(")\n");
        if (opened)
        {
            // The colour closes after the line break, and only if it was opened above.
            builder.Append(CloseColor);
        }
    }
}
