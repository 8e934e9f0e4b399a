namespace Pellux;

/// <summary>The transport's log sink; called from any thread. Every line starts with the class name.</summary>
public interface ILogger
{
    void WriteError(string msg);

    void WriteInfo(string msg);
}
