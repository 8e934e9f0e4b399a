/*
 * Builds a crew task's line in the task list from its step counter, timer and display flags. The
 * colour tags are written only for a task that ShouldYellowText reports as started, green once
 * complete and yellow before that.
 */
using System.Globalization;
using System.Text;
using Quorvane.Core.Localisation;

namespace Quorvane.Game.Ship.Tasks;

public partial class NormalPlayerTask
{
    public const string CompleteColor = "<color=#00DD00FF>";
    public const string StartedColor = "<color=#FFFF00FF>";
    public const string CloseColor = "</color>";

    /// <summary>Writes the task's line of the task list: room, name, then the timer or the steps.</summary>
    public override void AppendTaskText(StringBuilder builder)
    {
        // Read once, so the opening and closing tags stay paired.
        var yellow = ShouldYellowText();
        if (yellow)
        {
            builder.Append(IsComplete ? CompleteColor : StartedColor);
        }

        var translation = TranslationController.Instance;
        builder.Append(translation.GetString(StartAt)).Append(": ").Append(translation.GetString(TaskType));
        // The timer shows only while running; before it starts and after it finishes, the line
        // falls back to the steps if ShowTaskStep is set.
        if (ShowTaskTimer && TimerStarted == TimerState.Started)
        {
            // The cast drops the fraction, so 59.9 seconds left shows as 59.
            var seconds = ((int)TaskTimer).ToString(CultureInfo.InvariantCulture);
            builder.Append(" (").Append(translation.GetString(StringNames.SecondsAbbv, seconds)).Append(')');
        }
        else if (ShowTaskStep)
        {
            AppendSteps(builder);
            builder.Append(')');
        }

        if (yellow)
        {
            builder.Append(CloseColor);
        }

        builder.Append('\n');
    }

    /// <summary>" (" steps done "/" steps needed, without the closing bracket.</summary>
    protected void AppendSteps(StringBuilder builder) =>
        builder.Append(" (").Append(_taskStep.ToString(CultureInfo.InvariantCulture)).Append('/')
            .Append(MaxStep.ToString(CultureInfo.InvariantCulture));
}
