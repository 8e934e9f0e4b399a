using Quorvane.Frontend.Accounts;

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
