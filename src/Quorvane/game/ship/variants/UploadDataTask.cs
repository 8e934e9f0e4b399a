using System.Text;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Tasks;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Variants;

/// <summary>A data transfer: download at a console in <see cref="PlayerTask.StartAt"/>, then upload in <see cref="EndAt"/>.</summary>
public class UploadDataTask : NormalPlayerTask
{
    /// <summary>The room of the second step.</summary>
    public SystemTypes EndAt { get; set; } = SystemTypes.Admin;

    public override bool ValidConsole(TaskConsole console) =>
        (console.Room == StartAt && console.HasStepSet(TaskType, TaskStep))
        || (TaskStep == 1 && console.Serves(TaskType));

    // The closing tag stands even when no colour was opened: the list's renderer tolerates the stray tag.
    public override void AppendTaskText(StringBuilder builder)
    {
        if (TaskStep > 0)
        {
            builder.Append(IsComplete ? CompleteColor : StartedColor);
        }

        var translation = TranslationController.Instance;
        builder.Append(translation.GetString(TaskStep == 0 ? StartAt : SecondRoom)).Append(": ");
        builder.Append(translation.GetString(TaskStep == 0 ? StringNames.DownloadData : StringNames.UploadData));
        AppendSteps(builder);
        builder.Append(") ").Append(CloseColor).Append('\n');
    }

    /// <summary>The room the list shows after the first step.</summary>
    protected virtual SystemTypes SecondRoom => EndAt;
}
