using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend.Options;
using Quorvane.Tests.Core.Localisation;
using Quorvane.Tests.Ui.Hud;

namespace Quorvane.Tests.Frontend.Options;

/// <summary>Escape and the HUD's settings menu, with the chat window as the HUD builds it.</summary>
public sealed class InGameMenuTests : IDisposable
{
    private readonly HudFixture _f = new();
    private readonly OptionsMenuBehaviour _menu;

    public InGameMenuTests()
    {
        var languages = TranslationController.LoadLanguages(TranslationController.DefaultLanguageFolder);
        LanguageFixture.Install(languages, languages[0]);
        SaveManager.ChatModeType = (int)QuickChatModes.FreeChatOrQuickChat;
        _menu = InGameMenu.Attach()!;
        _f.Host.RunFrames(2);
    }

    public void Dispose() => _f.Dispose();

    // The menu opens in the frame Escape goes down.
    private bool MenuOpensOnEscape()
    {
        _f.Host.Input.Press(Key.Escape);
        _f.Host.RunFrames(1);
        return _menu.IsOpen;
    }

    [Fact]
    public void EscapeWithNothingInFrontOpensTheMenu() => Assert.True(MenuOpensOnEscape());

    [Fact]
    public void EscapeClosesAnOpenChatWithoutOpeningTheMenuBehindIt()
    {
        _f.Host.Input.Press(Key.Return);
        _f.Host.RunFrames(4);
        Assert.True(_f.Hud.Chat!.IsOpen);

        Assert.False(MenuOpensOnEscape());
        _f.Host.RunFrames(3);
        Assert.False(_f.Hud.Chat.IsOpen);
        Assert.False(_menu.IsOpen);

        // With the chat gone, the next press is the menu's.
        Assert.True(MenuOpensOnEscape());
    }
}
