using System.Collections;
using Engine.Core;

namespace Quorvane.Frontend.MainMenu;

/// <summary>The announcement popup of the main menu.</summary>
/// <remarks>TODO: the online-menu issue fetches and shows the announcement; until then both steps end at once.</remarks>
public sealed class AnnouncementPopUp : Behaviour
{
    /// <summary>Fetches the announcement; the start-up does not wait for it.</summary>
    public IEnumerator Init()
    {
        yield break;
    }

    /// <summary>Shows the announcement when there is a new one, and ends when the player closed it.</summary>
    public IEnumerator Show()
    {
        yield break;
    }
}
