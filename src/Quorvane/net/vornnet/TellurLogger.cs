using Engine.Diagnostics;

namespace VornNet;

/// <summary>Writes the transport's log lines to the engine's log.</summary>
public class TellurLogger : Pellux.ILogger
{
    public virtual void WriteError(string msg) => Log.Error(msg);

    public virtual void WriteInfo(string msg) => Log.Info(msg);

    public virtual void WriteVerbose(string msg) => Log.Info(msg);
}
