/*
 * Checks the client's side of the protocol: the bytes of its hello, its handlers, and the state it
 * builds when players join, leave or take over as host. Apps are made through Client, which also
 * records them for disposal, and talk to one FakeMatchmaker per test. Code that needs an app's own
 * state runs inside that app's In, and messages take effect as the test steps the apps, so a test
 * steps until a condition holds before it asserts. HostAndHeldJoiner and ReleaseHeld split a join
 * in two, to look at the host between hearing of a client and giving it a player. JoinedPair gives
 * the finished join instead.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Pellux;
using Pellux.Testing;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Movement;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Game.Seams;
using Quorvane.Net.Discovery;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Client;

public sealed class QuorvaneClientTests : IDisposable
{
    /// <summary>
    /// Expect only permits a warning or error; it does not demand one. A test that needs the line
    /// to appear asks for it with AssertLogged or Contains.
    /// </summary>
    private readonly LogCapture _log;
    private readonly FakeMatchmaker _server = new();
    private readonly List<GameClientHost> _clients = [];

    public QuorvaneClientTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        // Player positions stream unreliably from the moment a player exists, so a joiner may hear of one
        // before it is told of the player, and keeps the state until then.
        _log = new LogCapture(output).Expect(LogLevel.Warning, "Stored data for ");
    }

    /// <summary>
    /// The apps go before the server they are connected to, and the log goes last so that it still
    /// captures while the others shut down.
    /// </summary>
    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        _server.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The layout is a four-byte version, a length byte with the name in UTF-8, four bytes of
    /// nonce, four of language and one of chat mode. Integers are little-endian, so the nonce
    /// 0xA1B2C3D4 is written D4C3B2A1. The length counts bytes, not characters: "Zoë" has three
    /// letters but is written with length 04, because ë takes two bytes.
    /// </summary>
    [Theory]
    [InlineData("Ann", 0u, 0u, 1, "54230303 03416E6E 00000000 00000000 01")]
    [InlineData("Ann", 0xA1B2C3D4u, 2u, 2, "54230303 03416E6E D4C3B2A1 02000000 02")]
    [InlineData("Zoë", 1u, 0u, 1, "54230303 045A6FC3AB 01000000 00000000 01")]
    public void TheHelloHasItsExactBytes(string name, uint nonce, uint language, byte chatMode, string hex) =>
        Assert.Equal(Convert.FromHexString(hex.Replace(" ", "")), QuorvaneClient.BuildConnectionData(Constants.GetBroadcastVersion(), name, nonce, language, chatMode));

    [Fact]
    public void ANameOf128BytesTakesATwoByteLength()
    {
        // The length is written seven bits at a time, low bits first, with the high bit set while
        // more follows: 128 becomes 0x80 0x01. The name then takes 2 + 128 = 130 bytes, and the
        // fixed fields 4 + 4 + 4 + 1 = 13.
        var hello = QuorvaneClient.BuildConnectionData(1, new string('a', 128), 0, 0, 1);
        Assert.Equal([0x80, 0x01], hello[4..6]);
        Assert.Equal(13 + 130, hello.Length);
    }

    [Fact]
    public void TheHelloOfAnnIsBuiltFromThePreferences()
    {
        var ann = Client("ann");
        // The preferences are set in the same In call that builds the hello, so both use ann's
        // app. No nonce has been fetched here, which is why its four bytes are expected to be
        // zero.
        var hello = ann.In(() =>
        {
            SaveManager.LastLanguage = 0;
            SaveManager.ChatModeType = 1;
            return ann.Client.GetConnectionData();
        });

        Assert.Equal(Convert.FromHexString("54230303 03416E6E 00000000 00000000 01".Replace(" ", "")), hello);
    }

    [Fact]
    public void TheHelloCarriesTheJoinNonceOnceAtItsOffset()
    {
        // The server is given a nonce with four different bytes, so a wrong byte order or a wrong
        // offset in the hello would show.
        using var dtls = new DtlsTestServer(new DtlsTestServerOptions { Nonce = 0xA1B2C3D4 });
        var ann = Client("ann");
        var auth = ann.In(() => AuthManager.Instance);
        auth.Settings = new OnlineServerSettings { PinnedCertificatePem = TestCertificates.ToPem(TestCertificates.Pinned) };
        auth.Logger = new CapturingLogger();
        auth.ProductUserId = () => "abc";
        // The coroutine advances as ann is stepped, so starting it is not enough. The connection
        // has to be finished before the wait for the nonce starts below.
        var routine = ann.In(() => auth.StartCoroutine(auth.CoConnect("127.0.0.1", (ushort)dtls.EndPoint.Port)));
        ann.StepUntil(() => routine.IsDone, "the exchange connected");
        var wait = ann.In(() => auth.StartCoroutine(auth.CoWaitForNonce(5)));
        ann.StepUntil(() => wait.IsDone, "the nonce arrived");

        // Building a hello uses the nonce up: the first call carries it and the second writes
        // zeros. An extra call to GetConnectionData before this one would take the nonce and break
        // the test.
        var first = ann.In(ann.Client.GetConnectionData);
        var second = ann.In(ann.Client.GetConnectionData);

        // The nonce starts at byte 8 for this name: four bytes of version, one of length and three
        // for "Ann".
        Assert.Equal([0xD4, 0xC3, 0xB2, 0xA1], first[8..12]);
        Assert.Equal([0, 0, 0, 0], second[8..12]);
    }

    /// <summary>
    /// Only the last row holds the sounds back: a client exists, the game is local and there is no
    /// headset. The other rows each change one of those three conditions, so each condition is
    /// shown to matter by itself.
    /// </summary>
    public static TheoryData<bool, GameModes, bool, bool> SfxCases => new()
    {
        { false, GameModes.LocalGame, false, true },
        { true, GameModes.OnlineGame, false, true },
        { true, GameModes.FreePlay, false, true },
        { true, GameModes.LocalGame, true, true },
        { true, GameModes.LocalGame, false, false },
    };

    [Theory]
    [MemberData(nameof(SfxCases))]
    public void EffectSoundsAreHeldBackInALocalGameWithoutAHeadset(bool withClient, GameModes mode, bool headset, bool expected)
    {
        using var host = new Engine.Hosting.HeadlessHost("sfx");
        using (host.Enter())
        {
            host.World.Platform.HeadsetConnected = headset;
            // Without a client the row's mode is not used at all, and the sounds are expected to
            // play.
            if (withClient)
            {
                new GameObject("Client").AddComponent<QuorvaneClient>().GameMode = mode;
            }

            Assert.Equal(expected, Constants.ShouldPlaySfx());
        }
    }

    [Fact]
    public void ALocalGameOnTheDesktopPlaysItsEffectSounds()
    {
        // Same client and mode as the row above that stays silent, but on a desktop platform. The
        // test sets no headset, so the platform is what is expected to let the sounds play.
        using var host = new Engine.Hosting.HeadlessHost("desktop-sfx", PlatformInfo.Temporary().ForDesktop());
        using (host.Enter())
        {
            new GameObject("Client").AddComponent<QuorvaneClient>().GameMode = GameModes.LocalGame;
            host.Step();

            Assert.True(Constants.ShouldPlaySfx());
        }
    }

    [Fact]
    public void AGameListHandlerThatFailsIsLoggedAndKeptAndTheNextStillRuns()
    {
        _log.Expect(LogLevel.Error, "QuorvaneClient::OnGetGameList: Exception:");
        var ann = Client("ann");
        var seen = new List<int>();
        // The failing handler is put first in the list, so the second can see the games only if
        // the loop goes on after the exception. The two default listings passed below give the
        // expected count of 2.
        var failing = new ListHandler(_ => throw new InvalidOperationException("bad"));
        ann.Client.GameListHandlers.AddRange([failing, new ListHandler(seen.Add)]);

        ann.In(() => ann.Client.OnGetGameList(new VornNetClient.TotalGameData(), [default, default]));

        Assert.Equal([2], seen);
        Assert.Contains(failing, ann.Client.GameListHandlers);
        _log.AssertLogged(LogLevel.Error, "QuorvaneClient::OnGetGameList: Exception:");
    }

    [Fact]
    public void TheJoinerGetsItsPlayerOnlyAfterItsSceneChangeAndAfterEveryExistingObject()
    {
        var (host, joiner) = HostAndHeldJoiner();

        // The host knows the client but has not received its scene change, which is being held.
        // The ten steps that follow give a player made too early the time to appear before the
        // counts are checked.
        host.StepUntil(() => host.Client.GetClient(2) != null, "the host heard of the joiner");
        host.Step(10);
        joiner.Step(10);
        Assert.Single(host.Players);
        Assert.Equal(1, host.Records!.PlayerCount);
        Assert.Empty(joiner.Client.AllObjects);

        ReleaseHeld();
        GameClientHost.StepAllUntil(() => host.Players.Count == 2, "the host made the joiner's player", host, joiner);
        GameClientHost.StepAllUntil(() => joiner.LocalPlayer != null && joiner.Records?.PlayerCount == 2, "the joiner has its player and both records", host, joiner);

        // The records object's two parts (player list, vote-kick record), then each player's three networked parts
        // in spawn order: player, movement, position sync.
        var objects = joiner.Client.AllObjects;
        // Two parts of the records object and three for each of two players make 2 + 2 × 3 = 8.
        // The checks below go by index, so they also fix the order in which the objects reached
        // the joiner.
        Assert.Equal(8, objects.Count);
        Assert.IsType<GameData>(objects[0]);
        Assert.IsType<VoteBanSystem>(objects[1]);
        Assert.Same(objects[0].GameObject, objects[1].GameObject);
        Assert.Same(objects[1], joiner.In(() => VoteBanSystem.Instance));
        // The host is client 1 with player id 0, and the joiner below is client 2 with player id
        // 1. Client ids and player ids are separate numbers and must not be swapped.
        Assert.Equal((1, 0), Owned(objects[2]));
        Assert.IsType<PlayerPhysics>(objects[3]);
        Assert.IsType<CustomNetworkTransform>(objects[4]);
        Assert.Equal((2, 1), Owned(objects[5]));
        Assert.Same(joiner.LocalPlayer, objects[5]);
        Assert.Same(joiner.LocalPlayer, joiner.Client.GetClient(2)!.Character);
        // Comparing the serialized options covers every field the newest format writes, with no
        // list of fields to maintain here. Each side is read inside its own app.
        Assert.Equal(host.In(() => PlayerControl.GameOptions.ToBytes(GameOptionsData.NewestVersion)), joiner.In(() => PlayerControl.GameOptions.ToBytes(GameOptionsData.NewestVersion)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhenTheHostLeavesTheJoinerTakesOverRecoversTheRecordsAndRemovesWhatTheHostOwned(bool recordsLost)
    {
        _log.Expect(LogLevel.Warning, "A player without a character disconnected: 1: True");
        _log.Expect(LogLevel.Warning, "Trying to recover from no game data");
        var (host, joiner) = JoinedPair();
        // The joiner loses its copy of the records while the host is still present, and a step
        // lets the destruction take effect. On taking over it then has nothing to inherit and must
        // build new records.
        if (recordsLost)
        {
            joiner.In(() => EngineObject.Destroy(joiner.Records!.GameObject));
            joiner.Step();
        }

        // Read before ExitGame, because the removal message below still has to name the game after
        // the host has left it.
        var gameId = host.Client.GameId;
        host.In(() => host.Client.ExitGame());
        host.Step();
        // The test itself tells the joiner about the departure. The fields are the game, the
        // client that left (1), the client that is now host (2) and the reason; this order must
        // match what the client reads.
        _server.SendMessage(_server.PeerWithId(2), Tags.RemovePlayer, true, w =>
        {
            w.Write(gameId);
            w.Write(1);
            w.Write(2);
            w.Write((byte)DisconnectReasons.ExitGame);
        });
        joiner.StepUntil(() => joiner.Client.AmHost && joiner.Players.Count == 1, "the joiner became host and the host's player went");
        joiner.Step();

        _log.AssertLogged(LogLevel.Info, "Became Host");
        // The warning is permitted in both rows, so this line decides whether it belongs: it must
        // appear when the records were lost and must be absent when they survived.
        Assert.Equal(recordsLost, _log.Contains(LogLevel.Warning, "Trying to recover from no game data"));
        var records = joiner.Records!;
        Assert.NotEqual(0u, records.NetId);
        Assert.Equal(VornNetClient.HostInherit, records.OwnerId);
        // Surviving records keep the joiner's entry, player id 1, and lose the host's. Rebuilt
        // records start with no entries, even though the joiner's player still exists.
        Assert.Equal(recordsLost ? [] : [1], records.AllPlayers.Select(p => (int)p.PlayerId));
        var local = joiner.LocalPlayer!;
        var votes = records.GetComponent<VoteBanSystem>()!;
        Assert.Equal(records.NetId + 1, votes.NetId);
        Assert.Equal(VornNetClient.HostInherit, votes.OwnerId);
        // Compared as sets because order is of no interest here. Destroyed objects are filtered
        // out first, so what must remain is the two record parts and the joiner's own three, with
        // nothing left from the host.
        Assert.Equal(new HashSet<VornNetObject> { records, votes, local, local.MyPhysics!, local.NetTransform! }, joiner.Client.AllObjects.Where(EngineObject.Exists).ToHashSet());
    }

    [Fact]
    public void ARoomWithEveryIdTakenRejectsTheNewcomerLateAsFull()
    {
        // The fillers' records may reach the joiner in a batch before the records object itself does.
        _log.Expect(LogLevel.Warning, "Stored data for");
        var (host, joiner) = HostAndHeldJoiner();
        host.StepUntil(() => host.Client.GetClient(2) != null, "the host heard of the joiner");
        host.In(() =>
        {
            // The host's player already holds id 0, so ids 1 to MaxPlayerId take all the rest.
            // This is done while the joiner's scene change is held; otherwise the joiner would get
            // an id before the room is full.
            for (var id = 1; id <= GameData.MaxPlayerId; id++)
            {
                var filler = new GameObject("Filler").AddComponent<PlayerControl>();
                filler.PlayerId = (byte)id;
                host.Records!.AddPlayer(filler);
            }
        });

        ReleaseHeld();
        GameClientHost.StepAllUntil(() => _server.ReceivedWithTag(Tags.RemovePlayer).Count > 0, "the host sent a late rejection", host, joiner);

        var rejection = MessageReader.Get(_server.ReceivedWithTag(Tags.RemovePlayer)[0].Payload);
        // A tuple is evaluated from left to right, so the reads follow the order of the payload:
        // game id, packed client id, reason. Reordering them would read the wrong bytes.
        Assert.Equal((host.Client.GameId, 2, (byte)DisconnectReasons.GameFull), (rejection.ReadInt32(), rejection.ReadPackedInt32(), rejection.ReadByte()));
        _log.AssertLogged(LogLevel.Info, "Overfilled room.");
        // The client is still listed on the host at this point; what it must not have is a
        // character.
        Assert.Null(host.Client.GetClient(2)!.Character);
        Assert.Equal(GameData.MaxPlayerId + 1, host.Players.Count);
    }

    [Fact]
    public void ALeavingPlayerIsToldToEveryLiveHandlerAndFailingOrGoneOnesAreDropped()
    {
        _log.Expect(LogLevel.Error, "QuorvaneClient::OnPlayerLeft: Exception: 1");
        var (host, joiner) = JoinedPair();
        var told = new List<string>();
        var failing = new LeaveHandler(told, "failing", fail: true);
        var gone = host.In(() => new GameObject("Gone").AddComponent<LeaveComponent>());
        var kept = new LeaveHandler(told, "kept", fail: false);
        host.In(() =>
        {
            // Handlers are called from the end of the list to its start, so this order gives
            // "failing" before "kept". The destroyed component stands between them, which shows
            // that dropping it does not make the walk skip a neighbour.
            host.Client.DisconnectHandlers.AddRange([kept, gone, failing]);
            EngineObject.Destroy(gone.GameObject);
        });
        // Kept from before the removal, since afterwards the client's entry can no longer be
        // relied on to lead to the player.
        var joinerPlayer = host.Client.GetClient(2)!.Character;

        _server.SendMessage(_server.PeerWithId(1), Tags.RemovePlayer, true, w =>
        {
            w.Write(host.Client.GameId);
            w.Write(2);
            w.Write(1);
            w.Write((byte)DisconnectReasons.ExitGame);
        });
        host.StepUntil(() => host.Players.Count == 1, "the host removed the joiner's player");

        Assert.Equal(["failing", "kept"], told);
        // The records object was in the list before the test added its handlers. It stays, as does
        // the handler that did not fail.
        Assert.Equal([host.Records!, kept], host.Client.DisconnectHandlers);
        Assert.False(EngineObject.Exists(joinerPlayer));
        Assert.Equal([0], host.Records!.AllPlayers.Select(p => (int)p.PlayerId));
    }

    [Fact]
    public void TheLocalGameAdvertChangesWithThePlayerCountAndStopsAfterStartGame()
    {
        // On a loaded machine the records' data can reach the joiner before their spawn; it is retried.
        _log.Expect(LogLevel.Warning, "Stored data for");
        // Port 0 lets the system pick a free port, and the broadcaster is then pointed at that
        // port on loopback. Both settings are made before hosting, so the first advert already
        // comes here.
        using var listener = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var host = Client("host");
        var discovery = host.In(() =>
        {
            // Kept across the load of the game scene, as the scene itself would hold it.
            var holder = new GameObject("Discovery");
            EngineObject.DontDestroyOnLoad(holder);
            return holder.AddComponent<VornDiscover>();
        });
        discovery.BroadcastAddress = IPAddress.Loopback;
        discovery.Port = ((IPEndPoint)listener.Client.LocalEndPoint!).Port;
        host.HostGame(_server);
        Assert.Equal("Ann~Open~1~", Advert(listener, host));

        var joiner = Client("joiner", "Bo");
        joiner.JoinGame(_server, host.Client.GameId);
        GameClientHost.StepAllUntil(() => host.Players.Count == 2, "the host made the joiner's player", host, joiner);
        string text;
        // Adverts sent before the count changed can still be waiting in the socket, so those with
        // the old text are read and passed over. The first different text ends the loop and must
        // be exactly the one for two players.
        do
        {
            text = Advert(listener, host, joiner);
        }
        while (text == "Ann~Open~1~");
        Assert.Equal("Ann~Open~2~", text);

        host.In(host.Client.StartGame);
        host.Step(2);
        Assert.Equal(DiscoveryState.Off, host.Client.DiscoverState);
        Assert.False(discovery.IsAdvertising);
    }

    [Fact]
    public void AJoinersSceneChangeToFreePlayMakesTheHostBuildNothing()
    {
        _log.Expect(LogLevel.Warning, "to free play, which only the host enters");
        var host = Client("host", "Ann");
        host.HostGame(_server);
        var joiner = Client("joiner", "Bo");
        joiner.JoinGame(_server, host.Client.GameId);
        GameClientHost.StepAllUntil(() => host.Players.Count == 2, "the host made the joiner's player", host, joiner);
        var records = host.Records;

        // Hands the host a scene change in the joiner's name that asks for the tutorial scene. The
        // host must refuse it by the scene's name, since the client named is a real member of the
        // game.
        host.Deliver(w =>
        {
            w.StartMessage(VornNetClient.SceneChangeFlag);
            w.WritePacked(joiner.Client.ClientId);
            w.Write(QuorvaneClient.TutorialSceneName);
            w.EndMessage();
        });
        host.Step(5);

        _log.AssertLogged(LogLevel.Warning, $"dropped a scene change of client {joiner.Client.ClientId} to free play");
        Assert.Null(host.Ship);
        // The same object, not merely an equal one: entering free play would have shown up as new
        // records, a ship or more players.
        Assert.Same(records, host.Records);
        Assert.Equal(2, host.Players.Count);
    }

    /// <summary>
    /// The cast throws if the object is not a player, so using this in an assertion checks the type
    /// as well.
    /// </summary>
    private static (int Owner, int PlayerId) Owned(VornNetObject obj) => (obj.OwnerId, ((PlayerControl)obj).PlayerId);

    // Steps the clients until an advert has arrived, then reads it.
    private static string Advert(UdpClient listener, params GameClientHost[] clients)
    {
        GameClientHost.StepAllUntil(() => listener.Available > 0, "an advert arrived", clients);
        IPEndPoint? from = null;
        var datagram = listener.Receive(ref from);
        // Two fixed bytes come before the text. They are checked here and then left out of the
        // decoded string.
        Assert.Equal([4, 2], datagram[..2]);
        return Encoding.UTF8.GetString(datagram, 2, datagram.Length - 2);
    }

    private GameClientHost Client(string name, string playerName = "Ann")
    {
        var client = new GameClientHost(name, playerName);
        _clients.Add(client);
        return client;
    }

    /// <summary>
    /// The intercept fills this list and ReleaseHeld empties it, both under a lock on the list
    /// itself.
    /// </summary>
    private readonly List<byte[]> _held = [];

    // Holds back the joiner's game data (its scene change among it) until the test releases it.
    private (GameClientHost Host, GameClientHost Joiner) HostAndHeldJoiner()
    {
        var host = Client("host");
        host.HostGame(_server);
        // Set before the joiner is created, so none of its game data can slip through. Returning
        // true keeps a message from going on and false lets it pass; the join itself uses other
        // tags and therefore still completes.
        _server.Intercept = (peer, message) =>
        {
            if (peer.ClientId != 2 || message.Tag != Tags.GameData)
            {
                return false;
            }

            lock (_held)
            {
                _held.Add(message.Payload);
            }

            return true;
        };
        var joiner = Client("joiner", "Bo");
        joiner.JoinGame(_server, host.Client.GameId);
        return (host, joiner);
    }

    private void ReleaseHeld()
    {
        // The intercept is removed first so that later messages flow normally. The held payloads
        // then go to the host, client 1, in the order they came.
        _server.Intercept = null;
        lock (_held)
        {
            foreach (var payload in _held)
            {
                _server.SendMessage(_server.PeerWithId(1), Tags.GameData, true, w => w.Write(payload));
            }

            _held.Clear();
        }
    }

    /// <summary>
    /// Waits for both sides, because the host has the second player before the joiner has received
    /// everything. Returning after the first wait would let a test act on a joiner without its
    /// player or with incomplete records.
    /// </summary>
    private (GameClientHost Host, GameClientHost Joiner) JoinedPair()
    {
        var host = Client("host");
        host.HostGame(_server);
        var joiner = Client("joiner", "Bo");
        joiner.JoinGame(_server, host.Client.GameId);
        GameClientHost.StepAllUntil(() => host.Players.Count == 2, "the host made the joiner's player", host, joiner);
        GameClientHost.StepAllUntil(() => joiner.LocalPlayer != null && joiner.Records?.PlayerCount == 2, "the joiner has its player and both records", host, joiner);
        return (host, joiner);
    }

    private sealed class ListHandler(Action<int> seen) : IGameListHandler
    {
        public void HandleList(VornNetClient.TotalGameData totals, List<GameListing> games) => seen(games.Count);
    }

    private sealed class LeaveHandler(List<string> told, string name, bool fail) : IDisconnectHandler
    {
        public void HandleDisconnect(PlayerControl player, DisconnectReasons reason)
        {
            // The name is recorded before the exception, so the list shows that a failing handler
            // was called too.
            told.Add(name);
            if (fail)
            {
                throw new InvalidOperationException("handler failed");
            }
        }

        /// <summary>
        /// Writes a different text, so a call to this overload in place of the one with a player
        /// would break the expected list.
        /// </summary>
        public void HandleDisconnect() => told.Add(name + " without a player");
    }
}
