/*
 * Drives the asset-pack download prompt frame by frame against a scripted delivery service,
 * covering the size question, progress, errors, retry and the wait for Wi-Fi. A test sets up packs
 * and sizes, starts the routine with Prompt, answers popups through the handler's click methods,
 * and completes retrievals with FinishNext. Run wraps the prompt and records its end in _ended and
 * _endFrame, which the tests wait on. Packs must be configured before Prompt is called.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Frontend.MainMenu;
using Quorvane.Services.AssetPacks;
using Quorvane.Testing.Frontend;
using static Quorvane.Frontend.MainMenu.GooglePlayAssetHandler;

namespace Quorvane.Tests.Frontend.MainMenu;

public sealed class GooglePlayAssetHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new("packs");
    private readonly World.Scope _scope;
    private readonly WorldLogLines _log;
    private readonly ScriptedAssetPackDelivery _packs = new();
    private readonly GooglePlayAssetHandler _handler;
    /// <summary>
    /// Set once by Run and not cleared, so a test can start only one prompt; xUnit builds a new
    /// instance of the class for each test case.
    /// </summary>
    private bool _ended;
    private int _endFrame;

    /// <summary>
    /// The world is entered and the scripted delivery registered before the handler is created, so
    /// the handler already finds both. The step gives it one frame before a test begins.
    /// </summary>
    public GooglePlayAssetHandlerTests()
    {
        _scope = _host.Enter();
        _log = new WorldLogLines(_host.World);
        _host.World.SetService<IAssetPackDelivery>(_packs);
        _handler = Create();
        _host.Step();
    }

    /// <summary>
    /// Undoes the constructor in reverse: the log reader and the scope go before the host whose
    /// world they use.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _scope.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void WithEveryPackPresentNoPopupShowsAndThePromptEndsAfterOneFrame()
    {
        _packs.Configure("maps", "hats").Present.UnionWith(["maps", "hats"]);

        var start = Prompt();
        _host.RunUntil(() => _ended, 5, "the prompt ended");

        // The routine's start, its nested size step (a nested routine starts on the next frame) and the one frame it waits.
        Assert.True(_endFrame - start <= 3, $"The prompt took {_endFrame - start} frames.");
        Assert.False(AnyPopupShown());
        Assert.False(_handler.RejectedDownload());
        Assert.Contains("Downloaded: maps", Messages);
        Assert.Contains("Got space needed: 0", Messages);
    }

    [Fact]
    public void WhenEverySizeQueryFailsNoQuestionIsAsked()
    {
        // Both entries pair a non-zero byte count with an error code. A handler that added up 500
        // and 700 without looking at the code would open the confirm popup, which the test rules
        // out.
        _packs.Configure("maps", "hats");
        _packs.Sizes["maps"] = (500, AssetPackErrorCode.NetworkError);
        _packs.Sizes["hats"] = (700, AssetPackErrorCode.InternalError);

        Prompt();
        _host.RunUntil(() => _ended, 5, "the prompt ended");

        Assert.False(AnyPopupShown());
        Assert.False(_handler.RejectedDownload());
        // The packs still count as missing, yet nothing is retrieved and the player is not
        // recorded as having refused.
        Assert.Equal(["maps", "hats"], _handler.PacksToDownload);
        Assert.Contains("Not Downloaded: hats", Messages);
        Assert.Empty(_packs.Retrievals);
    }

    /// <summary>
    /// A megabyte here is 1,000,000 bytes: 1234567 gives 1.234567, shown as 1.23, where a division
    /// by 1,048,576 would show 1.18. The second case, 1000 bytes, rounds to 0.00 but is still more
    /// than nothing, so the popup must appear.
    /// </summary>
    [Theory]
    [InlineData(1234567L, "1.23")]
    [InlineData(1000L, "0.00")]
    public void TheSizeIsShownInDecimalMegabytesWithTwoDecimals(long bytes, string shown)
    {
        _packs.Configure("maps");
        _packs.Sizes["maps"] = (bytes, AssetPackErrorCode.NoError);

        Prompt();
        _host.RunFrames(3);

        Assert.True(_handler.ConfirmPopUp!.ActiveSelf);
        Assert.Equal(shown, FormatMegabytes(bytes));
        Assert.Contains(shown, _handler.DownloadSizeText!.Text);
        // The selected control's parent must be the popup, which shows that controller navigation
        // moved into it.
        Assert.Equal(_handler.ConfirmPopUp.Name, ControllerManagerTop());
    }

    /// <summary>
    /// Pack b fails, so c is not requested in the first run. The retry does not resume at b but
    /// asks for a again, which gives a, b, a, b, c in all.
    /// </summary>
    [Fact]
    public void AFailedPackStopsTheRunShowsTheErrorAndRetryStartsAgainAtTheFirst()
    {
        _packs.Configure("a", "b", "c");
        foreach (var name in new[] { "a", "b", "c" })
        {
            _packs.Sizes[name] = (1000, AssetPackErrorCode.NoError);
        }

        Prompt();
        // Gives the size step time to finish, so that the confirm popup is up before it is
        // answered.
        _host.RunFrames(2);
        _handler.ClickDownloadButton(true);
        FinishNext("a");
        FinishNext("b", AssetPackErrorCode.NetworkError);
        _host.RunUntil(() => _handler.ErrorPopUp!.ActiveSelf, 10, "the error popup");

        Assert.Equal(["a", "b"], _packs.Retrievals.Select(r => r.Name));
        Assert.Equal("Network error.", _handler.ErrorText!.Text);
        Assert.False(_handler.Popup!.ActiveSelf);

        _handler.CloseErrorPopUp(true);
        FinishNext("a");
        FinishNext("b");
        FinishNext("c");
        _host.RunUntil(() => _ended, 10, "the prompt ended after the retry");

        Assert.Equal(["a", "b", "a", "b", "c"], _packs.Retrievals.Select(r => r.Name));
        Assert.False(_handler.RejectedDownload());
        Assert.False(AnyPopupShown());
    }

    [Fact]
    public void DecliningOnTheErrorPopupRecordsADeclinedDownload()
    {
        _packs.Configure("a");
        _packs.Sizes["a"] = (1000, AssetPackErrorCode.NoError);
        Prompt();
        _host.RunFrames(2);
        _handler.ClickDownloadButton(true);
        FinishNext("a", AssetPackErrorCode.InsufficientStorage);
        _host.RunUntil(() => _handler.ErrorPopUp!.ActiveSelf, 10, "the error popup");
        Assert.Equal("Not enough storage space.", _handler.ErrorText!.Text);

        // False declines where true retries, so the prompt ends here without another retrieval and
        // counts as rejected.
        _handler.CloseErrorPopUp(false);
        _host.RunUntil(() => _ended, 10, "the prompt ended");

        Assert.True(_handler.RejectedDownload());
        Assert.Equal(ConfirmationStatus.Decline, _handler.Confirmation);
    }

    [Fact]
    public void APackWaitingForWifiAsksAndGoesOnOnlyWhenItLeavesThatStatus()
    {
        _packs.Configure("a");
        _packs.Sizes["a"] = (1000, AssetPackErrorCode.NoError);
        Prompt();
        _host.RunFrames(2);
        _handler.ClickDownloadButton(true);
        _host.RunUntil(() => _packs.Retrievals.Count == 1, 10, "the retrieval began");
        var request = _packs.Retrievals[0];
        request.Status = AssetPackStatus.WaitingForWifi;
        _host.RunUntil(() => _packs.CellularDialogs.Count == 1, 10, "the cellular-data dialog opened");

        // Denying cellular data does not end the prompt. While the status stays WaitingForWifi the
        // gauge must ignore the progress of 0.5 and read 0; only the change to Retrieving lets it
        // through.
        _packs.CellularDialogs[0].Complete(CellularDataAnswer.Denied);
        request.DownloadProgress = 0.5f;
        _host.RunFrames(5);
        Assert.Equal(0f, _handler.Gauge!.Value);

        request.Status = AssetPackStatus.Retrieving;
        _host.RunFrames(2);
        Assert.Equal(0.5f, _handler.Gauge.Value);
        request.Finish();
        _host.RunUntil(() => _ended, 10, "the prompt ended");

        // The status held for several frames, yet the question was asked once.
        Assert.Single(_packs.CellularDialogs);
        Assert.False(_handler.RejectedDownload());
    }

    [Fact]
    public void TheRunnerCrossesBetweenTheFoldersWhileDownloading()
    {
        _packs.Configure("a");
        _packs.Sizes["a"] = (1000, AssetPackErrorCode.NoError);
        Prompt();
        _host.RunFrames(2);
        _handler.ClickDownloadButton(true);
        _host.RunUntil(() => _handler.Downloading, 5, "the download began");

        // The retrieval is left unfinished on purpose, so the download state lasts through both
        // legs. The upper bound on the second leg is RunnerEndX itself: the runner may fall
        // slightly short but must not overshoot.
        _host.RunFor(TimeSpan.FromSeconds(FirstLegSeconds));
        Assert.InRange(_handler.Runner!.Transform.LocalPosition.X, RunnerMiddleX - 0.05f, RunnerMiddleX + 0.05f);
        _host.RunFor(TimeSpan.FromSeconds(SecondLegSeconds));
        Assert.InRange(_handler.Runner.Transform.LocalPosition.X, RunnerEndX - 0.05f, RunnerEndX);
        Assert.Equal(0.25f, _handler.FolderOpen!.Length, 3);
        Assert.Equal(0.25f, _handler.FolderClose!.Length, 3);
    }

    private IReadOnlyList<string> Messages => [.. _log.Lines.Select(l => l.Message)];

    private int Prompt()
    {
        _handler.StartCoroutine(Run());
        return _host.World.Time.FrameCount;
    }

    private IEnumerator Run()
    {
        yield return _handler.PromptUser();
        _ended = true;
        _endFrame = _host.World.Time.FrameCount;
    }

    /// <summary>
    /// Waits until the named pack has an unfinished retrieval, then completes it. After a retry the
    /// list holds the name twice, as in a, b, a, so Last picks the new request and not the finished
    /// one. The count, taken before the wait, guards against two open requests for one pack.
    /// </summary>
    private void FinishNext(string name, AssetPackErrorCode error = AssetPackErrorCode.NoError)
    {
        var count = _packs.Retrievals.Count(r => r.Name == name && !r.IsDone);
        _host.RunUntil(() => _packs.Retrievals.Any(r => r.Name == name && !r.IsDone), 20, $"the retrieval of {name}");
        _packs.Retrievals.Last(r => r.Name == name).Finish(error);
        Assert.True(count <= 1);
    }

    private bool AnyPopupShown() => _handler.ConfirmPopUp!.ActiveSelf || _handler.Popup!.ActiveSelf || _handler.ErrorPopUp!.ActiveSelf;

    /// <summary>
    /// Gives null when nothing is selected or the selected control has no parent.
    /// </summary>
    private static string? ControllerManagerTop() => Quorvane.Ui.Input.ControllerManager.Instance.CurrentSelection?.GameObject.Transform.Parent?.GameObject.Name;
}
