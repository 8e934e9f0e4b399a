/*
 * Tests the medical scan screen from the queue to the closing, with a real MedScanSystem and two
 * players: the local one with id 0 and another with id 1. Opening the screen queues the local
 * player, who walks to a waiting spot, goes to the pad on reaching the head of the queue, and is
 * then scanned. The harness does not advance the queue by itself, so StatusAfterSteps and
 * RunScanning call Detoriorate before each frame. Follower stands in for the camera so that its
 * lock can be read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing.Text;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Medical;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Records;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Screens.Tasks.Medical;

public sealed class MedScanScreenTests : IDisposable
{
    /// <summary>
    /// The scanner object is placed 0.2 below this point and given an offset of 0.2 upwards, so the
    /// pad position works out to exactly this value.
    /// </summary>
    private static readonly Vector2 Pad = new(3f, -2f);

    private readonly MinigameHarness _harness = new();
    private readonly MedScanSystem _queue;
    private readonly Follower _follower = new();
    private readonly GameData _records;

    /// <summary>
    /// Everything the screen looks up is put in place before a test opens it: player records, the
    /// queue under MedBay, the scanner on the ship and the camera service. Both records are needed
    /// for the names shown while waiting.
    /// </summary>
    public MedScanScreenTests()
    {
        (_queue, _records) = _harness.In(() =>
        {
            var records = new GameObject("GameData").AddComponent<GameData>();
            _harness.Player.PlayerId = 0;
            records.AddPlayer(_harness.Player).PlayerName = "Ann";
            var other = new GameObject("Other").AddComponent<PlayerControl>();
            other.PlayerId = 1;
            // The name holds a markup tag on purpose, so a test can prove that it is shown
            // literally.
            records.AddPlayer(other).PlayerName = "Bo<b>";
            var queue = new MedScanSystem(_harness.World);
            _harness.Ship.Systems![SystemTypes.MedBay] = queue;
            var pad = new GameObject("MedScanner");
            pad.Transform.Position = new Vector3(Pad - new Vector2(0f, 0.2f), 0f);
            _harness.Ship.MedScanner = pad.AddComponent<MedScannerBehaviour>();
            _harness.Ship.MedScanner.Offset = new Vector2(0f, 0.2f);
            _harness.World.SetService<IFollowerCamera>(_follower);
            return (queue, records);
        });
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The id joins the colour's first three letters, a P and the player id: Red and 3 give REDP3.
    /// Height and weight are the same in these cases, and the colour is padded so that the blood
    /// type lines up.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "ID: REDP3        HT: 3' 6\"        WT: 92lb\nColor: Red              BT: A+")]
    [InlineData(0, 7, "ID: WHIP0        HT: 3' 6\"        WT: 92lb\nColor: White            BT: O-")]
    [InlineData(6, 19, "ID: BLUP6        HT: 3' 6\"        WT: 92lb\nColor: Blue             BT: B-")]
    public void TheRecordCarriesTheColourTheIdAndABloodTypeChosenByTheId(byte id, int colorId, string record) =>
        Assert.Equal(record, _harness.In(() => MedScanMinigame.BuildRecord(id, colorId)));

    /// <summary>
    /// With eight types, id 3 gives 21 mod 8 = 5, and id 8 gives 56 mod 8 = 0, the same type as id
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, "O-")]
    [InlineData(1, "AB+")]
    [InlineData(3, "A+")]
    [InlineData(8, "O-")]
    public void TheBloodTypeIsTheIdTimesSevenModuloTheTable(byte id, string type) =>
        Assert.Equal(type, MedScanMinigame.BloodTypeOf(id));

    [Fact]
    public void EachPlayerWaitsOnItsOwnSpotHalfAUnitFromThePad()
    {
        // The expected offset (0.25, -0.433) has length 0.5, since 0.0625 + 0.1875 = 0.25. Id 0
        // stands straight to the left at the same distance.
        var spot = MedScanMinigame.WaitingSpot(Pad, 5);

        Assert.Equal(Pad.X + 0.25f, spot.X, 4);
        Assert.Equal(Pad.Y - 0.4330127f, spot.Y, 4);
        Assert.Equal(Pad + new Vector2(-0.5f, 0f), MedScanMinigame.WaitingSpot(Pad, 0));
    }

    [Fact]
    public void AScanQueuesWaitsItsTurnScansTenSecondsTypingTheRecordByEightAndCloses()
    {
        var screen = Open();
        Assert.Equal(["Added to queue: 0"], QueueLines());
        Assert.Equal([(byte)0], _queue.UsersList);
        Assert.Empty(_harness.Warnings);
        Assert.Equal(MedScanMinigame.PositionState.WalkingToOffset, screen.State);
        // Without the queue being advanced the player is not yet its head, so the text stays at
        // the request.
        Assert.Equal(ScreenText(StringNames.MedscanRequested), StatusAfterSteps(screen, 2, advanceQueue: false));

        var scannerBefore = _harness.Player.ScannerCount;
        StatusAfterSteps(screen, 1);
        Assert.Equal(MedScanMinigame.PositionState.WalkingToPad, screen.State);
        RunScanning(() => screen.ScanTimer > 0f, 1.0, "the scan starting");
        // The timer has just passed 0, so slightly less than ten seconds remain and the text shows
        // 9.
        Assert.Equal(ScreenText(StringNames.MedscanCompleteIn, "9"), screen.Text!.Text);
        // The counter goes up when the scan starts; the test that closes mid-scan expects a
        // further increase on leaving.
        Assert.Equal(scannerBefore + 1, _harness.Player.ScannerCount);
        Assert.True(_follower.Locked, "the camera stays free after the walk");
        Assert.Contains(_harness.In(() => VibrationManager.Instance.CurrentLocalVibration), v => ReferenceEquals(v.Clip, screen.ScanSound));

        RunScanning(() => screen.ScanTimer >= 8f, 9.0, "eight seconds of scan");
        // The record is typed faster than the scan runs: it is complete at 8 seconds, when the
        // gauge stands near 8 / 10 = 0.8.
        Assert.Equal(screen.CompleteString, screen.CharStats!.Text);
        Assert.InRange(screen.Gauge!.Value, 0.79f, 0.82f);

        RunScanning(() => _harness.Task!.NextStepCalls == 1, 3.0, "the scan ending");
        Assert.Equal(ScreenText(StringNames.MedscanCompleted), screen.Text.Text);
        Assert.Equal("Removed from queue: 0", QueueLines()[^1]);
        Assert.Empty(_queue.UsersList);
        // The close comes 0.75 seconds after the scan, so the screen must still be there after
        // 0.6.
        _harness.RunFor(0.6);
        Assert.NotNull(_harness.Screen);
        _harness.RunUntil(() => _harness.Screen == null, 0.8, "the close after 0.75 s");
        Assert.False(_follower.Locked);
        // Counted again after the close, to show that closing does not add a second step.
        Assert.Equal(1, _harness.Task!.NextStepCalls);
        Assert.DoesNotContain(_harness.In(() => VibrationManager.Instance.CurrentLocalVibration), v => ReferenceEquals(v.Clip, screen.ScanSound));
    }

    [Fact]
    public void TheSecondInLineReadsWhoScansAndScansOnceTheFirstLeaves()
    {
        // The operation and the player id share one value, so this queues player 1 ahead of the
        // local player, who joins on opening.
        _harness.In(() => _queue.RepairDamage(null, MedScanSystem.Request | 1));
        var screen = Open();

        Assert.Equal(ScreenText(StringNames.MedscanWaitingFor, RichText.Literal("Bo<b>")), StatusAfterSteps(screen, 3));
        // The text must still contain the raw name, so escaping may not delete or alter its
        // characters.
        Assert.Contains("Bo<b>", screen.Text!.Text, StringComparison.Ordinal);
        Assert.Equal(MedScanMinigame.PositionState.WalkingToOffset, screen.State);
        Assert.Equal(0f, screen.ScanTimer);

        // Releasing player 1 lets the local player become the head, and the scan follows without
        // reopening the screen.
        _harness.In(() => _queue.RepairDamage(null, MedScanSystem.Release | 1));
        RunScanning(() => screen.ScanTimer > 0f, 1.0, "the second player's scan");
        Assert.Equal(MedScanMinigame.PositionState.WalkingToPad, screen.State);
    }

    [Fact]
    public void AScannerWhoseRecordIsGoneShowsTheWaitingTextWithAnEmptyName()
    {
        _harness.In(() => _queue.RepairDamage(null, MedScanSystem.Request | 1));
        var screen = Open();
        // Two advanced steps first make player 1 the current one, so that removing the record
        // leaves a head without a name.
        StatusAfterSteps(screen, 2);
        _harness.In(() => _records.RemovePlayer(1));

        // The host drops the departed player at its next step; until then the head is a player nobody knows.
        Assert.Equal(ScreenText(StringNames.MedscanWaitingFor, RichText.Literal("")), StatusAfterSteps(screen, 1, advanceQueue: false));
    }

    /// <summary>
    /// Escape covers the normal way out; null stands for a forced close without a key. Both must
    /// clean up in the same way.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(null)]
    public void ClosingMidScanLeavesTheQueueAndTheNextOpeningStartsOver(Key? key)
    {
        var screen = Open();
        RunScanning(() => screen.ScanTimer > 3f, 5.0, "three seconds of scan");
        var scanner = _harness.Player.ScannerCount;
        if (key is { } k)
        {
            _harness.Press(k);
        }
        else
        {
            _harness.In(screen.ForceClose);
        }

        // The queue and the camera are checked before the screen has finished closing, because
        // leaving must not wait for the closing animation.
        Assert.Empty(_queue.UsersList);
        Assert.Equal("Removed from queue: 0", QueueLines()[^1]);
        Assert.Equal(scanner + 1, _harness.Player.ScannerCount);
        Assert.False(_follower.Locked);
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the screen closing");

        var again = Open();
        Assert.Equal(0f, again.ScanTimer);
        Assert.Equal("", again.CharStats!.Text);
        // The reopened screen must queue the player again, with the timer and the typed record
        // back at their start.
        Assert.Equal([0], _queue.UsersList);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void AfterTheScanIsDoneTheScreenStillQueuesAndLeavesButShowsNoChange()
    {
        var screen = Open();
        // The task is finished from outside the screen, so any later change of text or timer would
        // come from a scan that should not run.
        _harness.In(() => _harness.Task!.NextStep());
        var before = screen.Text!.Text;
        StatusAfterSteps(screen, 30);

        Assert.Equal(before, screen.Text.Text);
        Assert.Equal(0f, screen.ScanTimer);
        Assert.Equal([0], _queue.UsersList);
        _harness.Press(Key.Escape);
        Assert.Equal(["Added to queue: 0", "Removed from queue: 0"], QueueLines());
        Assert.Empty(_queue.UsersList);
    }

    [Fact]
    public void TheScreenStartsOffTheViewAndIsInFrontOfTheCameraOnceOpen()
    {
        // Open runs no extra frames here, unlike the helpers of the other screens, so the starting
        // position can still be seen.
        var screen = Open();
        Assert.Equal(MedScanMinigame.OffView, _harness.In(() => screen.Transform.Position));

        _harness.RunFor(0.5);

        Assert.Equal(new Vector3(0f, 0f, -50f), _harness.In(() => screen.Transform.LocalPosition));
    }

    private static string ScreenText(StringNames id, params object[] parts) =>
        TranslationController.Instance.GetString(id, parts);

    /// <summary>
    /// Picks the queue messages out of the harness log in the order they were written, so the last
    /// element is the latest event.
    /// </summary>
    private List<string> QueueLines() =>
        [.. _harness.Log.Select(l => l.Message).Where(m => m.Contains(" queue: ", StringComparison.Ordinal))];

    private MedScanMinigame Open() =>
        (MedScanMinigame)_harness.OpenTask(nameof(MedScanMinigame), TaskTypes.SubmitScan)!;

    /// <summary>Runs <paramref name="steps"/> fixed steps with the queue advanced before each frame, as the host's ship would, and reads the status.</summary>
    private string StatusAfterSteps(MedScanMinigame screen, int steps, bool advanceQueue = true)
    {
        var until = _harness.World.Time.FixedStepCount + steps;
        // A frame may pass without a fixed step, so the loop counts fixed steps and not frames.
        // Ten frames per wanted step is the cap that keeps it from running forever.
        for (var i = 0; i < 10 * steps && _harness.World.Time.FixedStepCount < until; i++)
        {
            if (advanceQueue)
            {
                _harness.In(() => _queue.Detoriorate(0.02f));
            }

            _harness.Step();
        }

        return screen.Text!.Text;
    }

    /// <summary>
    /// Advances the queue and the game until the condition holds, testing it before the first
    /// frame. The limit is in game time, and running past it fails the test with the given
    /// description.
    /// </summary>
    private void RunScanning(Func<bool> until, double seconds, string what)
    {
        var limit = _harness.World.Time.Time + seconds;
        while (!until())
        {
            Assert.True(_harness.World.Time.Time < limit, "timed out waiting for " + what);
            _harness.In(() => _queue.Detoriorate(0.02f));
            _harness.Step();
        }
    }

    /// <summary>
    /// A camera that just stores what it is given. SetTarget does nothing, as the tests read only
    /// the lock.
    /// </summary>
    private sealed class Follower : IFollowerCamera
    {
        public bool Locked { get; set; }

        public float ShakeAmount { get; set; }

        public float ShakePeriod { get; set; }

        public void SetTarget(Component target)
        {
        }
    }
}
