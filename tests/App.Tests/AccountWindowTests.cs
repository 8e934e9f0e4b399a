/*
 * Runs the real app on a virtual display and checks the account screens by the colour of chosen
 * pixels. Each test drives the app with a smoke test or a script, loads the screenshot it leaves
 * in the test's own temp folder, turns a world position into a pixel with At and compares the
 * colour there with Near.
 */
using System.Numerics;
using Engine.Drawing;
using App.Tests.Support;
using Quorvane.Frontend.Accounts;
using Quorvane.Frontend.MainMenu;

namespace App.Tests;

/// <summary>A first run with the offline account stand-in, as a player sees it.</summary>
[Collection(WindowCollection.Name)]
public sealed class AccountWindowTests(XServer display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-accounts-window-").FullName;

    [WindowFact]
    public void AFirstRunShowsThePrivacyNoticeAtTheCentre()
    {
        var path = Path.Combine(_folder, "privacy.png");
        var picture = AppProcess.Screenshot(display.Display, path, "--smoke-test", "20", path);

        // Between the notice's text and its Accept button, clear of both.
        var (x, y) = At(picture, new Vector2(1.6f, -0.45f));
        Assert.True(Near(AccountScreens.PrivacyColor, picture[x, y]), $"The notice's fill at ({x}, {y}) is {picture[x, y]}.");
    }

    [WindowFact]
    public void AfterAcceptAndTheAgeGateTheThreeChoiceButtonsStandInTheirPlaces()
    {
        var picture = Path.Combine(_folder, "choice.png");
        var script = Path.Combine(_folder, "choice.script");
        // The login script loses its last two lines and gets a screenshot instead, so the picture
        // is taken while the choice buttons are still up.
        File.WriteAllLines(script, [.. LoginScript.Through(AccountScreens.OfflineButtonName).SkipLast(2), "screenshot " + picture]);
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        var shot = Picture.Load(picture);

        foreach (var at in new[] { AccountScreens.SignInButtonAt, AccountScreens.GuestButtonAt, AccountScreens.OfflineButtonAt })
        {
            // The label covers the middle; the fill shows on the same row towards both ends.
            foreach (var dx in new[] { -1.15f, 1.15f })
            {
                var (x, y) = At(shot, at + new Vector2(dx, 0f));
                // Either fill passes, so a button that happens to be highlighted counts too.
                Assert.True(Near(MenuButton.Fill, shot[x, y]) || Near(MenuButton.HoverFill, shot[x, y]), $"No button fill at ({x}, {y}): {shot[x, y]}.");
            }
        }
    }

    [WindowFact]
    public void AGuestsOpenTabHasAYellowHandle()
    {
        // The frames after the Tab key give the tab time to reach its open position, where the
        // handle is looked for.
        var shot = LoginScript.Run(display.Display, _folder, "guest-tab", AccountScreens.GuestButtonName, "wait " + MainMenuScene.OnlineButtonName, "frames 10", "key Tab", "frames 15");

        var handle = new Vector2(AccountScreens.TabX, AccountScreens.TabOpenY + AccountScreens.HandleOffsetY);
        // The handle reaches half its width from its centre, so 0.4 of the width lands near the
        // right end but still inside.
        var (x, y) = At(shot, handle + new Vector2(AccountScreens.HandleSize.X * 0.4f, 0f));
        Assert.True(Near(AccountTab.GuestTint, shot[x, y]), $"The open tab's handle at ({x}, {y}) is {shot[x, y]}.");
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

    /// <summary>
    /// World y grows upwards and picture rows grow downwards, hence the minus. If the picture is
    /// 600 pixels high and the camera size 3, a unit is 100 pixels, and (1.6, -0.45) lies 160
    /// pixels right of the centre and 45 below it.
    /// </summary>
    private static (int X, int Y) At(Picture picture, Vector2 world)
    {
        var scale = picture.Height / (2f * MenuBackdrop.CameraSize);
        return ((int)((picture.Width / 2f) + (world.X * scale)), (int)((picture.Height / 2f) - (world.Y * scale)));
    }

    /// <summary>
    /// Alpha is dropped because a picture's pixels carry three channels.
    /// </summary>
    private static bool Near(Color expected, (byte R, byte G, byte B) actual)
    {
        var (r, g, b, _) = expected.ToBytes();
        return Picture.Near(actual, r, g, b, tolerance: 12);
    }
}
