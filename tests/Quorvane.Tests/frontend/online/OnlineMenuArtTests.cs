/*
 * Builds the search picker through the same art code as the online menu and checks its labels
 * against the client's ship list.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Frontend.Online;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Frontend.Online;

/// <summary>The choice buttons the online menu's art lays out for a game's setup.</summary>
public sealed class OnlineMenuArtTests
{
    [Fact]
    public void TheSearchPickerOffersOneToThreeImpostorsAndAButtonPerShipNamedForItsMap()
    {
        using var client = new GameClientHost("picker", "Ann");
        // Run inside the client's world, because the objects and the ship list the picker draws on
        // belong to it.
        var picker = client.In(() =>
        {
            var panel = new GameObject("Panel");
            var content = new GameObject("Content");
            content.Transform.SetParent(panel.Transform, worldPositionStays: false);
            return OnlineMenuArt.BuildPicker(panel.Transform, content.Transform, SettingsMode.Search, []);
        });

        Assert.Equal(["1", "2", "3"], picker.ImpostorButtons.Select(b => b.GameObject.Name));
        Assert.Equal(5, client.Client.ShipBlueprints.Count);
        // The name is not on the button itself: the check goes up to the button's parent and takes
        // the first text below it, even an inactive one. The order must follow the ship list.
        Assert.Equal(
            ["Zor Adaru", "ZIDE RU", "Vaziz", "reruD voZ", "Vezived"],
            picker.MapButtons.Select(m => m.Transform.Parent!.GameObject.GetComponentInChildren<TextRenderer>(includeInactive: true)!.Text));
    }
}
