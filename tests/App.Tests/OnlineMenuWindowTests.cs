using App.Tests.Support;
using Engine.Drawing.Text;
using Engine.Raylib;
using Quorvane.Frontend;
using Quorvane.Frontend.Accounts;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Online;

namespace App.Tests;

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

    [WindowFact]
    public void TheCreatePanelsLanguageButtonOpensThePickerWithTheCurrentLanguageMarked()
    {
        var shot = OpenThePicker("languages");

        // A first run's games are in "Other", the table's last row; the first row, English, is not chosen. The
        // chosen row is white, or green while the menu navigation's first selection, which it is, rests on it.
        var rows = Quorvane.Chat.ChatLanguageSet.BuiltIn.Count;
        var marked = Count(shot, Quorvane.Chat.ChatLanguageMenu.ButtonPlace(rows - 1, rows), p =>
            (p.R > 245 && p.G > 245 && p.B > 245) || (p.R < 12 && p.G > 245 && p.B < 12));
        var plain = Count(shot, Quorvane.Chat.ChatLanguageMenu.ButtonPlace(0, rows), p => p.R < 12 && p.G < 12 && p.B < 12);
        Assert.True(marked > 0.5f, $"The chosen row is not marked: {marked:P0} of its middle.");
        Assert.True(plain > 0.5f, $"The first row is not drawn black: {plain:P0} of its middle.");
    }

    [WindowFact]
    public void ThePickersKoreanJapaneseAndChineseLabelsAreDrawnWithTheirOwnGlyphs()
    {
        // The picker's labels are 0.2 high, centred on their rows, their tops 0.1 above the rows' middles.
        const float FontSize = 0.2f;
        var shot = OpenThePicker("cjk");
        var scale = shot.Height / (2f * MenuBackdrop.CameraSize);
        var measurer = FontTextMeasurer.Inter(new FontconfigFallback());
        var rows = Quorvane.Chat.ChatLanguageSet.BuiltIn.Select(r => r.Name).ToList();
        var failures = new List<string>();
        foreach (var label in new[] { "한국어", "日本語", "简体中文", "繁體中文" })
        {
            Assert.True(
                label.All(c => measurer.Resolve(c).Face > 0),
                $"No font on this machine covers \"{label}\"; a CJK font (Debian: fonts-wqy-microhei) is needed.");
            var width = measurer.Measure(label, FontSize).Width * scale;
            var unknown = FontTextMeasurer.Inter().Measure(label, FontSize).Width * scale;
            var place = Quorvane.Chat.ChatLanguageMenu.ButtonPlace(rows.IndexOf(label), rows.Count);
            var x = (shot.Width / 2f) + (place.X * scale);
            var y = (shot.Height / 2f) - (place.Y * scale);
            var ink = shot.Bounds(p => p.R > 150 && p.G > 150 && p.B > 150, (int)(x - (0.9f * scale)), (int)(y - (0.15f * scale)), (int)(x + (0.9f * scale)), (int)(y + (0.15f * scale)));
            var inkWidth = ink.Right - ink.Left + 1;

            // Question marks would ink less than the run of real glyphs' advances, which the label's ink nearly fills.
            if (ink.Count == 0 || inkWidth < 0.85f * width || inkWidth > width + 3f || inkWidth < 1.3f * unknown)
            {
                failures.Add($"\"{label}\": ink {inkWidth} px wide ({ink.Count} pixels), its glyphs advance {width:0.0} px, question marks {unknown:0.0} px");
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    /// <summary>The create panel's chat-language picker, opened from the online menu.</summary>
    private Picture OpenThePicker(string name) =>
        LoginScript.Run(display.Display, _folder, name, AccountScreens.GuestButtonName,
            "wait " + MainMenuScene.OnlineButtonName,
            "frames 5",
            "click " + MainMenuScene.OnlineButtonName,
            "scene " + FrontEnd.OnlineMenuScene + " 60",
            "wait " + OnlineMenuArt.CreateButtonName,
            "frames 10",
            "click " + OnlineMenuArt.CreateButtonName,
            "wait " + OnlineMenuArt.LanguageButtonName,
            "frames 20",
            "click " + OnlineMenuArt.LanguageButtonName,
            "frames 10");

    // The share of pixels that match within the middle of a picker row at local position place, the picker being at the centre.
    private static float Count(Picture shot, System.Numerics.Vector3 place, Func<(byte R, byte G, byte B), bool> match)
    {
        var scale = shot.Height / (2f * MenuBackdrop.CameraSize);
        var x = (shot.Width / 2f) + (place.X * scale);
        var y = (shot.Height / 2f) - (place.Y * scale);
        var (left, top, right, bottom) = ((int)(x - (0.9f * scale)), (int)(y - (0.15f * scale)), (int)(x + (0.9f * scale)), (int)(y + (0.15f * scale)));
        return shot.Bounds(match, left, top, right, bottom).Count / (float)((right - left + 1) * (bottom - top + 1));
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
