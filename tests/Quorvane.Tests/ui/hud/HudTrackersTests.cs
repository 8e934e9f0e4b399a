/*
 * Runs the small HUD readouts against a live headless world: notices, room label, task bar, task
 * panel, ping, mod stamp and kill timer. A test changes game state through the fixture, such as
 * the local player's position, tasks or records, then runs frames so the HUD components pick the
 * change up, and reads their text, colour, position or renderer properties. The expected values
 * rest on the fixture's default frame of a tenth of a second, so 30 frames are three seconds. The
 * helpers at the end create rooms, task lines and task records in the form the trackers read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing.Text;
using Engine.Physics;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using Quorvane.Tests.Core.Localisation;
using Quorvane.Ui.Hud;
using VornNet;

namespace Quorvane.Tests.Ui.Hud;

public sealed class HudTrackersTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the world and the room list
    /// start fresh.
    /// </summary>
    private readonly HudFixture _f = new();
    private readonly List<PlainShipRoom> _rooms = [];

    public HudTrackersTests()
    {
        // Hands the tracker the live list instead of the rooms of a ship, so a room that AddRoom
        // appends later is seen without setting the source again.
        _f.Hud.RoomTracker!.RoomSource = () => _rooms;
    }

    public void Dispose() => _f.Dispose();

    private NotificationPopper Notifier => _f.Hud.Notifier!;

    private RoomTracker Tracker => _f.Hud.RoomTracker!;

    /// <summary>
    /// The search includes inactive objects because several tests reach the panel through
    /// TaskStuff, which they switch on and off themselves.
    /// </summary>
    private TaskPanelBehaviour Panel => _f.Hud.TaskText!.GetComponentInParent<TaskPanelBehaviour>(includeInactive: true)!;

    [Fact]
    public void AStreamOfNoticesKeepsOnlyTheNewestLines()
    {
        // Three notices too many push out players 1 to 3, so the expected text runs from player 4
        // to player MaxLines + 3, oldest first, with a line break after the last one too.
        for (var i = 1; i <= NotificationPopper.MaxLines + 3; i++)
        {
            Notifier.AddItem($"Player {i} left");
        }

        var expected = string.Concat(Enumerable.Range(4, NotificationPopper.MaxLines).Select(i => $"Player {i} left\n"));
        Assert.Equal(expected, Notifier.TextArea!.Text);
    }

    /// <summary>
    /// The second notice restarts the shared clock: the text stays opaque for four seconds from
    /// then and fades over one more. The first notice is therefore still fully visible seven
    /// seconds after it arrived, because both lines share one text area and one alpha.
    /// </summary>
    [Fact]
    public void TwoNoticesThreeSecondsApartStayUntilFourSecondsAfterTheSecondAndFadeTogether()
    {
        Notifier.AddItem("Red left");
        _f.Host.RunFrames(30);
        Notifier.AddItem("Blue left");
        Assert.Equal("Red left\nBlue left\n", Notifier.TextArea!.Text);

        // Forty frames are the four full seconds, so this is the last moment at full alpha. Five
        // more frames are half of the one-second fade, which gives 0.5.
        _f.Host.RunFrames(40);
        Assert.Equal(1f, Notifier.TextArea.Color.A, 3);
        Assert.Equal("Red left\nBlue left\n", Notifier.TextArea.Text);

        _f.Host.RunFrames(5);
        Assert.Equal(0.5f, Notifier.TextArea.Color.A, 2);

        // One frame more than the fade: the frame times add up to a hair under the full five seconds.
        _f.Host.RunFrames(6);
        Assert.Equal("", Notifier.TextArea.Text);
        // One sound per notice, and none for the fade or the clearing.
        Assert.Equal(2, _f.Host.Audio.Requests.Count(r => r.ClipName == HudSounds.Notification.Name && r.Action == "Play"));
    }

    /// <summary>
    /// A player chooses their own name, so its tags must come out as plain characters and not
    /// restyle the notice.
    /// </summary>
    [Fact]
    public void ALeavingPlayersNameHoldingMarkupShowsItsBracketsInTheNotice()
    {
        var sets = TranslationController.LoadLanguages(TranslationController.DefaultLanguageFolder);
        LanguageFixture.Install(sets, sets[0]);
        var mallory = _f.AddPlayer(4);
        _f.Records.GetPlayerById(4)!.PlayerName = "<color=#FF0000>Mallory";

        _f.Records.HandleDisconnect(mallory, DisconnectReasons.ExitGame);

        var text = Notifier.TextArea!.Text;
        // Measure returns the characters as laid out. A tag that was taken as markup would be
        // missing from them, so finding the whole name proves the brackets are shown.
        var shown = new string([.. Notifier.TextArea.Measure().Characters.Select(c => c.Character)]);
        Assert.Contains("<color=#FF0000>Mallory", shown, StringComparison.Ordinal);
        // Runs without a colour of their own pass; only a run turned red would mean the tag took
        // effect.
        Assert.All(RichText.Styles(text), run => Assert.True(run.Color == null || run.Color != Engine.Drawing.Color.Red));
    }

    [Fact]
    public void ANoticeSitsBelowTheTaskListOrElseBelowTheSettings()
    {
        _f.Hud.TaskStuff!.SetActive(true);
        AddLine("one\ntwo");
        // The task text has to be filled from the added line before its height means anything,
        // hence the frames ahead of the notice.
        _f.Host.RunFrames(4);
        Notifier.AddItem("hello");
        _f.Host.RunFrames(1);
        // The gap of 0.2 applies under the task list only; the settings branch further down
        // expects the notice right at the bottom edge of the text.
        var below = _f.Hud.TaskText!.Transform.Parent!.LocalPosition.Y - _f.Hud.TaskText.Measure().Height - 0.2f;
        Assert.Equal(below, Notifier.Transform.LocalPosition.Y, 4);
        Assert.Equal(Notifier.ZPos, Notifier.Transform.LocalPosition.Z);

        // With the task list off, the notice falls back to the settings text, which gets a line
        // here so that it has a height to sit below.
        _f.Hud.TaskStuff.SetActive(false);
        _f.Hud.GameSettingsText!.Text = "Map: Spaceship";
        _f.Host.RunFrames(1);
        var settings = _f.Hud.GameSettingsText;
        Assert.Equal(settings.Transform.LocalPosition.Y - settings.Measure().Height, Notifier.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void LeavingARoomForTheHallwaySlidesTheLabelOutAndBackInSlidesTheNameIn()
    {
        // Squares of side 4 around x = 0 and x = 6 cover -2 to 2 and 4 to 8, so the rooms do not
        // touch and the player is in exactly one of them.
        AddRoom(SystemTypes.Admin, new Vector2(0f, 0f), 4f);
        AddRoom(SystemTypes.Hallway, new Vector2(6f, 0f), 4f);
        MoveLocal(new Vector2(0f, 0f));
        _f.Host.RunFrames(4);
        Assert.Equal(SystemTypes.Admin, Tracker.LastRoom!.RoomId);
        Assert.Equal(Tracker.SourceY, LabelY(), 3);
        Assert.Equal(1f, Tracker.Text!.Color.A, 3);

        MoveLocal(new Vector2(6f, 0f));
        _f.Host.RunFrames(3);
        // The hallway still becomes the last room; only its label is withheld, by sliding to
        // TargetY and fading to zero alpha.
        Assert.Equal(SystemTypes.Hallway, Tracker.LastRoom!.RoomId);
        Assert.Equal(Tracker.TargetY, LabelY(), 3);
        Assert.Equal(0f, Tracker.Text.Color.A, 3);

        // From the hidden label the slide out takes no time; the name then rises over a quarter second.
        MoveLocal(new Vector2(0f, 0f));
        // Two frames are 0.2 of the 0.25 seconds, so the label must still be short of SourceY.
        // Three more take it past the end, where it has to stop exactly on SourceY.
        _f.Host.RunFrames(2);
        Assert.True(LabelY() < Tracker.SourceY - 0.01f);
        _f.Host.RunFrames(3);
        Assert.Equal(Tracker.SourceY, LabelY(), 3);
    }

    /// <summary>
    /// Admin covers x from -2 to 2 and Storage from 1 to 5, so x = 1.5 lies in both. Coming from
    /// Admin the label keeps Admin; coming from outside, with no current room to keep, it takes
    /// Storage, which was added last.
    /// </summary>
    [Fact]
    public void InAnOverlapTheCurrentRoomStaysAndEnteringItPicksTheLaterRoom()
    {
        AddRoom(SystemTypes.Admin, new Vector2(0f, 0f), 4f);
        AddRoom(SystemTypes.Storage, new Vector2(3f, 0f), 4f);
        MoveLocal(new Vector2(-1f, 0f));
        _f.Host.RunFrames(2);
        Assert.Equal(SystemTypes.Admin, Tracker.LastRoom!.RoomId);

        MoveLocal(new Vector2(1.5f, 0f));
        _f.Host.RunFrames(2);
        Assert.Equal(SystemTypes.Admin, Tracker.LastRoom!.RoomId);

        // Leaves both rooms, which clears LastRoom. Without this step the second visit to the
        // overlap would still count as staying in Admin.
        MoveLocal(new Vector2(20f, 0f));
        _f.Host.RunFrames(2);
        Assert.Null(Tracker.LastRoom);

        MoveLocal(new Vector2(1.5f, 0f));
        _f.Host.RunFrames(2);
        Assert.Equal(SystemTypes.Storage, Tracker.LastRoom!.RoomId);
    }

    [Fact]
    public void ADisabledLabelForgetsItsRoomAndHides()
    {
        AddRoom(SystemTypes.Admin, Vector2.Zero, 4f);
        MoveLocal(Vector2.Zero);
        _f.Host.RunFrames(5);
        // No frame runs after this, so the reset has to happen in the disabling itself.
        Tracker.GameObject.SetActive(false);
        Assert.Null(Tracker.LastRoom);
        Assert.Equal(Tracker.TargetY, LabelY(), 3);
    }

    /// <summary>
    /// Segments are players minus impostors minus disconnected, with a floor of one: 4 - 1 - 0 = 3
    /// and 4 - 1 - 2 = 1, while 2 - 1 - 2 = -1 and 1 - 3 = -2 are both raised to 1.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 0, 3f)]
    [InlineData(4, 1, 2, 1f)]
    [InlineData(2, 1, 2, 1f)]
    [InlineData(1, 3, 0, 1f)]
    public void TheBarHasOneSegmentPerCountedCrewmateAndNeverNone(int players, int impostors, int disconnected, float segments)
    {
        PlayerControl.GameOptions.NumImpostors = impostors;
        // Starts at 1 because the fixture's local player already makes up the first of the count.
        for (byte id = 1; id < players; id++)
        {
            _f.AddPlayer(id);
        }

        for (var i = 0; i < disconnected; i++)
        {
            _f.Records.AllPlayers[i].Disconnected = true;
        }

        GiveTasks(total: 4, done: 0);
        _f.Hud.TaskStuff!.SetActive(true);
        _f.Host.RunFrames(2);
        Assert.Equal(segments, Bar().Properties.GetFloat(ProgressTracker.BucketsProperty));
    }

    /// <summary>
    /// Two players and no impostors give two segments, so 2 of 4 tasks fill one segment and 4 of 4
    /// fill both. The bar creeps towards its goal over many frames, which is why the checks use
    /// ranges.
    /// </summary>
    [Fact]
    public void CommsSabotageHidesTheBarWhichCatchesUpAfterTheRepair()
    {
        _f.AddPlayer(1);
        PlayerControl.GameOptions.NumImpostors = 0;
        _f.Hud.TaskStuff!.SetActive(true);
        GiveTasks(total: 4, done: 2);
        _f.Host.RunFrames(30);
        var before = Bar().Properties.GetFloat(ProgressTracker.FullBucketsProperty);
        Assert.InRange(before, 0.9f, 1.0f);

        var comms = new GameObject("Comms").AddComponent<CommsLine>();
        comms.Owner = _f.Local;
        _f.Local.MyTasks.Add(comms);
        GiveTasks(total: 4, done: 4);
        _f.Host.RunFrames(30);
        Assert.False(Bar().Visible);
        // An exact match: the fill is frozen while hidden, so the two tasks finished during the
        // sabotage do not leak out through the bar.
        Assert.Equal(before, Bar().Properties.GetFloat(ProgressTracker.FullBucketsProperty));

        _f.Local.MyTasks.Remove(comms);
        _f.Host.RunFrames(3);
        Assert.True(Bar().Visible);
        var after = Bar().Properties.GetFloat(ProgressTracker.FullBucketsProperty);
        // Three frames after the repair the bar has moved but not arrived, so it resumes from the
        // frozen value and does not jump to 2.
        Assert.InRange(after, before + 0.001f, 1.9f);
        _f.Host.RunFrames(60);
        Assert.InRange(Bar().Properties.GetFloat(ProgressTracker.FullBucketsProperty), 1.95f, 2f);
    }

    [Fact]
    public void AnEmptyTaskTextCollapsesThePanelAndTheClosedPanelHidesItsWidth()
    {
        _f.Hud.TaskStuff!.SetActive(true);
        var line = AddLine("Admin: Swipe Card");
        _f.Host.RunFrames(4);
        var background = Panel.Background!.Transform;
        var size = _f.Hud.TaskText!.Measure();
        Assert.Equal(size.Width + 0.2f, background.LocalScale.X, 4);
        Assert.Equal(size.Height + 0.2f, background.LocalScale.Y, 4);
        // The closed panel is shifted left by the full background width, padding of 0.2 included,
        // so a longer task text moves the closed position further out.
        Assert.Equal(-(size.Width + 0.2f), Panel.ClosedPosition.X, 4);

        line.Text = "";
        _f.Host.RunFrames(4);
        Assert.Equal("", _f.Hud.TaskText.Text);
        // The padding is dropped as well; otherwise an empty list would leave a 0.2 by 0.2 square
        // on screen.
        Assert.Equal(Vector3.Zero, background.LocalScale);
    }

    [Fact]
    public void ThePanelSlidesOpenOverItsDurationAndTheTabTogglesIt()
    {
        _f.Hud.TaskStuff!.SetActive(true);
        AddLine("Admin: Swipe Card");
        Panel.ToggleOpen();
        _f.Host.RunFrames(1);
        // One frame of 0.1 seconds moves the timer by 0.3 to 0.5, which puts the whole slide at
        // about a quarter second. After four frames it must be clamped to exactly 1.
        Assert.InRange(Panel.Timer, 0.3f, 0.5f);
        _f.Host.RunFrames(3);
        Assert.Equal(1f, Panel.Timer);
        Assert.Equal(0.5f, TaskPanelBehaviour.SmoothStep(0f, 1f, 0.5f), 5);

        _f.Host.ClickAtWorld(new Vector2(Panel.Tab!.Transform.Position.X, Panel.Tab.Transform.Position.Y));
        _f.Host.RunFrames(2);
        Assert.False(Panel.Open);
    }

    /// <summary>
    /// Before a client exists the text is empty. Assert.Same compares references, so an unchanged
    /// ping must reuse its string and not build a new one per frame.
    /// </summary>
    [Fact]
    public void ThePingShowsItsMillisecondsMadeOnceAndHidesInFreePlay()
    {
        var ping = _f.Hud.GetComponentInChildren<PingTracker>()!;
        _f.Host.RunFrames(1);
        Assert.Equal("", ping.Text!.Text);

        var client = new GameObject("Client").AddComponent<Quorvane.Client.QuorvaneClient>();
        _f.Host.RunFrames(1);
        var first = ping.Text.Text;
        Assert.Equal("Ping: 0 ms", first);
        _f.Host.RunFrames(1);
        Assert.Same(first, ping.Text.Text);

        client.GameMode = GameModes.FreePlay;
        _f.Host.RunFrames(1);
        Assert.False(ping.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheModStampShowsOnlyWhenSwitchedOnInTheTopRightCorner()
    {
        var mods = ModManager.Instance;
        Assert.False(mods.ModStamp!.Visible);
        mods.ShowModStamp();
        _f.Host.RunFrames(1);
        Assert.True(mods.ModStamp.Visible);
        // The orthographic size is half the view height, and times the aspect it is half the
        // width. The stamp's centre sits 0.6 in from both edges.
        var halfWidth = _f.Camera.OrthographicSize * _f.Camera.Aspect;
        Assert.Equal(halfWidth - 0.6f, mods.ModStamp.Transform.Position.X, 3);
        Assert.Equal(_f.Camera.OrthographicSize - 0.6f, mods.ModStamp.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The timer is clamped to the range from 0 to the cooldown, and the button gets the clamped
    /// share: 10 of 15 is 0.667, 20 becomes 15 and gives 1, and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(15f, 10f, 10f)]
    [InlineData(15f, 20f, 15f)]
    [InlineData(15f, -3f, 0f)]
    public void TheKillTimerIsKeptWithinTheCooldownAndShownOnTheButton(float cooldown, float seconds, float expected)
    {
        PlayerControl.GameOptions.KillCooldown = cooldown;
        _f.Local.SetKillTimer(seconds);
        Assert.Equal(expected, _f.Local.KillTimer);
        Assert.Equal(expected / cooldown, _f.Hud.KillButton!.Renderer!.Properties.GetFloat(Quorvane.Core.Drawing.CooldownHelpers.PercentProperty), 4);
    }

    /// <summary>
    /// A cooldown of zero would make the button's share a division by zero, so the call must leave
    /// the timer at its old value of 4.
    /// </summary>
    [Fact]
    public void NoKillCooldownLeavesTheTimerAlone()
    {
        PlayerControl.GameOptions.KillCooldown = 0f;
        _f.Local.KillTimer = 4f;
        _f.Local.SetKillTimer(10f);
        Assert.Equal(4f, _f.Local.KillTimer);
    }

    private TextLine AddLine(string text)
    {
        var line = new GameObject("Line").AddComponent<TextLine>();
        line.Text = text;
        _f.Local.MyTasks.Add(line);
        return line;
    }

    /// <summary>
    /// Marks the first tasks as complete, so total 4 and done 2 finish tasks 0 and 1. The recount
    /// has to follow the swap of the list, as it is what brings the totals in line with it.
    /// </summary>
    private void GiveTasks(int total, int done)
    {
        var record = _f.LocalRecord;
        record.Tasks = [.. Enumerable.Range(0, total).Select(i => new GameData.TaskInfo((byte)i, (uint)i) { Complete = i < done })];
        _f.Records.RecomputeTaskCounts();
    }

    private Engine.Drawing.Renderer Bar() => _f.Hud.TaskStuff!.GetComponentInChildren<ProgressTracker>(includeInactive: true)!.TileParent!;

    private float LabelY() => Tracker.Text!.Transform.LocalPosition.Y;

    private void MoveLocal(Vector2 at) => _f.Local.Transform.Position = new Vector3(at, 0f);

    /// <summary>
    /// Adds a square trigger room whose corners lie half the size from its centre, so size 4 gives
    /// corners at -2 and 2. The order of calls matters, because the tracker's choice in an overlap
    /// depends on the order of the list.
    /// </summary>
    private void AddRoom(SystemTypes id, Vector2 centre, float size)
    {
        using (_f.World.BeginBuild())
        {
            var holder = new GameObject(id.ToString()) { Layer = Layers.Ship };
            holder.Transform.Position = new Vector3(centre, 0f);
            var room = holder.AddComponent<PlainShipRoom>();
            room.RoomId = id;
            var h = size / 2f;
            room.RoomArea = holder.AddComponent<PolygonCollider2D>();
            room.RoomArea.Points = [new(-h, -h), new(h, -h), new(h, h), new(-h, h)];
            room.RoomArea.IsTrigger = true;
            _rooms.Add(room);
        }
    }

    private sealed class CommsLine : PlayerTask, IHudOverrideTask
    {
        public override int TaskStep => 0;

        public override bool IsComplete => false;

        public override void Initialize()
        {
        }

        public override bool ValidConsole(Quorvane.Game.Ship.Objects.Consoles.Console console) => false;

        public override void Complete()
        {
        }

        public override void AppendTaskText(System.Text.StringBuilder builder) => builder.Append("Comms Sabotaged\n");
    }
}
