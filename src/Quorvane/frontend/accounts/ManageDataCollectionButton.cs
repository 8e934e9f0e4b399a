using Engine.Core;
using Quorvane.Core.Util;
using Quorvane.Frontend.Popups;
using Quorvane.Services;

namespace Quorvane.Frontend.Accounts;

/// <summary>Opens the player's personal-data page of the analytics service, or shows the service's error in a popup.</summary>
public sealed class ManageDataCollectionButton : Behaviour
{
    /// <summary>Makes the error popup; without one a failure is silent.</summary>
    public Func<GenericPopup>? PopupBlueprint { get; set; }

    /// <summary>The last popup made, for tests and for the scene to close.</summary>
    public GenericPopup? LastPopup { get; private set; }

    public void ManageData()
    {
        var service = World.GetService<IAnalyticsDataPage>() ?? new LocalAnalyticsDataPage();
        service.FetchDataPage(url => UrlOpener.Of(World).Open(url), ShowPopup);
    }

    public void ShowPopup(string error)
    {
        if (PopupBlueprint == null)
        {
            return;
        }

        var popup = PopupBlueprint();
        popup.Show(error);
        popup.Transform.SetWorldZ(Transform.Position.Z - 1f);
        LastPopup = popup;
    }
}
