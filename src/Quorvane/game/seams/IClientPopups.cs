namespace Quorvane.Game.Seams;

/// <summary>The front end's popups that the game client opens and closes: the lost connection and the wait for the host.</summary>
/// <remarks>The front end registers its one implementer as a world service, so the client shows them without knowing the menus.</remarks>
public interface IClientPopups
{
    void ShowDisconnect();

    void CloseDisconnect();

    void ShowWaitForHost();

    void HideWaitForHost();
}
