/*
 * Counts a comms repair done at two consoles and treats it as over once the comms system stops
 * being active. Initialize fetches that system; until it has run System is null, which
 * SabotageOver also reads as over.
 */
using System.Globalization;
using System.Text;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Systems;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Tasks;

/// <summary>The two-console comms repair of the headquarters; completing it also empties the ship's door log.</summary>
public sealed class HqHudOverrideTask : SabotageTask, IHudOverrideTask
{
    public HqHudSystemType? System { get; private set; }

    protected override bool SabotageOver => System is not { IsActive: true };

    public override void Initialize()
    {
        System = SystemOf<HqHudSystemType>(SystemTypes.Comms);
        SetupArrows();
    }

    public override bool ValidConsole(TaskConsole console) => console.Serves(TaskTypes.FixComms);

    public override void Complete()
    {
        // With no ship or no log component the null checks skip the clearing, and the base
        // completion still runs.
        ShipStatus.Instance?.GetComponent<SecurityLogBehaviour>()?.Clear();
        base.Complete();
    }

    public override void AppendTaskText(StringBuilder builder)
    {
        AppendColorTag(builder);
        builder.Append(TranslationController.Instance.GetString(TaskTypes.FixComms));
        // A missing system counts as 0 and the cast drops any fraction, so one console done reads
        // (1/2).
        builder.Append(" (").Append(((int)(System?.NumComplete ?? 0f)).ToString(CultureInfo.InvariantCulture)).Append("/2)").Append(CloseColor);
    }
}
