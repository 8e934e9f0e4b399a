/*
 * Checks four small pieces of the online front end through what they display and whether they
 * register with ControllerManager. Each test builds its own screen from OnlineMenuArt in the
 * shared host, then activates the object or steps frames and reads the text. Inputs come from
 * shared state such as StatsManager and the calendar in Constants, which must be set before the
 * screen that reads them is built or shown. SteppedCalendar replaces the calendar where a test has
 * to cross midnight.
 */
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend.Online;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Frontend.Online;

/// <summary>The statistics popup, the version label, the event notice and the credits.</summary>
public sealed class SmallPopupsTests : IDisposable
{
    private readonly OnlineMenuHost _host = new(withRegion: false, waitForChoice: false);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StatisticsShowEighteenCaptionsAndValuesAndAReopeningReadsThemAgain()
    {
        var stats = StatsManager.Instance;
        stats.BodiesReported = 4;
        stats.AddWinReason(GameOverReason.HumansByTask);
        var popup = OnlineMenuArt.BuildStats();

        // Activation alone must fill both columns, since no frame is stepped before they are read.
        popup.GameObject.SetActive(true);
        var captions = popup.StatsText!.Text!.Split('\n');
        var values = popup.NumbersText!.Text!.Split('\n');
        // Eighteen lines that each end in a newline split into nineteen pieces, the last one
        // empty. Both columns need the same count or captions and numbers would drift out of line.
        Assert.Equal(19, captions.Length);
        Assert.Equal(19, values.Length);
        Assert.Equal("", values[^1]);
        Assert.Equal("4", values[0]);
        Assert.Equal("0", values[1]);
        // The one HumansByTask win recorded above lands at index 17, the last real line.
        // Reordering the statistics breaks these fixed indices.
        Assert.Equal("1", values[17]);
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(OnlineMenuArt.StatsName));

        popup.Close();
        Assert.False(ControllerManager.Instance.IsMenuActiveAtAll(OnlineMenuArt.StatsName));
        // Changed while the popup is closed, so the 12 found at index 12 proves that reactivation
        // rebuilds the text.
        stats.GamesFinished = 12;
        popup.GameObject.SetActive(true);
        Assert.Equal("12", popup.NumbersText.Text!.Split('\n')[12]);
    }

    [Fact]
    public void TheVersionLabelAndItsLogLine()
    {
        var label = OnlineMenuArt.BuildMainMenu([], -2.7f, [0f, -1f, -2f]);
        _host.Host.Step();

        var version = _host.World.FindObjectOfType<VersionShower>()!;
        Assert.Equal($"v{Constants.Year}.{Constants.Month}.{Constants.Day}a", version.Text!.Text);
        Assert.Contains($"Quorvane Version {version.Text.Text} Pipeline Build Num: 967", _host.Messages);
        Assert.NotNull(label);
    }

    [Fact]
    public void TheAprilLineShowsOnceOnTheDayAndClearsWithinASecondAfterIt()
    {
        // Half a second before midnight UTC on the first of April. The clock does not advance with
        // the host's frames, so the date stays put until the test moves it.
        var clock = new SteppedCalendar(new DateTimeOffset(2026, 4, 1, 23, 59, 59, 500, TimeSpan.Zero));
        Constants.Calendar.Value = clock;
        OnlineMenuArt.BuildMainMenu([], -2.7f, [0f, -1f, -2f]);
        _host.Host.Step();
        var notice = _host.World.FindObjectOfType<EventNoticeShower>()!;
        Assert.Equal(EventNoticeShower.AprilLine + "\n", notice.Output!.Text);

        // Text appended on every check would repeat the line over these twenty frames; equality
        // with a single line and its newline rules that out.
        _host.Host.RunFrames(20);
        Assert.Equal(EventNoticeShower.AprilLine + "\n", notice.Output.Text);

        clock.Now = new DateTimeOffset(2026, 4, 2, 0, 0, 0, 100, TimeSpan.Zero);
        // Host time has to pass even though the calendar has already jumped to the next day: the
        // notice may take up to a second to look again, and 1.05 seconds covers that with a small
        // margin.
        _host.Host.RunFor(TimeSpan.FromSeconds(1.05));
        Assert.Equal("", notice.Output.Text);
    }

    [Fact]
    public void TheCreditsNameTheFontAndItsLicenceAndTakePartInNavigation()
    {
        var credits = OnlineMenuArt.BuildCredits();
        credits.GameObject.SetActive(true);
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(OnlineMenuArt.CreditsName));
        Assert.Contains("Inter", CreditsScreenPopUp.CreditsText);
        Assert.Contains("SIL Open Font Licence", CreditsScreenPopUp.CreditsText);
        credits.Close();
        Assert.False(ControllerManager.Instance.IsMenuActiveAtAll(OnlineMenuArt.CreditsName));
    }

    /// <summary>
    /// Time moves only when Now is assigned. Timestamps and timers still come from the TimeProvider
    /// base, so code that uses those is not under the test's control.
    /// </summary>
    private sealed class SteppedCalendar(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
