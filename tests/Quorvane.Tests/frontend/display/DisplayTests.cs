/*
 * Checks resolution changes, the resolution slider, screenshots and save icons against a headless
 * screen that records what it is told. Screen puts such a screen into the host's world as the
 * IScreen service, and it is called before the code under test runs, because that code works on
 * whichever screen is registered. Slider builds the settings widget on top of it, and In runs an
 * action with the host entered.
 */
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Input;
using Engine.Testing;
using Quorvane.Frontend.Display;
using Quorvane.Integrations;
using Quorvane.Services;
using Quorvane.Testing.Net;
using Quorvane.Ui.Widgets;
using Xunit.Abstractions;

namespace Quorvane.Tests.Frontend.Display;

public sealed class DisplayTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The order and the doubles matter: three modes share the greatest height of 1080, and
    /// 1920x1080 is listed at two refresh rates.
    /// </summary>
    private static readonly ScreenResolution[] Modes = [new(1280, 720, 60), new(1920, 1080, 60), new(1920, 1080, 144), new(800, 480, 60), new(2560, 1080, 60)];

    private readonly LogCapture _log = new(output);
    private readonly HeadlessHost _host = new("display");

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    [Theory]
    [InlineData(true, 1920, 1080, 711, 400, false)]
    [InlineData(true, 1024, 600, 711, 400, false)]
    [InlineData(false, 711, 400, 1920, 1080, true)]
    public void ToggleFullscreenGoesToTheSmallWindowOrTheFirstOfTheTallestModes(bool full, int width, int height, int toWidth, int toHeight, bool toFull)
    {
        // From full screen the result is 711x400 whatever the mode was. From the window, the first
        // of the three modes 1080 high wins, which is 1920x1080 and not the wider 2560x1080.
        var screen = Screen(new ScreenResolution(width, height), full);
        In(ResolutionManager.ToggleFullscreen);
        Assert.Equal((toWidth, toHeight, toFull), (screen.CurrentResolution.Width, screen.CurrentResolution.Height, screen.IsFullScreen));
    }

    [Fact]
    public void ListenersHearTheAspectRatioBeforeTheScreenChanges()
    {
        var screen = Screen(new ScreenResolution(711, 400), false);
        var heard = new List<(float Aspect, int WidthThen)>();
        // Notes the width at the moment of the call: 711 shows that the old resolution was still
        // in place. The aspect is that of the new one, 1920 / 1080 = 1.7778.
        Action<float> listener = a => heard.Add((a, screen.CurrentResolution.Width));
        In(() => ResolutionManager.ResolutionChanged += listener);
        In(() => ResolutionManager.SetResolution(1920, 1080, true));
        _host.RunFrames(3);
        // The event belongs to the type and not to an object, so the listener is taken off again.
        In(() => ResolutionManager.ResolutionChanged -= listener);

        var (aspect, widthThen) = Assert.Single(heard);
        Assert.Equal(1.7778f, aspect, 4);
        Assert.Equal(711, widthThen);
    }

    [Fact]
    public void AltReturnWithBothAltKeysTogglesOnceThroughTheGameClient()
    {
        using var client = new GameClientHost("alt");
        var screen = new HeadlessScreen(Modes, new ScreenResolution(711, 400));
        client.World.SetService<IScreen>(screen);
        client.Host.Input.Hold(Key.LeftAlt);
        client.Host.Input.Hold(Key.RightAlt);
        client.Step();
        client.Host.Input.Hold(Key.Return);
        // Return stays down over several steps. If each Alt key toggled for itself, the second
        // toggle would bring the small window back.
        client.Step(5);
        Assert.True(screen.IsFullScreen);
        Assert.Equal(1920, screen.CurrentResolution.Width);
    }

    [Fact]
    public void AnUnlistedModeGivesMinusOneAndTheLabelAndApplyKeepTheCurrentMode()
    {
        var screen = Screen(new ScreenResolution(1000, 700), false);
        var slider = Slider();
        Assert.Equal(-1, slider.TargetIdx);
        Assert.Equal("1000x700", slider.Display!.Text);
        // 800x480 is not offered, and 1920 appears twice because its two refresh rates are
        // separate stops.
        Assert.Equal([1280, 1920, 1920, 2560], slider.AllResolutions.Select(r => r.Width));
        // With index -1 there is no mode to apply, so saving must leave 1000x700 as it is.
        In(slider.SaveChange);
        Assert.Equal((1000, 700, false), (screen.CurrentResolution.Width, screen.CurrentResolution.Height, screen.IsFullScreen));
    }

    /// <summary>
    /// Four modes give stops at 0, 1/3, 2/3 and 1, and the index is the value times 3, rounded. 0.8
    /// gives 2.4 and so 2; 0.9 gives 2.7 and so 3. Halves go to the even index: 0.5 gives 1.5 and
    /// so 2, while 1/6 gives 0.5 and so 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0, "1280x720", 0f)]
    [InlineData(0.5f, 2, "1920x1080", 2f / 3f)]
    [InlineData(1f / 6f, 0, "1280x720", 0f)]
    [InlineData(0.8f, 2, "1920x1080", 2f / 3f)]
    [InlineData(0.9f, 3, "2560x1080", 1f)]
    public void TheSliderTakesTheNearestModeAndHalvesGoToTheEvenOne(float value, int index, string label, float settled)
    {
        Screen(new ScreenResolution(1000, 700), false);
        var slider = Slider();
        In(() =>
        {
            slider.Slider!.Value = value;
            slider.OnResChange();
        });
        Assert.Equal(index, slider.TargetIdx);
        Assert.Equal(label, slider.Display!.Text);
        // The bar then snaps to its stop, index / 3, so 0.5 settles at 2/3.
        Assert.Equal(settled, slider.Slider!.Value, 4);
    }

    [Fact]
    public void WithOneModeTheSliderStaysAndTheCurrentModeIsKept()
    {
        // With one mode, the count less one is 0, so there is no range to spread the bar over. The
        // current mode is deliberately not the listed one, which would show up if it were applied.
        var screen = new HeadlessScreen([new ScreenResolution(1920, 1080, 60)], new ScreenResolution(1280, 720));
        _host.World.SetService<IScreen>(screen);
        var slider = Slider();
        In(() =>
        {
            slider.Slider!.Value = 1f;
            slider.OnResChange();
            slider.SaveChange();
        });
        Assert.Equal("1280x720", slider.Display!.Text);
        Assert.Equal(1280, screen.CurrentResolution.Width);
    }

    [Fact]
    public void AFullScreenChoiceLeftUnappliedChangesNothingAndVSyncIsSavedAndApplied()
    {
        var screen = Screen(new ScreenResolution(1280, 720), false);
        var slider = Slider();
        In(slider.ToggleFullscreen);
        Assert.True(slider.TargetFullscreen);
        Assert.False(screen.IsFullScreen);
        // Switching the object off and on stands for leaving the settings and coming back: the
        // choice is read from the screen again and the unapplied one is lost.
        In(() => slider.GameObject.SetActive(false));
        In(() => slider.GameObject.SetActive(true));
        Assert.False(slider.TargetFullscreen);

        // VSync needs no SaveChange; the toggle reaches both the screen and the saved settings at
        // once.
        In(slider.ToggleVSync);
        Assert.Equal(1, screen.VSyncCount);
        Assert.True(In(() => Quorvane.Core.Storage.SaveManager.VSync));
    }

    [Fact]
    public void TheScreenshotKeySavesNumberedPicturesInTheDataFolder()
    {
        var screen = Screen(new ScreenResolution(1280, 720), false);
        var setter = In(() => new GameObject("ResSetter").AddComponent<ResSetter>());
        _host.Step();
        Assert.Equal((1438, 810), (screen.CurrentResolution.Width, screen.CurrentResolution.Height));
        // Two pictures are taken to show that the number goes up and the first file name is not
        // used again.
        for (var i = 0; i < 2; i++)
        {
            _host.Input.Press(Key.S);
            _host.RunFrames(2);
        }

        Assert.Equal(["Screenshot-0.png", "Screenshot-1.png"], screen.Screenshots.Select(Path.GetFileName));
        Assert.All(screen.Screenshots, p => Assert.Equal(setter.Folder, Path.GetDirectoryName(p)));
        Assert.True(Directory.Exists(setter.Folder));
    }

    [Fact]
    public void ASaveIconAskedForOnAWorkerComesAfterTheNextLateStepAndTheMainThreadIsRefused()
    {
        _log.Expect(Engine.Diagnostics.LogLevel.Info, "Waiting for render");
        var icons = In(() =>
        {
            var camera = new GameObject("SaveIconCamera").AddComponent<Camera>();
            var saver = camera.GameObject.AddComponent<SaveIconCamera>();
            saver.Cam = camera;
            return saver;
        });
        _host.Step();
        // The picture is made in the late step, which the main thread itself runs. Waiting for it
        // there would never end, so the call throws.
        Assert.Throws<InvalidOperationException>(() => SaveIconCamera.RenderSaveIcon());

        byte[]? png = null;
        // A background thread does not keep the process alive if the worker should hang.
        var worker = new Thread(() => png = SaveIconCamera.RenderSaveIcon()) { IsBackground = true };
        worker.Start();
        Poll.Until(WorkerWaits, "the worker asked for a render");
        // No step runs during this pause, so a worker that did not wait would have time to finish
        // and fail the next check.
        Thread.Sleep(50);
        Assert.True(worker.IsAlive, "the worker waits for the late step");
        _host.Step();
        // Join also makes sure that the picture written by the worker is visible here.
        Assert.True(worker.Join(TimeSpan.FromSeconds(5)), "the worker got its picture");
        Assert.NotNull(png);
        // These are the first four bytes of the PNG signature.
        Assert.Equal([0x89, 0x50, 0x4E, 0x47], png[..4]);
        Assert.False(icons.Cam!.Enabled);
    }

    private bool WorkerWaits() => _log.Contains(Engine.Diagnostics.LogLevel.Info, "Waiting for render");

    private HeadlessScreen Screen(ScreenResolution current, bool full)
    {
        var screen = new HeadlessScreen(Modes, current, full);
        _host.World.SetService<IScreen>(screen);
        return screen;
    }

    private ResolutionSlider Slider() => In(() =>
    {
        var node = new GameObject("Resolution");
        // The object is inactive while its parts are attached, so the slider is first enabled with
        // both bar and label in place.
        node.SetActive(false);
        var slider = node.AddComponent<ResolutionSlider>();
        slider.Slider = new GameObject("Bar").AddComponent<SlideBar>();
        slider.Display = new GameObject("Label").AddComponent<TextRenderer>();
        node.SetActive(true);
        return slider;
    });

    /// <summary>
    /// The using block leaves the host's world again even when the action throws, so a failed
    /// assertion inside does not keep it entered.
    /// </summary>
    private T In<T>(Func<T> action)
    {
        using (_host.Enter())
        {
            return action();
        }
    }

    private void In(Action action)
    {
        using (_host.Enter())
        {
            action();
        }
    }
}
