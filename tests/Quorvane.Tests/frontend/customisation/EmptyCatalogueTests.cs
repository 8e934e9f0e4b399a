/*
 * Checks the customisation menu in a single world without a game, where the hat list is empty and
 * no colour is taken. The catalogue is emptied before the menu is built, and a step follows each
 * opening of a tab.
 */
using Quorvane.Frontend.Customisation;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Testing;

namespace Quorvane.Tests.Frontend.Customisation;

public sealed class EmptyCatalogueTests
{
    [Fact]
    public void AHatTabOverAnEmptyListShowsNoChipAndHasNoDefault()
    {
        using var world = new SeededWorld(1);
        var catalogue = HatManager.Instance;
        // Clears the hats alone; skins and pets are passed back as new lists made from the current
        // ones.
        catalogue.Fill([], [.. catalogue.AllSkins], [.. catalogue.AllPets]);
        var menu = CustomPlayerMenuArt.Build(null);
        world.World.Step(1.0 / 30.0);
        var tab = menu.Tabs[1].Tab.GetComponent<HatsTab>()!;
        menu.OpenTab(tab.GameObject);
        world.World.Step(1.0 / 30.0);

        Assert.Empty(tab.ColorChips);
        Assert.Null(tab.GetDefaultSelectable());
        Assert.Same(catalogue.NoneHat, tab.HatImage!.Hat);

        // Without a game every colour is free.
        var colours = menu.Tabs[0].Tab.GetComponent<PlayerTab>()!;
        menu.OpenTab(colours.GameObject);
        world.World.Step(1.0 / 30.0);
        Assert.Equal(18, colours.AvailableColors.Count);
        Assert.DoesNotContain(colours.ColorChips, c => c.Marked);
    }
}
