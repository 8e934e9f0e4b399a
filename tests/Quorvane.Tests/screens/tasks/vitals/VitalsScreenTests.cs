/*
 * Tests the vitals screen, which shows one panel per player as alive, dead or disconnected, and
 * the heartbeat trace drawn in each panel. Each test builds its own ConsoleScreenFixture, with the
 * planet map for the whole screen or with none for the trace alone. AddPlayers adds records beside
 * the local player, whose panel comes first, so records[i] belongs to screen.Vitals[i + 1]. A
 * panel takes its first state from the records and the bodies on the map, and later changes from
 * the records, which is why the tests step a frame after altering one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Screens.Tasks.Vitals;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Records;
using Quorvane.Tests.Screens.Tasks.Security;

namespace Quorvane.Tests.Screens.Tasks.Vitals;

public sealed class VitalsScreenTests
{
    [Fact]
    public void TenPlayersMakeRowsOfThreeThreeThreeAndOne()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.PlanetBaseId);
        // Nine added players and the local one make ten.
        AddPlayers(f, 9);
        var screen = Open(f);

        Assert.Equal(10, screen.Vitals.Count);
        var places = screen.Vitals.Select(p => p.Transform.LocalPosition).ToList();
        // Heights are rounded so that tiny float differences don't split a row, and GroupBy keeps
        // the groups in order of first appearance, from top to bottom.
        var rows = places.GroupBy(p => MathF.Round(p.Y, 3)).Select(g => g.Count()).ToList();
        Assert.Equal([3, 3, 3, 1], rows);
        for (var i = 0; i < 10; i++)
        {
            // Columns are 1.95 apart and rows 0.65. The tenth panel, i = 9, falls in column 0 of
            // row 3, at (-0.8, 0.2).
            Assert.Equal(-0.8f + (1.95f * (i % 3)), places[i].X, 4);
            Assert.Equal(2.15f - (0.65f * (i / 3)), places[i].Y, 4);
            Assert.Equal(-1f, places[i].Z);
            Assert.Same(f.Records.AllPlayers[i], screen.Vitals[i].PlayerInfo);
            // Each panel has its own mask layer, starting at 2 and shared by its mask and its
            // figure, so one panel's mask doesn't let through another's figure.
            Assert.Equal(i + 2, screen.Vitals[i].MaskingArea!.Properties.GetInt("_MaskLayer"));
            Assert.Equal(i + 2, screen.Vitals[i].PlayerIcon!.Body!.Properties.GetInt("_MaskLayer"));
        }
    }

    [Fact]
    public void TheStateAtOpeningFollowsTheBodiesOnTheMap()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.PlanetBaseId);
        var records = AddPlayers(f, 4);
        f.Harness.In(() =>
        {
            // 1: killed, body on the map; 2: ejected (no body); 3: left alive; 4: left after dying, body still there.
            records[0].IsDead = true;
            records[1].IsDead = true;
            records[2].Disconnected = true;
            records[3].IsDead = true;
            records[3].Disconnected = true;
            // The body decides the first state: a dead player without one shows as disconnected,
            // while one who died and then left shows as dead as long as the body remains.
            Body(f, records[0].PlayerId);
            Body(f, records[3].PlayerId);
        });
        var screen = Open(f);

        AssertAlive(screen.Vitals[0]);
        AssertDead(screen.Vitals[1]);
        AssertDiscon(screen.Vitals[2]);
        AssertDiscon(screen.Vitals[3]);
        AssertDead(screen.Vitals[4]);
    }

    [Fact]
    public void WhileOpenAKillTurnsAPanelDeadAtOnceALeaverDisconnectedAndALeavingGhostStaysDead()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.PlanetBaseId);
        var records = AddPlayers(f, 3);
        var screen = Open(f);
        Assert.All(screen.Vitals, AssertAlive);

        // No body is created here: once the screen is open, the change in the record alone turns
        // the panel dead.
        f.Harness.In(() => records[0].IsDead = true);
        f.Harness.Step();
        AssertDead(screen.Vitals[1]);

        f.Harness.In(() => records[1].Disconnected = true);
        f.Harness.Step();
        AssertDiscon(screen.Vitals[2]);

        // Both players now are dead and disconnected, and each panel must keep the state it
        // reached first.
        f.Harness.In(() => records[0].Disconnected = true);
        f.Harness.In(() => records[1].IsDead = true);
        f.Harness.Step(3);
        AssertDead(screen.Vitals[1]);
        AssertDiscon(screen.Vitals[2]);
    }

    [Fact]
    public void TheSimpleCommsSabotageHidesThePanelsBehindTheCaptionAndAnotherCommsRepairDoesNot()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.PlanetBaseId);
        AddPlayers(f, 2);
        var screen = Open(f);
        var other = f.HoldOtherCommsRepair();
        f.Harness.Step(2);
        Assert.False(screen.SabText!.GameObject.ActiveSelf);
        Assert.All(screen.Vitals, p => Assert.True(p.GameObject.ActiveSelf));
        // The other repair is dropped before the sabotage starts, so the hidden panels can only be
        // due to the sabotage.
        f.Drop(other);

        f.Comms(sabotaged: true);
        Assert.True(screen.SabText.GameObject.ActiveInHierarchy);
        Assert.All(screen.Vitals, p => Assert.False(p.GameObject.ActiveSelf));

        f.Comms(sabotaged: false);
        Assert.False(screen.SabText.GameObject.ActiveSelf);
        Assert.All(screen.Vitals, p => Assert.True(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void EachPanelClipsItsFigureAndTraceToItsOwnArea()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.PlanetBaseId);
        AddPlayers(f, 5);
        var backend = new RecordingClips();
        // The recorder replaces the render backend, and the Step after opening gives it a frame
        // that contains the panels.
        f.Harness.In(() => f.World.RenderBackend = backend);
        var screen = Open(f);
        f.Harness.Step();

        foreach (var panel in screen.Vitals)
        {
            var area = panel.MaskingArea!.Area;
            var centre = panel.Transform.Position;
            // The masking area is relative to its panel, so it is moved by the panel's world
            // position to compare with the clip.
            var expected = new Rect(centre.X + area.X, centre.Y + area.Y, area.Width, area.Height);
            var parts = backend.Clips.Where(c => c.Renderer.Transform.IsChildOf(panel.Transform)).ToList();
            Assert.NotEmpty(parts);
            Assert.Contains(parts, p => p.Renderer == panel.PlayerIcon!.Body);
            Assert.Contains(parts, p => p.Renderer == panel.Cardio!.Rend);
            // A part without any clip rectangle fails here too, because the pattern doesn't match
            // null.
            Assert.All(parts, p => Assert.True(p.Clip is { } clip && Near(clip, expected), $"{p.Renderer.GameObject.Name} is not clipped to its panel"));
        }
    }

    /// <summary>
    /// Covers no shift, shifts that leave every beat whole, and 120, where a beat runs over the
    /// end: points 120 to 127 and then 0 to 5.
    /// </summary>
    public static TheoryData<int> Offsets => [0, 25, 63, 120];

    [Theory]
    [MemberData(nameof(Offsets))]
    public void WithTheDefaultsEachBeatSpansFourteenPointsAndBeatsStartThirtyTwoApart(int offset)
    {
        using var f = new ConsoleScreenFixture(null);
        var line = f.Harness.In(() =>
        {
            var cardio = new GameObject("Cardio").AddComponent<VertLineBehaviour>();
            cardio.Offset = offset;
            cardio.SetAlive();
            return cardio;
        });

        var middle = line.Width.Lerp(0.5f);
        // A point counts as part of a beat when it is off the middle line by more than rounding
        // error.
        var moved = Enumerable.Range(0, 128).Where(i => MathF.Abs(line.Points[i].X - middle) > 1e-5f).ToHashSet();
        var spans = Enumerable.Range(0, 4).SelectMany(b => Enumerable.Range(0, 14).Select(j => ((32 * b) + offset + j) % 128)).ToHashSet();
        // Every moved point must lie within the expected spans. The reverse isn't required, since
        // a beat may cross the middle, so the loop below checks points near both ends of each
        // beat.
        Assert.Subset(spans, moved);
        for (var b = 0; b < 4; b++)
        {
            var start = (32 * b) + offset;
            Assert.Contains((start + 1) % 128, moved);
            Assert.Contains((start + 12) % 128, moved);
            Assert.DoesNotContain((start + 14) % 128, moved);
        }

        // The trace runs the whole height, in order, and is white.
        Assert.Equal(line.Height.Min, line.Points[0].Y, 5);
        Assert.Equal(line.Height.Max, line.Points[127].Y, 5);
        Assert.Equal(Color.White, line.Rend!.Properties.GetColor("_Color"));
        Assert.Equal(MeshTopology.LineStrip, line.Rend.Topology);
        Assert.Equal(Enumerable.Range(0, 128), line.Rend.Triangles);
    }

    [Fact]
    public void TheDeadLineIsFlatAndRedAndTheSweepTakesFourSeconds()
    {
        using var f = new ConsoleScreenFixture(null);
        var line = f.Harness.In(() =>
        {
            var cardio = new GameObject("Cardio").AddComponent<VertLineBehaviour>();
            // The line beats first, so a flat result proves that SetDead also clears the earlier
            // points.
            cardio.SetAlive();
            cardio.SetDead();
            return cardio;
        });

        Assert.All(line.Points, p => Assert.Equal(line.Width.Lerp(0.5f), p.X, 5));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), line.Rend!.Properties.GetColor("_Color"));
        f.Harness.RunFor(1.0);
        // After one of four seconds the fade should be near 0.25. At 4.05 s it has started over
        // and is close to 0.
        Assert.InRange(line.Rend.Properties.GetFloat("_Fade"), 0.2f, 0.3f);
        f.Harness.RunFor(3.05);
        Assert.InRange(line.Rend.Properties.GetFloat("_Fade"), 0f, 0.05f);
    }

    [Fact]
    public void TheScreenClosesFromItsButtonAndThePad()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.PlanetBaseId);
        AddPlayers(f, 1);
        Open(f);
        f.Harness.PressButton(GamepadButton.East);
        f.Harness.RunUntil(() => f.Harness.Screen == null, 1.0, "the pad's cancel");

        // The control type is set back to keyboard after the pad test, so that the second screen
        // is used with the mouse.
        f.Harness.In(() => Quorvane.Ui.Input.ActiveInputManager.CurrentControlType = Quorvane.Ui.Input.ActiveInputManager.InputType.Keyboard);
        var screen = Open(f);
        var at = screen.BackButton!.Transform.Position;
        var centre = f.Harness.Camera.Transform.Position;
        // Click expects a point relative to the camera, so the camera's position is taken off the
        // button's.
        f.Harness.Click(new Vector2(at.X - centre.X, at.Y - centre.Y));
        f.Harness.RunUntil(() => f.Harness.Screen == null, 1.0, "the close button");
        Assert.Empty(f.Harness.Warnings);
    }

    private static VitalsMinigame Open(ConsoleScreenFixture f)
    {
        var screen = f.Open<VitalsMinigame>(nameof(VitalsMinigame));
        f.Harness.RunFor(0.4);
        return screen;
    }

    /// <summary>
    /// Ids run from 10 upwards, and the second argument starts again after twelve players.
    /// </summary>
    private static List<GameData.PlayerInfo> AddPlayers(ConsoleScreenFixture f, int count) =>
        [.. Enumerable.Range(0, count).Select(i => f.AddPlayer((byte)(10 + i), i % 12))];

    /// <summary>
    /// ParentId ties the body to a player's record; the screen must be opened afterwards for the
    /// body to count.
    /// </summary>
    private static void Body(ConsoleScreenFixture f, byte id)
    {
        var body = f.World.Templates.Instantiate(DeadBodyTemplate.Template);
        body.GetComponent<DeadBody>()!.ParentId = id;
    }

    private static void AssertAlive(VitalsPanel panel)
    {
        Assert.False(panel.IsDead);
        Assert.False(panel.IsDiscon);
        Assert.True(panel.Cardio!.GameObject.ActiveSelf);
        Assert.Equal(Color.White, panel.Cardio.Rend!.Properties.GetColor("_Color"));
        Assert.Same(VitalsPanel.VitalBgAlive, panel.Background!.Sprite);
    }

    private static void AssertDead(VitalsPanel panel)
    {
        Assert.True(panel.IsDead);
        Assert.False(panel.IsDiscon);
        Assert.True(panel.Cardio!.GameObject.ActiveSelf);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), panel.Cardio.Rend!.Properties.GetColor("_Color"));
        Assert.Same(VitalsPanel.VitalBgDead, panel.Background!.Sprite);
    }

    /// <summary>
    /// A disconnected panel hides its trace altogether, so there is no line colour to check, unlike
    /// the white and red of the other two states.
    /// </summary>
    private static void AssertDiscon(VitalsPanel panel)
    {
        Assert.False(panel.IsDead);
        Assert.True(panel.IsDiscon);
        Assert.False(panel.Cardio!.GameObject.ActiveSelf);
        Assert.Same(VitalsPanel.VitalBgDiscon, panel.Background!.Sprite);
    }

    /// <summary>
    /// Compares with a small tolerance, since the clip and the expected area are reached by
    /// different float sums.
    /// </summary>
    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f && MathF.Abs(a.Width - b.Width) < 1e-3f && MathF.Abs(a.Height - b.Height) < 1e-3f;

    /// <summary>
    /// A render backend that draws nothing and notes each item's renderer and clip rectangle.
    /// </summary>
    private sealed class RecordingClips : IRenderBackend
    {
        public List<(Renderer Renderer, Rect? Clip)> Clips { get; } = [];

        public void Render(RenderFrame frame)
        {
            // Emptied on every frame, so Clips describes the latest one and holds nothing from
            // before the screen was open.
            Clips.Clear();
            foreach (var item in frame.Views.SelectMany(v => v.Items))
            {
                Clips.Add((item.Renderer, item.Clip));
            }
        }
    }
}
