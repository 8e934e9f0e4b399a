using App.Tests.Support;
using Quorvane.Frontend;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Online;

namespace App.Tests;

/// <summary>
/// The main and online menus in the small window and at full HD: the title stays clear of the buttons and of the
/// region button. The display is 1920 x 1080, so Alt+Return's full screen takes that size and a second press
/// gives the small window.
/// </summary>
public sealed class MenuSizesWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-menusizes-").FullName;

    [WindowTheory]
    [InlineData(1, 1920, 1080)]
    [InlineData(2, 711, 400)]
    public void TheTitleStaysClearOfTheMenuButtonsAndTheRegionButton(int toggles, int width, int height)
    {
        using var display = XServer.OfSize(1920, 1080);

        var main = Path.Combine(_folder, $"main-{width}.png");
        var online = Path.Combine(_folder, $"online-{width}.png");
        var script = Path.Combine(_folder, $"sizes-{width}.script");
        File.WriteAllLines(script,
        [
            .. LoginScript.ToTheMainMenuResized(toggles),
            "screenshot " + main,
            "click " + MainMenuScene.OnlineButtonName,
            "scene " + FrontEnd.OnlineMenuScene + " 60",
            "wait " + OnlineMenuArt.RegionButtonName,
            "frames 20",
            "screenshot " + online,
        ]);
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);

        var menu = Picture.Load(main);
        Assert.Equal((width, height), (menu.Width, menu.Height));
        var title = Title(menu);

        // The first button under the title, in the middle column: its plate begins below the title's last row.
        var plate = menu.Bounds(IsPlate, left: (width / 2) - 3, top: title.Top, right: (width / 2) + 3);
        Assert.True(plate.Count > 0, "No button plate shows in the middle column under the title.");
        Assert.True(title.Bottom < plate.Top, $"The title's rows {title.Top} .. {title.Bottom} reach the first button's plate at row {plate.Top}.");

        var regions = Picture.Load(online);
        Assert.Equal((width, height), (regions.Width, regions.Height));
        var onlineTitle = Title(regions);

        // The region button is the only plate in the top right quarter.
        var region = regions.Bounds(IsPlate, left: width / 2, bottom: height / 4);
        Assert.True(region.Count > 0, "No region button shows in the top right quarter.");
        var apart = onlineTitle.Right < region.Left || onlineTitle.Bottom < region.Top || region.Bottom < onlineTitle.Top;
        Assert.True(apart, $"The title ({onlineTitle.Left}, {onlineTitle.Top}) .. ({onlineTitle.Right}, {onlineTitle.Bottom}) meets the region button ({region.Left}, {region.Top}) .. ({region.Right}, {region.Bottom}).");
        Assert.True(region.Right < width - 1 && region.Top > 0, $"The region button ({region.Left}, {region.Top}) .. ({region.Right}, {region.Bottom}) touches the screen's edge.");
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

    // The title's yellow ink in the top third of the screen.
    private static (int Left, int Top, int Right, int Bottom, int Count) Title(Picture picture)
    {
        var title = picture.Bounds(p => Picture.Near(p, MenuBackdrop.TitleRed, MenuBackdrop.TitleGreen, MenuBackdrop.TitleBlue, 12), bottom: picture.Height / 3);
        Assert.True(title.Count > 0, "No title ink shows in the top third.");
        return title;
    }

    private static bool IsPlate((byte R, byte G, byte B) p)
    {
        var fill = MenuButton.Fill.ToBytes();
        return Picture.Near(p, fill.R, fill.G, fill.B, 4);
    }
}
