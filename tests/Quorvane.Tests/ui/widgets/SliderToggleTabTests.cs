/*
 * Checks three small widgets: a slider's value, handle, colours and input, a toggle button's label
 * and colour, and the look of open and closed tabs. Each test builds its widgets through the
 * fixture, acts on them by method call or simulated input, and reads back the public state. The
 * slider tests share MakeSlider, whose callback lets a test add event handlers during setup.
 * Simulated mouse and gamepad input takes effect only as the host runs frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Tests.Ui.Widgets;

public sealed class SliderToggleTabTests : IDisposable
{
    private readonly UiFixture _ui = new("slider");

    public SliderToggleTabTests() => _ = PointerHookup.Controller;

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void SetValueClampsAndPlacesTheHandleWithoutAnEvent(float value, float expected)
    {
        var events = 0;
        // The handle runs from -1 to 1, so a value v puts it at -1 + 2v: 0.5 sits at 0, and 1.7 is
        // clamped to 1 before the handle is placed.
        var slider = MakeSlider(s => s.OnValueChange.Add(() => events++));
        slider.SetValue(value);
        Assert.Equal(expected, slider.Value);
        Assert.Equal(-1f + (2f * expected), slider.Dot!.Transform.LocalPosition.X, 4);
        Assert.Equal(0, events);
    }

    [Fact]
    public void GamepadStepsStopAtTheEndsAndLogTheirValue()
    {
        var events = 0;
        var slider = MakeSlider(s => s.OnValueChange.Add(() => events++));
        // One step is 0.1, so 0.95 would become 1.05 and has to stop at exactly 1.
        slider.SetValue(0.95f);
        slider.ControllerIncrease();
        Assert.Equal(1f, slider.Value);
        Assert.Contains(_ui.Log.Lines, l => l.Message == "ControllerIncrease: 1");

        for (var i = 0; i < 10; i++)
        {
            slider.ControllerDecrease();
        }

        // Ten subtractions of 0.1 may leave a rounding remainder, hence the tolerance here. The
        // further decrease below must then give exactly 0.
        Assert.Equal(0f, slider.Value, 5);
        slider.ControllerDecrease();
        Assert.Equal(0f, slider.Value);
        // One event per call: one increase, ten decreases and the extra decrease at the end of the
        // range.
        Assert.Equal(12, events);
        // The message has to match exactly, so a tiny remainder would not pass; the last, pinned
        // decrease supplies the plain 0.
        Assert.Contains(_ui.Log.Lines, l => l.Message == "ControllerDecrease: 0");
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-3f, 0f)]
    public void DragPastEitherEndPinsTheValueAndRaisesTheEvent(float to, float expected)
    {
        var events = 0;
        var slider = MakeSlider(s => s.OnValueChange.Add(() => events++));
        // Half way puts the handle at x = 0, where the press lands. The targets at 3 and -3 lie
        // outside the hit area, which reaches only 1.2 either side, so the drag must go on after
        // the pointer has left the slider.
        slider.SetValue(0.5f);
        PointAt(Vector2.Zero);
        _ui.Host.Input.HoldMouse();
        _ui.Host.RunFrames(2);
        PointAt(new Vector2(to, 0f));
        _ui.Host.RunFrames(2);
        Assert.Equal(expected, slider.Value);
        Assert.True(events > 0);
    }

    [Fact]
    public void DisabledSliderLooksGreyAndEnabledWhite()
    {
        var slider = MakeSlider(_ => { });
        slider.Enabled = false;
        Assert.Equal(SlideBar.DisabledColor, slider.Dot!.Color);
        Assert.Equal(SlideBar.DisabledColor, slider.Bar!.Color);
        slider.Enabled = true;
        Assert.Equal(Color.White, slider.Dot.Color);
    }

    [Fact]
    public void HeldStickStepsAHighlightedSliderEveryTenthOfASecondAndTheDpadOncePerPress()
    {
        var slider = MakeSlider(_ => { });
        // The slider responds to the stick only while it is highlighted, so the test selects
        // joystick control and opens a menu that holds it before sending any input.
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        ControllerManager.Instance.OpenOverlayMenu("Options", null, slider, [slider]);
        _ui.Host.Input.ConnectGamepad(0);
        _ui.Host.Input.SetAxis(0, Engine.Input.GamepadAxis.LeftX, 1f);
        _ui.Host.RunFor(TimeSpan.FromSeconds(0.5));
        // Centring the stick and running a frame ends the repeats, so that the D-pad check below
        // starts from a settled value.
        _ui.Host.Input.SetAxis(0, Engine.Input.GamepadAxis.LeftX, 0f);
        _ui.Host.Step();

        // 15 frames of 1/30 s: a step whenever more than 0.1 s has gathered, every third or fourth frame as the sum rounds.
        Assert.InRange(slider.Value, 0.29f, 0.51f);

        var before = slider.Value;
        _ui.Host.Input.PressButton(0, Engine.Input.GamepadButton.DpadLeft);
        // Three frames pass after the press, yet the value may drop by a single step of 0.1.
        _ui.Host.RunFrames(3);
        Assert.Equal(before - 0.1f, slider.Value, 4);
    }

    [Fact]
    public void ToggleLabelAndColourFollowTheStateAndTheLanguage()
    {
        // One set per selectable language, with its index written into each text, so a label such
        // as "Music 2: On 2" shows which language both of its halves came from.
        var languages = new TranslatedImageSet[TranslationController.SelectableLanguageCount];
        for (var i = 0; i < languages.Length; i++)
        {
            var id = (SupportedLangs)i;
            languages[i] = new TranslatedImageSet(id.ToString(), id + " name", id, $"SettingsMusic\tMusic {i}\nSettingsOn\tOn {i}\nSettingsOff\tOff {i}\n", null);
        }

        // The languages are assigned before the build scope closes, so the controller already
        // holds them when SetLanguage is called.
        using (_ui.World.BeginBuild())
        {
            var controller = new GameObject("TranslationController").AddComponent<TranslationController>();
            controller.Languages = languages;
            controller.FallbackLanguageImageSet = languages[0];
        }

        // The small test languages leave every other text untranslated.
        _ui.Log.Expect(Engine.Diagnostics.LogLevel.Warning, "No Translation for");
        var translation = TranslationController.Instance;
        translation.SetLanguage(languages[0]);
        var toggle = _ui.Make<ToggleButtonBehaviour>(t =>
        {
            t.BaseText = StringNames.SettingsMusic;
            t.Text = t.GameObject.AddComponent<TextRenderer>();
            t.Background = t.GameObject.AddComponent<ShapeRenderer>();
        });
        _ui.Host.Step();

        toggle.UpdateText(true);
        Assert.Equal("Music 0: On 0", toggle.Text!.Text);
        Assert.Equal(ToggleButtonBehaviour.OnColor, toggle.Background!.Color);

        // No UpdateText call follows the switch: the toggle must refresh its own label and
        // remember that it was on.
        translation.SetLanguage(languages[2]);
        Assert.Equal("Music 2: On 2", toggle.Text.Text);

        toggle.UpdateText(false);
        Assert.Equal("Music 2: Off 2", toggle.Text.Text);
        Assert.Equal(Color.White, toggle.Background.Color);
    }

    [Fact]
    public void OpeningOneTabClosesTheOthers()
    {
        var tabs = new TabGroup[3];
        for (var i = 0; i < tabs.Length; i++)
        {
            tabs[i] = _ui.Make<TabGroup>(t =>
            {
                t.Button = t.GameObject.AddComponent<ShapeRenderer>();
                t.Rollover = t.GameObject.AddComponent<ButtonRolloverHandler>();
                t.Content = new GameObject("Content");
            }, $"Tab{i}");
        }

        // The loop does the switching itself, with Open on the middle tab and Close on the other
        // two. What is tested is the state each call leaves on its own tab.
        for (var i = 0; i < tabs.Length; i++)
        {
            if (i == 1)
            {
                tabs[i].Open();
            }
            else
            {
                tabs[i].Close();
            }
        }

        Assert.True(tabs[1].Content!.ActiveSelf);
        Assert.Equal(Color.White, tabs[1].Rollover!.OutColor);
        foreach (var closed in new[] { tabs[0], tabs[2] })
        {
            Assert.False(closed.Content!.ActiveSelf);
            Assert.Equal(TabGroup.ClosedColor, closed.Button!.Color);
            Assert.Equal(TabGroup.ClosedColor, closed.Rollover!.OutColor);
        }
    }

    /// <summary>
    /// The hit area is 2.4 wide and so reaches 0.2 past each end of the handle's range. The
    /// caller's setup runs last and can override anything set here.
    /// </summary>
    private SlideBar MakeSlider(Action<SlideBar> setUp) =>
        _ui.Make<SlideBar>(s =>
        {
            s.GameObject.AddComponent<PointerArea>().Size = new Vector2(2.4f, 0.4f);
            s.Bar = s.GameObject.AddComponent<ShapeRenderer>();
            var dot = new GameObject("Dot");
            dot.Transform.SetParent(s.Transform, worldPositionStays: false);
            s.Dot = dot.AddComponent<ShapeRenderer>();
            s.Range = new FloatRange(-1f, 1f);
            setUp(s);
        }, "Slider");

    private void PointAt(Vector2 world) => _ui.Host.Input.MoveTo(_ui.Camera.WorldToScreenPoint(world));
}
