namespace Quorvane.Net.Game.Client;

/// <summary>The popup shown while a joined game waits for its host; the game client finds it in the scene.</summary>
/// <remarks>Its one implementer registers itself as the world's service while enabled, so callers reach it through World.GetService and never search the scene.</remarks>
public interface IWaitForHostPopup
{
    void Show();

    void Hide();
}
