/*
 * Runs a picker component in a headless world and checks both the options it writes and the
 * colours and marks it shows. A test puts its starting options into GameOptionsFiles if it needs
 * particular ones, then calls Make, which wires up a picker by hand and steps the world once so
 * that it takes them in. The tests then call the picker's setters directly, without pointer input,
 * and read back the options and the renderers. Options meant as a starting state therefore have to
 * be assigned before Make.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Chat;
using Quorvane.Core.Localisation;
using Quorvane.Frontend.Online;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Records;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Tests.Frontend.Online;

/// <summary>The create-options picker in both modes: the maximum against the impostors, the map set, the buttons and the language.</summary>
public sealed class CreateOptionsPickerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own world. The
    /// host enters that world in its constructor, which is what lets Make create objects here; no
    /// region is needed.
    /// </summary>
    private readonly OnlineMenuHost _host = new(withRegion: false, waitForChoice: false);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TwoImpostorsRaiseTheMaximumAndGreyTheLowNumbersAndOneKeepsItAndWhitensThem()
    {
        // Two impostors need at least 7 players, so a stored 6 goes up to 7. The buttons start at
        // 4, so indices 0 to 2 (4, 5 and 6) turn grey and index 3, the 7, is the first white one.
        GameOptionsFiles.GameHostOptions = new GameOptionsData { MaxPlayers = 6, NumImpostors = 1 };
        var picker = Make(SettingsMode.Host);

        picker.SetImpostorButtons(2);
        Assert.Equal(7, GameOptionsFiles.GameHostOptions.MaxPlayers);
        Assert.Equal([true, true, true], Texts(picker).Take(3).Select(t => t.Color == Palette.DisabledGrey));
        Assert.Equal(Color.White, Texts(picker)[3].Color);
        Assert.True(picker.ImpostorButtons[1].Visible);
        Assert.False(picker.ImpostorButtons[0].Visible);

        // 5 is now a greyed number, so the call must leave the stored 7 alone.
        picker.SetMaxPlayersButtons(5);
        Assert.Equal(7, GameOptionsFiles.GameHostOptions.MaxPlayers);

        // Going back to one impostor frees the low numbers again but does not bring back the
        // earlier 6.
        picker.SetImpostorButtons(1);
        Assert.Equal(7, GameOptionsFiles.GameHostOptions.MaxPlayers);
        Assert.All(Texts(picker), t => Assert.Equal(Color.White, t.Color));
        // Single also checks that just one mark is lit. The blueprint calls each button MaxButton,
        // so finding "7" shows that the picker renames them by number.
        Assert.True(picker.MaxPlayerButtons.Single(b => b.Mark.Visible).Mark.GameObject.Name == "7");
    }

    [Fact]
    public void TheMaxPlayerButtonsRunFourToFifteenHalfAUnitApart()
    {
        var picker = Make(SettingsMode.Host);

        Assert.Equal(Enumerable.Range(4, 12).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), Texts(picker).Select(t => t.Text));
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i * 0.5f), picker.MaxPlayersRoot!.Children.Select(c => c.LocalPosition.X));
    }

    [Fact]
    public void InSearchModeTheLastMapStaysOnAndAnEmptySetReadsAsMapZero()
    {
        // In search mode MapId is a set of bits, one per map index. An empty set becomes 1, map 0
        // alone, as soon as the picker has run its first step.
        GameOptionsFiles.GameSearchOptions = new GameOptionsData { MapId = 0 };
        var picker = Make(SettingsMode.Search);
        Assert.Equal(1, GameOptionsFiles.GameSearchOptions.MapId);

        // This would switch off the only bit left, so it is refused.
        picker.SetMap(0);
        Assert.Equal(1, GameOptionsFiles.GameSearchOptions.MapId);
        Assert.Equal(Color.White, picker.MapButtons[0].Color);

        // Map 2 adds bit 4 to the 1 already there, which gives 5: maps 0 and 2 white, map 1 grey.
        picker.SetMap(2);
        Assert.Equal(5, GameOptionsFiles.GameSearchOptions.MapId);
        Assert.Equal([Color.White, Palette.DisabledGrey, Color.White], picker.MapButtons.Select(b => b.Color));
    }

    [Fact]
    public void InHostModeOneMapIsChosen()
    {
        var picker = Make(SettingsMode.Host);
        // In host mode MapId is a plain index, so 1 means the second map here, while in search
        // mode the same value means the first.
        picker.SetMap(1);

        Assert.Equal(1, GameOptionsFiles.GameHostOptions.MapId);
        Assert.Equal([Palette.Black, Color.White, Palette.Black], picker.MapButtons.Select(b => b.Color));
    }

    [Fact]
    public void TheLanguageButtonShowsTheLanguageOrTheOtherText()
    {
        var picker = Make(SettingsMode.Host);
        var other = ChatLanguageSet.Instance[ChatLanguageSet.OtherName];

        picker.SetLanguageFilter(other);
        Assert.Equal(TranslationController.Instance.GetString(StringNames.OtherLanguage), picker.LanguageButton!.Text);
        Assert.Equal((GameKeywords)other, ((IChatLanguageParent)picker).Keywords);

        var english = ChatLanguageSet.Instance["English"];
        picker.SetLanguageFilter(english);
        Assert.Equal("English", picker.LanguageButton.Text);
        Assert.Equal((GameKeywords)english, GameOptionsFiles.GameHostOptions.Keywords);
    }

    private static List<TextRenderer> Texts(CreateOptionsPicker picker) => [.. picker.MaxPlayerButtons.Select(b => b.Text)];

    private CreateOptionsPicker Make(SettingsMode mode)
    {
        var root = new GameObject("Picker");
        var picker = root.AddComponent<CreateOptionsPicker>();
        picker.Mode = mode;
        var maxRoot = new GameObject("MaxPlayers");
        maxRoot.Transform.SetParent(root.Transform, worldPositionStays: false);
        picker.MaxPlayersRoot = maxRoot.Transform;
        // The mark and the button share one object and the text sits on a child. The picker calls
        // this once per number and gets the three parts back as a tuple.
        picker.MaxPlayerButtonBlueprint = parent =>
        {
            var button = new GameObject("MaxButton");
            button.Transform.SetParent(parent, worldPositionStays: false);
            var mark = button.AddComponent<ShapeRenderer>();
            var text = new GameObject("Text");
            text.Transform.SetParent(button.Transform, worldPositionStays: false);
            return (mark, text.AddComponent<TextRenderer>(), button.AddComponent<PassiveButton>());
        };
        for (var i = 1; i <= 3; i++)
        {
            picker.ImpostorButtons.Add(new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).AddComponent<ShapeRenderer>());
        }

        for (var i = 0; i < 3; i++)
        {
            picker.MapButtons.Add(new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).AddComponent<ShapeRenderer>());
        }

        picker.LanguageButton = new GameObject("Language").AddComponent<TextRenderer>();
        // The properties above are filled in after AddComponent, so the picker can only set itself
        // up from them in this step. Without it the tests would read a picker that has not yet
        // applied its options.
        _host.Host.Step();
        return picker;
    }
}
