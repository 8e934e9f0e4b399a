/*
 * Runs free play on a headless host and checks what it sets up: dummies, game options, the meeting
 * votes, the port it binds and the statistics it must not save. Most tests call Start, which hosts
 * a map and steps until the tutorial manager is ready, then read or change game state through
 * _host.In. Changes that must affect the set-up, such as a replaced ship blueprint, therefore come
 * before Start. The suspect draw needs no hosted game and runs in a seeded world of its own.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Engine.Testing;
using Quorvane.Core.Storage;
using Quorvane.Frontend.FreePlay;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Tutorial;
using Quorvane.Client;
using Quorvane.Testing.Frontend;
using Quorvane.Net.Discovery;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Game.Tutorial;

/// <summary>Free play hosted headless on this device, on the spaceship unless a test says otherwise.</summary>
public sealed class FreePlayTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly GameClientHost _host = new("freeplay", "Ann");

    public void Dispose()
    {
        // The game is left while its world still exists, so this comes before the host is
        // disposed. Instance may be null, as when a test hosted nothing.
        _host.In(() => QuorvaneClient.Instance?.ExitGame());
        _host.Dispose();
        _log.Dispose();
    }

    private TutorialManager Manager => _host.In(() => TutorialManager.Instance);

    /// <summary>
    /// The saved colour and the map are set before hosting because the set-up reads them. Returning
    /// only once Ready is true lets callers read the dummies straight away; InstanceExists is
    /// tested first so that Instance is not touched too early.
    /// </summary>
    private void Start(byte savedColor = 0, int map = ShipMapLoader.SpaceshipId)
    {
        _host.In(() =>
        {
            SaveManager.BodyColor = savedColor;
            _host.Client.TutorialMapId = map;
            FreePlayStart.Host(_host.World, _host.Client.TutorialMapId);
        });
        _host.StepUntil(() => _host.In(() => TutorialManager.InstanceExists && TutorialManager.Instance.Ready), "free play placed its dummies");
    }

    /// <summary>
    /// Nine dummies share the colours 0 to 9 with the player. Saved colour 0 leaves 1 to 9; saved
    /// colour 2 is passed over, giving 0, 1 and then 3 to 9.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(2, new[] { 0, 1, 3, 4, 5, 6, 7, 8, 9 })]
    public void DummiesTakeTheLowestColoursAroundThePlayersAndAreNamedInOrder(byte saved, int[] colours)
    {
        Start(saved);
        var dummies = Manager.Dummies;
        Assert.Equal(colours, dummies.Select(d => (int)d.Data!.ColorId));
        Assert.Equal(Enumerable.Range(1, 9).Select(i => "Dummy " + i), dummies.Select(d => d.Data!.PlayerName));
        Assert.All(dummies, d => Assert.True(d.IsDummy));
        Assert.All(dummies, d => Assert.Empty(d.Data!.Tasks ?? []));
        _host.In(() =>
        {
            var places = ShipMapLoader.Load(ShipMapLoader.SpaceshipId).DummyLocations;
            // The true position includes the collider's offset, so the offset is taken off before
            // comparing with the map's places. The comparison is ordered: the first dummy stands
            // on the first place.
            Assert.Equal(places.Select(ShipBuilder.ToVector), dummies.Select(d => d.GetTruePosition() - d.ColliderOffset));
        });
    }

    [Fact]
    public void FreePlayHostsOnAFreeLoopbackPortWhileTheGamePortIsTaken()
    {
        // Binding to port 0 makes the system pick a free UDP port, and the open socket keeps it
        // taken until the test ends. The real number is known only after the bind.
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        holder.Bind(new IPEndPoint(IPAddress.Any, 0));
        var taken = ((IPEndPoint)holder.LocalEndPoint!).Port;
        _host.In(() =>
        {
            // The configured port is the one already held, so hosting succeeds only if free play
            // picks another. This goes through the popover's PlayMap instead of Start to cover the
            // path from the menu.
            LocalGameSettings.Of(_host.World).GamePort = taken;
            var popover = FreeplayPopoverBuilder.Build(_host.Client.ShipBlueprints.Count, null);
            popover.PlayMap(ShipMapLoader.SpaceshipId);
        });
        _host.StepUntil(() => _host.In(() => TutorialManager.InstanceExists && TutorialManager.Instance.Ready), "free play placed its dummies");

        var bound = _host.In(() => VornNetServer.Instance.LocalEndPoint!);
        Assert.Equal(IPAddress.Loopback, bound.Address);
        Assert.NotEqual(taken, bound.Port);
        // A practice game must not be announced to, or looked for on, the local network.
        Assert.Equal(DiscoveryState.Off, _host.Client.DiscoverState);
    }

    [Fact]
    public void PracticeStartsPastTheButtonLockWithNoImpostorNoDiscussionAndNineMeetings()
    {
        Start();
        _host.In(() =>
        {
            Assert.True(_host.Ship!.Timer >= TutorialManager.StartTimer);
            var options = PlayerControl.GameOptions;
            Assert.Equal((0, 0, 9), (options.DiscussionTime, options.NumImpostors, options.NumEmergencyMeetings));
            Assert.DoesNotContain(_host.Records!.AllPlayers, p => p.IsImpostor);
            // The local player has tasks to practise, unlike the dummies, whose task lists are
            // empty.
            Assert.NotEmpty(PlayerControl.LocalPlayer!.Data!.Tasks ?? []);
            Assert.Equal(QuorvaneClient.TutorialSceneName, _host.World.Scenes.ActiveSceneName);
        });
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("SyncSettings", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLaptopStandsOnlyInFreePlay()
    {
        Start();
        Assert.Contains(_host.In(() => _host.World.FindObjectsOfType<SystemConsole>()), c => c.Kind == SystemConsoleKind.FreeplayLaptop);
    }

    [Fact]
    public void EachLivingDummyVotesOnceBetweenThreeAndEightSecondsIntoAMeeting()
    {
        Start();
        var dummies = Manager.Dummies;
        _host.In(() =>
        {
            // Dummy 0 dies before the meeting is called, so it serves as the one that must not
            // vote. A null body makes the report an emergency meeting.
            dummies[0].Data!.IsDead = true;
            PlayerControl.LocalPlayer!.CmdReportDeadBody(null);
        });
        _host.StepUntil(() => _host.In(() => MeetingHud.Instance != null), "the meeting opened");
        DummyBehaviour Voter(PlayerControl dummy) => dummy.GetComponent<DummyBehaviour>()!;
        int[] Cast() => [.. dummies.Select(d => Voter(d).VotesCast)];

        // The two runs bracket the voting window: at 2.9 seconds nobody has voted, and at 2.9 +
        // 5.2 = 8.1 seconds every living dummy has.
        _host.Host.RunFor(TimeSpan.FromSeconds(2.9));
        Assert.All(Cast(), c => Assert.Equal(0, c));
        _host.Host.RunFor(TimeSpan.FromSeconds(5.2));
        Assert.Equal([0, .. Enumerable.Repeat(1, dummies.Count - 1)], Cast());
        // SkipVote is added to the living ids because a dummy may also skip; a vote for the dead
        // dummy would fail the check below.
        var living = _host.In(() => _host.Records!.AllPlayers.Where(p => !p.IsDead).Select(p => p.PlayerId).Append(DummyBehaviour.SkipVote).ToList());
        var areas = _host.In(() => MeetingHud.Instance!.PlayerStates.Where(a => dummies.Skip(1).Any(d => d.PlayerId == a.TargetPlayerId)).ToList());
        Assert.Equal(dummies.Count - 1, areas.Count);
        Assert.All(areas, a => Assert.True(a.DidVote));
        Assert.All(areas, a => Assert.Contains(a.VotedFor, living));
        // Five more seconds, to about 13.1, would expose a dummy that draws a new delay and votes
        // again.
        _host.Host.RunFor(TimeSpan.FromSeconds(5));
        Assert.Equal([0, .. Enumerable.Repeat(1, dummies.Count - 1)], Cast());
    }

    [Fact]
    public void TheCustomisationLaptopRefusesWhileAMeetingIsUp()
    {
        Start();
        var local = _host.LocalPlayer!;
        // The laptop is created at the player's own position, so distance cannot be what makes it
        // refuse. The first check proves it usable there before the meeting starts.
        var laptop = _host.In(() => Quorvane.Frontend.Customisation.OptionsConsole.Create(local.GetTruePosition()));
        bool Usable() => _host.In(() =>
        {
            laptop.CanUse(local.Data!, out var canUse, out _);
            return canUse;
        });

        Assert.True(Usable());
        _host.In(() => local.CmdReportDeadBody(null));
        _host.StepUntil(() => _host.In(() => MeetingHud.Instance != null), "the meeting opened");
        _host.Step(2);

        // The meeting gathers the players: the laptop follows, so only the meeting can refuse.
        _host.In(() => laptop.Transform.Position = new System.Numerics.Vector3(local.GetTruePosition(), 0f));
        Assert.False(Usable());
    }

    /// <summary>
    /// In the first row only player 1 is dead, so draws may give 0, 2 or a skip. In the second
    /// everyone is dead and only a skip is left.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, true, false }, 3)]
    [InlineData(new[] { true, true, true }, 0)]
    public void ADummysDrawSkipsTheDeadAndFallsBackToASkip(bool[] dead, int seed)
    {
        using var world = new Quorvane.Testing.SeededWorld(seed);
        var records = Enumerable.Range(0, dead.Length).Select(i => new Quorvane.Game.Records.GameData.PlayerInfo((byte)i) { IsDead = dead[i] }).ToList();
        // The suspect is drawn at random, so one draw could miss a dead player by luck; fifty make
        // that unlikely.
        for (var draw = 0; draw < 50; draw++)
        {
            var suspect = DummyBehaviour.DrawSuspect(records);
            // Each record's id equals its index, which lets the suspect index the list. The skip
            // test comes first because SkipVote is not a valid index here.
            Assert.True(suspect == DummyBehaviour.SkipVote || !records[suspect].IsDead, $"a dead suspect {suspect}");
            if (dead.All(d => d))
            {
                Assert.Equal(DummyBehaviour.SkipVote, suspect);
            }
        }
    }

    [Fact]
    public void AMapWithoutDummyPlacesIsPlayedAlone()
    {
        _host.In(() =>
        {
            var blueprint = _host.Client.ShipBlueprints[ShipMapLoader.SpaceshipId];
            // The blueprint is swapped before Start so that hosting spawns this one. Its factory
            // builds the normal ship and only clears the dummy places, and it keeps the same id so
            // the map is still found under it.
            _host.Client.ShipBlueprints[ShipMapLoader.SpaceshipId] = new Template(
                "Bare",
                () =>
                {
                    var ship = ShipBuilder.Build(ShipMapLoader.SpaceshipId, GameClientHost.FirstShipSpawnId);
                    ship.GetComponent<ShipStatus>()!.DummyLocations.Clear();
                    return ship;
                },
                id: blueprint.Id);
        });
        Start();
        Assert.Empty(Manager.Dummies);
        // With no dummies, the local player's record is the only one.
        Assert.Equal(1, _host.In(() => _host.Records!.PlayerCount));
    }

    [Fact]
    public void FreePlayLeavesTheStatisticsFileAsItWasAndTheCountersAreReadAgainAfterwards()
    {
        // A count of 4 is saved first, so there is a real file to compare and a known value to
        // find again after leaving.
        var path = _host.In(() =>
        {
            StatsManager.Instance.TasksCompleted = 4;
            StatsManager.Instance.SaveStats();
            return Path.Combine(_host.World.Platform.DataFolder, StatsManager.FileName);
        });
        var before = File.ReadAllBytes(path);
        Start();
        _host.In(() =>
        {
            Assert.IsType<TutorialStatsManager>(StatsManager.Instance);
            Assert.Equal(0u, StatsManager.Instance.TasksCompleted);
            // These values differ from the saved 4, so a practice save that reached the file would
            // change its bytes.
            StatsManager.Instance.TasksCompleted = 50;
            StatsManager.Instance.GamesStarted = 3;
            StatsManager.Instance.SaveStats();
            QuorvaneClient.Instance!.ExitGame();
        });
        // Leaving takes several frames, and the ordinary statistics manager is checked only once
        // the main menu is active.
        _host.StepUntil(() => _host.In(() => _host.World.Scenes.ActiveSceneName == "MainMenu"), "leaving returned to the main menu");
        Assert.Equal(before, File.ReadAllBytes(path));
        _host.In(() =>
        {
            Assert.False(TutorialManager.InstanceExists);
            Assert.IsNotType<TutorialStatsManager>(StatsManager.Instance);
            Assert.Equal(4u, StatsManager.Instance.TasksCompleted);
        });
    }
}
