/*
 * Checks how Escape is shared between the settings menu and the chat window, and that the menu
 * draws in front of the chat. The constructor installs the languages and the chat mode, attaches
 * the menu to the HUD that the fixture built, and runs two frames before any key is pressed. Key
 * tests go through the host's input and MenuOpensOnEscape, while the depth test opens both windows
 * directly and compares the z of their renderers.
 */
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Chat;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend.Options;
using Quorvane.Game.Seams;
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
        // Saved as an int, so the enum is cast. It is set before the first frames run, because the
        // tests need a chat that Return can open.
        SaveManager.ChatModeType = (int)QuickChatModes.FreeChatOrQuickChat;
        _menu = InGameMenu.Attach()!;
        _f.Host.RunFrames(2);
    }

    public void Dispose() => _f.Dispose();

    // The menu opens in the frame Escape goes down.
    private bool MenuOpensOnEscape()
    {
        // One press and one frame, so a menu that opened any later would be reported as closed.
        // Callers that need to rule out a late opening must run more frames and check again.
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
        // The chat is given more frames to finish closing. The menu is then checked a second time,
        // in case the same press reached it after the helper had looked.
        _f.Host.RunFrames(3);
        Assert.False(_f.Hud.Chat.IsOpen);
        Assert.False(_menu.IsOpen);

        // With the chat gone, the next press is the menu's.
        Assert.True(MenuOpensOnEscape());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheOpenMenuDrawsNearerThanEveryPartOfTheChatWindow(bool inMeeting)
    {
        var chat = (ChatController)_f.Hud.Chat!;
        if (inMeeting)
        {
            var screen = new GameObject("MeetingScreen");
            // Parented to the HUD without keeping the world position, so the screen takes the
            // HUD's space and its depth counts from there when the chat reacts to the meeting.
            screen.Transform.SetParent(_f.Hud.Transform, worldPositionStays: false);
            chat.OnMeetingStarted(screen.AddComponent<StandInMeeting>());
        }

        chat.Toggle();
        _menu.Open();
        _f.Host.RunFrames(4);
        Assert.True(chat.IsOpen && _menu.IsOpen);

        // Smaller z draws nearer; the chat's button, body, ban panel and report screens all count, shown or not.
        var chatNearest = chat.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true).Min(r => r.Transform.Position.Z);
        // The menu's farthest renderer is set against the chat's nearest, so one comparison covers
        // all pairs. A menu back at -30 passes against a chat front at -25, while a single menu
        // part at -24 would fail. Renderers added to either window later are included
        // automatically.
        var menuFarthest = _menu.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true).Max(r => r.Transform.Position.Z);
        Assert.True(menuFarthest < chatNearest, $"menu back at z {menuFarthest}, chat's nearest part at z {chatNearest}");
    }

    /// <summary>
    /// Answers for a meeting in which nobody has voted and no votes remain, whatever the player id.
    /// It derives from Behaviour so that AddComponent can attach it to the screen object.
    /// </summary>
    private sealed class StandInMeeting : Behaviour, IChatMeeting
    {
        public bool DidVote(byte playerId) => false;

        public int GetVotesRemaining() => 0;
    }
}
