/*
 * Drives the quick-chat menu through a headless HUD with two players, the local Ann and Bo with id
 * 1, and checks the text box, the message data and the log. A typical test calls OpenMenu, picks
 * entries by their displayed label with Click, then reads Chat.TextArea and Chat.QuickChatData.
 * Labels and phrases come from the language that the constructor installs, so the expected strings
 * hold for that language only. The favourites page is filled when the window is made, so tests
 * that change favourites call Rebuild and pass the new window on.
 */
using Engine.Input;
using Pellux;
using Quorvane.Chat;
using Quorvane.Chat.QuickChat;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Records;
using Quorvane.Tests.Core.Localisation;
using Quorvane.Tests.Ui.Hud;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Chat.QuickChat;

/// <summary>The quick-chat menu inside the HUD's chat window with the shipped tree, headless at 10 frames a second.</summary>
public sealed class QuickChatMenuTests : IDisposable
{
    private readonly HudFixture _f;

    public QuickChatMenuTests()
    {
        var languages = TranslationController.LoadLanguages(TranslationController.DefaultLanguageFolder);
        _f = new HudFixture();
        LanguageFixture.Install(languages, languages[0]);
        // This mode also allows free text, so the top page offers Favourites. QuickChatOnly takes
        // that entry away, as a later test checks.
        SaveManager.ChatModeType = (int)QuickChatModes.FreeChatOrQuickChat;
        _f.LocalRecord.PlayerName = "Ann";
        var bo = _f.AddPlayer(1);
        bo.Data!.PlayerName = "Bo";
        _f.Log.Expect(Engine.Diagnostics.LogLevel.Error, "SaveQuickChatFavorites");
    }

    private ChatController Chat => (ChatController)_f.Hud.Chat!;

    private QuickChatMenu Menu => Chat.QuickChatMenu!;

    private QuickChatTree Tree => Menu.Tree!;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheShippedTreePassesItsCheck()
    {
        var file = QuickChatTree.Read(QuickChatTree.DefaultPath)!;
        var tr = TranslationController.Instance;
        // Check returns a list of faults, so an empty one means the tree is sound. It looks keys
        // up through the function it is given, which ties the result to the installed language.
        Assert.Empty(QuickChatTree.Check(file, key => tr.GetString(key)));
        Assert.Equal(
            ["Locations", "Systems", "Crew", "Accusations", "Responses", "Questions", "Statements", "Favourites"],
            Tree.TopLevel!.MenuItems.Select(i => i.Text));
    }

    /// <summary>
    /// Each case puts one faulty item on the top page and names part of the fault it must cause. In
    /// the first, the sentence "(A) killed (B)." has two blanks but the item gives only the Crew
    /// page, hence "1 blank pages for 2 blanks".
    /// </summary>
    [Theory]
    [InlineData("""{"type":"FillInBlank","key":"QCAccAKilledB","blanks":["Crew"]}""", "1 blank pages for 2 blanks")]
    [InlineData("""{"type":"GoToSubmenu","key":"QCCrew"}""", "goes to no page")]
    [InlineData("""{"type":"Text","text":"hello"}""", "phrase without a key")]
    [InlineData("""{"type":"FillInBlank","key":"QCAccVoteA","blanks":["Favourites"]}""", "offers keyless favourites")]
    [InlineData("""{"type":"FillInBlank","key":"QCAccVoteA","blanks":["Loose"]}""", "offers a keyless item")]
    [InlineData("""{"type":"Text","key":"NoSuchKey"}""", "unknown key NoSuchKey")]
    public void ATreeWithAFaultyItemFailsItsCheck(string item, string fault)
    {
        // Only ITEM changes between cases. Crew is a page that may fill a blank; Favourites and
        // Loose are there because their entries have no key and so may not.
        var json = """{"topLevel":"Top","pages":[{"name":"Top","items":[ITEM]},{"name":"Crew","generator":"crewmate"},""" +
            """{"name":"Favourites","generator":"favorites"},{"name":"Loose","items":[{"type":"CustomButton","fillInText":"x {0}","blanks":["Crew"]},{"type":"Text","text":"free"}]}]}""";
        var file = System.Text.Json.JsonSerializer.Deserialize<QuickChatTreeFile>(json.Replace("ITEM", item, StringComparison.Ordinal))!;
        var tr = TranslationController.Instance;
        var faults = QuickChatTree.Check(file, key => tr.GetString(key));
        // Looks for the named fault among those found and allows others beside it.
        Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void TheWheelShowsTheLocalPlayersHeadInItsColours()
    {
        // Set before the menu opens, so the head must have taken the colour by the time the wheel
        // is shown.
        _f.LocalRecord.ColorId = 5;

        OpenMenu();

        var head = Menu.PlayerHeadSprite!;
        Assert.True(head.GameObject.ActiveInHierarchy);
        Assert.Equal(Palette.PlayerColors[5], head.Properties.GetColor(PlayerSprites.BodyColorProperty));
    }

    [Fact]
    public void TheQuickChatButtonOpensTheTopPageAndBackOnItCloses()
    {
        OpenMenu();
        Assert.True(Menu.IsOpen);
        Assert.Same(Tree.TopLevel, Menu.CurrentMenu);
        Assert.False(Chat.TextArea!.Enabled);
        // One division for each of the eight entries on the top page.
        Assert.Equal(8, Menu.ChildRadialMenu!.RadialDivisions);
        Assert.False(Chat.TypingArea!.Find("SendButton")!.GameObject.ActiveSelf);

        // Closing has to undo what opening did to the window: the text box accepts typing again
        // and the send button returns.
        Menu.BackPressed();
        Assert.False(Menu.IsOpen);
        Assert.True(Chat.TextArea.Enabled);
        Assert.True(Chat.TypingArea.Find("SendButton")!.GameObject.ActiveSelf);

        // An orphan page, neither the top nor anyone's target, does nothing on Back.
        OpenMenu();
        var orphan = new QuickChatSubmenu("Orphan");
        Menu.DisplayMenu(orphan, false);
        Menu.BackPressed();
        Assert.True(Menu.IsOpen);
        Assert.Same(orphan, Menu.CurrentMenu);
    }

    [Fact]
    public void TabOrThePadsRightTriggerOpenTheMenuInTheOpenWindow()
    {
        Chat.Toggle();
        _f.Host.RunFrames(3);
        _f.Host.Input.Press(Key.Tab);
        _f.Host.RunFrames(2);
        Assert.True(Menu.IsOpen);
        // Closes the menu so the gamepad half starts from the same state as the keyboard half.
        Menu.BackPressed();
        Assert.False(Menu.IsOpen);

        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        _f.Host.Input.ConnectGamepad(0);
        _f.Host.Input.SetAxis(0, GamepadAxis.RightTrigger, 1f);
        _f.Host.Step();
        // The trigger is let go after one frame, so the menu sees one pull and not a trigger that
        // is held down.
        _f.Host.Input.SetAxis(0, GamepadAxis.RightTrigger, 0f);
        _f.Host.RunFrames(2);
        Assert.True(Menu.IsOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscapeOrThePadsBackOnTheTopPageClosesTheMenuButNotTheWindow(bool pad)
    {
        OpenMenu();
        if (pad)
        {
            ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
            _f.Host.Input.ConnectGamepad(0);
            _f.Host.Input.PressButton(0, GamepadButton.East);
        }
        else
        {
            _f.Host.Input.Press(Key.Escape);
        }

        // Runs past the frame of the press. If the window also answered the same key, it would
        // have closed by now and the last assertion would catch it.
        _f.Host.RunFrames(3);
        Assert.False(Menu.IsOpen);
        Assert.True(Chat.IsOpen);
    }

    [Fact]
    public void APhrasePickedFromAPageGoesAsItsKeyAndClosesTheMenu()
    {
        OpenMenu();
        Click("Responses");
        Click("Yes.");
        Assert.False(Menu.IsOpen);
        Assert.Equal("Yes.", Chat.TextArea!.Text.Trim());
        Assert.Equal(QuickChatNetType.Phrase, Chat.QuickChatData.QcType);
        // The data carries the phrase's key and not the English text in the box, so the receiver
        // can show it in its own language.
        Assert.Equal(StringNames.QCResYes, Chat.QuickChatData.QcKey);
    }

    [Fact]
    public void APlayerPickedFromTheCrewPageGoesAsAPlayerMessage()
    {
        OpenMenu();
        Click("Crew");
        // The page is generated: first the players, in order, then the fixed words.
        Assert.Equal(["Ann", "Bo", "I", "me", "no one"], Menu.CurrentMenu!.ActiveMenuItems.Select(i => i.Text));
        Click("Bo");
        Assert.Equal(QuickChatNetType.Player, Chat.QuickChatData.QcType);
        Assert.Equal(1, Chat.QuickChatData.QcPlayer);
    }

    [Fact]
    public void APlayerInABlankTravelsAsAnyWithItsId()
    {
        OpenMenu();
        Click("Accusations");
        Click("(A) killed (B).");
        Click("Bo");
        // One blank is filled and the menu stays open for the other, which the preview marks as
        // (-----). The message is complete only once the second is picked.
        Assert.Equal("Bo killed (-----).", Chat.TextArea!.Text);
        Click("me");
        Assert.False(Menu.IsOpen);
        Assert.Equal("Bo killed me.", Chat.TextArea.Text);
        // Compares the serialised bytes themselves, so a change in field order or size fails here
        // even if writer and reader still agree with each other.
        Assert.Equal("00 02 0D 08 01 D7 07 D9 07", Hex(Chat.QuickChatData));
    }

    [Fact]
    public void ASecondSideSentenceUsesThatSidesKeyFormatAndBlankPages()
    {
        OpenMenu();
        Click("Accusations");
        Assert.True(Menu.AlternateTooltipObject!.ActiveSelf);
        Assert.Equal("More", Menu.AlternateText!.Text);
        // The negated sentence is only on the page's second side, so Click would not find its
        // label without this.
        Menu.ToggleAlternateMenu();
        Assert.True(Menu.ShowingAlternate);
        Click("(A) didn't kill (B).");
        // Picking the sentence turns the wheel back to the first side, where the pages for the
        // blanks start.
        Assert.False(Menu.ShowingAlternate);
        Click("I");
        Click("Bo");
        Assert.Equal("I didn't kill Bo.", Chat.TextArea!.Text);
        Assert.Equal(StringNames.QCAccAKilledBNeg, Chat.QuickChatData.QcKey);
        // "I" is stored under its own key with 255 in the player's place, while Bo is stored under
        // ANY with his id, 1.
        Assert.Equal([(StringNames.QCCrewI, (byte)255), (StringNames.ANY, (byte)1)], Chat.QuickChatData.QcEntries);
    }

    [Fact]
    public void BackWalksBackThroughTheBlanksThenLeavesTheSentence()
    {
        OpenMenu();
        Click("Accusations");
        Menu.ToggleAlternateMenu();
        Click("(A) didn't see (B) vent.");
        Click("Ann");
        Assert.Single(Menu.FillInBlankEntries);
        // With one entry filled, Back removes that entry and offers the Crew page again for the
        // same blank.
        Menu.BackPressed();
        Assert.Empty(Menu.FillInBlankEntries);
        Assert.Same(Tree.Pages["Crew"], Menu.CurrentMenu);
        // The blank to be filled now stands in brackets, and a later one is shown as bare dashes.
        Assert.Equal("(-----) didn't see ------- vent.", Chat.TextArea!.Text);

        // With no entry left, Back gives up the sentence: the box is emptied and the wheel returns
        // to the page and the side from which the sentence was picked.
        Menu.BackPressed();
        Assert.False(Menu.FillInBlankMode);
        Assert.Equal(string.Empty, Chat.TextArea.Text);
        Assert.Same(Tree.Pages["Accusation"], Menu.CurrentMenu);
        Assert.True(Menu.ShowingAlternate);
    }

    [Fact]
    public void AThreeBlankPreviewReadsTheEntryTheCurrentBlankAndALaterOne()
    {
        OpenMenu();
        var crew = Tree.Pages["Crew"];
        // Built by hand to have three blanks, so that a filled, a current and a later one can
        // appear in the same preview.
        var item = new QuickChatMenuItem
        {
            ItemType = QuickChatMenuItem.QuickChatMenuItemType.FillInBlank,
            FillInText = "{0} and {1} saw {2}",
            FillBlankSelectionsInOder = [crew, crew, crew],
        };
        Menu.BeginFillInBlank(item);
        Click("Bo");
        Click("Ann");
        // Two blanks were filled and this takes the second back, leaving Bo in {0}, {1} as the
        // current blank and {2} still to come.
        Menu.BackPressed();
        Assert.Equal("Bo and (-----) saw -------", Chat.TextArea!.Text);
        Assert.Same(crew, Menu.CurrentMenu);
        // The arrow is placed during a frame, so its position can only be read after a step.
        _f.Host.Step();
        Assert.True(Menu.CurrentBlankArrow!.GameObject.ActiveSelf);
        var output = Chat.TextArea.OutputText!;
        // The corners come in the text's local space and are turned into world space before the
        // arrow is compared with the middle between them.
        Assert.True(output.GetWordPosition(QuickChatMenu.FitbCurrentBlank, out var bottomLeft, out var topRight));
        var a = output.Transform.TransformPoint(bottomLeft);
        var b = output.Transform.TransformPoint(topRight);
        Assert.Equal((a.X + b.X) / 2f, Menu.CurrentBlankArrow.Position.X, 3);
    }

    [Fact]
    public void ReopeningAfterTheWindowClosedMidSentenceShowsTheTopPageAndAnEmptyBox()
    {
        OpenMenu();
        Click("Accusations");
        Click("(A) killed (B).");
        Click("Bo");
        // Closes the window with one blank filled, the state most likely to leave a half-made
        // sentence behind.
        Chat.ForceClosed();
        Assert.False(Menu.IsOpen);
        Chat.Toggle();
        _f.Host.RunFrames(3);
        OpenMenu();
        Assert.False(Menu.FillInBlankMode);
        Assert.Same(Tree.TopLevel, Menu.CurrentMenu);
        Assert.Equal(string.Empty, Chat.TextArea!.Text);
    }

    [Fact]
    public void FlippingAOneSidedPageDoesNothingAndTheHintNamesTheHiddenSide()
    {
        // The top page has nothing on its second side, so the flip is ignored and no hint is
        // shown. Responses has two sides, and there the same call works.
        OpenMenu();
        Menu.ToggleAlternateMenu();
        Assert.False(Menu.ShowingAlternate);
        Assert.False(Menu.AlternateTooltipObject!.ActiveSelf);
        Click("Responses");
        Menu.ToggleAlternateMenu();
        Assert.True(Menu.ShowingAlternate);
        Assert.Equal("More", Menu.AlternateText!.Text);
    }

    [Fact]
    public void LivingAndDeadOnlyItemsFollowTheLocalPlayer()
    {
        // Both display types are meant for a running game, so the ship has to exist before the
        // page picks its items.
        var ship = _f.MakeShip();
        var living = new QuickChatMenuItem { Text = "alive", DisplayType = QuickChatMenuItem.QuickChatMenuItemDisplayType.OnlyAliveInGame };
        var dead = new QuickChatMenuItem { Text = "dead", DisplayType = QuickChatMenuItem.QuickChatMenuItemDisplayType.OnlyDeadInGame };
        var page = new QuickChatSubmenu("P") { MenuItems = { living, dead } };
        page.UpdateActiveItems(false);
        Assert.Equal(["alive"], page.ActiveMenuItems.Select(i => i.Text));
        _f.LocalRecord.IsDead = true;
        // The list of active items is worked out on this call, so it has to be made again after
        // IsDead changes.
        page.UpdateActiveItems(false);
        Assert.Equal(["dead"], page.ActiveMenuItems.Select(i => i.Text));
        Assert.NotNull(ship);
    }

    [Fact]
    public void WithThePadAndTextTheButtonSendsAndWithTheMouseItToggles()
    {
        OpenMenu();
        Click("Responses");
        Click("Yes.");
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        // With the gamepad in use and a message waiting in the box, the button sends it instead of
        // opening the menu.
        Menu.QuickChatButtonPressed();
        Assert.False(Menu.IsOpen);
        Assert.Equal(1, Sends("SendQuickChat"));

        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Keyboard;
        // There is text in the box again, yet with keyboard and mouse the button only opens and
        // closes the menu. The count of sends stays at one.
        Chat.TextArea!.SetText("typed");
        Menu.QuickChatButtonPressed();
        Assert.True(Menu.IsOpen);
        Menu.QuickChatButtonPressed();
        Assert.False(Menu.IsOpen);
        Assert.Equal(1, Sends("SendQuickChat"));
    }

    [Fact]
    public void ATapOfEraseRemovesOneWordAndAHoldRepeats()
    {
        OpenMenu();
        Chat.TextArea!.SetText("one two three four five six seven eight nine ten eleven");
        _f.Host.Input.ConnectGamepad(0);
        _f.Host.Input.PressButton(0, GamepadButton.West);
        _f.Host.RunFrames(2);
        Assert.Equal(10, Words());

        // Ten frames of 0.1 s: one word at the press, one past 0.6 s, then one each 0.1 s.
        _f.Host.Input.HoldButton(0, GamepadButton.West);
        _f.Host.RunFrames(10);
        _f.Host.Input.ReleaseButton(0, GamepadButton.West);
        _f.Host.Step();
        // Ten words were left after the tap. The hold takes one at the press and three by
        // repeating, which leaves six; the extra frame after the release takes none.
        Assert.Equal(10 - 1 - 3, Words());
    }

    [Fact]
    public void APickedFavouriteIsWrittenAsFreeChatAndTheirPageFollowsTheChatMode()
    {
        var slots = new string[20];
        // A new string array holds nulls, so the unused slots are given empty strings.
        Array.Fill(slots, string.Empty);
        slots[0] = "gg all";
        slots[12] = "see you";
        SaveManager.QuickChatFavorites = slots;
        var chat = Rebuild();
        var favourites = chat.QuickChatMenu!.Tree!.Pages["Favourites"];
        favourites.UpdateActiveItems(false);
        // Slot 0 appears on the page's first side and slot 12 on its second, and empty slots are
        // left out.
        Assert.Equal(["gg all"], favourites.ActiveMenuItems.Select(i => i.Text));
        favourites.UpdateActiveItems(true);
        Assert.Equal(["see you"], favourites.ActiveMenuItems.Select(i => i.AlternateText));

        OpenMenu(chat);
        Click("Favourites", chat.QuickChatMenu);
        Click("gg all", chat.QuickChatMenu);
        // A favourite is the player's own text without a key, so it leaves no quick-chat data and
        // SendChat sends it as free chat.
        Assert.Equal(QuickChatNetType.None, chat.QuickChatData.QcType);
        chat.SendChat();
        Assert.Equal(1, Sends("SendFreeChat"));

        SaveManager.ChatModeType = (int)QuickChatModes.QuickChatOnly;
        // The change of mode takes effect when the page next picks its items; the window need not
        // be rebuilt for it.
        chat.QuickChatMenu.Tree.TopLevel!.UpdateActiveItems(false);
        Assert.DoesNotContain("Favourites", chat.QuickChatMenu.Tree.TopLevel.ActiveMenuItems.Select(i => i.Text));
    }

    [Fact]
    public void AFavouriteEditedInTheEditorIsStoredOnLeavingItsBoxAndOfferedByTheNextChatWindow()
    {
        var editor = new Engine.Core.GameObject("Favourites").AddComponent<QuickChatFavoritesMenu>();
        _f.Host.Step();
        Assert.Equal(20, editor.AllTextBoxes.Length);
        var box = editor.AllTextBoxes[3];
        box.GiveFocus();
        box.SetText("nice one");
        // Typing alone stores nothing. The slot is written when the box loses focus.
        Assert.Equal(string.Empty, SaveManager.QuickChatFavorites[3]);
        box.LoseFocus();
        Assert.Equal("nice one", SaveManager.QuickChatFavorites[3]);
        _f.Log.AssertLogged(Engine.Diagnostics.LogLevel.Info, "Updating quick chat favorite #3");

        // The open window's page was filled when it was made; the next window offers the edit.
        var page = Tree.Pages["Favourites"];
        page.UpdateActiveItems(false);
        Assert.Empty(page.ActiveMenuItems);
        var chat = Rebuild();
        var next = chat.QuickChatMenu!.Tree!.Pages["Favourites"];
        next.UpdateActiveItems(false);
        Assert.Equal(["nice one"], next.ActiveMenuItems.Select(i => i.Text));
    }

    /// <summary>
    /// Replaces the window with a new one, which reads the favourites afresh. Use the returned
    /// controller from then on, because references to the old window point to a destroyed object.
    /// </summary>
    private ChatController Rebuild()
    {
        Engine.Core.EngineObject.Destroy(Chat.GameObject);
        var chat = ChatBuilder.Build(_f.Hud.GameObject);
        _f.Host.Step();
        return chat;
    }

    private void OpenMenu(ChatController? chat = null)
    {
        chat ??= Chat;
        if (!chat.IsOpen)
        {
            chat.Toggle();
            _f.Host.RunFrames(3);
        }

        // The button toggles the menu, so this helper expects it to be closed; with the menu
        // already open it would close it.
        chat.QuickChatButton!.ReceiveClickUp();
        _f.Host.Step();
    }

    private void Click(string label, QuickChatMenu? menu = null)
    {
        menu ??= Menu;
        var wheel = menu.ChildRadialMenu!;
        // Searches only the buttons in use on the current page. Single throws when the label is
        // missing or appears twice, so a wrong page fails here and not at a later assertion.
        var index = Enumerable.Range(0, wheel.RadialDivisions).Single(i => wheel.CachedButtons[i].Tr.Text == label);
        wheel.CachedButtons[index].Button.ReceiveClickDown();
    }

    private int Words() => Chat.TextArea!.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;

    /// <summary>
    /// Counts over the whole test, so an assertion after several steps sees the earlier sends too.
    /// </summary>
    private int Sends(string path) => _f.Log.Lines.Count(l => l.Message == path + " has been called!");

    /// <summary>
    /// Serialises the data without a message header and writes the bytes as spaced pairs, so that
    /// the hex "0002" reads "00 02".
    /// </summary>
    private static string Hex(QuickChatNetData data)
    {
        var writer = MessageWriter.Get();
        data.Serialize(writer);
        var bytes = writer.ToByteArray(includeHeader: false);
        writer.Recycle();
        return Convert.ToHexString(bytes).Chunk(2).Select(c => new string(c)).Aggregate((a, b) => a + " " + b);
    }
}
