using Quorvane.Frontend.Accounts;
using Quorvane.Frontend.MainMenu;

namespace App.Tests.Support;

/// <summary>Script steps that take a first run past the account login: accept the privacy notice, confirm the stored birth date, pick a way on.</summary>
public static class LoginScript
{
    public static IEnumerable<string> Through(string choiceButton) =>
    [
        "wait " + AccountScreens.PrivacyAcceptName,
        "frames 10",
        "click " + AccountScreens.PrivacyAcceptName,
        "wait " + AccountScreens.AgeGateConfirmName,
        "frames 10",
        "click " + AccountScreens.AgeGateConfirmName,
        "wait " + choiceButton,
        "frames 10",
        "click " + choiceButton,

        // The choice screen shrinks away for a fifth of a second and holds the clicks until it is gone.
        "frames 15",
    ];

    /// <summary>
    /// Past the login as a guest to the main menu, with the window's size switched <paramref name="toggles"/> times by
    /// Alt+Return (on the display's full screen first, then the small window). The switch is pressed on the local menu,
    /// where Return has no button to press but the name field.
    /// </summary>
    public static IEnumerable<string> ToTheMainMenuResized(int toggles)
    {
        var toggle = new[] { "hold LeftAlt", "key Return", "release LeftAlt", "frames 20" };
        return
        [
            .. Through(AccountScreens.GuestButtonName),
            "wait " + MainMenuScene.LocalButtonName,
            "frames 10",
            "click " + MainMenuScene.LocalButtonName,
            "wait " + SubMenuScene.BackButtonName,
            "frames 10",
            .. Enumerable.Repeat(toggle, toggles).SelectMany(t => t),
            "click " + SubMenuScene.BackButtonName,
            "wait " + MainMenuScene.OnlineButtonName,
            "frames 20",
        ];
    }

    /// <summary>Runs the app through the login with <paramref name="choiceButton"/>, then <paramref name="after"/>, and loads the last screenshot.</summary>
    public static Picture Run(string display, string folder, string name, string choiceButton, params string[] after)
    {
        var picture = Path.Combine(folder, name + ".png");
        var script = Path.Combine(folder, name + ".script");
        File.WriteAllLines(script, [.. Through(choiceButton), .. after, "screenshot " + picture]);
        var (exitCode, output) = AppProcess.Run(display, TimeSpan.FromSeconds(120), "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.True(File.Exists(picture), $"The app saved no screenshot:{Environment.NewLine}{output}");
        return Picture.Load(picture);
    }
}
