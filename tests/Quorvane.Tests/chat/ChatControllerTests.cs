/*
 * Drives the chat window through its own methods or through simulated keys, pad and clicks, then
 * checks what it shows, sends and stores. HudFixture supplies the HUD, the local player and the
 * log, and the constructor adds languages and chat settings on top, which a test may override
 * before it acts. Time is advanced with RunFrames at a tenth of a second a frame, so a check made
 * straight after a call sees the immediate effect and one made after some frames sees the finished
 * animation. Sends are counted from log lines, because there is no network to receive them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Chat;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Records;
using Quorvane.Game.Seams;
using Quorvane.Tests.Core.Localisation;
using Quorvane.Tests.Ui.Hud;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Tests.Chat;

/// <summary>The chat window as the HUD builds it, in a headless world at 10 frames a second with no network.</summary>
public sealed class ChatControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the HUD and its chat are not
    /// shared; as a field initialiser this runs before the constructor body.
    /// </summary>
    private readonly HudFixture _f = new();

    public ChatControllerTests()
    {
        // Some tests compare exact English text, such as "Blue has voted.", so the shipped files
        // must be installed before any chat text is produced.
        var languages = TranslationController.LoadLanguages(TranslationController.DefaultLanguageFolder);
        LanguageFixture.Install(languages, languages[0]);
        // Free chat on and the filter off let typed text go out and lines appear unaltered; tests
        // of the other settings change these afterwards.
        SaveManager.ChatModeType = (int)QuickChatModes.FreeChatOrQuickChat;
        SaveManager.CensorChat = false;
    }

    private ChatController Chat => (ChatController)_f.Hud.Chat!;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ASendWithinThreeSecondsShowsTheWaitAndSendsNothing()
    {
        Type("hello");
        Chat.SendChat();
        Assert.Equal(1, Sends("SendFreeChat"));
        // 22 frames are 2.2 seconds, leaving 0.8 of the three-second wait, which the message
        // rounds up to 1s. The refused text stays in the box so that it can be sent later.
        _f.Host.RunFrames(22);

        Type("again");
        Chat.SendChat();
        Assert.Equal(1, Sends("SendFreeChat"));
        Assert.True(Chat.SendRateMessage!.GameObject.ActiveSelf);
        Assert.Equal("Wait 1s before sending again.", Chat.SendRateMessage.Text);
        Assert.Equal("again", Chat.TextArea!.Text);

        // Nine more frames bring the total to 3.1 seconds, just past the wait, so the message
        // hides itself and the kept text goes out.
        _f.Host.RunFrames(9);
        Assert.False(Chat.SendRateMessage.GameObject.ActiveSelf);
        Chat.SendChat();
        Assert.Equal(2, Sends("SendFreeChat"));
    }

    /// <summary>
    /// A picked phrase travels as quick chat only while the box still holds it as picked. Sending
    /// resets the quick-chat data to None, so the next message does not inherit the phrase.
    /// </summary>
    [Fact]
    public void AQuickChatGoesAsKeysUntilEditedByHand()
    {
        Chat.ChooseQuickChat("Yes", d => d.SetPhrase(StringNames.QCResYes));
        Chat.SendChat();
        Assert.Equal((1, 0), (Sends("SendQuickChat"), Sends("SendFreeChat")));
        Assert.Equal(QuickChatNetType.None, Chat.QuickChatData.QcType);

        // Marks the wait as already served, so the second send is not refused for coming too soon.
        Chat.TimeSinceLastMessage = ChatController.MaxChatSendRate;
        Chat.ChooseQuickChat("Yes", d => d.SetPhrase(StringNames.QCResYes));
        // Replaces the picked "Yes" with different text, which makes the message count as free
        // chat: the quick count stays at 1 and the free count rises to 1.
        Type("Yes!");
        Chat.SendChat();
        Assert.Equal((1, 1), (Sends("SendQuickChat"), Sends("SendFreeChat")));
    }

    [Fact]
    public void EnterSendsTypedTextButNotAnEmptyBox()
    {
        // A newline in the text acts as Enter. On an empty box it must neither send nor restart
        // the wait, hence the timer is compared with its earlier value.
        var waited = Chat.TimeSinceLastMessage;
        Chat.TextArea!.SetText("\n");
        Assert.Equal(0, Sends("SendFreeChat"));
        Assert.Equal(waited, Chat.TimeSinceLastMessage);

        Chat.TextArea.SetText("hi\n");
        Assert.Equal(1, Sends("SendFreeChat"));
        Assert.Equal("", Chat.TextArea.Text);
    }

    [Fact]
    public void QuickChatOnlyNeverSendsTypedTextButStillClearsAndWaits()
    {
        SaveManager.ChatModeType = (int)QuickChatModes.QuickChatOnly;
        // The window picks up the changed mode during a frame, so one has to run before the
        // keyboard button and text box are checked.
        _f.Host.RunFrames(1);
        Assert.False(Chat.OpenKeyboardButton!.ActiveSelf);
        Assert.False(Chat.TextArea!.Enabled);

        // SetText gets past the disabled box, so this reaches the check inside SendChat itself.
        // The text is dropped, yet the box empties and the timer returns to 0 as after a real
        // send.
        Type("typed anyway");
        Chat.SendChat();
        Assert.Equal(0, Sends("SendFreeChat"));
        Assert.Equal("", Chat.TextArea.Text);
        Assert.Equal(0f, Chat.TimeSinceLastMessage);
    }

    [Fact]
    public void TheChatButtonWithTextTypedOnlyClearsIt()
    {
        Type("draft");
        Chat.Toggle();
        // Three frames are enough for the window to open, as the toggle test shows, so finding it
        // closed here means that the click was spent on clearing the draft.
        _f.Host.RunFrames(3);
        Assert.Equal("", Chat.TextArea!.Text);
        Assert.False(Chat.IsOpen);
    }

    /// <summary>
    /// IsOpen turns true at once while the animation needs frames to finish. Opening registers the
    /// window as a controller menu under its name and switches the joystick mode; closing has to
    /// undo both, or the pad would stay tied to a hidden window.
    /// </summary>
    [Fact]
    public void ToggleOpensInAFewFramesWithItsMenuAndClosesTheSameWay()
    {
        Chat.Toggle();
        Assert.True(Chat.IsOpen);
        Assert.True(Chat.Animating);
        _f.Host.RunFrames(2);
        Assert.False(Chat.Animating);
        Assert.Equal(ConsoleJoystickMode.QuickChat, ConsoleJoystick.Mode);
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(Chat.Name));
        Assert.True(Chat.BanButton!.IconShown);
        Assert.Equal(new Vector3(0f, -0.75f, -20f), Chat.BanButton.Transform.LocalPosition);

        Chat.Toggle();
        _f.Host.RunFrames(3);
        Assert.False(Chat.IsOpen);
        Assert.False(Chat.BanButton.IconShown);
        Assert.False(ControllerManager.Instance.IsMenuActiveAtAll(Chat.Name));
        Assert.Equal(ConsoleJoystickMode.Menu, ConsoleJoystick.Mode);
    }

    [Fact]
    public void TheRightShoulderOpensAndClosesTheChat()
    {
        _f.Host.Input.ConnectGamepad(0);
        _f.Host.Input.PressButton(0, Engine.Input.GamepadButton.RightShoulder);
        // Four frames cover reading the button press as well as the whole opening animation.
        _f.Host.RunFrames(4);
        Assert.True(Chat.IsOpen);
        Assert.False(Chat.Animating);

        _f.Host.Input.PressButton(0, Engine.Input.GamepadButton.RightShoulder);
        _f.Host.RunFrames(4);
        Assert.False(Chat.IsOpen);
    }

    [Fact]
    public void AClickOnTheChatButtonOpensItAndOnTheSendArrowSends()
    {
        // The window's own origin is where its chat button stands, so a click there is a click on
        // the button.
        var at = Chat.Transform.Position;
        _f.Host.ClickAtWorld(new Vector2(at.X, at.Y));
        _f.Host.RunFrames(5);
        Assert.True(Chat.IsOpen);

        Type("clicked");
        var send = Chat.TypingArea!.Find("SendButton")!.Position;
        _f.Host.ClickAtWorld(new Vector2(send.X, send.Y));
        _f.Host.RunFrames(3);
        Assert.Equal(1, Sends("SendFreeChat"));
    }

    /// <summary>
    /// Return opens a closed window but sends once the text box has focus. Escape works in two
    /// steps: the first only takes focus from the box, the second closes the window.
    /// </summary>
    [Fact]
    public void TheKeyboardOpensTypesSendsAndClosesTheChat()
    {
        _f.Host.Input.Press(Engine.Input.Key.Return);
        _f.Host.RunFrames(4);
        Assert.True(Chat.IsOpen);

        Chat.GiveFocus();
        _f.Host.Input.Type("hey");
        _f.Host.RunFrames(1);
        Assert.Equal("hey", Chat.TextArea!.Text);
        // Controller navigation is off while the box has focus and must come back when focus is
        // lost, which the check after the first Escape covers.
        Assert.False(ControllerManager.Instance.Enabled);
        _f.Host.Input.Press(Engine.Input.Key.Return);
        _f.Host.RunFrames(1);
        Assert.Equal(1, Sends("SendFreeChat"));

        _f.Host.Input.Press(Engine.Input.Key.Escape);
        _f.Host.RunFrames(2);
        Assert.False(Chat.TextArea.HasFocus);
        Assert.True(ControllerManager.Instance.Enabled);
        _f.Host.Input.Press(Engine.Input.Key.Escape);
        _f.Host.RunFrames(4);
        Assert.False(Chat.IsOpen);
    }

    /// <summary>
    /// The lengths sit on both sides of each threshold: 74 is still black, 75 to 99 is yellow, and
    /// 100, the full length, is red.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 0f)]
    [InlineData(74, 0f, 0f, 0f)]
    [InlineData(75, 1f, 1f, 0f)]
    [InlineData(99, 1f, 1f, 0f)]
    [InlineData(100, 1f, 0f, 0f)]
    public void TheCounterWarnsNearTheLimit(int length, float r, float g, float b)
    {
        Type(new string('a', length));
        Assert.Equal($"{length}/100", Chat.CharCount!.Text);
        Assert.Equal(new Color(r, g, b), Chat.CharCount.Color);
    }

    /// <summary>
    /// The filter swaps the four-letter word for four asterisks and leaves the rest alone. The
    /// noparse wrapper is there with the switch on or off, so it does not depend on censoring.
    /// </summary>
    [Theory]
    [InlineData(true, "<noparse>you are **** now</noparse>")]
    [InlineData(false, "<noparse>you are fuck now</noparse>")]
    public void ALineIsCensoredByTheWordFilterOnlyWhileTheSwitchIsOn(bool censor, string shown)
    {
        SaveManager.CensorChat = censor;
        var other = _f.AddPlayer(1);

        Chat.AddChat(other, "you are fuck now");

        Assert.Equal(shown, ((ChatBubble)Chat.Bubbles[0]).TextArea!.Text);
    }

    /// <summary>
    /// Of the four pairings only a dead sender with a living reader is withheld. A withheld line
    /// must leave no bubble, no bounce and no dot, since any of these would tell the living that a
    /// ghost spoke.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    public void TheLivingNeverSeeTheDead(bool senderDead, bool readerDead, bool shown)
    {
        var other = _f.AddPlayer(1);
        other.Data!.IsDead = senderDead;
        _f.LocalRecord.IsDead = readerDead;
        Chat.AddChat(other, "boo");
        Assert.Equal(shown ? 1 : 0, Chat.Bubbles.Count);
        Assert.Equal(shown, Chat.NotificationRoutine != null);
        Assert.Equal(shown, Chat.ChatNotifyDot!.Visible);
    }

    /// <summary>
    /// Red needs both sides to be impostors. The row with an impostor sender and an ordinary reader
    /// matters most, as red there would give the sender away.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void OnlyAFellowImpostorSeesANameInRed(bool readerImpostor, bool senderImpostor, bool red)
    {
        var other = _f.AddPlayer(1);
        other.Data!.IsImpostor = senderImpostor;
        _f.LocalRecord.IsImpostor = readerImpostor;
        Chat.AddChat(other, "hi");
        var bubble = (ChatBubble)Chat.Bubbles[0];
        Assert.Equal(red ? Palette.ImpostorRed : Color.White, bubble.NameText!.Color);
    }

    /// <summary>
    /// The side depends on whether the sender is the local player. Names and messages come from
    /// players, so both pass through RichText.Literal and their tags show as plain characters
    /// instead of styling the text.
    /// </summary>
    [Fact]
    public void OwnLinesSitRightAndOthersLeftShownAsWritten()
    {
        var other = _f.AddPlayer(1);
        other.Data!.PlayerName = "<color=red>Evil</color>";
        Chat.AddChat(other, "<link=x>click</link>");
        Chat.AddChat(_f.Local, "mine");

        var theirs = (ChatBubble)Chat.Bubbles[0];
        var mine = (ChatBubble)Chat.Bubbles[1];
        Assert.Equal((ChatBubbleLayout.Left, ChatBubble.LeftPosition.X), (theirs.Layout, theirs.Transform.LocalPosition.X));
        Assert.Equal((ChatBubbleLayout.Right, ChatBubble.RightPosition.X), (mine.Layout, mine.Transform.LocalPosition.X));
        Assert.Equal(Engine.Drawing.Text.RichText.Literal("<link=x>click</link>"), theirs.TextArea!.Text);
        Assert.Equal(Engine.Drawing.Text.RichText.Literal("<color=red>Evil</color>"), theirs.NameText!.Text);
        Assert.Equal(TextAlignment.Right, mine.TextArea!.Alignment);
    }

    // The quick-chat button stands over the send button at the foot of the message column's right side.
    [Fact]
    public void NoLineNorItsSendersFigureReachesUnderTheQuickChatButton()
    {
        Chat.Toggle();
        _f.Host.RunFrames(3);
        Chat.AddChat(_f.AddPlayer(1), "theirs, long enough to fill the bubble's width from its figure to the far end");
        Chat.AddChat(_f.Local, "mine, long enough to fill the bubble's width from its figure to the far end");
        // Lets the bubbles and figures settle into place before their rectangles are measured.
        _f.Host.RunFrames(2);

        var button = WorldRect(Chat.QuickChatButton!.GetComponent<SpriteRenderer>()!);
        foreach (var bubble in Chat.Bubbles.Cast<ChatBubble>())
        {
            var parts = bubble.Player!.GameObject.GetComponentsInChildren<SpriteRenderer>().Where(r => r.IsDrawn && r.Sprite != null).Append(bubble.Background!).ToList();
            // The background is appended in every case, so a count above one proves that the
            // figure contributed a sprite; without this the overlap check could pass with no
            // figure drawn.
            Assert.True(parts.Count > 1, "the figure draws something");
            foreach (var part in parts)
            {
                var rect = WorldRect(part);
                Assert.False(rect.Overlaps(button), $"{bubble.Layout} bubble's {part.GameObject.Name} at {rect} meets the button at {button}");
            }
        }
    }

    /// <summary>
    /// Builds the sprite's rectangle around its pivot, given as a fraction of the size, then
    /// carries it into world space. A 2 by 1 sprite with pivot (0.5, 0.5) starts at (-1, -0.5)
    /// before the transform.
    /// </summary>
    private static Rect WorldRect(SpriteRenderer sprite)
    {
        var size = sprite.Size;
        var pivot = sprite.Sprite!.Pivot;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y).TransformedBy(sprite.Transform.LocalToWorldMatrix);
    }

    /// <summary>
    /// A line that arrives during a bounce keeps the running routine rather than starting another.
    /// The routine ends by itself, but the dot stays until the chat is opened.
    /// </summary>
    [Fact]
    public void TheDotBouncesOnceForLinesArrivingTogether()
    {
        var other = _f.AddPlayer(1);
        Chat.AddChat(other, "one");
        var bounce = Chat.NotificationRoutine;
        Chat.AddChat(other, "two");
        Assert.Same(bounce, Chat.NotificationRoutine);
        _f.Host.RunFrames(4);
        Assert.Null(Chat.NotificationRoutine);
        Assert.True(Chat.ChatNotifyDot!.Visible);

        Chat.Toggle();
        _f.Host.RunFrames(3);
        Assert.False(Chat.ChatNotifyDot.Visible);
    }

    /// <summary>
    /// Hiding the chat silences the notice without losing the message: the bubble is stored, and a
    /// line arriving after the chat is shown starts the bounce.
    /// </summary>
    [Fact]
    public void AHiddenChatKeepsLinesQuietlyAndBouncesOnceShownAgain()
    {
        var other = _f.AddPlayer(1);
        Chat.SetVisible(false);
        Chat.AddChat(other, "while hidden");
        Assert.Single(Chat.Bubbles);
        Assert.Null(Chat.NotificationRoutine);

        Chat.SetVisible(true);
        Chat.AddChat(other, "now seen");
        Assert.NotNull(Chat.NotificationRoutine);
    }

    [Fact]
    public void AFullPoolReusesItsOldestBubbleAndStacksNewestLowest()
    {
        var other = _f.AddPlayer(1);
        for (var i = 0; i <= ChatBuilder.PoolSize; i++)
        {
            Chat.AddChat(other, "line " + i);
        }

        Assert.Equal(ChatBuilder.PoolSize, Chat.ChatBubPool!.InUse);
        Assert.Equal(0, Chat.ChatBubPool.NotInUse);
        var bubbles = Chat.Bubbles.Cast<ChatBubble>().ToList();
        Assert.Equal(Engine.Drawing.Text.RichText.Literal("line 1"), bubbles[0].TextArea!.Text);
        var newest = bubbles[^1];
        var older = bubbles[^2];
        // A bubble's Y is its top edge: the newest stands its own height above the stack's bottom,
        // and the one before it stands its own height above the newest plus the gap.
        Assert.Equal(newest.BackgroundHeight + ChatController.StackBottom, newest.Transform.LocalPosition.Y, 4);
        Assert.Equal(newest.Transform.LocalPosition.Y + ChatController.BubbleGap + older.BackgroundHeight, older.Transform.LocalPosition.Y, 4);
        Assert.True(Chat.Scroller!.YBounds.Min < 0f);
    }

    [Fact]
    public void TheWindowDocksUnderTheMeetingAndComesBack()
    {
        var hudParent = Chat.Transform.Parent;
        var meeting = new GameObject("Meeting").AddComponent<StandInMeeting>();
        // Hidden beforehand, so the meeting has to show the window itself. Closing the meeting
        // restores the old parent and hides the window again for a living player, while a dead one
        // keeps it.
        Chat.SetVisible(false);
        Chat.OnMeetingStarted(meeting);
        Assert.True(Chat.GameObject.ActiveSelf);
        Assert.Same(meeting.Transform, Chat.Transform.Parent);
        Assert.Equal(ChatController.MeetingDock, Chat.Transform.LocalPosition);

        Chat.OnMeetingClosed();
        Assert.Same(hudParent, Chat.Transform.Parent);
        Assert.False(Chat.GameObject.ActiveSelf);

        _f.LocalRecord.IsDead = true;
        Chat.OnMeetingStarted(meeting);
        Chat.OnMeetingClosed();
        Assert.True(Chat.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("match started", false)]
    [InlineData("local player died", true)]
    [InlineData("local player revived", false)]
    [InlineData("meeting called", true)]
    [InlineData("votes counted", true)]
    public void EachNoticeOfTheGameShutsTheOpenWindowAndShowsOrHidesTheButton(string notice, bool buttonShown)
    {
        Chat.Toggle();
        // Gives the window time to register its menu, so that its absence later is the notice's
        // doing.
        _f.Host.RunFrames(2);
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(Chat.Name));

        IChatWindow window = Chat;
        Action raise = notice switch
        {
            "match started" => window.OnMatchStarted,
            "local player died" => window.OnLocalPlayerDied,
            "local player revived" => window.OnLocalPlayerRevived,
            "meeting called" => window.OnMeetingCalled,
            _ => window.OnVotingEnded,
        };
        // No frame runs between the notice and the checks, so the window, its menu entry and the
        // joystick mode must all be reset at once, without a closing animation.
        raise();

        Assert.False(Chat.IsOpen);
        Assert.False(ControllerManager.Instance.IsMenuActiveAtAll(Chat.Name));
        Assert.Equal(ConsoleJoystickMode.Menu, ConsoleJoystick.Mode);
        Assert.Equal(buttonShown, Chat.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Without a meeting a vote note only logs a warning and adds no bubble. SetPosition attaches
    /// the meeting, after which the same call produces the note.
    /// </summary>
    [Fact]
    public void AVoteNoteNeedsAMeetingAndCountsItsVotes()
    {
        var other = _f.AddPlayer(1);
        other.Data!.PlayerName = "Blue";
        _f.Log.Expect(LogLevel.Warning, "outside a meeting");
        Chat.AddChatNote(other.Data, ChatNoteTypes.DidVote);
        Assert.Empty(Chat.Bubbles);

        var meeting = new GameObject("Meeting").AddComponent<StandInMeeting>();
        Chat.SetPosition(meeting);
        Chat.AddChatNote(other.Data, ChatNoteTypes.DidVote);
        var note = (ChatBubble)Assert.Single(Chat.Bubbles);
        Assert.Equal(ChatBubbleLayout.Note, note.Layout);
        Assert.Equal(Engine.Drawing.Text.RichText.Literal("Blue has voted."), note.NameText!.Text);
        Assert.Equal(Color.Green, note.NameText.Color);
        Assert.True(note.VotedMark!.Visible);
    }

    /// <summary>
    /// The layer is the bubble's pool index plus a fixed first layer, so two bubbles in use never
    /// share one and each mask applies to its own bubble.
    /// </summary>
    [Fact]
    public void EachBubbleMasksOnItsOwnLayer()
    {
        var other = _f.AddPlayer(1);
        Chat.AddChat(other, "a");
        Chat.AddChat(other, "b");
        var layers = Chat.Bubbles.Cast<ChatBubble>().Select(b => b.MaskArea!.Properties.GetInt(ChatBubble.MaskLayerProperty)).ToList();
        Assert.Equal(Chat.Bubbles.Select(b => b.PoolIndex + ChatBubble.FirstMaskLayer), layers);
        Assert.Equal(2, layers.Distinct().Count());
    }

    /// <summary>
    /// Replaces the whole text directly instead of pressing keys, so it needs no focus and no
    /// frame. A newline in the text would act as Enter.
    /// </summary>
    private void Type(string text) => Chat.TextArea!.SetText(text);

    /// <summary>
    /// Matches the whole message, so other log lines that merely mention the call are not counted.
    /// </summary>
    private int Sends(string path) => _f.Log.Lines.Count(l => l.Message == path + " has been called!");

    /// <summary>
    /// Derives from Behaviour so that it can sit on a GameObject and offer a transform for the
    /// window to dock under. Its answers are fixed: only player 1 has voted.
    /// </summary>
    private sealed class StandInMeeting : Behaviour, IChatMeeting
    {
        public bool DidVote(byte playerId) => playerId == 1;

        public int GetVotesRemaining() => 2;
    }
}
