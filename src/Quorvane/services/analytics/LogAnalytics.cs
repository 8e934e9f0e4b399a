using System.Globalization;
using System.Text;
using Engine.Diagnostics;

namespace Quorvane.Services.Analytics;

/// <summary>
/// The local sink: there is no analytics service to reach, so each event is one info line in the log and nothing
/// leaves the machine.
/// </summary>
public sealed class LogAnalytics : IAnalytics
{
    public const string Prefix = "Analytics event: ";

    public void RecordEvent(string name, IReadOnlyDictionary<string, object>? values)
    {
        var line = new StringBuilder(Prefix).Append(name);
        if (values != null)
        {
            foreach (var (key, value) in values)
            {
                line.Append(' ').Append(key).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
            }
        }

        Log.Info(line.ToString());
    }
}
