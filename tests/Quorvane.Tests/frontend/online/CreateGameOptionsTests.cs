/*
 * Runs the panel for creating a game inside a menu host without a region, from its permission
 * check through its fades to the options it saves. The constructor sets up a matchmaker and builds
 * the panel around a region button, whose visibility shows whether the panel is open. Tests that
 * open it first grant online play, then show it and run time until the fade has ended. The picker
 * and language menu write to the shared host options, which the tests set beforehand or read back.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Chat;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.Online;
using Quorvane.Game.Records;
using Quorvane.Services;
using Quorvane.Ui.Art;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Tests.Frontend.Online;

/// <summary>The create-game panel: its refusals, its fades and a failed confirm that fades back instead of staying black.</summary>
public sealed class CreateGameOptionsTests : IDisposable
{
    private readonly OnlineMenuHost _host = new(withRegion: false, waitForChoice: false);
    private readonly CreateGameOptions _panel;
    private readonly GameObject _regionButton = new("RegionButton");

    public CreateGameOptionsTests()
    {
        // Created before the panel because a confirm takes the matchmaker's connecter slot through
        // its static instance.
        new GameObject("MatchMaker").AddComponent<MatchMaker>();
        _panel = OnlineMenuArt.BuildCreate([], _regionButton);
        _host.Host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WithoutOnlinePermissionThePanelStaysClosed()
    {
        _ = EOSManager.Instance;
        SaveManager.AccountLoginStatus = AccountLoginStatus.Offline;
        // Confirms the precondition, so that the panel staying closed below is due to the missing
        // permission.
        Assert.False(AccountManager.Instance.CanPlayOnline());

        _panel.Show();
        _host.Host.RunFrames(10);

        Assert.False(_panel.GameObject.ActiveSelf);
        Assert.True(_regionButton.ActiveSelf);
    }

    [Fact]
    public void ShowAndHideFadeAndTheRegionButtonHidesWhileOpen()
    {
        GrantOnline();
        _panel.Show();
        // Long enough for the fade to finish: the foreground that covers the content is inactive
        // again by then.
        _host.Host.RunFor(TimeSpan.FromSeconds(0.4));

        Assert.True(_panel.Content!.ActiveSelf);
        Assert.False(_panel.Foreground!.GameObject.ActiveSelf);
        Assert.False(_regionButton.ActiveSelf);
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(OnlineMenuArt.CreatePanelName));

        _panel.Hide();
        // The panel deactivates itself and gives the region button back only at the end of its
        // fade, so time must pass before the checks.
        _host.Host.RunFor(TimeSpan.FromSeconds(0.4));
        Assert.False(_panel.GameObject.ActiveSelf);
        Assert.True(_regionButton.ActiveSelf);
        Assert.False(ControllerManager.Instance.IsMenuActiveAtAll(OnlineMenuArt.CreatePanelName));
    }

    [Fact]
    public void AFailedConfirmFadesBackAndFreesTheSlot()
    {
        GrantOnline();
        _panel.Show();
        _host.Host.RunFor(TimeSpan.FromSeconds(0.4));

        _panel.Confirm();
        // The panel holds the slot as soon as Confirm returns, before any frame runs.
        Assert.Same(_panel, MatchMaker.Instance.Connecter);
        // Stops partway, at 0.1 s, where the foreground is active over the panel; without this
        // check a confirm that never faded would pass too.
        _host.Host.RunFor(TimeSpan.FromSeconds(0.1));
        Assert.True(_panel.Foreground!.GameObject.ActiveSelf);

        // By 0.7 s in all, the attempt has failed and faded back. An occupied slot or an active
        // foreground here would leave the player stuck.
        _host.Host.RunFor(TimeSpan.FromSeconds(0.6));
        Assert.Null(MatchMaker.Instance.Connecter);
        Assert.False(_panel.Foreground.GameObject.ActiveSelf);
        Assert.True(_panel.Content!.ActiveSelf);
    }

    [Fact]
    public void TheCrewPictureShowsTheChosenMapsBackdropAndOneFigurePerPlayerWithTheImpostorsRed()
    {
        // Starts from one impostor and map 0, so the changes to two impostors and map 2 below are
        // real ones.
        GameOptionsFiles.GameHostOptions = new GameOptionsData { MaxPlayers = 7, NumImpostors = 1, MapId = 0 };
        var picker = _panel.Content!.GetComponent<CreateOptionsPicker>()!;
        var crew = picker.CrewArea!;

        picker.SetMap(2);
        Assert.Same(MapArt.Backgrounds[2], crew.Background!.Sprite);

        picker.SetImpostorButtons(2);
        Assert.Equal(7, crew.Shown.Count);
        // Two of the seven figures are red, which leaves five in other colours. Raising the
        // players to 15 must add figures without changing the two.
        Assert.Equal(2, crew.Shown.Count(f => f.Color == CrewVisualizer.ImpostorTint));

        picker.SetMaxPlayersButtons(15);
        Assert.Equal(15, crew.Shown.Count);
        Assert.Equal(2, crew.Shown.Count(f => f.Color == CrewVisualizer.ImpostorTint));
    }

    [Fact]
    public void TheLanguageButtonOpensTheChatLanguageMenuAndAChoiceIsSavedShownAndClosesIt()
    {
        GrantOnline();
        _panel.Show();
        _host.Host.RunFor(TimeSpan.FromSeconds(0.4));
        var button = _panel.GameObject.GetComponentsInChildren<PassiveButton>().Single(b => b.GameObject.Name == OnlineMenuArt.LanguageButtonName);
        // The button must also be in the panel's selectable list, or a controller could not reach
        // it.
        Assert.Contains(button, _panel.ControllerSelectable);

        button.ReceiveClickUp();
        var menu = _panel.GameObject.GetComponentInChildren<ChatLanguageMenu>()!;
        Assert.True(menu.GameObject.ActiveSelf);
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(menu.Name));

        // The language set gives a numeric value for the name, and the saved options hold that
        // same value cast to their keyword type.
        var german = ChatLanguageSet.Instance["Deutsch"];
        menu.ChooseOption(german);
        Assert.Equal((GameKeywords)german, GameOptionsFiles.GameHostOptions.Keywords);
        Assert.Equal("Deutsch", _panel.Content!.GetComponent<CreateOptionsPicker>()!.LanguageButton!.Text);
        Assert.False(menu.GameObject.ActiveSelf);
        // Closing the menu must leave the create panel registered, or controller input would have
        // no menu to go to.
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(OnlineMenuArt.CreatePanelName));
    }

    [Fact]
    public void TheLanguageButtonOpensThePickerWhoseChoiceTheHostOptionsKeep()
    {
        GrantOnline();
        // This test clicks at world positions, so it sets up a main camera with the menu's own
        // size, placed back on the z axis to face the panel.
        var camera = new GameObject("Main Camera") { Tag = Engine.Drawing.Camera.MainCameraTag }.AddComponent<Engine.Drawing.Camera>();
        camera.OrthographicSize = Quorvane.Frontend.MainMenu.MenuBackdrop.CameraSize;
        camera.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        GameOptionsFiles.GameHostOptions = new GameOptionsData { Keywords = GameKeywords.Other };
        _panel.Show();
        _host.Host.RunFor(TimeSpan.FromSeconds(0.4));
        var open = _panel.Content!.Transform.Find(OnlineMenuArt.LanguageButtonName)!.GameObject.GetComponent<PassiveButton>()!;
        Assert.Contains(open, _panel.ControllerSelectable);
        var label = open.GetComponentInChildren<TextRenderer>()!;
        Assert.Equal(TranslationController.Instance.GetString(StringNames.OtherLanguage), label.Text);

        Click(open);
        var picker = _panel.GetComponentInChildren<ChatLanguageMenu>()!;
        Assert.True(picker.IsActiveAndEnabled);
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(picker.Name));
        var rows = picker.ButtonPool!.ActiveChildren.Cast<ChatLanguageButton>().ToList();
        Assert.Equal(ChatLanguageSet.BuiltIn.Count, rows.Count);
        // The list has one row for each built-in language, and the stored keyword Other belongs to
        // the last of them.
        Assert.True(rows[^1].Selected);
        var german = rows.Single(r => r.Text!.Text.Contains("Deutsch", StringComparison.Ordinal));

        // The panel's own Back button lies under the picker: a click there reaches nothing.
        var back = _panel.BackButton!.Transform.Position;
        _host.Host.ClickAtWorld(new System.Numerics.Vector2(back.X, back.Y));
        // Longer than the 0.4 s in which a hidden panel closes elsewhere in these tests, so a
        // click that got through to Back would show by now.
        _host.Host.RunFor(TimeSpan.FromSeconds(0.6));
        Assert.True(picker.IsActiveAndEnabled);
        Assert.True(_panel.GameObject.ActiveSelf);

        var at = german.Transform.Position;
        // Clicks where the row is drawn rather than calling its handler, so the row's place and
        // hit area are tested as well.
        _host.Host.ClickAtWorld(new System.Numerics.Vector2(at.X, at.Y));
        _host.Host.RunFrames(3);
        Assert.False(picker.GameObject.ActiveSelf);
        Assert.Equal(GameKeywords.German, GameOptionsFiles.GameHostOptions.Keywords);
        Assert.Equal("Deutsch", label.Text);
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(OnlineMenuArt.CreatePanelName));
    }

    private static void Click(PassiveButton button)
    {
        // Loops over a copy, so an action may change the button's list while it runs.
        foreach (var action in button.OnClick.ToArray())
        {
            action();
        }
    }

    /// <summary>
    /// To be called before Show, which leaves the panel closed while online play is not permitted.
    /// The closing assert makes a failed setup show here and not later in a test.
    /// </summary>
    private static void GrantOnline()
    {
        _ = EOSManager.Instance;
        SaveManager.AccountLoginStatus = AccountLoginStatus.Guest;
        Assert.True(AccountManager.Instance.CanPlayOnline());
    }
}
