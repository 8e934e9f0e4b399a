/*
 * Checks the door log screen against a real log component and three player records made in the
 * constructor. Tests write entries through _log, open the screen with Open, and read back its
 * rows, scroll offset and sabotage caption. The numbers rest on rows 0.4 units high with ten of
 * them visible, so n entries scroll over (n - 10) * 0.4 units, and over 0 when they all fit.
 * Object access mostly goes through the harness's In, and a Step lets the screen take up a change
 * before it is checked.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Screens.Tasks.DoorLog;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Ship.Maps.Doors;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.DoorLog;

public sealed class SecurityLogScreenTests : IDisposable
{
    private readonly MinigameHarness _harness = new();
    private readonly SecurityLogBehaviour _log;
    private readonly GameData _records;
    private readonly PlayerControl[] _players = new PlayerControl[3];

    public SecurityLogScreenTests()
    {
        (_log, _records) = _harness.In(() =>
        {
            var records = new GameObject("GameData").AddComponent<GameData>();
            for (var i = 0; i < _players.Length; i++)
            {
                // Player 0 is the harness's own player; the other two are created here. Index i
                // gives id i, name "P" + i and colour i + 2, so player 1 is "P1" with colour 3.
                _players[i] = i == 0 ? _harness.Player : new GameObject("P" + i).AddComponent<PlayerControl>();
                _players[i].PlayerId = (byte)i;
                var record = records.AddPlayer(_players[i]);
                record.PlayerName = "P" + i;
                record.ColorId = i + 2;
            }

            return (_harness.Ship.GameObject.AddComponent<SecurityLogBehaviour>(), records);
        });
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// 20 entries leave 10 rows out of view, giving 4.0 units; 11 leave one, giving 0.4; with 10 or
    /// fewer the range is 0 and never negative.
    /// </summary>
    [Theory]
    [InlineData(20, 4f)]
    [InlineData(11, 0.4f)]
    [InlineData(10, 0f)]
    [InlineData(0, 0f)]
    public void TheScrollRangeIsTheRowsBeyondTheVisibleHeight(int entries, float range)
    {
        AddEntries(entries);
        var screen = Open();

        Assert.Equal(entries, screen.Rows);
        Assert.Equal(0f, screen.Scroller!.YBounds.Min);
        Assert.Equal(range, screen.Scroller.YBounds.Max, 4);
        Assert.Equal(entries, screen.EntryPool!.InUse);
        Assert.False(_log.HasNew);
    }

    [Fact]
    public void RowsReadOldestFirstWithTheNameTheLocationAndItsBackground()
    {
        _harness.In(() =>
        {
            _log.LogPlayer(_players[1], DoorSensorLocation.Southwest);
            _log.LogPlayer(_players[2], DoorSensorLocation.North);
        });
        var screen = Open();

        // Sorted by height, so the test does not depend on the order in which the pool hands out
        // its children. The oldest entry sits at 0 and the next 0.4 below it.
        var rows = screen.EntryPool!.ActiveChildren.Cast<LogEntryBubble>().OrderByDescending(b => b.Transform.LocalPosition.Y).ToList();
        Assert.Equal([0f, -0.4f], rows.Select(r => r.Transform.LocalPosition.Y));
        // The row's text carries noparse tags that the plain translation lacks, so they are
        // stripped before comparing.
        Assert.Equal(Tr(StringNames.SecLogEntry, "P1", Tr(StringNames.LogSouthWest)), rows[0].Text!.Text.Replace("<noparse>", "").Replace("</noparse>", ""));
        Assert.Contains(Tr(StringNames.LogNorth), rows[1].Text!.Text, StringComparison.Ordinal);
        Assert.Equal(screen.LocationBgs[2], rows[0].Background!.Color);
        // Colour ids are the player index plus 2, hence 3 for player 1 and 4 for player 2.
        Assert.Equal(Palette.PlayerColors[3], rows[0].HeadImage!.Properties.GetColor(PlayerSprites.BodyColorProperty));
        Assert.Equal(Palette.PlayerColors[4], rows[1].HeadImage!.Properties.GetColor(PlayerSprites.BodyColorProperty));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.96f, true)]
    [InlineData(0.5f, false)]
    public void ANewEntryIsFollowedOnlyByAReaderAtTheBottom(float scrolled, bool follows)
    {
        AddEntries(15);
        var screen = Open();
        // 15 entries scroll over 2.0 units and 16 over 2.4. A reader at 0.96 counts as being at
        // the bottom and must land on 2.4 after the new entry; one at 0.5 must keep the offset
        // held in before.
        _harness.In(() => screen.Scroller!.ScrollPercentY(scrolled));
        var before = _harness.In(() => screen.Scroller!.Inner!.LocalPosition.Y);

        _harness.In(() => _log.LogPlayer(_players[1], DoorSensorLocation.North));
        _harness.Step();

        Assert.Equal(16, screen.Rows);
        var after = _harness.In(() => screen.Scroller!.Inner!.LocalPosition.Y);
        Assert.Equal(follows ? 2.4f : before, after, 4);
    }

    [Fact]
    public void AnEntryOfAPlayerWhoLeftIsLoggedAndTakesNoRow()
    {
        _harness.In(() =>
        {
            _log.LogPlayer(_players[1], DoorSensorLocation.North);
            _log.LogPlayer(_players[2], DoorSensorLocation.North);
            // The record goes after both entries were logged, so the log still holds two while the
            // lookup for player 1 fails when the screen builds its rows.
            _records.RemovePlayer(1);
        });
        var screen = Open();

        Assert.Equal(1, screen.Rows);
        Assert.Equal(1, screen.EntryPool!.InUse);
        Assert.Contains((LogLevel.Info, "Couldn't find player 1 for log"), _harness.Log);
    }

    [Fact]
    public void ACommsSabotageShowsOnlyTheCaptionAndTheRepairBringsBackTheListWithWhatCameMeanwhile()
    {
        AddEntries(3);
        var screen = Open();
        // The sabotage is simulated by putting a HudOverrideTask in the player's task list; taking
        // it out again is the repair.
        var repair = _harness.In(() =>
        {
            var task = new GameObject("Comms").AddComponent<HudOverrideTask>();
            _harness.Player.MyTasks.Add(task);
            return task;
        });
        _harness.Step();
        Assert.True(screen.SabText!.Visible);
        Assert.Equal(0, screen.EntryPool!.InUse);

        // The entry is logged while the caption still covers the list, so the 4 rows below are the
        // first 3 plus this one.
        _harness.In(() =>
        {
            _log.LogPlayer(_players[2], DoorSensorLocation.Southeast);
            _harness.Player.MyTasks.Remove(repair);
        });
        _harness.Step();

        Assert.False(screen.SabText.Visible);
        Assert.Equal(4, screen.Rows);
    }

    [Fact]
    public void TheListOpensOnTheNewestRowsAndTheKeysScrollIt()
    {
        AddEntries(20);
        var screen = Open();
        // 20 entries scroll over 4.0 units, so an offset of 4 is the bottom and 0 the top.
        Assert.Equal(4f, Scrolled(screen));

        _harness.Host.Input.Hold(Key.W);
        _harness.RunFor(0.5);
        _harness.Host.Input.Release(Key.W);
        // The exact speed is left open: half a second of W must move the list by 0.5 to 3 units,
        // without reaching the top.
        Assert.InRange(Scrolled(screen), 1f, 3.5f);

        _harness.Host.Input.Hold(Key.Up);
        _harness.RunFor(2.0);
        _harness.Host.Input.Release(Key.Up);
        // Two seconds of holding would overrun the end, so the exact 0 also shows that the offset
        // is clamped there.
        Assert.Equal(0f, Scrolled(screen));

        _harness.Host.Input.Hold(Key.S);
        _harness.RunFor(2.0);
        _harness.Host.Input.Release(Key.S);
        Assert.Equal(4f, Scrolled(screen));
    }

    private float Scrolled(SecurityLogGame screen) => _harness.In(() => screen.Scroller!.Inner!.LocalPosition.Y);

    private static string Tr(StringNames id, params object[] parts) => TranslationController.Instance.GetString(id, parts);

    /// <summary>
    /// Players and locations both cycle by three, so entry 4 is player 1 at location 1. A count of
    /// 0 logs nothing.
    /// </summary>
    private void AddEntries(int count) => _harness.In(() =>
    {
        for (var i = 0; i < count; i++)
        {
            _log.LogPlayer(_players[i % _players.Length], (DoorSensorLocation)(i % 3));
        }
    });

    private SecurityLogGame Open()
    {
        var screen = (SecurityLogGame)_harness.OpenSystem(nameof(SecurityLogGame))!;
        _harness.Step();
        return screen;
    }
}
