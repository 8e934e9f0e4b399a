/*
 * Puts one known line into a task list: the task never counts as complete and accepts no console.
 */
using System.Text;
using Quorvane.Game.Ship.Tasks;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Tests.Ui.Hud;

/// <summary>A task that writes its text as given, line break and all.</summary>
internal sealed class TextLine : PlayerTask
{
    public string Text { get; set; } = "";

    public override int TaskStep => 0;

    public override bool IsComplete => false;

    public override void Initialize()
    {
    }

    public override bool ValidConsole(TaskConsole console) => false;

    public override void Complete()
    {
    }

    /// <summary>
    /// The break is '\n' on every platform, so expected text can be written out exactly.
    /// </summary>
    public override void AppendTaskText(StringBuilder builder) => builder.Append(Text).Append('\n');
}
