/*
 * Drives the region menu inside a hosted world and checks the rows, the mark and the label it
 * produces. The host field is initialised before the constructor builds the menu with
 * OnlineMenuArt, and one step then runs before a test starts. A typical test changes the region
 * list through the host's Servers, opens the menu, steps a frame and reads the rows back. The Rows
 * helpers sort the live buttons from top to bottom, so an index in an assertion is a position on
 * screen. Tests that need no current region or a translation controller build a host of their own
 * and pass it to Rows.
 */
using Engine.Core;
using Quorvane.Core.Localisation;
using Quorvane.Frontend.Online;
using Quorvane.Net.Regions;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Frontend.Online;

/// <summary>The region menu: its order, its mark, a choice, language changes and regions added while it was closed.</summary>
public sealed class RegionMenuTests : IDisposable
{
    private readonly OnlineMenuHost _host = new(withRegion: false);
    private readonly RegionMenu _menu;

    public RegionMenuTests()
    {
        _menu = OnlineMenuArt.BuildRegion([]);
        _host.Host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// NoTranslation leaves the region without a translated string, so its rows show the name as
    /// given; the language test relies on "Home" staying the same in French. The one server takes
    /// the region's name plus "-1".
    /// </summary>
    private static StaticRegionInfo Custom(string name) => new(name, StringNames.NoTranslation, "10.1.1.1", [new ServerInfo(name + "-1", "10.1.1.1", 22023)]);

    [Fact]
    public void DefaultsComeFirstInTheirOwnOrderThenCustomRegionsInListOrder()
    {
        var defaults = ServerManager.DefaultRegions;
        // The input is shuffled on purpose: Home, Europe, North America, Cabin, Asia. The defaults
        // must come out in the order of the second argument, and Home and Cabin must keep their
        // relative order behind them.
        IRegionInfo[] available = [Custom("Home"), defaults[1], defaults[0], Custom("Cabin"), defaults[2]];

        var ordered = RegionMenu.Ordered(available, defaults).Select(r => r.Name);

        Assert.Equal(["North America", "Europe", "Asia", "Home", "Cabin"], ordered);
    }

    [Fact]
    public void RowsShowTheOrderMarkTheCurrentRegionAndSitHalfAUnitApart()
    {
        _host.Servers.AddOrUpdateRegion(Custom("Home"));
        // Adding a region also makes it current, as the deep link test shows, so this call must
        // come after the add to move the mark from Home to Europe.
        _host.Servers.SetRegion(ServerManager.DefaultRegions[1]);
        _menu.Open();
        _host.Host.Step();

        var rows = Rows();
        Assert.Equal(["North America", "Europe", "Asia", "Home"], rows.Select(r => r.Text!.Text));
        // Row i sits at 2 - 0.5 * i, which gives 0.5 for the fourth. Rows sorts by this same Y, so
        // the text assertion above also proves that the order on screen is the list order.
        Assert.Equal([2f, 1.5f, 1f, 0.5f], rows.Select(r => r.Transform.LocalPosition.Y));
        Assert.Equal([false, true, false, false], rows.Select(r => r.Selected));
        Assert.Equal(ServerListButton.UnselectedColor, rows[0].Background!.Color);
        Assert.Same(rows[1].Button, _menu.DefaultButtonSelected);
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(OnlineMenuArt.RegionMenuName));

        // The rollover returns to the mark after a hover (the pad's highlight of the default row is one).
        var rollover = rows[1].GetComponent<ButtonRolloverHandler>()!;
        Assert.Equal(ServerListButton.SelectedColor, rollover.OutColor);
        rollover.DoMouseOut();
        Assert.Equal(ServerListButton.SelectedColor, rows[1].Background!.Color);
        Assert.Equal(ServerListButton.UnselectedColor, rows[0].GetComponent<ButtonRolloverHandler>()!.OutColor);
    }

    [Fact]
    public void WithNoCurrentRegionNothingIsMarkedAndTheFirstRowIsTheDefault()
    {
        // A host with waitForChoice off is used here so that there is no current region; the null
        // check below guards that precondition, since with a region set the test would prove
        // nothing.
        using var host = new OnlineMenuHost(withRegion: false, waitForChoice: false);
        var menu = OnlineMenuArt.BuildRegion([]);
        Assert.Null(host.Servers.CurrentRegion);
        menu.Open();
        host.Host.Step();

        var rows = Rows(host);
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.False(r.Selected));
        Assert.Same(rows[0].Button, menu.DefaultButtonSelected);
    }

    [Fact]
    public void ChoosingARowSetsTheRegionAndTheLabelAndClosesTheMenu()
    {
        _menu.Open();
        _host.Host.Step();
        var asia = Rows().Single(r => r.Text!.Text == "Asia");

        // Runs the button's handlers directly, without pointer input. ToArray takes a snapshot, so
        // a handler that alters the list while the menu closes cannot break the enumeration.
        foreach (var action in asia.Button!.OnClick.ToArray())
        {
            action();
        }

        _host.Host.Step();
        Assert.Equal("Asia", _host.Servers.CurrentRegion!.Name);
        Assert.Equal("Asia", _menu.RegionText!.Text);
        Assert.False(_menu.GameObject.ActiveSelf);
        // Rows counts buttons active in the hierarchy, so hiding the menu object is enough to
        // empty it; the row objects need not be destroyed for this to hold.
        Assert.Empty(Rows());
        Assert.False(ControllerManager.Instance.IsMenuActiveAtAll(OnlineMenuArt.RegionMenuName));
    }

    [Fact]
    public void ARegionAddedWhileClosedShowsAtTheNextOpening()
    {
        _menu.Open();
        _host.Host.Step();
        // Counting the three defaults first proves that the menu has already filled its rows once,
        // so the fourth row below can appear only if opening reads the region list again.
        Assert.Equal(3, Rows().Count);
        _menu.Close();
        _host.Host.Step();

        _host.Servers.AddOrUpdateRegion(Custom("Deep Link"));
        _menu.Open();
        _host.Host.Step();

        Assert.Equal(["North America", "Europe", "Asia", "Deep Link"], Rows().Select(r => r.Text!.Text));
        // No SetRegion call is made: adding the region is what made it current, and the mark
        // follows it to the last row.
        Assert.True(Rows()[3].Selected);
    }

    [Fact]
    public void ACustomNameHoldingMarkupShowsAsWrittenInTheRowAndTheLabel()
    {
        const string Name = "<color=red>Mine</color>";
        _host.Servers.AddOrUpdateRegion(Custom(Name));
        _menu.Open();
        _host.Host.Step();
        // Matches with Contains because the shown text may carry extra characters that keep the
        // markup from being parsed; an exact comparison with the raw name could miss the row.
        var row = Rows().Single(r => r.Text!.Text.Contains(Name, StringComparison.Ordinal));

        foreach (var action in row.Button!.OnClick.ToArray())
        {
            action();
        }

        foreach (var shown in new[] { row.Text!.Text, _menu.RegionText!.Text })
        {
            // Parses the text as the renderer's rich text would be parsed and looks at the
            // resulting runs. Had the tag taken effect, the run holding "Mine" would carry a
            // colour instead of null.
            Assert.All(Engine.Drawing.Text.RichText.Styles(shown), run => Assert.Null(run.Color));
        }

        Assert.Contains(Name, _menu.RegionText!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void RowsFollowALanguageChange()
    {
        TranslatedImageSet[] languages =
        [
            new("English", "English", SupportedLangs.English, "ServerNA\tNorth America\nServerEU\tEurope\nServerAS\tAsia\n"),
            new("French", "Français", SupportedLangs.French, "ServerNA\tAmérique du Nord\nServerEU\tEurope\nServerAS\tAsie\n"),
        ];
        using var host = new OnlineMenuHost(withRegion: false);
        // The language list and the fallback are assigned within the build scope, so the
        // controller is fully configured before SetLanguage is called on it.
        using (host.World.BeginBuild())
        {
            var controller = new GameObject("TranslationController").AddComponent<TranslationController>();
            controller.Languages = languages;
            controller.FallbackLanguageImageSet = languages[0];
        }

        TranslationController.Instance.SetLanguage(languages[0]);
        var menu = OnlineMenuArt.BuildRegion([]);
        host.Servers.AddOrUpdateRegion(Custom("Home"));
        menu.Open();
        host.Host.Step();
        Assert.Equal(["North America", "Europe", "Asia", "Home"], Rows(host).Select(r => r.Text!.Text));

        // No frame is stepped between this call and the assertion, so the open rows must update
        // during SetLanguage itself. Europe reads the same in both languages and Home has no
        // translation, so the first and third rows carry the proof.
        TranslationController.Instance.SetLanguage(languages[1]);

        Assert.Equal(["Amérique du Nord", "Europe", "Asie", "Home"], Rows(host).Select(r => r.Text!.Text));
    }

    [Fact]
    public void TheLabelWaitsForARegionThenShowsIt()
    {
        using var host = new OnlineMenuHost(withRegion: false, waitForChoice: false);
        var label = OnlineMenuArt.BuildRegion([]).RegionText!;
        // Several frames without a region show that the label tolerates a missing one and stays
        // empty, and that it keeps looking afterwards instead of reading the region once at start.
        host.Host.RunFrames(3);
        Assert.True(string.IsNullOrEmpty(label.Text));

        host.Servers.SetRegion(ServerManager.DefaultRegions[2]);
        host.Host.RunFrames(2);
        Assert.Equal("Asia", label.Text);
    }

    /// <summary>
    /// Assert.Throws accepts exactly this exception type, so a derived or different exception fails
    /// the test as surely as a normal return.
    /// </summary>
    [Fact]
    public void ThereIsNoCustomRegionEditor() => Assert.Throws<NotImplementedException>(_menu.OpenCustomRegion);

    private List<ServerListButton> Rows() => Rows(_host);

    /// <summary>
    /// The search promises no useful order, so the rows are sorted by height, highest first.
    /// Inactive buttons are dropped, which hides rows of a closed menu from the assertions.
    /// </summary>
    private static List<ServerListButton> Rows(OnlineMenuHost host) =>
        [.. host.World.FindObjectsOfType<ServerListButton>().Where(r => r.GameObject.ActiveInHierarchy).OrderByDescending(r => r.Transform.LocalPosition.Y)];
}
