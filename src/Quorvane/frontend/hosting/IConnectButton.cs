namespace Quorvane.Frontend.Hosting;

/// <summary>A button that can hold the one connecting slot of <see cref="MatchMaker"/>.</summary>
public interface IConnectButton
{
    /// <summary>Starts the connecting animation.</summary>
    void StartIcon();

    /// <summary>Stops the connecting animation.</summary>
    void StopIcon();
}
