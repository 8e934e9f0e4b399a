/*
 * Plays a scripted guest session against a fake matchmaker on this machine and checks the public
 * game list it ends on. The server must exist first, because its port goes into the link that adds
 * it to the app as a region. The script picks that region, opens the list, waits for a row and
 * saves a screenshot. The test then checks the exit code, the requests the server received and,
 * through Count, the colours at the places where rows and map icons belong.
 */
using App.Tests.Support;
using Quorvane.Frontend;
using Quorvane.Frontend.Accounts;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Online;
using Quorvane.Testing.Net;
using Quorvane.Ui.Art;
using VornNet;

namespace App.Tests;

/// <summary>The public game list drawn in the window, filled by the fake matchmaker over loopback.</summary>
[Collection(WindowCollection.Name)]
public sealed class FindAGameWindowTests(XServer display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-findgame-").FullName;

    [WindowFact]
    public void TheListDrawsARowPerGameWithTheMostPlayersFirstAndEachMapsIcon()
    {
        using var server = new FakeMatchmaker();
        // Bo's smaller game is listed first, so showing the games in the order they were added
        // would put the wrong map icon in both rows. The last argument is the map.
        server.GameList.AddRange(
        [
            new GameListing(0, 0, 0x44434241, 3, "Bo", 0, 10, 1, 2),
            new GameListing(0, 0, 0x44434242, 8, "Ann", 0, 10, 2, 1),
        ]);
        var picture = Path.Combine(_folder, "list.png");
        var script = Path.Combine(_folder, "list.script");
        File.WriteAllLines(script,
        [
            .. LoginScript.Through(AccountScreens.GuestButtonName),
            "wait " + MainMenuScene.OnlineButtonName,
            "frames 5",
            "click " + MainMenuScene.OnlineButtonName,
            "scene " + FrontEnd.OnlineMenuScene + " 60",

            // The first region choice ends after 3 s; then the region added by the link is the last row.
            "frames 200",
            "click " + OnlineMenuArt.RegionButtonName,
            "wait " + OnlineMenuArt.RegionRowName,
            "frames 10",
            "key Down",
            "frames 3",
            "key Down",
            "frames 3",
            "key Down",
            "frames 3",
            "key Return",
            "frames 20",
            "click " + OnlineMenuArt.FindButtonName,
            "scene " + FindAGameManager.SceneName + " 300",
            "wait " + FindAGameScene.RowName + " 300",
            "move " + FindAGameScene.BackButtonName,
            "frames 20",
            "screenshot " + picture,
        ]);

        // The link adds the region named Local, which the script's three Down presses reach.
        var link = $"quorvane://init?serverip=127.0.0.1&serverport={server.Port}&servername=Local";
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(150), link, "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.True(File.Exists(picture), $"The app saved no screenshot:{Environment.NewLine}{output}");
        // One visit to the list must send one request. The script clicks no row, so a join request
        // would mean the app joined by itself.
        Assert.Single(server.ReceivedWithTag(Tags.GetGameListV2));
        Assert.Empty(server.ReceivedWithTag(Tags.JoinGame));
        var shot = Picture.Load(picture);

        // Ann's game (8 players, map 1) is the first row, Bo's (map 2) the second.
        var scale = shot.Height / (2f * MenuBackdrop.CameraSize);
        (int X, int Y) Pixel(float x, float y) => ((int)((shot.Width / 2f) + (x * scale)), (int)((shot.Height / 2f) - (y * scale)));
        // Rows are 0.6 units apart, so the first lies 1.75 above the list's centre and the second
        // 1.15.
        var rowY = FindAGameScene.ListCentre.Y + 1.75f;
        foreach (var (row, map) in new[] { (0, 1), (1, 2) })
        {
            var y = rowY - (0.6f * row);
            // The square is about 40 pixels wide, some 1600 in all, so 400 asks for roughly a
            // quarter in the fill colour.
            var fill = Count(shot, MenuButton.Fill, Pixel(FindAGameScene.ListCentre.X - 1.5f, y), 20);
            Assert.True(fill > 400, $"Row {row}'s fill is missing: {fill} pixels.");
            // The icon's own colour fills most of its square around the map's sign.
            var half = (int)(MapArt.IconSize.X / 2f * scale * 0.8f);
            var icon = Count(shot, MapArt.Tint(map), Pixel(FindAGameScene.ListCentre.X + 2.8f, y), half);
            // The square spans 80% of the icon's width, and 1.5 of its 4 half-squares must have
            // the map's tint: with a half of 10, more than 150 of about 400 pixels.
            Assert.True(icon > half * half * 1.5f, $"Row {row}'s map {map} icon is missing: {icon} of {4 * half * half} pixels.");
        }
    }

    /// <summary>
    /// Counts matching pixels in a square reaching half pixels from the centre in each direction.
    /// </summary>
    private static int Count(Picture shot, Engine.Drawing.Color colour, (int X, int Y) centre, int half)
    {
        var (r, g, b) = ((byte)(colour.R * 255f), (byte)(colour.G * 255f), (byte)(colour.B * 255f));
        return shot.Bounds(p => Picture.Near(p, r, g, b), centre.X - half, centre.Y - half, centre.X + half, centre.Y + half).Count;
    }

    public void Dispose()
    {
        try
        {
            // Setting KEEP_SHOTS leaves the script and screenshot on disk for a look after a
            // failure.
            if (Environment.GetEnvironmentVariable("KEEP_SHOTS") == null)
            {
                Directory.Delete(_folder, recursive: true);
            }
        }
        catch (IOException)
        {
        }
    }
}
