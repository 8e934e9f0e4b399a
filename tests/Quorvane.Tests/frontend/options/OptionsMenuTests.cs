/*
 * Tests the options overlay as it exists in the loaded main menu scene, not as an isolated widget.
 * The constructor loads that scene and runs two frames; Opened then finds the overlay, opens it
 * and lets two more frames pass. From there most tests call the same public handlers the controls
 * use and compare the widgets with SaveManager, SoundManager or ControllerManager. The address
 * tests swap the world's IUrlOpener for a recorder, so nothing is launched.
 */
using Engine.Diagnostics;
using Engine.Input;
using Engine.Testing;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Options;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Services;
using Quorvane.Tests.Frontend.MainMenu;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Frontend.Options;

public sealed class OptionsMenuTests : IDisposable
{
    private readonly MenuHost _menu = new();

    public OptionsMenuTests()
    {
        _menu.LoadMainMenu();
        _menu.Host.RunFrames(2);
    }

    /// <summary>
    /// Looked up afresh on each use, with inactive objects included, because the overlay may be
    /// inactive until it is opened.
    /// </summary>
    private OptionsMenuBehaviour Menu => _menu.World.FindObjectOfType<OptionsMenuBehaviour>(includeInactive: true)!;

    public void Dispose() => _menu.Dispose();

    private OptionsMenuBehaviour Opened()
    {
        var menu = Menu;
        menu.Open();
        _menu.Host.RunFrames(2);
        return menu;
    }

    [Fact]
    public void TheMainMenusOptionsButtonOpensTheOverlay()
    {
        _menu.Find(MainMenuScene.OptionsButtonName).GetComponent<PassiveButton>()!.ReceiveClickUp();
        _menu.Host.RunFrames(1);
        Assert.True(Menu.IsOpen);
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(OptionsMenuBehaviour.MenuName));
    }

    [Fact]
    public void ASavedJoystickSizeOfOneSetsTheSliderToItsMiddle()
    {
        // Must be saved before Opened is called, since the slider takes its position from the
        // saved size. A size of 1 maps to 0.5 on the slider.
        SaveManager.JoystickSize = 1f;
        Assert.Equal(0.5f, Opened().JoystickSizeSlider!.Value, 4);
    }

    [Fact]
    public void TheKeyboardChoiceIsTheOnlyGreenOneAndGreysTheSizeSlider()
    {
        var menu = Opened();
        Assert.Equal(TranslationController.Instance.GetString(StringNames.SettingsKeyboardMode), menu.KeyboardLabel!.Text);

        menu.SetControlType((int)ControlTypes.Keyboard);
        Assert.Equal(ControlTypes.Keyboard, SaveManager.ControlMode);
        Assert.Equal(Palette.AcceptedGreen, menu.KeyboardButton!.Color);
        Assert.Equal(Palette.White, menu.TouchButton!.Color);
        Assert.Equal(Palette.White, menu.JoystickButton!.Color);
        Assert.False(menu.JoystickSizeSlider!.Enabled);

        // The second choice proves that the old highlight is cleared as well as the new one set;
        // otherwise two buttons would be green at once.
        menu.SetControlType((int)ControlTypes.ScreenJoystick);
        Assert.Equal(Palette.White, menu.KeyboardButton.Color);
        Assert.Equal(Palette.AcceptedGreen, menu.TouchButton.Color);
    }

    [Fact]
    public void TheTouchTypeGreysTheSizeSliderAndTheJoystickTypeEnablesIt()
    {
        var menu = Opened();
        // The names cross over here: ScreenJoystick lights TouchButton and VirtualJoystick lights
        // JoystickButton. Of the three types, VirtualJoystick is the one that leaves the size
        // slider usable.
        menu.SetControlType((int)ControlTypes.ScreenJoystick);
        Assert.False(menu.JoystickSizeSlider!.Enabled);
        Assert.Equal(SlideBar.DisabledColor, menu.JoystickSizeSlider.Bar!.Color);
        Assert.Equal(Palette.AcceptedGreen, menu.TouchButton!.Color);
        Assert.Equal(ControlTypes.ScreenJoystick, SaveManager.ControlMode);

        menu.SetControlType((int)ControlTypes.VirtualJoystick);
        Assert.True(menu.JoystickSizeSlider.Enabled);
        Assert.Equal(Palette.AcceptedGreen, menu.JoystickButton!.Color);
        Assert.Equal(Palette.White, menu.TouchButton.Color);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void OpeningTheOpenMenuClosesItOnlyWhenSetToToggle(bool toggle, bool stillOpen)
    {
        var menu = Opened();
        menu.Toggle = toggle;
        menu.Open();
        // Half a second leaves time for a close to finish. Without the wait, the toggling case
        // could be read while the menu still counts as open.
        _menu.Host.RunFor(TimeSpan.FromSeconds(0.5));
        Assert.Equal(stillOpen, menu.IsOpen);
    }

    [Fact]
    public void ReleasingEscapeClosesTheMenu()
    {
        var menu = Opened();
        // The key is held for a frame first to show that going down does nothing to an open menu;
        // the release is what closes it.
        _menu.Host.Input.Hold(Key.Escape);
        _menu.Host.RunFrames(1);
        Assert.True(menu.IsOpen);
        _menu.Host.Input.Release(Key.Escape);
        _menu.Host.RunFrames(1);
        Assert.False(menu.IsOpen);
        Assert.False(ControllerManager.Instance.IsMenuActiveAtAll(OptionsMenuBehaviour.MenuName));
    }

    [Fact]
    public void AHalfVolumeIsStoredAs127AndSetsTheMixerInDecibels()
    {
        var menu = Opened();
        menu.OpenTabGroup(1);
        menu.SoundSlider!.SetValue(0.5f);
        menu.UpdateSfxVolume();
        menu.MusicSlider!.SetValue(0.5f);
        menu.UpdateMusicVolume();
        // 0.5 * 255 is 127.5, cut to 127, so the saved volume reads back as about 0.498. The mixer
        // is set from the slider's own 0.5, about -6.02 dB; working from the stored value would
        // give about -6.05 and fail at four decimals.
        Assert.Equal(127f / 255f, SaveManager.SfxVolume, 5);
        Assert.Equal(127f / 255f, SaveManager.MusicVolume, 5);
        Assert.Equal(20f * MathF.Log10(0.5f), SoundManager.SfxVolume, 4);
        Assert.Equal(20f * MathF.Log10(0.5f), SoundManager.MusicVolume, 4);
    }

    [Fact]
    public void TheCensorToggleFlipsTheSavedChoice()
    {
        var menu = Opened();
        // Read first so that the test holds for either starting value. The button state is
        // compared too, as the saved choice and the display must flip together.
        var before = SaveManager.CensorChat;
        menu.ToggleCensorChat();
        Assert.Equal(!before, SaveManager.CensorChat);
        Assert.Equal(!before, menu.CensorChatButton!.OnState);
    }

    [Theory]
    [InlineData("https://quorvane.invalid/privacy", true)]
    [InlineData("http://quorvane.invalid/terms", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("quorvane://join?code=ABCD", false)]
    [InlineData("not an address", false)]
    public void OnlyWebAddressesReachTheOpener(string url, bool opened)
    {
        // A refused address logs this warning, which the capture would otherwise not expect. The
        // capture is set up alike for accepted addresses.
        using var log = new LogCapture().Expect(LogLevel.Warning, "OptionsMenu: not a web address");
        var opener = new RecordingOpener();
        _menu.World.SetService<IUrlOpener>(opener);
        Assert.Equal(opened, OptionsMenuBehaviour.OpenAddress(_menu.World, url));
        // Checks the opener as well as the return value: an http or https address arrives exactly
        // once and unchanged, and for the other rows the opener is not called at all.
        Assert.Equal(opened ? [url] : [], opener.Opened);
    }

    [Fact]
    public void ThePageButtonsOpenTheSettingsAddresses()
    {
        var opener = new RecordingOpener();
        _menu.World.SetService<IUrlOpener>(opener);
        var menu = Opened();
        menu.OpenPrivacyPolicy();
        menu.OpenTermsOfUse();
        // Compared with the menu's own settings, not with literals, so the addresses can change
        // without touching the test. The order also shows that the two handlers are not swapped.
        Assert.Equal([menu.Settings.PrivacyPolicyUrl, menu.Settings.TermsOfUseUrl], opener.Opened);
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public void Open(string url) => Opened.Add(url);
    }
}
