namespace Quorvane.Net.Game.Client;

/// <summary>The popup shown while a joined game waits for its host; the game client finds it in the scene.</summary>
public interface IWaitForHostPopup
{
    void Show();

    void Hide();
}
