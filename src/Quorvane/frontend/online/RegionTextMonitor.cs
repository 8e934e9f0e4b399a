using System.Collections;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Net.Regions;

namespace Quorvane.Frontend.Online;

/// <summary>Shows the current region's name once one is chosen; later changes are the region menu's to show.</summary>
public sealed class RegionTextMonitor : Behaviour
{
    protected override void Start() => StartCoroutine(WaitForRegion());

    private IEnumerator WaitForRegion()
    {
        while (!ServerManager.InstanceExists || ServerManager.Instance.CurrentRegion == null)
        {
            yield return null;
        }

        var text = GetComponent<TextRenderer>();
        if (text != null)
        {
            text.Text = RegionMenu.ShownName(ServerManager.Instance.CurrentRegion!);
        }
    }
}
