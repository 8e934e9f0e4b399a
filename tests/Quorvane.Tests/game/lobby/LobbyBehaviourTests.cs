/*
 * Tests the lobby in a headless host: how often it rebuilds the settings summary, its hum and
 * camera shake, and what its template contains. Objects are made and the static instances read
 * inside the host's scope through the In helpers, while Step lets the lobby do its work for a
 * frame. Scene builds the small world that two of the tests share. The seat test needs no host,
 * since it only compares rectangles computed from the lobby map file and the measured width of a
 * name.
 */
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Audio;
using Quorvane.Game.Lobby;
using Quorvane.Game.Seams;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Game.Lobby;

public sealed class LobbyBehaviourTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1.0 / 30.0)]
    [InlineData(1.0 / 60.0)]
    public void TheSummaryIsBuiltForTenWithoutRecordsAtMostFourTimesASecond(double frameDelta)
    {
        using var log = new LogCapture(output);
        using var host = new HeadlessHost("lobby", frameDelta: frameDelta);
        var (text, _) = In(host, () => Scene());
        var refreshes = 0;
        // Three seconds of frames: 90 at a thirtieth of a second and 180 at a sixtieth, so the
        // result must not depend on the frame rate.
        var frames = (int)Math.Round(3.0 / frameDelta);
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            // Emptying the text after each refresh makes the next one visible even when it writes
            // the same words.
            if (text.Text.Length > 0)
            {
                refreshes++;
                text.Text = "";
            }
        }

        // Four a second over three seconds gives at most 12; 11 leaves room for one whose interval
        // ends after the last frame.
        Assert.InRange(refreshes, 11, 12);
        // The loop may have left the text empty, so one more second runs to let the lobby fill it
        // again before its words are checked.
        host.RunFrames(frames / 3);
        Assert.Contains("# Impostors: 1", text.Text);
        Assert.DoesNotContain("(Limit", text.Text);
        // Scene switched this object off, so finding it active shows that the lobby turned it on.
        Assert.True(text.GameObject.ActiveSelf);
    }

    [Fact]
    public void ItHumsShakesTheCameraAndItsDestructionStopsOnlyTheHum()
    {
        using var log = new LogCapture(output);
        using var host = new HeadlessHost("lobby");
        var (_, lobby) = In(host, () => Scene());
        var camera = new Shake();
        // The camera is registered before the first step, so that the lobby can find it when it
        // runs.
        host.World.SetService<IFollowerCamera>(camera);
        host.Step();
        var hum = In(host, () => SoundManager.Instance.SoundPlayers.Single(p => p.Name == LobbyBehaviour.AmbienceName).Player);
        Assert.True(hum.Loop);
        Assert.Equal(LobbyBehaviour.AmbiencePitch, hum.Pitch);
        Assert.Equal((LobbyBehaviour.ShakeAmount, LobbyBehaviour.ShakePeriod), (camera.ShakeAmount, camera.ShakePeriod));
        Assert.Same(lobby, In(host, () => LobbyBehaviour.Instance));

        // A second looped sound under another name shows that the lobby stops its own hum by name
        // and leaves the rest playing.
        In(host, () => SoundManager.Instance.PlayNamedSound("Other", LobbySounds.Spawn, loop: true));
        In(host, () => EngineObject.Destroy(lobby.GameObject));
        host.Step();
        Assert.Equal(["Other"], In(host, () => SoundManager.Instance.SoundPlayers.Select(p => p.Name).ToList()));
        Assert.Null(In(host, () => LobbyBehaviour.Instance));
    }

    // A ten-letter name (the longest a player may take) over a figure on one seat, with a hat or without, stays clear
    // of every other seated figure as drawn (its body, pack and outline: x -0.6..0.6, y -0.6..0.55).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASeatedPlayersNameKeepsClearOfEveryOtherSeatedFigure(bool hat)
    {
        var seats = Quorvane.Game.Ship.Maps.ShipMapLoader.LoadFile(Path.Combine(Quorvane.Game.Ship.Maps.ShipMapLoader.MapsFolder, "lobby.json")).LobbySeats
            .Select(s => new System.Numerics.Vector2(s.X, s.Y)).ToList();
        var name = Engine.Drawing.Text.FontTextMeasurer.Inter().Measure("Maximilian", Quorvane.Game.Players.PlayerTemplate.NameFontSize);
        var label = (hat ? Quorvane.Game.Players.PlayerControl.NamePositionWithHat : Quorvane.Game.Players.PlayerControl.NamePositionWithoutHat).Y;

        for (var i = 0; i < seats.Count; i++)
        {
            // The label position is the top edge of the name, so the box hangs down from it by the
            // text height and spreads half the width to each side of the seat.
            var top = seats[i].Y + label;
            var nameBox = Rect.FromMinMax(new System.Numerics.Vector2(seats[i].X - (name.Width / 2f), top - name.Height), new System.Numerics.Vector2(seats[i].X + (name.Width / 2f), top));
            for (var j = 0; j < seats.Count; j++)
            {
                var body = Rect.FromMinMax(seats[j] + new System.Numerics.Vector2(-0.6f, -0.6f), seats[j] + new System.Numerics.Vector2(0.6f, 0.55f));
                // A name may cover the figure it belongs to, hence i != j. Every other pair is
                // tested in both directions, because the name box and the body box differ in
                // shape.
                Assert.False(i != j && nameBox.Overlaps(body), $"The name over seat {i} {seats[i]} ({nameBox}) lies on the figure of seat {j} {seats[j]} ({body}).");
            }
        }
    }

    [Fact]
    public void TheTemplateHoldsTheDropShipWithTenSeatsAndSharesNothing()
    {
        using var log = new LogCapture(output);
        using var host = new HeadlessHost("lobby");
        var lobby = In(host, () => host.World.Templates.Instantiate(new Template("Lobby", () => LobbyTemplate.Build(7))).GetComponent<LobbyBehaviour>()!);
        Assert.Equal(7u, lobby.SpawnId);
        Assert.Equal(10, lobby.SpawnPositions.Count);
        Assert.Equal(Quorvane.Core.Vocabulary.SystemTypes.Dropship, Assert.Single(lobby.AllRooms).RoomId);
        Assert.IsType<Quorvane.Game.Ship.Objects.RiradShipRoom>(lobby.AllRooms[0]);
        // Ids beyond the ten seats wrap round, so 12 takes seat 2, while 7 keeps its own number.
        Assert.Equal((2, false), lobby.SeatOf(12));
        Assert.Equal((7, true), lobby.SeatOf(7));
        var writer = Pellux.MessageWriter.Get(Pellux.SendOption.None);
        // The length is noted first, so the check does not rely on a new writer being empty.
        // Serialize must return false and add nothing, for both values of its flag.
        var empty = writer.Length;
        Assert.False(lobby.Serialize(writer, true));
        Assert.False(lobby.Serialize(writer, false));
        Assert.Equal(empty, writer.Length);
        writer.Recycle();
    }

    /// <summary>
    /// Runs the action with the host entered and leaves it again through using, even when an
    /// assertion inside throws.
    /// </summary>
    private static T In<T>(HeadlessHost host, Func<T> action)
    {
        using (host.Enter())
        {
            return action();
        }
    }

    private static void In(HeadlessHost host, Action action)
    {
        using (host.Enter())
        {
            action();
        }
    }

    /// <summary>
    /// Must be called with the host entered, since it creates game objects. The lobby reaches the
    /// text through the HUD's GameSettings, so the returned renderer is the one that shows the
    /// summary.
    /// </summary>
    private static (TextRenderer Text, LobbyBehaviour Lobby) Scene()
    {
        var hud = new GameObject("Hud").AddComponent<FakeHud>();
        var settings = new GameObject("GameSettings");
        var text = settings.AddComponent<TextRenderer>();
        settings.SetActive(false);
        hud.GameSettings = settings;
        var lobby = new GameObject("Lobby").AddComponent<LobbyBehaviour>();
        lobby.DropShipSound = LobbySounds.DropShipHum;
        return (text, lobby);
    }

    /// <summary>
    /// Only keeps the values the lobby sets, so the test can read them back.
    /// </summary>
    private sealed class Shake : IFollowerCamera
    {
        public bool Locked { get; set; }

        public float ShakeAmount { get; set; }

        public float ShakePeriod { get; set; }

        public void SetTarget(Component target)
        {
        }
    }
}
