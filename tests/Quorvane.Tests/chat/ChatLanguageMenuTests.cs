/*
 * Builds the language picker and the chat-mode control in a headless world and checks their
 * layout, selection and effect on saved settings. The constructor enters the host's world before
 * installing the shipped languages, since the controls take their labels from them. Parent plays
 * the picker's owner and records the flags chosen, and Buttons lists the rows in use.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Chat;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Services;
using Quorvane.Tests.Core.Localisation;
using VornNet;

namespace Quorvane.Tests.Chat;

/// <summary>The chat-language picker over a small parent, and the account tab's chat-mode control.</summary>
public sealed class ChatLanguageMenuTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the capture is listening before the host is built;
    /// Dispose goes the other way and ends the capture last.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new("chat languages");
    private readonly World.Scope _scope;

    public ChatLanguageMenuTests()
    {
        _scope = _host.Enter();
        var languages = TranslationController.LoadLanguages(TranslationController.DefaultLanguageFolder);
        LanguageFixture.Install(languages, languages[0]);
    }

    public void Dispose()
    {
        _scope.Dispose();
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void NineteenRowsStandInColumnsOfTenAndNineWithOtherLastAndLocalised()
    {
        var parent = new Parent { Keywords = GameKeywords.German };
        var menu = ChatLanguageMenu.Build(new GameObject("Root").Transform, parent);
        menu.Open();
        var buttons = Buttons(menu);

        Assert.Equal(19, buttons.Count);
        // Columns are 2.5 apart and rows 0.5, filled downwards ten at a time. Button 18 is row 8
        // of the second column, so its Y is 2 - 8 * 0.5 = -2.
        Assert.Equal(new Vector3(-1.25f, 2f, 0f), buttons[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(1.25f, 2f, 0f), buttons[10].Transform.LocalPosition);
        Assert.Equal(new Vector3(1.25f, -2f, 0f), buttons[18].Transform.LocalPosition);
        Assert.Equal(TranslationController.Instance.GetString(StringNames.OtherLanguage), buttons[18].Text!.Text);
        var german = Assert.Single(buttons, b => b.Selected);
        Assert.Same(german.Button, menu.DefaultButtonSelected);

        // Picking a row reports its flag to the parent once, hides the menu and returns its
        // buttons to the pool.
        german.Button!.OnClick[0]();
        Assert.Equal([16384u], parent.Chosen);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.Equal(0, menu.ButtonPool!.InUse);
    }

    [Fact]
    public void ATwentiethRowMakesTwoColumnsOfTen()
    {
        // The extra row goes in before the menu opens. As index 19 it takes row 9 of the second
        // column, at 2 - 9 * 0.5 = -2.5.
        ChatLanguageSet.Instance["Klingon"] = 524288;
        var menu = ChatLanguageMenu.Build(new GameObject("Root").Transform, new Parent());
        menu.Open();
        var buttons = Buttons(menu);
        Assert.Equal(20, buttons.Count);
        Assert.Equal(new Vector3(1.25f, -2.5f, 0f), buttons[19].Transform.LocalPosition);
    }

    [Fact]
    public void WithoutThePermissionTheModeStaysGreyOnQuickChatOnly()
    {
        SaveManager.ChatModeType = (int)QuickChatModes.FreeChatOrQuickChat;
        SaveManager.AccountLoginStatus = AccountLoginStatus.Guest;
        // Building the control is enough to force the saved mode back from free chat, before any
        // click.
        var cycle = ChatModeCycle.Build(new GameObject("Account").Transform);
        Assert.Same(cycle, AccountManager.Instance.ChatModeMenuScreen);
        Assert.Equal((int)QuickChatModes.QuickChatOnly, SaveManager.ChatModeType);
        Assert.Equal(ChatModeCycle.Grey, cycle.OptionText!.Color);

        cycle.CycleChatMode();
        Assert.Equal((int)QuickChatModes.QuickChatOnly, SaveManager.ChatModeType);
        Assert.Equal(TranslationController.Instance.GetString(StringNames.QuickChatOnly), cycle.OptionText.Text);
    }

    [Fact]
    public void WithThePermissionEachClickAlternates()
    {
        // Login status and birth year are set before Build, which already applies the permission.
        SaveManager.AccountLoginStatus = AccountLoginStatus.LoggedIn;
        SaveManager.BirthDateYear = 1990;
        SaveManager.ChatModeType = (int)QuickChatModes.FreeChatOrQuickChat;
        var cycle = ChatModeCycle.Build(new GameObject("Account").Transform);
        var seen = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            cycle.CycleChatMode();
            seen.Add(SaveManager.ChatModeType);
        }

        // The start value is 1, so three clicks show the change to 2, the return and the change
        // again.
        Assert.Equal([2, 1, 2], seen);
        Assert.Equal(Engine.Drawing.Color.White, cycle.OptionText!.Color);
    }

    /// <summary>
    /// The layout checks index this list, so it relies on active children coming in row order.
    /// </summary>
    private static List<ChatLanguageButton> Buttons(ChatLanguageMenu menu) =>
        menu.ButtonPool!.ActiveChildren.Cast<ChatLanguageButton>().ToList();

    private sealed class Parent : IChatLanguageParent
    {
        public GameKeywords Keywords { get; set; } = GameKeywords.English;

        public List<uint> Chosen { get; } = [];

        public void SetLanguageFilter(uint language) => Chosen.Add(language);
    }
}
