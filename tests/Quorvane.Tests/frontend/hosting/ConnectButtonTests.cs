/*
 * Tests the host and join buttons by pressing them inside a headless GameClientHost and reading
 * what the client, the MatchMaker slot and the popups hold afterwards. A test opens a menu scene,
 * sets ports and account state, calls OnClick through In, then steps frames until the result
 * shows. MatchMaker.Connecter holds the button that is currently connecting, and many tests turn
 * on when it is taken and when it is freed. Real loopback sockets stand behind the connections:
 * some never answer, one blocks a port, and one test joins a second client to a live server.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Testing;
using Quorvane.Client;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.Names;
using Quorvane.Frontend.Popups;
using Quorvane.Game.Records;
using Quorvane.Net.Regions;
using Quorvane.Services;
using Quorvane.Testing.Net;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Pellux;
using VornNet;
using Quorvane.Testing;

namespace Quorvane.Tests.Frontend.Hosting;

/// <summary>The host and join buttons in their menus: the connecting slot, each mode's endpoint, room codes and refusals.</summary>
public sealed class ConnectButtonTests : IDisposable
{
    /// <summary>
    /// The region and its server record both carry this address, so an online press is expected to
    /// end at it, paired with OnlineGamePort.
    /// </summary>
    private const string OnlineServerIp = "127.0.0.1";

    /// <summary>
    /// Field initialisers run in textual order, so the capture is in place before the client is
    /// built and can log.
    /// </summary>
    private readonly LogCapture _log = new LogCapture()
        .ExpectStoredForLater()
        .Expect(LogLevel.Warning, "DisconnectPopup menu found, restore after new scene.");

    private readonly GameClientHost _client = new("client", "Ann");

    // Stands for the matchmaking servers' game port and never answers, so an online press reaches no program of
    // this machine and no other address.
    private readonly UdpClient _matchmakerPort = new(new IPEndPoint(IPAddress.Loopback, 0));

    /// <summary>
    /// Runs before a test opens a menu. It replaces only the game port in the default settings, so
    /// an online press goes to the silent socket.
    /// </summary>
    public ConnectButtonTests() =>
        _client.World.SetService(OnlineServerSettings.Defaults with { OnlineGamePort = OnlineGamePort });

    /// <summary>
    /// The socket was bound to port 0, so the number the system picked has to be read back from it.
    /// </summary>
    private ushort OnlineGamePort => (ushort)((IPEndPoint)_matchmakerPort.Client.LocalEndPoint!).Port;

    /// <summary>
    /// The client goes first, while its silent peer's port is still held, and the log last, so that
    /// it still captures what the shutdown writes.
    /// </summary>
    public void Dispose()
    {
        _client.Dispose();
        _matchmakerPort.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Each row gives the mode, the menu to open, the address the server binds and the menu to
    /// return to. Free play is opened from the local menu yet returns to the main menu, which shows
    /// that the mode decides, not the scene the button stands in. The online row's empty address is
    /// never compared, because that case returns early.
    /// </summary>
    public static TheoryData<GameModes, string, string, string> Endpoints() => new()
    {
        { GameModes.LocalGame, FrontEnd.LocalMenuScene, "0.0.0.0", FrontEnd.LocalMenuScene },
        { GameModes.OnlineGame, FrontEnd.OnlineMenuScene, "", FrontEnd.OnlineMenuScene },
        { GameModes.FreePlay, FrontEnd.LocalMenuScene, "127.0.0.1", FrontEnd.MainMenuScene },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public void EachModeConnectsToItsEndpointAndReturnsToItsMenu(GameModes mode, string menu, string serverAddress, string returnsTo)
    {
        Open(menu);
        GrantOnline();
        // The record's port 4000 is there to be ignored: the online assertion expects
        // OnlineGamePort instead.
        ChooseOnlineServer(port: 4000);
        // Port 0 lets the system pick a free port, so a run does not depend on a fixed one. The
        // real number is read from the server once it listens.
        LocalGameSettings.Of(_client.World).GamePort = 0;
        var button = _client.In(() => HostingMenus.HostButton(mode, new Vector2(0f, -2.8f), null).GetComponent<HostGameButton>()!);
        _client.Step();

        _client.In(button.OnClick);

        var client = _client.Client;
        Assert.Equal(mode, client.GameMode);
        Assert.Equal(returnsTo, client.MainMenuScene);
        if (mode == GameModes.OnlineGame)
        {
            // The matchmaking servers take games on one port, whatever the server record says.
            Assert.Equal((OnlineServerIp, OnlineGamePort), (client.NetworkAddress, client.NetworkPort));
            // An online press only aims the client at the remote address; no server may be created
            // in this process.
            Assert.False(_client.In(() => VornNetServer.InstanceExists));
            return;
        }

        var bound = _client.In(() => VornNetServer.Instance.LocalEndPoint!);
        Assert.Equal(serverAddress, bound.Address.ToString());
        Assert.Equal(("127.0.0.1", bound.Port), (client.NetworkAddress, client.NetworkPort));
    }

    [Fact]
    public void HostPressedWhileAJoinConnectsSwaysTheJoinAndLeavesItConnecting()
    {
        Open(FrontEnd.LocalMenuScene);

        // A server that never answers keeps the join connecting for as long as the test looks.
        using var silent = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // A row carries only an address and takes its port from this setting, so the setting has
        // to name the silent socket before the click.
        LocalGameSettings.Of(_client.World).GamePort = ((IPEndPoint)silent.Client.LocalEndPoint!).Port;
        var row = MakeRow("127.0.0.1");
        _client.In(row.OnClick);
        _client.StepUntil(() => _client.Client.ConnectionState == ConnectionState.Connecting, "the join began connecting");
        var matchMaker = _client.In(() => MatchMaker.Instance);
        Assert.Same(row, matchMaker.Connecter);
        Assert.True(row.ConnectIcon!.IsPlaying);
        // Resting position, kept so that the sway can be seen as a change in x.
        var rowX = row.Transform.LocalPosition.X;

        var host = _client.In(() => _client.World.FindObjectOfType<HostGameButton>()!);
        _client.In(host.OnClick);
        _client.Step(3);

        Assert.NotEqual(rowX, row.Transform.LocalPosition.X);
        Assert.Same(row, matchMaker.Connecter);
        Assert.True(row.ConnectIcon.IsPlaying);
        // The slot was taken, so the host button was turned away before its own connecting icon
        // started.
        Assert.False(host.ConnectIcon!.IsPlaying);
        Assert.Equal(ConnectionState.Connecting, _client.Client.ConnectionState);
    }

    /// <summary>
    /// The slot is treated differently by the two buttons: a host gives it up once its player
    /// exists, while a join still holds it after the client has its id. Only loading a menu again
    /// gives the joiner a free slot.
    /// </summary>
    [Fact]
    public void HostingFreesTheSlotOnceConnectedAndAJoinKeepsItAfterSuccess()
    {
        Open(FrontEnd.LocalMenuScene);
        LocalGameSettings.Of(_client.World).GamePort = 0;
        var matchMaker = _client.In(() => MatchMaker.Instance);
        var host = _client.In(() => _client.World.FindObjectOfType<HostGameButton>()!);
        _client.In(host.OnClick);
        Assert.Same(host, matchMaker.Connecter);
        _client.StepUntil(() => _client.LocalPlayer != null, "the host made its own player");
        Assert.Null(matchMaker.Connecter);
        // The server was started on port 0, so the joiner needs the port it really got.
        var port = _client.In(() => VornNetServer.Instance.LocalEndPoint!.Port);

        using var joiner = new GameClientHost("joiner", "Bo");
        joiner.In(() => joiner.World.Scenes.LoadScene(FrontEnd.LocalMenuScene));
        joiner.Step(2);
        LocalGameSettings.Of(joiner.World).GamePort = port;
        var joinerSlot = joiner.In(() => MatchMaker.Instance);
        var row = joiner.In(() => MakeRowIn("127.0.0.1"));
        joiner.In(row.OnClick);
        // The server lives in the first client's world, so both have to be stepped for the
        // handshake to move.
        GameClientHost.StepAllUntil(() => joiner.Client.ClientId > 0, "the joiner joined", _client, joiner);
        Assert.Same(row, joinerSlot.Connecter);

        // A menu loaded later starts with the slot free. The joiner settles in the game first: a leave within the
        // frames of the join itself races the join's own scene-change send.
        GameClientHost.StepAllUntil(() => joiner.Players.Count == 2, "the joiner's game holds both players", _client, joiner);
        joiner.In(() => joiner.Client.ExitGame());
        joiner.Step(2);
        Assert.Equal(FrontEnd.LocalMenuScene, joiner.World.Scenes.ActiveSceneName);
        // Fetched anew rather than through joinerSlot, which belongs to the menu that was left.
        Assert.Null(joiner.In(() => MatchMaker.Instance).Connecter);
    }

    [Fact]
    public void HostingOnATakenPortLogsTheErrorShowsItsMessageAndFreesTheSlot()
    {
        _log.Expect(LogLevel.Error, "HostGameButton::CoStartGame: Exception:");
        Open(FrontEnd.LocalMenuScene);
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Bound to every interface over UDP, just as a local game's server binds, so the server's
        // own bind to the same port must fail.
        holder.Bind(new IPEndPoint(IPAddress.Any, 0));
        LocalGameSettings.Of(_client.World).GamePort = ((IPEndPoint)holder.LocalEndPoint!).Port;
        var host = _client.In(() => _client.World.FindObjectOfType<HostGameButton>()!);

        _client.In(host.OnClick);
        _client.Step();

        Assert.True(_log.Contains(LogLevel.Error, "HostGameButton::CoStartGame: Exception:"));
        var popup = _client.In(() => DisconnectPopup.Instance);
        Assert.True(popup.IsShown);
        Assert.False(string.IsNullOrWhiteSpace(popup.TextArea!.Text));
        // A stack trace would bring " at " into the text; the player is to see only the message.
        Assert.DoesNotContain(" at ", popup.TextArea.Text, StringComparison.Ordinal);
        var port = ((IPEndPoint)holder.LocalEndPoint!).Port;
        Assert.Equal($"Another program on this device is using the game's port {port}.", popup.TextArea.Text);
        Assert.True(_log.Contains(LogLevel.Error, "Could not start listening as a SocketException occurred"));
        // A failed start must leave the player in the same menu with the slot free, or no later
        // press could connect.
        Assert.Null(_client.In(() => MatchMaker.Instance).Connecter);
        Assert.Equal(FrontEnd.LocalMenuScene, _client.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void ASecondPressOfTheConnectingHostButtonStartsNoSecondAttempt()
    {
        Open(FrontEnd.LocalMenuScene);
        LocalGameSettings.Of(_client.World).GamePort = 0;
        var host = _client.In(() => _client.World.FindObjectOfType<HostGameButton>()!);

        _client.In(host.OnClick);
        // Five frames put the second press after the attempt has begun. A second attempt would
        // show as a NewConnection disconnect in the log or as an extra client on the server.
        _client.Step(5);
        _client.In(host.OnClick);
        _client.StepUntil(() => _client.LocalPlayer != null, "the host made its own player");

        Assert.False(_log.Contains(LogLevel.Info, "Client DC because NewConnection"));
        Assert.Single(_client.In(() => VornNetServer.Instance.Clients));
    }

    [Fact]
    public void ReturnTypedIntoTheNameBoxPressesNoMenuButton()
    {
        Open(FrontEnd.LocalMenuScene);
        LocalGameSettings.Of(_client.World).GamePort = 0;
        InputSources.TakeUp(_client.Host, ActiveInputManager.InputType.Keyboard);
        // The arrow key highlights a button. Without a selection Return would have nothing to
        // press, and the first half of the test would pass for no reason.
        _client.Host.Input.Press(Key.Down);
        _client.Step(2);
        var selected = _client.In(() => ControllerManager.Instance.CurrentSelection);
        Assert.NotNull(selected);
        var nameBox = _client.In(() => NameTextBehaviour.Instance!.NameSource!);
        _client.In(nameBox.GiveFocus);

        _client.Host.Input.Press(Key.Return);
        _client.Step(3);
        Assert.Equal(FrontEnd.LocalMenuScene, _client.World.Scenes.ActiveSceneName);
        Assert.Null(_client.In(() => MatchMaker.Instance).Connecter);

        // Without the focus the same key presses the highlighted button.
        _client.In(nameBox.LoseFocus);
        _client.Host.Input.Press(Key.Return);
        _client.Step(3);
        // Which button is highlighted is left open, so either a scene change or a taken slot
        // counts as a press.
        Assert.True(
            _client.World.Scenes.ActiveSceneName != FrontEnd.LocalMenuScene || _client.In(() => MatchMaker.Instance).Connecter != null,
            "Return pressed " + selected!.Name + " once the box had no focus");
    }

    [Fact]
    public void ThePointerCrossingAMenuButtonMovesTheSelectionButKeepsTheNameBoxTyping()
    {
        Open(FrontEnd.LocalMenuScene);
        var nameBox = _client.In(() => NameTextBehaviour.Instance!.NameSource!);
        var host = _client.In(() => _client.World.FindObjectsOfType<PassiveButton>().First(b => b.GameObject.Name == HostingMenus.HostButtonName));
        _client.In(() =>
        {
            nameBox.GiveFocus();
            nameBox.SetText("Bo");
        });

        // The pointer works in screen coordinates, so the button's world position goes through the
        // main camera first.
        _client.Host.Input.MoveTo(_client.In(() => Engine.Drawing.Camera.Main!.WorldToScreenPoint(new Vector2(host.Transform.Position.X, host.Transform.Position.Y))));
        _client.Step(2);
        Assert.Same(host, _client.In(() => ControllerManager.Instance.CurrentSelection));
        Assert.True(nameBox.HasFocus);

        // Typing shows that the focus is real and not only reported: the letter must land after
        // "Bo" and give "Bob".
        _client.Host.Input.Type("b");
        _client.Step(2);
        Assert.Equal("Bob", nameBox.Text);
    }

    /// <summary>
    /// Codes of four or six characters go on to connect, and lower case is raised first. "AB1D" has
    /// a valid length but holds a digit, so it joins with game id 0. Three, seven or no characters
    /// are refused before any connection starts.
    /// </summary>
    [Theory]
    [InlineData("abcd", "ABCD", true)]
    [InlineData("ABCDEF", "ABCDEF", true)]
    [InlineData("AB1D", "", true)]
    [InlineData("ABC", null, false)]
    [InlineData("ABCDEFG", null, false)]
    [InlineData("", null, false)]
    public void RoomCodesJoinOrAreRefusedLocally(string typed, string? expectedCode, bool joins)
    {
        Open(FrontEnd.OnlineMenuScene);
        GrantOnline();
        ChooseOnlineServer(port: 22023);
        var join = _client.In(() => _client.World.FindObjectOfType<JoinGameButton>()!);
        // Lifted before the text is set, so that the seven-character row reaches the button whole
        // instead of being cut to a valid length.
        join.GameIdText!.CharacterLimit = 0;
        join.GameIdText.SetText(typed);
        join.GameNameText!.Text = "something else";
        var boxX = join.GameIdText.Transform.LocalPosition.X;
        // A marker value: a refused code must leave it untouched, just as the label text above
        // shows whether the hint replaced it.
        _client.Client.GameId = 12345;

        _client.In(join.OnClick);
        _client.Step(2);

        var matchMaker = _client.In(() => MatchMaker.Instance);
        if (joins)
        {
            Assert.Equal(expectedCode == "" ? 0 : GameCode.GameNameToInt(expectedCode!), _client.Client.GameId);
            Assert.Same(join, matchMaker.Connecter);
            Assert.Equal((OnlineServerIp, OnlineGamePort), (_client.Client.NetworkAddress, _client.Client.NetworkPort));
            return;
        }

        Assert.Equal(12345, _client.Client.GameId);
        Assert.Null(matchMaker.Connecter);
        Assert.NotEqual(boxX, join.GameIdText.Transform.LocalPosition.X);
        var hint = _client.In(() => TranslationController.Instance.GetString(StringNames.EnterCode));
        // Only an empty box brings up the "enter code" hint; a code of the wrong length leaves the
        // label alone and just sways the box.
        Assert.Equal(typed.Length == 0 ? hint : "something else", join.GameNameText.Text);
    }

    /// <summary>
    /// The order is the order in which the join button makes its checks. The test compares members
    /// with &gt;, so moving one changes which conditions it sets up.
    /// </summary>
    public enum Refusal
    {
        BlankAddress,
        NoPermission,
        InvalidName,
        LeavePenalty,
        NoServer,
    }

    /// <summary>
    /// For InvalidName the address is filled in and permission granted, while the name is the
    /// prompt, the ban points are 4 and no server is chosen. Three checks would fail, and only the
    /// name's refusal may show. No row picks a server, so that last check fails in all of them.
    /// </summary>
    [Theory]
    [InlineData(Refusal.BlankAddress)]
    [InlineData(Refusal.NoPermission)]
    [InlineData(Refusal.InvalidName)]
    [InlineData(Refusal.LeavePenalty)]
    [InlineData(Refusal.NoServer)]
    public void JoinRefusalsComeInOrderEachAheadOfTheLaterOnes(Refusal first)
    {
        Open(FrontEnd.OnlineMenuScene);
        var join = _client.In(() => _client.World.FindObjectOfType<JoinGameButton>()!);
        var nameBox = _client.In(() => NameTextBehaviour.Instance!);
        join.GameIdText!.SetText("ABCD");

        // Every check from `first` on fails; the ones before it pass.
        if (first > Refusal.BlankAddress)
        {
            join.NetAddress = JoinGameButton.OnlinePlaceholderAddress;
        }
        else
        {
            join.NetAddress = " ";
        }

        if (first > Refusal.NoPermission)
        {
            GrantOnline();
        }

        // The box lets no symbol through, so the invalid name is the prompt in capitals.
        nameBox.NameSource!.SetText(first > Refusal.InvalidName ? "Ann" : "ENTER NAME");
        _client.In(() =>
        {
            // Points above zero count as a running ban only together with a recent game start, so
            // both are set.
            StatsManager.Instance.BanPoints = first > Refusal.LeavePenalty ? 0f : 4f;
            StatsManager.Instance.LastGameStarted = DateTime.UtcNow;
        });
        var nameX = nameBox.NameSource.Transform.LocalPosition.X;

        _client.In(join.OnClick);
        _client.Step(2);

        var popup = _client.In(() => DisconnectPopup.Instance);
        // A blank address and an invalid name give null, meaning that no popup may appear.
        var text = _client.In(() => first switch
        {
            Refusal.NoPermission => TranslationController.Instance.GetString(StringNames.ErrorNotAuthenticated),
            Refusal.LeavePenalty => TranslationController.Instance.GetString(StringNames.ErrorIntentionalLeaving, StatsManager.Instance.BanMinutesLeft),
            Refusal.NoServer => TranslationController.Instance.GetString(StringNames.ErrorGenericOnlineDisconnect),
            _ => null,
        });
        Assert.Equal(text != null, popup.IsShown);
        if (text != null)
        {
            Assert.Equal(text, popup.TextArea!.Text);
        }

        // The name box sways for an invalid name and must stay still for every other refusal,
        // which ties the visible cue to its own check.
        Assert.Equal(first == Refusal.InvalidName, nameX != nameBox.NameSource.Transform.LocalPosition.X);
        Assert.Null(_client.In(() => MatchMaker.Instance).Connecter);
        Assert.False(_client.Client.AmConnected);
    }

    [Fact]
    public void HostingFreePlayClearsAnInvalidStoredNameBeforeTheServerStarts()
    {
        Open(FrontEnd.MainMenuScene);
        LocalGameSettings.Of(_client.World).GamePort = 0;
        _client.In(() => SaveManager.PlayerName = "Who?");
        var button = _client.In(() => HostingMenus.HostButton(GameModes.FreePlay, new Vector2(0f, -2.8f), null).GetComponent<HostGameButton>()!);
        _client.Step();
        string? nameWhenServerStarted = null;
        // The server is created ahead of the press so that its end point can be read in the same
        // call, right after OnClick.
        _client.In(() => InAppServer.Create(_client.World));
        // Keeps the server object through the scene change that starting free play brings.
        _client.In(() => EngineObject.DontDestroyOnLoad(VornNetServer.Instance.GameObject));

        _client.In(() =>
        {
            button.OnClick();
            // Stays null unless the server is already listening, so the non-null assertion proves
            // the start, and the value is the name as it stood at that moment.
            nameWhenServerStarted = VornNetServer.Instance.LocalEndPoint != null ? SaveManager.PlayerName : null;
        });

        Assert.NotNull(nameWhenServerStarted);
        Assert.NotEqual("Who?", nameWhenServerStarted);
        Assert.True(_client.In(() => NameTextBehaviour.IsValidName(SaveManager.PlayerName)));
    }

    // A guest account on the account service's stand-in platform may play online.
    private void GrantOnline() => _client.In(() =>
    {
        _ = EOSManager.Instance;
        SaveManager.AccountLoginStatus = AccountLoginStatus.Guest;
        // Checks the setup here, so that a missing permission does not surface later as a puzzling
        // refusal in the test itself.
        Assert.True(AccountManager.Instance.CanPlayOnline());
    });

    /// <summary>
    /// The two frames after the load let the scene's objects come up before a test looks for them.
    /// </summary>
    private void Open(string scene)
    {
        _client.In(() => _client.World.Scenes.LoadScene(scene));
        _client.Step(2);
    }

    private void ChooseOnlineServer(ushort port) =>
        _client.In(() => ServerManager.Instance.SetRegion(new StaticRegionInfo("Test", StringNames.NoTranslation, OnlineServerIp, [new ServerInfo("Test-1", OnlineServerIp, port)])));

    private JoinGameButton MakeRow(string address) => _client.In(() => MakeRowIn(address));

    /// <summary>
    /// Uses World.Current, so it has to run inside a client's In call. The row comes from the
    /// list's own factory and is given its address by hand, which spares the test from waiting for
    /// discovery.
    /// </summary>
    private static JoinGameButton MakeRowIn(string address)
    {
        var list = World.Current.FindObjectOfType<LanGameList>()!;
        var row = list.CreateRow!(list.Content!);
        row.NetAddress = address;
        return row;
    }
}
