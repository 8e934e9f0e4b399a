using Quorvane.Game.Seams;

namespace Quorvane.Frontend.Popups;

/// <summary>Shows and closes the popups of the scene in hand for the game client, which reaches them through its seam.</summary>
public sealed class ClientPopups : IClientPopups
{
    public void ShowDisconnect()
    {
        if (DisconnectPopup.InstanceExists)
        {
            DisconnectPopup.Instance.Show();
        }
    }

    public void CloseDisconnect()
    {
        if (DisconnectPopup.InstanceExists)
        {
            DisconnectPopup.Instance.Close();
        }
    }

    public void ShowWaitForHost()
    {
        if (WaitForHostPopup.InstanceExists)
        {
            WaitForHostPopup.Instance.Show();
        }
    }

    public void HideWaitForHost()
    {
        if (WaitForHostPopup.InstanceExists)
        {
            WaitForHostPopup.Instance.Hide();
        }
    }
}
