namespace Pellux.UPnP;

/// <summary>Where <see cref="UPnPHelper"/> reports its progress. Called from the caller's and socket completion threads.</summary>
public interface IUPnPLogger
{
    void WriteInfo(string message);

    void WriteError(string message);
}
