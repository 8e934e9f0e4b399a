using System.Globalization;
using System.Text;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Systems;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship.Tasks;

/// <summary>The lights repair: done once every switch is back where it should be.</summary>
public sealed class ElectricTask : SabotageTask
{
    public SwitchSystem? System { get; private set; }

    protected override bool SabotageOver => System != null && System.ActualSwitches == System.ExpectedSwitches;

    public override void Initialize()
    {
        System = SystemOf<SwitchSystem>(SystemTypes.Electrical);
        SetupArrows();
    }

    public override bool ValidConsole(TaskConsole console) => console.Serves(TaskTypes.FixLights);

    /// <summary>The name and the light level in percent, truncated: "(%37)" at level 95.</summary>
    public override void AppendTaskText(StringBuilder builder)
    {
        AppendColorTag(builder);
        builder.Append(TranslationController.Instance.GetString(TaskTypes.FixLights));
        var percent = (int)((System?.Level ?? 1f) * 100f);
        builder.Append(" (%").Append(percent.ToString(CultureInfo.InvariantCulture)).Append(')').Append(CloseColor).Append('\n');
    }
}
