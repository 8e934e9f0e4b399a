using Quorvane.Core.Localisation;
using Quorvane.Frontend.Popups;
using Quorvane.Client;
using VornNet;

namespace Quorvane.Frontend.Hosting;

/// <summary>The refusals a connect button makes before any connection starts, explained by the disconnect popup.</summary>
public static class ConnectRefusals
{
    /// <summary>Records <paramref name="reason"/> as the client's last and shows its message.</summary>
    public static void Refuse(DisconnectReasons reason)
    {
        var client = QuorvaneClient.Instance;
        if (client != null)
        {
            client.LastDisconnectReason = reason;
        }

        if (DisconnectPopup.InstanceExists)
        {
            DisconnectPopup.Instance.Show();
        }
    }

    /// <summary>No matchmaking server is chosen yet (the region choice still runs, or found none).</summary>
    public static void RefuseNoServer()
    {
        if (DisconnectPopup.InstanceExists)
        {
            DisconnectPopup.Instance.ShowCustom(TranslationController.Instance.GetString(StringNames.ErrorGenericOnlineDisconnect));
        }
    }
}
