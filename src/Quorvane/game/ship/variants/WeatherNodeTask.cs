using System.Text;
using Quorvane.Core.Localisation;
using Quorvane.Game.Ship.Tasks;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Variants;

/// <summary>Switch on one weather node at its own console, then finish at any console with the second screen.</summary>
public sealed class WeatherNodeTask : NormalPlayerTask
{
    /// <summary>The weather nodes' names by node id, which is not the order of their text ids.</summary>
    public static readonly StringNames[] NodeNames =
        [StringNames.NodeCA, StringNames.NodeTB, StringNames.NodeIRO, StringNames.NodePD, StringNames.NodeGI, StringNames.NodeMLG];

    public int NodeId { get; set; }

    /// <summary>The name of the second step's screen.</summary>
    public string? Stage2MinigameName { get; set; }

    public override bool ValidConsole(TaskConsole console) =>
        (TaskStep == 0 && console.Serves(TaskType) && console.ConsoleId == NodeId) || console.ContainsStepSet(this);

    public override string? GetMinigameName() => TaskStep == 0 ? MinigameName : Stage2MinigameName;

    public override void AppendTaskText(StringBuilder builder)
    {
        var opened = TaskStep > 0;
        if (opened)
        {
            builder.Append(IsComplete ? CompleteColor : StartedColor);
        }

        var translation = TranslationController.Instance;
        builder.Append(TaskStep == 0 && (uint)NodeId < NodeNames.Length
                ? translation.GetString(NodeNames[NodeId])
                : translation.GetString(StartAt))
            .Append(": ").Append(translation.GetString(StringNames.FixWeatherNode));
        AppendSteps(builder);
        builder.Append(")\n");
        if (opened)
        {
            builder.Append(CloseColor);
        }
    }
}
