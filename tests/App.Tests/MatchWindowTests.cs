using System.Numerics;
using App.Tests.Support;
using Quorvane.Frontend;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.Lobby;
using Quorvane.Frontend.MainMenu;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Records;
using Quorvane.Testing.Match;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Hud;
using VornNet;

namespace App.Tests;

/// <summary>
/// A match in the window: app A hosts from its main menu, app B joins from its local list, and this process adds
/// two headless players that join A's game at 127.0.0.1; A starts at four, and both apps show the match.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MatchWindowTests(XServer display) : IDisposable
{
    private const float CameraSize = 3f;
    private const string ShipName = "Spaceship";

    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(240);

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-match-").FullName;

    [WindowFact]
    public async Task TwoAppsAndTwoHeadlessPlayersStartAMatchAndBothAppsShowItsHudAndLight()
    {
        var gamePort = LocalAppRuns.FreePort();
        var discoveryPort = LocalAppRuns.FreePort();
        var hosted = Path.Combine(_folder, "hosted.png");
        var lobby = Path.Combine(_folder, "lobby.png");
        var matchA = Path.Combine(_folder, "match-a.png");
        var matchB = Path.Combine(_folder, "match-b.png");
        // The headless players step in real time beside the apps, so the apps keep the machine clock too: a stepped
        // script on a quiet machine runs its frames faster than real time and took its lobby picture before the
        // headless players had sat down.
        string[] network = ["--real-time", "--advert-address", "127.0.0.1", "--game-port", gamePort.ToString(), "--discovery-port", discoveryPort.ToString()];

        var hostScript = Script("host.script",
        [
            .. LocalAppRuns.OpenLocalMenuAs("Ann"),
            "click " + HostingMenus.HostButtonName,
            "scene " + VornNetClient.OnlineSceneName + " 900",
            "screenshot " + hosted,
            "wait Bo 3000",
            "wait Cy 3000",
            "wait Di 3000",

            // The counter, the seats and the last joiner's colour settle (the headless players step at a slower
            // pace on a loaded machine); then Start, and the popup's confirm at the minimum.
            "frames 150",
            "screenshot " + lobby,
            "click " + LobbyScene.StartButtonName,
            "wait StartAnyway 120",
            "frames 5",
            "click StartAnyway",
            "wait " + ShipName + " 900",
            "frames 300",
            "screenshot " + matchA,

            // The host stays while the joiner takes its picture.
            "frames 240",
        ]);
        var joinScript = Script("join.script",
        [
            .. LocalAppRuns.OpenLocalMenuAs("Bo"),
            "wait " + HostingMenus.RowName + " 3000",
            "frames 10",
            "click " + HostingMenus.RowName,
            "scene " + VornNetClient.OnlineSceneName + " 900",
            "wait " + ShipName + " 6000",
            "frames 300",
            "screenshot " + matchB,
        ]);

        var hostRun = Task.Run(() => AppProcess.Run(display.Display, RunLimit, ["--script", hostScript, .. network]));
        await LocalAppRuns.WaitForFile(hosted, hostRun, RunLimit);
        var joinRun = Task.Run(() => AppProcess.Run(display.Display, RunLimit, ["--script", joinScript, .. network]));

        // The two headless players, stepped in real time beside the apps until both apps are done.
        using var cy = new MatchClient("cy", "Cy", 11);
        using var di = new MatchClient("di", "Di", 12);
        var colours = new Dictionary<string, (byte Id, int Colour)>();
        var impostors = new HashSet<string>();
        var headless = Task.Run(() => RunHeadless([cy, di], gamePort, Task.WhenAll(hostRun, joinRun), colours, impostors));
        var results = await Task.WhenAll(hostRun, joinRun);
        await headless;

        var both = string.Join(Environment.NewLine + "----" + Environment.NewLine, results.Select(r => $"exit {r.ExitCode}:{Environment.NewLine}{r.Output}"));
        Assert.True(results.All(r => r.ExitCode == 0 && !r.Output.Contains("[Error]", StringComparison.Ordinal)), both);
        Assert.True(new[] { "Ann", "Bo", "Cy", "Di" }.All(colours.ContainsKey), "The records held " + string.Join(", ", colours.Select(c => $"{c.Key} {c.Value}")));

        // A's lobby: the yellow counter at the minimum, and B and Cy in their colours at their seats (seat = id).
        var picture = Picture.Load(lobby);
        var unit = picture.Height / (2f * CameraSize);
        var midX = picture.Width / 2f;
        var midY = picture.Height / 2f;
        var counterTop = (int)(midY + ((CameraSize - LobbyScene.StartControlPlace.Y - GameStartManager.CodelessCounterPlace.Y) * unit));
        var yellow = picture.Bounds(p => p is { R: > 200, G: > 200, B: < 80 }, (int)(midX - unit), counterTop, (int)(midX + unit), counterTop + (int)(0.4f * unit));
        Assert.True(yellow.Count > 20, $"The counter below the start button has {yellow.Count} yellow pixels.");
        // The camera follows the host on the first seat; the others sit below it, each on the seat of its id.
        var seats = Quorvane.Game.Ship.Maps.ShipMapLoader.LoadFile(Path.Combine(Quorvane.Game.Ship.Maps.ShipMapLoader.MapsFolder, "lobby.json")).LobbySeats;
        var host = seats[colours["Ann"].Id % seats.Count];
        var rows = new List<(byte Seat, float Y)>();
        foreach (var name in new[] { "Bo", "Di" })
        {
            var (r, g, b, _) = Palette.PlayerColors[colours[name].Colour].ToBytes();
            var seat = seats[colours[name].Id % seats.Count];
            var x = midX + ((seat.X - host.X) * unit);
            var y = midY - ((seat.Y - host.Y) * unit);
            var body = picture.Bounds(p => Picture.Near(p, r, g, b, 24), (int)(x - (0.45f * unit)), (int)(y - (0.5f * unit)), (int)(x + (0.45f * unit)), Math.Min(picture.Height - 1, (int)(y + (0.5f * unit))));
            Assert.True(body.Count > 800, $"Too little of {name}'s colour {(r, g, b)} at its seat ({seat.X}, {seat.Y}) below the host: {body.Count} pixels.");
            rows.Add((colours[name].Id, (body.Top + body.Bottom) / 2f));
        }

        Assert.True(rows.OrderBy(r => r.Seat).Select(r => r.Y).SequenceEqual(rows.Select(r => r.Y).Order()), $"The bodies sit out of seat order: {string.Join(", ", rows)}.");

        Assert.True(impostors.Count == 1, "The headless players saw the impostors " + string.Join(", ", impostors) + ".");
        foreach (var (shot, name) in new[] { (matchA, "Ann"), (matchB, "Bo") })
        {
            var match = Picture.Load(shot);
            AssertMatchView(match, colours[name].Colour, name, impostors.Contains(name));
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    // The own body at the screen's centre, the use button in its corner, lit floor beside the player and, for a
    // crewmate, the shadow's colour in the bottom-left corner, well beyond the light's reach from the centre (an
    // impostor's light reaches half as far again, past the corners of the screen).
    private static void AssertMatchView(Picture picture, int colourId, string who, bool impostor)
    {
        var unit = picture.Height / (2f * CameraSize);
        var midX = picture.Width / 2f;
        var midY = picture.Height / 2f;
        AssertBodyColour(picture, midX + (FigureArt.BodyCentre.X * unit), midY - (FigureArt.BodyCentre.Y * unit), unit, colourId, $"{who}'s own body");

        var use = new Vector2(picture.Width - (HudBuilder.UseButtonPlace.X * unit), picture.Height - (HudBuilder.UseButtonPlace.Y * unit));
        var button = picture.Bounds(p => p.R + p.G + p.B > 600, (int)(use.X - (0.4f * unit)), (int)(use.Y - (0.4f * unit)), (int)(use.X + (0.4f * unit)), (int)(use.Y + (0.4f * unit)));
        Assert.True(button.Count > 50, $"{who}'s use button corner holds {button.Count} light pixels.");

        var (fr, fg, fb, _) = ShipArt.RoomFloor.ToBytes();
        var lit = new[] { (-1.2f, 0.6f), (1.2f, 0.6f), (-1.2f, -0.9f), (1.2f, -0.9f), (0f, 1.4f), (0f, -1.6f) }
            .Select(o => picture[(int)(midX + (o.Item1 * unit)), (int)(midY - (o.Item2 * unit))]).ToList();
        Assert.True(lit.Any(p => Picture.Near(p, fr, fg, fb, 12)), $"No lit floor {(fr, fg, fb)} near {who}: {string.Join(" ", lit)}.");

        if (impostor)
        {
            return;
        }

        var (sr, sg, sb, _) = ShadowCamera.DefaultShadowColor.ToBytes();
        var dark = picture[6, picture.Height - 6];
        Assert.True(Picture.Near(dark, sr, sg, sb, 8), $"{who}'s bottom-left corner is {dark}, not the shadow {(sr, sg, sb)}.");
    }

    private static void AssertBodyColour(Picture picture, float x, float y, float unit, int colourId, string what)
    {
        var (r, g, b, _) = Palette.PlayerColors[colourId].ToBytes();
        var half = 0.2f * unit;
        var found = picture.Bounds(p => Picture.Near(p, r, g, b, 24), (int)(x - half), (int)(y - half), (int)(x + half), (int)(y + half));
        Assert.True(found.Count > 0.2f * 4f * half * half, $"Too little of {what}'s colour {(r, g, b)} at ({x:0}, {y:0}): {found.Count} pixels; the middle shows {picture[(int)x, (int)y]}.");
    }

    // Main menu, then the local list, then the app's game at the given port; stepped at the apps' pace until they end.
    private static void RunHeadless(MatchClient[] players, int gamePort, Task appsDone, Dictionary<string, (byte Id, int Colour)> colours, HashSet<string> impostors)
    {
        foreach (var player in players)
        {
            player.In(() => player.World.Scenes.LoadScene(FrontEnd.MainMenuScene));
        }

        var stage = new int[players.Length];
        var limit = DateTime.UtcNow + RunLimit;
        while (!appsDone.IsCompleted && DateTime.UtcNow < limit)
        {
            for (var i = 0; i < players.Length; i++)
            {
                var player = players[i];
                player.Host.Step();
                if (stage[i] == 0 && player.In(() => player.World.FindObjectOfType<MainMenuManager>()?.StartUpFinished == true))
                {
                    player.In(() => player.World.Scenes.LoadScene(FrontEnd.LocalMenuScene));
                    stage[i] = 1;
                }
                else if (stage[i] == 1 && player.Scene == FrontEnd.LocalMenuScene && player.Find(HostingMenus.HostButtonName) != null)
                {
                    player.JoinAt("127.0.0.1", gamePort);
                    stage[i] = 2;
                }

                // Every seat and colour, from the records, as they last stood in the lobby.
                if (player.In(() => GameData.Instance?.AllPlayers is { Count: 4 } all && all.All(p => p.PlayerName.Length > 0 && p.ColorId >= 0)
                    && Quorvane.Game.Ship.ShipStatus.InstanceIn(player.World) == null))
                {
                    colours.Clear();
                    player.In(() =>
                    {
                        foreach (var record in GameData.Instance!.AllPlayers)
                        {
                            colours[record.PlayerName] = (record.PlayerId, record.ColorId);
                        }
                    });
                }

                // The roles, once the match has dealt them.
                if (impostors.Count == 0 && player.In(() => Quorvane.Game.Ship.ShipStatus.InstanceIn(player.World) != null
                    && GameData.Instance?.AllPlayers.Any(p => p.IsImpostor) == true))
                {
                    player.In(() =>
                    {
                        foreach (var record in GameData.Instance!.AllPlayers.Where(p => p.IsImpostor))
                        {
                            impostors.Add(record.PlayerName);
                        }
                    });
                }
            }

            Thread.Sleep(33);
        }
    }

    private string Script(string name, string[] lines)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllLines(path, lines);
        return path;
    }
}
