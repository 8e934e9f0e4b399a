/*
 * Checks which message the disconnect popup shows for each reason, and when it appears or goes
 * away by itself. The popups live in a front end scene, so tests load one through Open before
 * using them. The message table sets the client's fields by hand and calls Show, whereas the scene
 * tests set a reason first and let loading the scene raise the popup. Visibility is read from
 * IsShown and, where navigation matters, from ControllerManager.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Frontend;
using Quorvane.Frontend.Popups;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;
using Quorvane.Ui.Input;
using VornNet;

namespace Quorvane.Tests.Frontend.Popups;

public sealed class DisconnectPopupTests : IDisposable
{
    /// <summary>
    /// The room code for this id is "ABCD", as the Banned and Kicked rows expect: read from the
    /// lowest byte up, 0x41 to 0x44 are those four letters in ASCII. Change the id and those rows
    /// must change with it.
    /// </summary>
    private const int CodedGame = 0x44434241;
    private const int LocalGame = VornNetServer.LocalGameId;

    /// <summary>
    /// Declared before the client so that it is already capturing when the client starts. The
    /// expectation permits the warning without demanding it: the test of a plain leave passes with
    /// the warning absent.
    /// </summary>
    private readonly LogCapture _log = new LogCapture()
        .Expect(LogLevel.Warning, "DisconnectPopup menu found, restore after new scene.");

    private readonly GameClientHost _client = new("client", "Ann");

    public void Dispose()
    {
        // The client goes first, so anything it logs while shutting down still reaches the
        // capture.
        _client.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Columns are reason, mode, game id, custom text, message key and argument. ExitGame and
    /// Destroy have neither text nor key, so nothing may show. Banned and Kicked name the room in
    /// an online game but use the variants without a code in a local one. Custom shows its text
    /// unless that is empty or blank, when ErrorUnknown takes over. The cast 123 stands for a value
    /// the enum does not name and must end in the same fallback.
    /// </summary>
    public static TheoryData<DisconnectReasons, GameModes, int, string?, StringNames?, string?> Table() => new()
    {
        { DisconnectReasons.ExitGame, GameModes.OnlineGame, CodedGame, null, null, null },
        { DisconnectReasons.Destroy, GameModes.OnlineGame, CodedGame, null, null, null },
        { DisconnectReasons.GameFull, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorFullGame, null },
        { DisconnectReasons.GameStarted, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorStartedGame, null },
        { DisconnectReasons.GameNotFound, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorNotFoundGame, null },
        { DisconnectReasons.IncorrectGame, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorNotFoundGame, null },
        { DisconnectReasons.IncorrectVersion, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorIncorrectVersion, null },
        { DisconnectReasons.Banned, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorBanned, "ABCD" },
        { DisconnectReasons.Banned, GameModes.LocalGame, LocalGame, null, StringNames.ErrorBannedNoCode, null },
        { DisconnectReasons.Kicked, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorKicked, "ABCD" },
        { DisconnectReasons.Kicked, GameModes.LocalGame, LocalGame, null, StringNames.ErrorKickedNoCode, null },
        { DisconnectReasons.InvalidName, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorInvalidName, "Ann" },
        { DisconnectReasons.Hacking, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorHacking, null },
        { DisconnectReasons.NotAuthorized, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorNotAuthenticated, null },
        { DisconnectReasons.Error, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorGenericOnlineDisconnect, null },
        { DisconnectReasons.Error, GameModes.LocalGame, LocalGame, null, StringNames.ErrorGenericLocalDisconnect, null },
        { DisconnectReasons.Error, GameModes.FreePlay, LocalGame, null, StringNames.ErrorGenericLocalDisconnect, null },
        { DisconnectReasons.ServerRequest, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorInactivity, null },
        { DisconnectReasons.ServerFull, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorServerOverload, null },
        { DisconnectReasons.IntentionalLeaving, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorIntentionalLeaving, "minutes" },
        { DisconnectReasons.FocusLost, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorFocusLost, null },
        { DisconnectReasons.Custom, GameModes.OnlineGame, CodedGame, "Disconnected before joining game.", null, null },
        { DisconnectReasons.Custom, GameModes.OnlineGame, CodedGame, "", StringNames.ErrorUnknown, null },
        { DisconnectReasons.Custom, GameModes.OnlineGame, CodedGame, "   ", StringNames.ErrorUnknown, null },
        { DisconnectReasons.FocusLostBackground, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorUnknown, null },
        { DisconnectReasons.NewConnection, GameModes.OnlineGame, CodedGame, "Left for another game", null, null },
        { (DisconnectReasons)123, GameModes.OnlineGame, CodedGame, null, StringNames.ErrorUnknown, null },
    };

    // The key is null where the custom text is the message (none at all when that is null too); the argument is
    // what the placeholder holds: the room code, the stored name, or "minutes" for the penalty's minutes left.
    [Theory]
    [MemberData(nameof(Table))]
    public void ShowsTheMessageOfEachReason(DisconnectReasons reason, GameModes mode, int gameId, string? custom, StringNames? key, string? argument)
    {
        Open(FrontEnd.LocalMenuScene);
        var popup = _client.In(() =>
        {
            // Both statistics are set before Show because the IntentionalLeaving message prints
            // the penalty's remaining minutes. The other rows are unaffected by them.
            StatsManager.Instance.BanPoints = 4f;
            StatsManager.Instance.LastGameStarted = DateTime.UtcNow;
            var client = _client.Client;
            client.LastDisconnectReason = reason;
            client.GameMode = mode;
            client.GameId = gameId;
            client.LastCustomDisconnect = custom;
            var shown = DisconnectPopup.Instance;
            shown.Show();
            return shown;
        });

        // The order of the arms matters. A null key must be handled before key.Value is read, and
        // "minutes" must be matched before the general argument arm, which would otherwise put
        // that word into the message. For an online ban the third arm builds ErrorBanned with
        // "ABCD".
        var expected = _client.In(() => key switch
        {
            null => custom,
            _ when argument == "minutes" => TranslationController.Instance.GetString(key.Value, StatsManager.Instance.BanMinutesLeft),
            _ when argument != null => TranslationController.Instance.GetString(key.Value, argument),
            _ => TranslationController.Instance.GetString(key.Value),
        });
        // A null expectation means that the popup must stay hidden, not that it shows an empty
        // message.
        Assert.Equal(expected != null, popup.IsShown);
        if (expected != null)
        {
            Assert.Equal(expected, popup.TextArea!.Text);
            Assert.True(_client.In(() => ControllerManager.Instance.IsMenuActiveAtAll(DisconnectPopup.ObjectName)));
        }
    }

    [Fact]
    public void ASceneLoadedAfterADisconnectShowsItsReasonOnTopAndOkClosesIt()
    {
        // Set before the scene loads, since here the popup is raised by the load and no test code
        // calls Show.
        _client.Client.LastDisconnectReason = DisconnectReasons.GameFull;
        Open(FrontEnd.LocalMenuScene);

        var popup = _client.In(() => DisconnectPopup.Instance);
        Assert.True(popup.IsShown);
        // Being registered is not enough: the popup has to be the current state, or the pad would
        // act on the menu beneath it.
        Assert.Equal(DisconnectPopup.ObjectName, _client.In(() => ControllerManager.Instance.CurrentUiState.MenuName));
        Assert.True(_log.Contains(LogLevel.Warning, "DisconnectPopup menu found"));

        // The button is found by its object name, with inactive objects included, and clicked
        // through its own handler, so the wiring from OK to closing is tested too.
        _client.In(() => _client.World.FindObjectsOfType<Transform>(includeInactive: true)
            .First(t => t.GameObject.Name == ScenePopups.OkButtonName).GameObject.GetComponent<Quorvane.Ui.Widgets.PassiveButton>()!.ReceiveClickUp());
        Assert.False(popup.IsShown);
        Assert.False(_client.In(() => ControllerManager.Instance.IsMenuActiveAtAll(DisconnectPopup.ObjectName)));
    }

    [Fact]
    public void ASceneLoadedAfterALeaveShowsNothing()
    {
        _client.Client.LastDisconnectReason = DisconnectReasons.ExitGame;
        Open(FrontEnd.LocalMenuScene);

        Assert.False(_client.In(() => DisconnectPopup.Instance).IsShown);
        // The warning is logged when a pending message is found, so its absence shows that the
        // popup was never raised, not merely closed again.
        Assert.False(_log.Contains(LogLevel.Warning, "DisconnectPopup menu found"));
    }

    [Fact]
    public void ANewConnectionAttemptClosesTheOldMessage()
    {
        Open(FrontEnd.LocalMenuScene);
        var popup = _client.In(() => DisconnectPopup.Instance);
        _client.In(() => popup.ShowCustom("old news"));
        Assert.True(popup.IsShown);

        // The attempt does not have to succeed. Starting it is what must clear the old message,
        // which is why one step is enough before checking.
        _client.In(() =>
        {
            _client.Client.SetEndpoint("127.0.0.1", 9);
            _client.Client.Connect(MatchMakerModes.Client);
        });
        _client.Step();

        Assert.False(popup.IsShown);
        // Ends the attempt begun above, so that it does not carry on into the teardown.
        _client.In(() => _client.Client.ExitGame());
    }

    [Fact]
    public void AWaitForHostRequestShowsOnlyOnceTheClientHasAnId()
    {
        Open(FrontEnd.LocalMenuScene);
        var wait = _client.In(() => WaitForHostPopup.Instance);

        // This client has not joined a game and so has no id yet; the request must leave the popup
        // hidden and register no menu.
        _client.In(() => _client.Client.OnWaitForHost("ABCD"));
        Assert.False(wait.IsShown);
        Assert.False(_client.In(() => ControllerManager.Instance.IsMenuActiveAtAll(WaitForHostPopup.ObjectName)));

        // Showing the other popup must not bring up the refused wait request as a side effect.
        _client.In(() => DisconnectPopup.Instance.Show());
        Assert.False(wait.IsShown);
    }

    private void Open(string scene)
    {
        _client.In(() => _client.World.Scenes.LoadScene(scene));
        // Two steps let the loaded scene come up and its popups react to the client's last reason
        // before a test reads them.
        _client.Step(2);
    }
}
