/*
 * Checks the components that put translated text on a renderer and keep it current as the language
 * changes. Binders are built through LanguageFixture, which lets a test set their fields, and the
 * controller then refreshes them when SetLanguage is called. World and controller are set up anew
 * for each test case, and disposing the world ends it.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Testing;

namespace Quorvane.Tests.Core.Localisation;

public sealed class TextTranslatorTests : IDisposable
{
    private readonly SeededWorld _world = new(1, "binders");
    /// <summary>
    /// Field initializers run from top to bottom, so the world exists by the time the controller is
    /// installed. Keep this below _world.
    /// </summary>
    private readonly TranslationController _controller = LanguageFixture.Install();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void BindersRefreshInRegistrationOrderWhenTheLanguageChanges()
    {
        var order = new List<string>();
        var binders = new[] { "second", "first", "third" }
            .Select(name => LanguageFixture.Binder<TextTranslator>(name, t =>
            {
                t.TargetText = StringNames.BackButton;
                t.OnTranslate.Add(() => order.Add(name));
            }))
            .ToArray();
        // An inactive binder must still be refreshed, as the expected order includes first.
        // Clearing the list drops what was recorded during the build, leaving the calls made by
        // the switch.
        binders[1].GameObject.SetActive(false);
        order.Clear();

        _controller.SetLanguage(_controller.Languages[(int)SupportedLangs.German]);

        Assert.Equal(["second", "first", "third"], order);
        Assert.All(binders, b => Assert.Equal("Back German", b.GetComponent<TextRenderer>()!.Text));
    }

    /// <summary>
    /// The given text survives just when the flag is set and the default is neither null nor empty.
    /// With the flag off, BackButton ignores its default, while NoTranslation shows it.
    /// </summary>
    [Theory]
    [InlineData(StringNames.BackButton, false, "", "Back English")]
    [InlineData(StringNames.BackButton, true, "", "Back English")]
    [InlineData(StringNames.BackButton, true, null, "Back English")]
    [InlineData(StringNames.BackButton, true, "Kept", "as given")]
    [InlineData(StringNames.BackButton, false, "Ignored", "Back English")]
    [InlineData(StringNames.NoTranslation, false, "Ann", "Ann")]
    public void ATextWithADefaultIsLeftAloneOnlyWhenAsked(StringNames id, bool onlyWhenNoDefault, string? defaultStr, string shown)
    {
        var binder = LanguageFixture.Binder<TextTranslator>("label", t =>
        {
            t.GetComponent<TextRenderer>()!.Text = "as given";
            t.TargetText = id;
            t.DefaultStr = defaultStr;
            t.ResetOnlyWhenNoDefault = onlyWhenNoDefault;
        });

        Assert.Equal(shown, binder.GetComponent<TextRenderer>()!.Text);
        // A text that was left alone is registered too.
        Assert.Contains(binder, _controller.ActiveTexts);
    }

    [Fact]
    public void AnUpperCasedTextStaysUpperCasedAfterEverySwitch()
    {
        var binder = LanguageFixture.Binder<TextTranslator>("title", t =>
        {
            t.TargetText = StringNames.ExitButton;
            t.ToUpper = true;
        });
        var renderer = binder.GetComponent<TextRenderer>()!;
        Assert.Equal("EXIT ENGLISH", renderer.Text);

        // Two switches in a row show that upper-casing is applied to the fresh translation each
        // time.
        _controller.SetLanguage(_controller.Languages[(int)SupportedLangs.Filipino]);
        Assert.Equal("EXIT FILIPINO", renderer.Text);
        _controller.SetLanguage(_controller.Languages[(int)SupportedLangs.Italian]);
        Assert.Equal("EXIT ITALIAN", renderer.Text);
    }

    [Fact]
    public void ADestroyedBinderLeavesTheList()
    {
        var binder = LanguageFixture.Binder<TextTranslator>("gone", t => t.TargetText = StringNames.BackButton);

        EngineObject.DestroyImmediate(binder.GameObject);
        // Checking after a switch accepts removal either at destruction or during the refresh.
        _controller.SetLanguage(_controller.Languages[1]);

        Assert.DoesNotContain(binder, _controller.ActiveTexts);
    }

    [Fact]
    public void APlatformTextShowsThisPlatformsWording()
    {
        var binder = LanguageFixture.Binder<PlatformTextTranslation>("hint", t =>
        {
            // The two wordings differ, so picking the Switch one here would show Exit instead of
            // Back.
            t.DefaultTargetText = StringNames.BackButton;
            t.SwitchTargetText = StringNames.ExitButton;
        });
        var renderer = binder.GetComponent<TextRenderer>()!;
        Assert.Equal("Back English", renderer.Text);

        _controller.SetLanguage(_controller.Languages[(int)SupportedLangs.Korean]);
        Assert.Equal("Back Korean", renderer.Text);
    }

    [Fact]
    public void TheSettingsLabelNamesTheSavedLanguage()
    {
        SaveManager.LastLanguage = (uint)SupportedLangs.Dutch;

        var label = new GameObject("label").AddComponent<TextRenderer>();
        // The label is assigned before the build scope closes, and its text is read only
        // afterwards.
        using (World.Current.BeginBuild())
        {
            new GameObject("settings").AddComponent<SettingsLanguageMenu>().SelectedLangText = label;
        }

        Assert.Equal("Dutch name", label.Text);
    }
}
