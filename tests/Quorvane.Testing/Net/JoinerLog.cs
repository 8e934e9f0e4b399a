using Engine.Diagnostics;
using Engine.Testing;

namespace Quorvane.Testing.Net;

/// <summary>The warnings a joining client logs by design, allowed once for every test that joins a game.</summary>
public static class JoinerLog
{
    /// <summary>
    /// Allows the warnings for data and calls that reach a joiner before the object they are for has spawned there;
    /// the client keeps them and applies them once it has, so they are expected, not faults.
    /// </summary>
    public static LogCapture ExpectStoredForLater(this LogCapture log) =>
        log.Expect(LogLevel.Warning, "Stored data for ")
            .Expect(LogLevel.Warning, "Stored Msg ");
}
