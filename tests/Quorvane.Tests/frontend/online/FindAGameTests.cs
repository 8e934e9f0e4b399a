/*
 * Plays the public game list from the client's side, with a fake matchmaker on loopback that
 * answers, or is told to leave unanswered, each kind of message. Most tests fill the server's
 * GameList, call OpenList to connect and load the scene, then press, click or wait and check the
 * rows, the client's state and the messages the server received. The find button's tests start
 * from the online menu instead. Timing tests advance the client's clock with RunFor and stay a few
 * tenths of a second to either side of a limit. Code that touches the client's singletons goes
 * through In, and replies are awaited with StepUntil, since they arrive over a real connection.
 */
using System.Net;
using Engine.Diagnostics;
using Engine.Drawing.Text;
using Engine.Input;
using Engine.Testing;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.Online;
using Quorvane.Game.Records;
using Quorvane.Services;
using Quorvane.Testing.Net;
using Quorvane.Ui.Art;
using Quorvane.Ui.Effects.Animators;
using Quorvane.Ui.Input;
using VornNet;
using Quorvane.Testing;

namespace Quorvane.Tests.Frontend.Online;

/// <summary>
/// The public game list against the fake matchmaker over loopback: the rows, the totals, the refresh cooldown, the
/// rows' joins and leaving the screen.
/// </summary>
public sealed class FindAGameTests : IDisposable
{
    /// <summary>
    /// The log is created first and disposed last, so it covers the whole life of the client and
    /// the server, including what they write while closing.
    /// </summary>
    private readonly LogCapture _log = new LogCapture()
        .ExpectStoredForLater()
        .Expect(LogLevel.Warning, "DisconnectPopup menu found, restore after new scene.");

    /// <summary>
    /// Tags added to its Unanswered set get no reply, which is how tests hold a join or a refresh
    /// open.
    /// </summary>
    private readonly FakeMatchmaker _server = new();
    private readonly GameClientHost _client = new("finder", "Ann");

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Looked up anew on each read and inside this client's world, because some tests run a second
    /// client beside it.
    /// </summary>
    private FindAGameManager Manager => _client.In(() => FindAGameManager.Instance);

    [Fact]
    public void AnEmptyListGivesNoRowsAndSevenRowsSortedByPlayersGiveABoundOfPointSeven()
    {
        // Games(7) lists the player counts as 1, 4, 7, 3, 6, 2, 5, so the descending order checked
        // below has to come from the list's own sorting.
        _server.GameList.AddRange(Games(7));
        var manager = OpenList();

        Assert.Equal([7, 6, 5, 4, 3, 2, 1], manager.Rows.Select(r => (int)r.Listing.PlayerCount));
        // Rows stand 0.6 apart, so seven take 4.2. The scroll limit of 0.7 is what is left after
        // 3.5 of that.
        Assert.Equal(0.7f, manager.TargetArea!.YBounds.Max, 3);
        Assert.Equal(0f, manager.TargetArea.YBounds.Min);
        for (var i = 0; i < 7; i++)
        {
            var row = manager.Rows[i];
            Assert.Equal(new System.Numerics.Vector3(0f, 1.75f - (0.6f * i), -1f), row.Transform.LocalPosition);
            Assert.Same(manager.TargetArea.Inner, row.Transform.Parent);
            Assert.Contains(row.Button!, manager.ControllerSelectable);
        }

        var first = manager.Rows[0];
        Assert.Equal("7/10", first.PlayerCountText!.Text);
        Assert.Equal("2", first.ImpostorCountText!.Text);
        Assert.Equal(RichText.Literal("Host7"), first.NameText!.Text);

        _server.GameList.Clear();
        // Just over the five seconds for which a refresh is refused after a reply.
        Refresh(afterSeconds: 5.1);
        Assert.Empty(manager.Rows);
        Assert.Equal(0f, manager.TargetArea.YBounds.Max);
        // A row that goes away must also leave the controller's list, or the gamepad could still
        // select its button.
        Assert.DoesNotContain(first.Button!, manager.ControllerSelectable);
    }

    [Fact]
    public void ARowSelectedBelowTheViewScrollsIntoItAndOneAboveScrollsBack()
    {
        _server.GameList.AddRange(Games(9));
        var manager = OpenList();
        var inner = manager.TargetArea!.Inner!;

        // Row 8 lies at 1.75 - 4.8 = -3.05 and the limit for nine rows is 5.4 - 3.5 = 1.9.
        // Selecting it scrolls all the way, which puts it at -1.15, the lowest place a row takes
        // in the view.
        _client.In(() => ControllerManager.Instance.SetCurrentSelected(manager.Rows[8].Button));
        _client.Step();
        Assert.Equal(manager.TargetArea.YBounds.Max, inner.LocalPosition.Y, 3);
        Assert.Equal(0.6f - 1.75f, manager.Rows[8].Transform.LocalPosition.Y + inner.LocalPosition.Y, 3);

        _client.In(() => ControllerManager.Instance.SetCurrentSelected(manager.Rows[0].Button));
        _client.Step();
        Assert.Equal(0f, inner.LocalPosition.Y, 3);
    }

    [Fact]
    public void TheGamepadReachesARowFromRefreshPressesItAndItsCancelLeaves()
    {
        // With the join left unanswered the client stays on the list, so the cancel button can
        // still be tried after the press.
        _server.Unanswered.Add(Tags.JoinGame);
        _server.GameList.AddRange(Games(3));
        var manager = OpenList();
        InputSources.TakeUp(_client.Host, ActiveInputManager.InputType.Joystick);
        _client.In(() => ControllerManager.Instance.SetCurrentSelected(manager.DefaultButtonSelected));
        _client.Step();

        _client.Host.Input.PressButton(0, GamepadButton.DpadLeft);
        _client.Step(2);
        var selected = _client.In(() => ControllerManager.Instance.CurrentSelection);
        // The test does not fix which row the d-pad reaches; it finds the row by its button and
        // then expects that row's game id in the join.
        var row = manager.Rows.Single(r => ReferenceEquals(r.Button, selected));
        _client.Host.Input.PressButton(0, GamepadButton.South);
        _client.Step(2);
        var join = _server.WaitForTag(Tags.JoinGame).Single().Read();
        Assert.Equal(row.Listing.GameId, join.ReadInt32());

        _client.Host.Input.PressButton(0, GamepadButton.East);
        _client.Step(3);
        Assert.Equal(FrontEnd.OnlineMenuScene, _client.World.Scenes.ActiveSceneName);
        Assert.False(_client.Client.AmConnected);
    }

    [Fact]
    public void AClickJoinsTheRowUnderThePointerButNotOneScrolledOutOfTheView()
    {
        _server.Unanswered.Add(Tags.JoinGame);
        _server.GameList.AddRange(Games(9));
        var manager = OpenList();
        // Connecter holds whichever object is connecting at the moment, so null after a click
        // means that no row took it.
        var slot = _client.In(() => MatchMaker.Instance);

        // The seventh row lies below the list's view, over the totals: it must not take the click.
        var hidden = manager.Rows[6];
        var hiddenAt = hidden.Transform.Position;
        // Checks the setup first: the row's centre is under the view's lower edge, which is the
        // view's centre less half its height. Otherwise the ignored click would prove nothing.
        Assert.True(hiddenAt.Y < FindAGameScene.ListCentre.Y + FindAGameScene.ViewOffsetY - (FindAGameScene.ViewSize.Y / 2f));
        _client.Host.ClickAtWorld(new System.Numerics.Vector2(hiddenAt.X, hiddenAt.Y));
        _client.Step(3);
        Assert.Null(slot.Connecter);

        // The same kind of click on a visible row does join, so the miss above was not due to the
        // way the test clicks.
        var top = manager.Rows[0];
        _client.Host.ClickAtWorld(new System.Numerics.Vector2(top.Transform.Position.X, top.Transform.Position.Y));
        _client.Step(3);
        Assert.Same(top, slot.Connecter);
        var join = _server.WaitForTag(Tags.JoinGame).Single().Read();
        Assert.Equal(top.Listing.GameId, join.ReadInt32());
    }

    [Fact]
    public void AMapIdPastTheIconsShowsTheLastIconAndEachOtherItsOwn()
    {
        // The counts 5 and 4 fix the order of the rows, so the marked-up name comes first and the
        // out-of-range map id 200 second.
        _server.GameList.AddRange([Game(1, 5, mapId: 2) with { HostName = "<b>Bo</b>" }, Game(2, 4, mapId: 200)]);
        var manager = OpenList();

        // A host's name is shown as the player wrote it, markup and all.
        Assert.Equal(RichText.Literal("<b>Bo</b>"), manager.Rows[0].NameText!.Text);
        Assert.Same(MapArt.Icons[2], manager.Rows[0].MapIcon!.Sprite);
        Assert.Same(MapArt.Icons[^1], manager.Rows[1].MapIcon!.Sprite);
    }

    [Fact]
    public void FiveTemplatesWithThreeCountsShowThreeTotalsAndStillLayOutTheRows()
    {
        // The case only means something while there are more ship templates than the three counts
        // in the reply. The total line must then stop at the third map and the rows must still be
        // built.
        Assert.True(_client.Client.ShipBlueprints.Count > 3);
        _server.GameList.AddRange(Games(2));
        var manager = OpenList();

        Assert.Equal(
            $"Total {GameOptionsData.MapNames[0]} Games: 3        Total {GameOptionsData.MapNames[1]} Games: 1        Total {GameOptionsData.MapNames[2]} Games: 4",
            manager.TotalText!.Text);
        Assert.Equal(2, manager.Rows.Count);
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("FindAGameManager::HandleList", StringComparison.Ordinal));
    }

    [Fact]
    public void ARefreshWithinFiveSecondsOfAReplySendsNothingAndOneAfterSendsOne()
    {
        var manager = OpenList();
        Assert.Single(_server.ReceivedWithTag(Tags.GetGameListV2));

        // The press comes 4.8 seconds after the reply and is refused. The extra 0.1 gives a
        // message sent by mistake time to reach the server before the count, and still ends short
        // of five seconds.
        _client.Host.RunFor(TimeSpan.FromSeconds(4.8));
        _client.In(manager.RefreshList);
        _client.Host.RunFor(TimeSpan.FromSeconds(0.1));
        Assert.Single(_server.ReceivedWithTag(Tags.GetGameListV2));

        // Past five seconds of the reply: one press asks once, and a second press at once asks nothing more.
        _client.Host.RunFor(TimeSpan.FromSeconds(0.3));
        _client.In(manager.RefreshList);
        _client.In(manager.RefreshList);
        _server.WaitForTag(Tags.GetGameListV2, 2);
        // The tests take a timer at or above zero to mean that the reply is in, so the next five
        // seconds are measured from here.
        _client.StepUntil(() => manager.Timer >= 0f, "the second list arrived");
        Assert.Equal(2, _server.ReceivedWithTag(Tags.GetGameListV2).Count);

        // The next press is accepted five seconds after that reply.
        _client.Host.RunFor(TimeSpan.FromSeconds(4.8));
        _client.In(manager.RefreshList);
        // A timer still above zero straight after the press shows that it was refused, without
        // waiting on the server. The next 0.3 brings the time to about 5.1 seconds.
        Assert.True(manager.Timer > 0f);
        _client.Host.RunFor(TimeSpan.FromSeconds(0.3));
        _client.In(manager.RefreshList);
        _server.WaitForTag(Tags.GetGameListV2, 3);
    }

    [Fact]
    public void AnUnansweredRefreshAllowsTheNextTenSecondsAfterItsRequest()
    {
        _client.In(() => GameOptionsFiles.GameSearchOptions = new GameOptionsData { MapId = 1 });
        var manager = OpenList();
        // Added only after OpenList, which itself waits for a first list to be answered.
        _server.Unanswered.Add(Tags.GetGameListV2);
        _client.Host.RunFor(TimeSpan.FromSeconds(5.1));
        _client.In(manager.RefreshList);
        _server.WaitForTag(Tags.GetGameListV2, 2);
        Assert.Equal(SpinAnimator.States.Spinning, manager.RefreshSpinner!.CurState);

        // Without a reply the wait is ten seconds from the request, not five. The press at 9.8 is
        // refused, the count is taken at 9.9, and the press at about 10.1 goes out.
        _client.Host.RunFor(TimeSpan.FromSeconds(9.8));
        _client.In(manager.RefreshList);
        _client.Host.RunFor(TimeSpan.FromSeconds(0.1));
        Assert.Equal(2, _server.ReceivedWithTag(Tags.GetGameListV2).Count);

        _client.Host.RunFor(TimeSpan.FromSeconds(0.2));
        _client.In(manager.RefreshList);
        _server.WaitForTag(Tags.GetGameListV2, 3);
    }

    [Fact]
    public void WithNoMapChosenTheIconHidesButARefreshIsStillAccepted()
    {
        // No map bits set: this hides the refresh icon even after 5.5 seconds, yet the cooldown
        // has passed and RefreshList still sends. The icon's state is therefore not what decides
        // whether a press counts.
        _client.In(() => GameOptionsFiles.GameSearchOptions = new GameOptionsData { MapId = 0 });
        var manager = OpenList();
        _client.Host.RunFor(TimeSpan.FromSeconds(5.5));

        Assert.Equal(SpinAnimator.States.Invisible, manager.RefreshSpinner!.CurState);
        Assert.False(manager.RefreshSpinner.GameObject.ActiveSelf);
        _client.In(manager.RefreshList);
        _server.WaitForTag(Tags.GetGameListV2, 2);
    }

    [Fact]
    public void WithAMapChosenTheIconShowsOnceARefreshIsAllowed()
    {
        _client.In(() => GameOptionsFiles.GameSearchOptions = new GameOptionsData { MapId = 1 });
        var manager = OpenList();
        // One second after the list the cooldown still runs and the icon is hidden; at 5.5 seconds
        // in all it shows.
        _client.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.Equal(SpinAnimator.States.Invisible, manager.RefreshSpinner!.CurState);

        _client.Host.RunFor(TimeSpan.FromSeconds(4.5));
        Assert.Equal(SpinAnimator.States.Visible, manager.RefreshSpinner.CurState);
        Assert.True(manager.RefreshSpinner.GameObject.ActiveSelf);
    }

    [Fact]
    public void AChangedSearchFilterAllowsARefreshAtOnce()
    {
        var manager = OpenList();
        // The scene can hold pickers for either mode, and the search one may sit in a closed
        // panel, so inactive objects are searched and the mode picks it out.
        var picker = _client.In(() => _client.World.FindObjectsOfType<CreateOptionsPicker>(includeInactive: true).Single(p => p.Mode == SettingsMode.Search));
        _client.In(() => picker.SetMap(1));
        // The change moves the timer straight to its full value, so the press below is accepted
        // without the five-second wait.
        Assert.Equal(FindAGameManager.RefreshTime, manager.Timer);
        Assert.Equal(SpinAnimator.States.Pulsing, manager.RefreshSpinner!.CurState);

        _client.Step();
        _client.In(manager.RefreshList);
        _server.WaitForTag(Tags.GetGameListV2, 2);
        // Index 1 is the second request, after the one sent on opening. Its fields must be read in
        // the order written: a packed integer first, then the options with their length. Map 1
        // added bit 2 to the 1 already set, which gives 3.
        var sent = _server.ReceivedWithTag(Tags.GetGameListV2)[1].Read();
        Assert.Equal(2, sent.ReadPackedInt32());
        var options = GameOptionsData.FromBytes(sent.ReadBytesAndSize());
        Assert.Equal(3, options.MapId);
    }

    [Fact]
    public void ARowWithIpZeroJoinsOverTheListConnection()
    {
        // A second client hosts a real game on the same matchmaker, so the join can complete. Game
        // leaves the address and port at zero, and for such a row the client keeps the connection
        // it has.
        using var host = new GameClientHost("host", "Bo");
        host.HostGame(_server);
        _server.GameList.Add(Game(host.Client.GameId, 1));
        var manager = OpenList();

        _client.In(() => manager.Rows[0].OnClick());
        _client.StepUntil(() => _client.Client.ClientId > 0 && _client.World.Scenes.ActiveSceneName == VornNetClient.OnlineSceneName, "the row's game was joined");

        // The host's connection and the finder's one: the join opened none.
        Assert.Equal(2, _server.Peers.Count);
        // One join comes from the host entering its own game and one from the finder.
        Assert.Equal(2, _server.ReceivedWithTag(Tags.JoinGame).Count);
        Assert.Equal(host.Client.GameId, _client.Client.GameId);
    }

    [Fact]
    public void ARowWithAnAddressOpensAConnectionToIt()
    {
        // The list comes from one matchmaker and the game lives on another, so the join can
        // succeed only if the client connects to the row's address.
        using var other = new FakeMatchmaker();
        using var host = new GameClientHost("host", "Bo");
        host.HostGame(other);
        // The address is stored with its first byte lowest: 0x0100007F is 7F, 00, 00, 01, or
        // 127.0.0.1.
        _server.GameList.Add(Game(host.Client.GameId, 1) with { IP = 0x0100007F, Port = other.Port });
        var manager = OpenList();
        // The row opens a new connection, so the client needs an account first. OpenList connects
        // without one.
        SignInAsGuest();

        _client.In(() => manager.Rows[0].OnClick());
        _client.StepUntil(() => _client.Client.ClientId > 0, "the row's game was joined on the other server");

        Assert.Equal(("127.0.0.1", (int)other.Port), (_client.Client.NetworkAddress, _client.Client.NetworkPort));
        Assert.Empty(_server.ReceivedWithTag(Tags.JoinGame));
        Assert.True(_log.Contains(LogLevel.Info, "Connecting to: 127.0.0.1 for " + GameCode.IntToGameName(host.Client.GameId)));
    }

    [Fact]
    public void AJoinNotDoneWithinFiveSecondsFreesTheSlot()
    {
        _server.Unanswered.Add(Tags.JoinGame);
        _server.GameList.Add(Game(0x44434241, 3));
        var manager = OpenList();
        var row = manager.Rows[0];
        var slot = _client.In(() => MatchMaker.Instance);

        _client.In(row.OnClick);
        Assert.Same(row, slot.Connecter);
        Assert.True(row.ConnectIcon!.IsPlaying);
        // Makes sure that the join really went out, so that the slot is later freed by the time
        // limit and not because nothing was sent.
        _server.WaitForTag(Tags.JoinGame);
        // At 4.8 seconds the row still holds the slot; at 5.1 it has let go and its icon has
        // stopped.
        _client.Host.RunFor(TimeSpan.FromSeconds(4.8));
        Assert.Same(row, slot.Connecter);

        _client.Host.RunFor(TimeSpan.FromSeconds(0.3));
        Assert.Null(slot.Connecter);
        Assert.False(row.ConnectIcon.IsPlaying);
    }

    [Fact]
    public void EscapeLeavesTheServerAndReturnsToTheOnlineMenuButFirstClosesAnOpenFilterPanel()
    {
        OpenList();
        var panel = _client.In(() => _client.World.FindObjectOfType<SearchOptionsPopup>(includeInactive: true)!);
        _client.In(panel.Open);
        _client.Step();
        // The first press only closes the panel: scene and connection stay as they were. The
        // second finds no panel open and leaves.
        PressEscape();
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(FindAGameManager.SceneName, _client.World.Scenes.ActiveSceneName);
        Assert.True(_client.Client.AmConnected);

        PressEscape();
        _client.Step(2);
        Assert.Equal(FrontEnd.OnlineMenuScene, _client.World.Scenes.ActiveSceneName);
        Assert.False(_client.Client.AmConnected);
        Assert.Equal(DisconnectReasons.ExitGame, _client.Client.LastDisconnectReason);
        // Leaving the screen must take its handler off the client, or later lists would be passed
        // to a manager that is gone.
        Assert.Empty(_client.Client.GameListHandlers);
    }

    [Fact]
    public void TheFindButtonRefusesWithoutOnlinePermissionAndUnderTheLeavePenalty()
    {
        Open(FrontEnd.OnlineMenuScene);
        var find = _client.In(() => _client.World.FindObjectOfType<FindGameButton>()!);
        _client.In(() =>
        {
            // Reading Instance first makes sure the manager exists before the status is set by
            // hand.
            _ = EOSManager.Instance;
            SaveManager.AccountLoginStatus = AccountLoginStatus.Offline;
        });
        _client.In(find.OnClick);
        Assert.Equal(DisconnectReasons.NotAuthorized, _client.Client.LastDisconnectReason);
        Assert.Null(_client.In(() => MatchMaker.Instance).Connecter);

        // Permission has to be granted before the penalty is tried, or the button would stop at
        // NotAuthorized again and the penalty would go untested.
        GrantOnline();
        _client.In(() =>
        {
            StatsManager.Instance.BanPoints = 4f;
            StatsManager.Instance.LastGameStarted = DateTime.UtcNow;
        });
        _client.In(find.OnClick);
        Assert.Equal(DisconnectReasons.IntentionalLeaving, _client.Client.LastDisconnectReason);
        Assert.Null(_client.In(() => MatchMaker.Instance).Connecter);
        Assert.Equal(FrontEnd.OnlineMenuScene, _client.World.Scenes.ActiveSceneName);
        // Neither refusal got as far as opening a connection.
        Assert.Empty(_server.Peers);
    }

    [Fact]
    public void TheFindButtonConnectsToTheServerRecordsPortAndOpensTheList()
    {
        _server.GameList.AddRange(Games(2));
        Open(FrontEnd.OnlineMenuScene);
        SignInAsGuest();
        ChooseServer(_server.Port);
        var find = _client.In(() => _client.World.FindObjectOfType<FindGameButton>()!);

        _client.In(find.OnClick);
        _client.StepUntil(() => _client.World.Scenes.ActiveSceneName == FindAGameManager.SceneName, "the list opened");
        // The scene can be active before its manager exists, so InstanceExists is tested before
        // Instance is read.
        _client.StepUntil(() => _client.In(() => FindAGameManager.InstanceExists && FindAGameManager.Instance.Rows.Count == 2), "the rows arrived");

        Assert.Equal(GameModes.OnlineGame, _client.Client.GameMode);
        Assert.Equal(FrontEnd.OnlineMenuScene, _client.Client.MainMenuScene);
        // The client is its own host here, though it has neither joined nor hosted a game, as the
        // two checks below confirm.
        Assert.Equal(_client.Client.ClientId, _client.Client.HostId);
        Assert.Empty(_server.ReceivedWithTag(Tags.JoinGame));
        Assert.Empty(_server.ReceivedWithTag(Tags.HostGame));
    }

    [Fact]
    public void AFindThatCannotConnectStaysOnTheOnlineMenuAndFreesTheSlot()
    {
        Open(FrontEnd.OnlineMenuScene);
        SignInAsGuest();

        // Nothing answers there: the connection attempt fails and the client reports it.
        int port;
        using (var closed = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            // Port 0 lets the system pick a free port. The socket closes at the end of the using
            // block, so the number is a valid one with no listener behind it.
            port = ((IPEndPoint)closed.Client.LocalEndPoint!).Port;
        }

        ChooseServer((ushort)port);
        var find = _client.In(() => _client.World.FindObjectOfType<FindGameButton>()!);
        _client.In(find.OnClick);
        _client.StepUntil(() => _client.In(() => MatchMaker.InstanceExists && MatchMaker.Instance.Connecter == null), "the slot was freed");

        Assert.Equal(FrontEnd.OnlineMenuScene, _client.World.Scenes.ActiveSceneName);
        // ExitGame is what a deliberate exit reports, so any other reason shows that the failure
        // was recorded as such.
        Assert.NotEqual(DisconnectReasons.ExitGame, _client.Client.LastDisconnectReason);
    }

    // Player counts 1 to count, out of order (3 is prime to the counts used).
    private static IEnumerable<GameListing> Games(int count) =>
        Enumerable.Range(0, count).Select(i => Game(0x44434241 + i, (byte)((i * 3 % count) + 1)));

    /// <summary>
    /// Address and port are zero, which means a join over the list's own connection. The name
    /// carries the player count, so a row can be told by its text, and 10 and 2 are the player
    /// limit and the impostors a row shows. Tests change single fields using with.
    /// </summary>
    private static GameListing Game(int gameId, byte players, byte mapId = 0) =>
        new(0, 0, gameId, players, "Host" + players, 0, 10, 2, mapId);

    // Opens the list as the Find button leaves it: connected without a join, then the scene.
    private FindAGameManager OpenList()
    {
        _client.In(() =>
        {
            _client.Client.GameMode = GameModes.LocalGame;
            _client.Client.MainMenuScene = FrontEnd.OnlineMenuScene;
            _client.Client.SetEndpoint("127.0.0.1", _server.Port);
            _client.Client.StartCoroutine(_client.Client.CoConnectForGameList());
        });
        // The scene asks for the list as it opens, so the connection has to be up before it loads.
        _client.StepUntil(() => _client.Client.ConnectionState == Pellux.ConnectionState.Connected, "the list connection opened");
        Open(FindAGameManager.SceneName);
        _server.WaitForTag(Tags.GetGameListV2);
        var expected = _server.GameList.Count;
        // For an empty server list the row count matches before any reply. The total text is the
        // sign that a list has really been handled.
        _client.StepUntil(() => Manager.Rows.Count == expected && Manager.TotalText!.Text.Length > 0, "the first list arrived");
        return Manager;
    }

    /// <summary>
    /// Only works if afterSeconds is past the cooldown; a refused press sends nothing and the wait
    /// for one more request would fail.
    /// </summary>
    private void Refresh(double afterSeconds)
    {
        var before = _server.ReceivedWithTag(Tags.GetGameListV2).Count;
        _client.Host.RunFor(TimeSpan.FromSeconds(afterSeconds));
        _client.In(Manager.RefreshList);
        _server.WaitForTag(Tags.GetGameListV2, before + 1);
        _client.StepUntil(() => Manager.Timer >= 0f, "the refreshed list arrived");
    }

    /// <summary>
    /// The step after the release lets the client see the key up, so that a second call counts as a
    /// new press.
    /// </summary>
    private void PressEscape()
    {
        _client.Host.Input.Hold(Key.Escape);
        _client.Step();
        _client.Host.Input.Release(Key.Escape);
        _client.Step();
    }

    private void Open(string scene)
    {
        _client.In(() => _client.World.Scenes.LoadScene(scene));
        _client.Step(2);
    }

    private void SignInAsGuest() => OnlineSignIn.Guest(_client, _log);

    private void ChooseServer(ushort port) => OnlineSignIn.ChooseServer(_client, "127.0.0.1", port);

    /// <summary>
    /// Sets the status directly, without the device sign-in that SignInAsGuest goes through. That
    /// is enough to pass the permission check, but no product user id is awaited.
    /// </summary>
    private void GrantOnline() => _client.In(() =>
    {
        _ = EOSManager.Instance;
        SaveManager.AccountLoginStatus = AccountLoginStatus.Guest;
        Assert.True(AccountManager.Instance.CanPlayOnline());
    });
}
