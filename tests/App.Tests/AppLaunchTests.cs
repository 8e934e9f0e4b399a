using App.Tests.Support;

namespace App.Tests;

public sealed class AppLaunchTests
{
    [Theory]
    [InlineData("")]
    [InlineData(":9876")]
    public void WithoutAReachableDisplayTheAppExitsWithAnErrorInsteadOfCrashing(string display)
    {
        var picture = Path.Combine(Path.GetTempPath(), $"quorvane-no-display-{Guid.NewGuid():N}.png");

        var (exitCode, output) = AppProcess.Run(display, TimeSpan.FromSeconds(60), "--smoke-test", "2", picture);

        Assert.True(exitCode == 1, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.Contains("[Error] Program: RaylibHost: no window could be opened", output);
        Assert.False(File.Exists(picture));
    }

    [Theory]
    [InlineData("--smoke-test")]
    [InlineData("--smoke-test", "0", "x.png")]
    [InlineData("--smoke-test", "ten", "x.png")]
    [InlineData("--smoke-test", "3", "x.png", "NoSuchScene")]
    [InlineData("--fullscreen")]
    [InlineData("--scene")]
    [InlineData("--scene", "Panels", "--smoke-test", "2")]
    [InlineData("--scene", "Widgets", "--smoke-test", "2")]
    public void UnknownArgumentsAreRefusedWithTheUsage(params string[] arguments)
    {
        var (exitCode, output) = AppProcess.Run("", TimeSpan.FromSeconds(60), arguments);

        Assert.Equal(2, exitCode);
        Assert.Contains("usage: Quorvane.App", output);
    }
}
