using System.Text;
using Quorvane.Game.Ship.Tasks;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Variants;

/// <summary>A text-only entry at the head of a task list (the impostor's note, the ghost's instructions); never offered, never done.</summary>
public sealed class ImportantTextTask : PlayerTask
{
    public string Text { get; set; } = string.Empty;

    public override int TaskStep => 0;

    public override bool IsComplete => false;

    public override void Initialize()
    {
    }

    public override bool ValidConsole(TaskConsole console) => false;

    public override void Complete()
    {
    }

    public override void AppendTaskText(StringBuilder builder) =>
        builder.Append("<color=#FF0000FF>").Append(Text).Append("</color>").Append('\n');
}
