/*
 * Drives QuorvaneClient.OnGameEnd on a single client without a server, and checks what it leaves
 * behind: the winners, reason and ad flag in TempData, the settled ban points, the closed task
 * screen and the fade into the end scene. FourPlayers first loads the online scene and builds four
 * records by hand; the tests then call OnGameEnd directly inside the client. Small nested classes
 * stand in for screens and analytics, to count calls or to throw. Two tests need no match: they
 * read TempData's initial contents and its mapping from reason to winning side.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Achievements;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Analytics;
using Quorvane.Screens.Tasks;
using Quorvane.Game.Players;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Game.Seams;
using Quorvane.Services.Analytics;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Client;

public sealed class QuorvaneClientMatchEndTests : IDisposable
{
    private readonly LogCapture _log;
    private readonly GameClientHost _client = new("lone", "Ann");

    public QuorvaneClientMatchEndTests(ITestOutputHelper output)
    {
        // Nothing is expected here, so a test that provokes a warning or error has to announce it
        // itself before the call that logs it.
        _log = new LogCapture(output);
    }

    public void Dispose()
    {
        _client.Dispose();
        _log.Dispose();
    }

    // Records in order: 0 crew (you), 1 impostor, 2 crew dead, 3 impostor disconnected.
    [Theory]
    [InlineData(GameOverReason.HumansByVote, "0 2")]
    [InlineData(GameOverReason.HumansByTask, "0 2")]
    [InlineData(GameOverReason.ImpostorByVote, "1 3")]
    [InlineData(GameOverReason.ImpostorByKill, "1 3")]
    [InlineData(GameOverReason.ImpostorBySabotage, "1 3")]
    [InlineData(GameOverReason.ImpostorDisconnect, "0 1 2 3")]
    [InlineData(GameOverReason.HumansDisconnect, "0 1 2 3")]
    public void TheWinnersAreTheWinningSideOrEveryoneAfterADisconnect(GameOverReason reason, string winnerIds)
    {
        FourPlayers();
        var winners = _client.In(() =>
        {
            _client.Client.OnGameEnd(reason, showAd: true);
            return TempData.Winners;
        });

        // Names are "p" plus the record id, so dropping the first character turns "p0" and "p2"
        // into "0 2". The comparison also fixes the order, which follows the records.
        Assert.Equal(winnerIds, string.Join(' ', winners.Select(w => w.Name[1..])));
        Assert.All(winners, w =>
        {
            // The id is read back from the name and the expected values are rebuilt with the
            // formulas of FourPlayers: id 2 must have colour 12, hat 22, skin 32 and pet 42. Each
            // field has its own base, so two swapped fields would be noticed.
            var id = w.Name[1] - '0';
            Assert.Equal(id is 1 or 3, w.IsImpostor);
            // Record 3 is marked disconnected but not dead, yet its winner entry must say dead: a
            // player who left is shown like a dead one.
            Assert.Equal(id is 2 or 3, w.IsDead);
            Assert.Equal(id == 0, w.IsYou);
            Assert.Equal(10 + id, w.ColorId);
            Assert.Equal((uint)(20 + id), w.HatId);
            Assert.Equal((uint)(30 + id), w.SkinId);
            Assert.Equal((uint)(40 + id), w.PetId);
        });
        Assert.Equal(reason, _client.In(() => TempData.EndReason));
        Assert.True(_client.In(() => TempData.ShowAd));
    }

    [Fact]
    public void TheEndSettlesThePenaltyAndTheAchievementsClosesTheTaskScreenAndFadesToTheEndScreen()
    {
        FourPlayers();
        var screen = _client.In(() =>
        {
            // One point is less than the 1.5 a finished match takes off (in the three-client match
            // test 4 becomes 2.5), so the 0 checked below also shows that the points stop at zero
            // instead of going negative.
            StatsManager.Instance.BanPoints = 1f;
            StatsManager.Instance.LastGameStarted = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
            AchievementManager.Instance.OnMatchStart(RoleTypes.Crewmate);
            // The handler does nothing; it is added so that the list has something to lose when
            // the end clears it.
            _client.Client.DisconnectHandlers.Add(new NoHandler());
            var screen = new GameObject("Screen").AddComponent<TestScreen>();
            screen.Begin(null);
            return screen;
        });
        var hud = _client.In(() => _client.World.FindObjectOfType<FakeHud>())!;

        _client.In(() => _client.Client.OnGameEnd(GameOverReason.ImpostorByKill, showAd: false));

        _client.In(() =>
        {
            Assert.Equal(0f, StatsManager.Instance.BanPoints);
            Assert.Equal(DateTime.MinValue, StatsManager.Instance.LastGameStarted);
            Assert.False(AchievementManager.Instance.GameStarted);
            Assert.Empty(_client.Client.DisconnectHandlers);
            Assert.Null(Minigame.Instance);
        });
        Assert.False(EngineObject.Exists(screen));
        // The screen is destroyed in the engine, but its C# object can still be read. The end
        // calls Close twice, so an override of Close has to cope with a second call.
        Assert.Equal(2, screen.Closes);
        // The fade lasts 0.5 s. After 0.4 s the online scene must still be active, and 0.2 s more,
        // 0.6 s in all, passes the end of the fade and must have loaded the end scene.
        _client.Host.RunFor(TimeSpan.FromSeconds(0.4));
        Assert.Equal((Engine.Drawing.Color.Clear, Engine.Drawing.Color.Black, 0.5f), hud.Fades.Single());
        Assert.Equal(VornNet.VornNetClient.OnlineSceneName, _client.World.Scenes.ActiveSceneName);
        _client.Host.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.Equal(QuorvaneClient.EndGameSceneName, _client.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void FailuresOfTheTaskScreenAndTheAnalyticsAreLoggedAndTheEndGoesOn()
    {
        _log.Expect(LogLevel.Error, "QuorvaneClient::OnGameEnd Exception: 1");
        _log.Expect(LogLevel.Warning, "Analytics event EndGame dropped").Expect(LogLevel.Warning, "Analytics event WonGame dropped");
        FourPlayers();
        var analytics = new FailingAnalytics();
        _client.In(() =>
        {
            Telemetry.Instance.Analytics = analytics;
            Telemetry.Instance.Init();
            // Both failures are set up in one run: this screen throws when the end closes it, and
            // the analytics throw when the end reports its event. The winners and the scene change
            // checked below show that neither stops the rest.
            new GameObject("Screen").AddComponent<FailingScreen>().Begin(null);
            _client.Client.OnGameEnd(GameOverReason.HumansByTask, showAd: false);
        });

        _log.AssertLogged(LogLevel.Error, "QuorvaneClient::OnGameEnd Exception: 1");
        _log.AssertLogged(LogLevel.Warning, "Analytics event EndGame dropped");
        Assert.Equal(["EndGame"], analytics.Names);
        // HumansByTask makes the two crew records, 0 and 2, the winners, although the task screen
        // threw.
        Assert.Equal(2, _client.In(() => TempData.Winners.Count));
        _client.Host.RunFor(TimeSpan.FromSeconds(0.6));
        Assert.Equal(QuorvaneClient.EndGameSceneName, _client.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void WithoutAMatchTheEndScreenShowsNinePlaceholders()
    {
        // FourPlayers is not called and no game ends, so this reads what TempData holds from the
        // start.
        var winners = _client.In(() => TempData.Winners);
        Assert.Equal(9, winners.Count);
        Assert.All(winners, w => Assert.Equal(TempData.PlaceholderName, w.Name));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8], winners.Select(w => w.ColorId));
        Assert.Equal([0u, 1u, 2u, 0u, 1u, 2u, 0u, 0u, 0u], winners.Select(w => w.SkinId));
        Assert.Equal([true, true, true, false, false, false, false, false, false], winners.Select(w => w.IsDead));
        Assert.All(winners, w => Assert.False(w.IsImpostor || w.IsYou || w.HatId != 0 || w.PetId != 0));
        Assert.Equal(GameOverReason.HumansByTask, _client.In(() => TempData.EndReason));
    }

    /// <summary>
    /// The two disconnect reasons belong to neither side, which fits the winners test above, where
    /// all four records win after them.
    /// </summary>
    [Theory]
    [InlineData(GameOverReason.HumansByVote, true, false)]
    [InlineData(GameOverReason.HumansByTask, true, false)]
    [InlineData(GameOverReason.ImpostorByVote, false, true)]
    [InlineData(GameOverReason.ImpostorByKill, false, true)]
    [InlineData(GameOverReason.ImpostorBySabotage, false, true)]
    [InlineData(GameOverReason.ImpostorDisconnect, false, false)]
    [InlineData(GameOverReason.HumansDisconnect, false, false)]
    public void EachReasonNamesItsWinningSide(GameOverReason reason, bool humans, bool impostors)
    {
        Assert.Equal(humans, TempData.DidHumansWin(reason));
        Assert.Equal(impostors, TempData.DidImpostorsWin(reason));
    }

    // The online scene, with its HUD, is loaded, and four player records exist as a match would leave them.
    private void FourPlayers()
    {
        _client.In(() =>
        {
            _client.World.Scenes.LoadScene(VornNet.VornNetClient.OnlineSceneName);
        });
        // A frame runs between the load and the objects created below, so that they are made with
        // the online scene in place.
        _client.Step();
        _client.In(() =>
        {
            var records = _client.World.Templates.Instantiate(_client.Client.GameDataBlueprint!).GetComponent<GameData>()!;
            for (byte id = 0; id < 4; id++)
            {
                var player = _client.World.Templates.Instantiate(_client.Client.PlayerBlueprint!).GetComponent<PlayerControl>()!;
                player.PlayerId = id;
                var record = records.AddPlayer(player);
                record.PlayerName = "p" + id;
                record.IsImpostor = id is 1 or 3;
                record.IsDead = id == 2;
                record.Disconnected = id == 3;
                record.ColorId = 10 + id;
                record.HatId = (uint)(20 + id);
                record.SkinId = (uint)(30 + id);
                record.PetId = (uint)(40 + id);
                // Being the local player is what makes record 0 come out as IsYou among the
                // winners; the tests rely on exactly this id.
                if (id == 0)
                {
                    PlayerControl.LocalPlayer = player;
                }
            }
        });
    }

    private sealed class TestScreen : Minigame
    {
        public int Closes { get; private set; }

        public override void Close()
        {
            // Counting comes before the base call, and the base call has to stay, since the test
            // also expects the screen to be really closed and destroyed.
            Closes++;
            base.Close();
        }
    }

    private sealed class FailingScreen : Minigame
    {
        public override void Close() => throw new InvalidOperationException("the screen broke");
    }

    private sealed class FailingAnalytics : IAnalytics
    {
        public List<string> Names { get; } = [];

        public void RecordEvent(string name, IReadOnlyDictionary<string, object>? values)
        {
            // The name is stored before the throw, so the test can tell that the event reached the
            // recorder even though recording it failed.
            Names.Add(name);
            throw new InvalidOperationException("the analytics broke");
        }
    }

    private sealed class NoHandler : IDisconnectHandler
    {
        public void HandleDisconnect(PlayerControl player, VornNet.DisconnectReasons reason)
        {
        }

        public void HandleDisconnect()
        {
        }
    }
}
