using Engine.Raylib.Tests.Support;
using Quorvane.Frontend;
using Quorvane.Frontend.Accounts;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Online;

namespace Engine.Raylib.Tests;

/// <summary>The online menu's region list and the main menu's statistics popup, drawn in the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class OnlineMenuWindowTests(XServer display) : IDisposable
{
    // The menu camera shows 3 units above and below the centre of the window.
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-onlinemenu-").FullName;

    [WindowFact]
    public void TheRegionMenuMarksTheSelectedFirstRowWhiteWithItsLabel()
    {
        var shot = LoginScript.Run(display.Display, _folder, "regions", AccountScreens.GuestButtonName,
            "wait " + MainMenuScene.OnlineButtonName,
            "frames 5",
            "click " + MainMenuScene.OnlineButtonName,
            "scene " + FrontEnd.OnlineMenuScene + " 60",
            "wait " + OnlineMenuArt.RegionButtonName,

            // The first region choice gives up on its pings after 3 s and takes the first default, the first row.
            "frames 120",
            "click " + OnlineMenuArt.RegionButtonName,
            "wait " + OnlineMenuArt.RegionRowName,
            "frames 10");

        var scale = shot.Height / (2f * MenuBackdrop.CameraSize);
        var centreX = shot.Width / 2f;
        var centreY = (shot.Height / 2f) - (RegionMenu.FirstRowY * scale);
        var halfWidth = OnlineMenuArt.RowSize.X / 2f * scale;
        var halfHeight = OnlineMenuArt.RowSize.Y / 2f * scale;
        // White, or the highlight while the pad's selection rests on it, as the menu selects the marked row first;
        // either way its label is dark, as only the marked row's is.
        var hover = MenuButton.HoverFill;
        var white = shot.Bounds(
            p => (p.R > 245 && p.G > 245 && p.B > 245) || Picture.Near(p, (byte)(hover.R * 255f), (byte)(hover.G * 255f), (byte)(hover.B * 255f)),
            (int)(centreX - halfWidth),
            (int)(centreY - halfHeight),
            (int)(centreX + halfWidth),
            (int)(centreY + halfHeight));
        var area = 4f * halfWidth * halfHeight;
        Assert.True(white.Count > 0.5f * area, $"Too little of the marked colour at the first row's place: {white.Count} of {area:0} pixels; its centre shows {shot[(int)centreX, (int)centreY]}.");
        var ink = shot.Bounds(
            p => p.R < 90 && p.G < 90 && p.B < 90,
            (int)(centreX - halfWidth + 4),
            (int)(centreY - halfHeight + 4),
            (int)(centreX + halfWidth - 4),
            (int)(centreY + halfHeight - 4));
        Assert.True(ink.Count > 20, $"No label pixels inside the selected row: {ink.Count}.");
    }

    [WindowFact]
    public void TheStatisticsPopupShowsItsPanelAtTheCentre()
    {
        var shot = LoginScript.Run(display.Display, _folder, "stats", AccountScreens.GuestButtonName,
            "wait " + OnlineMenuArt.StatsButtonName,
            "frames 10",
            "click " + OnlineMenuArt.StatsButtonName,
            "frames 10");

        var fill = PopupPanel.Fill;
        var (r, g, b) = ((byte)(fill.R * 255f), (byte)(fill.G * 255f), (byte)(fill.B * 255f));
        var cx = shot.Width / 2;
        var cy = shot.Height / 2;
        var panel = shot.Bounds(p => Picture.Near(p, r, g, b), cx - 40, cy - 40, cx + 40, cy + 40);
        Assert.True(panel.Count > 1600, $"The statistics panel's colour is missing at the centre: {panel.Count} pixels; the centre shows {shot[cx, cy]}.");
    }

    public void Dispose()
    {
        try
        {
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
