/*
 * Keeps the comms repair open while the system fetched by Initialize reports itself active. Its
 * IHudOverrideTask marker is what NormalPlayerTask looks for in the local player's list when it
 * suspends its arrow.
 */
using System.Text;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Systems;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Tasks;

/// <summary>The one-console comms repair; while it is held the crew's task information is hidden.</summary>
public sealed class HudOverrideTask : SabotageTask, IHudOverrideTask
{
    public HudOverrideSystemType? System { get; private set; }

    /// <summary>
    /// A null System also counts as over, so this is true until Initialize has run.
    /// </summary>
    protected override bool SabotageOver => System is not { IsActive: true };

    public override void Initialize()
    {
        System = SystemOf<HudOverrideSystemType>(SystemTypes.Comms);
        SetupArrows();
    }

    public override bool ValidConsole(TaskConsole console) => console.Serves(TaskTypes.FixComms);

    public override void AppendTaskText(StringBuilder builder)
    {
        AppendColorTag(builder);
        builder.Append(TranslationController.Instance.GetString(TaskTypes.FixComms)).Append(CloseColor);
    }
}
