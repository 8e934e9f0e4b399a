using System.Globalization;
using Engine.Diagnostics;

namespace VornNet;

public abstract partial class VornNetClient
{
    /// <summary>The shortest time between two warnings of calls held for objects not here yet.</summary>
    public const int HeldCallReportIntervalMs = 5000;

    private readonly ReportInterval _heldCallReports = new(HeldCallReportIntervalMs);

    // A call for an object not here yet is held and tried again; honest ones are few and wait for a spawn on its
    // way, but calls on made-up ids can come in floods from anyone the relay trusts. So: one line per held call,
    // and at most one per interval for them all, with the count of the others.
    private void WarnHeldCall(int msgNum, byte callId, uint netId)
    {
        if (!_heldCallReports.Take(Environment.TickCount64, out var suppressed))
        {
            return;
        }

        var more = suppressed > 0 ? $" ({suppressed} more held since the last report)" : string.Empty;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Stored Msg {0} RPC {1} for ", msgNum, RpcName(callId)) + netId + more);
    }
}
