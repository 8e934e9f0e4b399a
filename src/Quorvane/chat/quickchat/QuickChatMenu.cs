using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Chat.QuickChat;

/// <summary>
/// The phrase picker of the chat window: one page at a time on a wheel, a tree of pages, a second side per page,
/// and sentences whose blanks are filled one by one from further pages. What is picked goes into the chat box
/// first and then becomes the window's pending quick-chat message, since any later edit of the box drops it.
/// </summary>
public sealed class QuickChatMenu : Behaviour
{
    public const string FitbCurrentBlank = "(-----)";
    public const string FitbBlank = "-------";
    public const float BackspaceHoldUntilRepeatDelay = 0.6f;
    public const float BackspaceRepeatDelay = 0.1f;

    private readonly List<object> _formatArgs = [];
    private bool _shownOnce;

    public ChatController? ChatController { get; set; }

    public TextBox? TargetTextBox { get; set; }

    /// <summary>The chat window's send button, shown only while the menu is closed.</summary>
    public GameObject? SendMessageButton { get; set; }

    public RadialMenu? ChildRadialMenu { get; set; }

    /// <summary>Points at the blank being filled in the box.</summary>
    public Transform? CurrentBlankArrow { get; set; }

    public Renderer? SendButtonGlyph { get; set; }

    public Renderer? QuickChatGlyph { get; set; }

    public QuickChatSubmenu? TopLevelMenu { get; set; }

    /// <summary>The pages this menu walks, built from the authored tree.</summary>
    public QuickChatTree? Tree { get; set; }

    public QuickChatSubmenu? CurrentMenu { get; private set; }

    public QuickChatSubmenu? StashedMenu { get; private set; }

    public bool ShowingAlternate { get; private set; }

    /// <summary>The hint that the page has a second side, with that side's name.</summary>
    public GameObject? AlternateTooltipObject { get; set; }

    public TextRenderer? AlternateText { get; set; }

    public MeshRenderer? RadialMenuRenderer { get; set; }

    /// <summary>The local player's head at the wheel's centre, coloured the first time the wheel shows.</summary>
    public SpriteRenderer? PlayerHeadSprite { get; set; }

    public QuickChatSubmenu.QuickChatColorSet DefaultColorSet { get; set; } =
        new(Color.FromBytes(0x2E, 0x5E, 0x9E), Color.FromBytes(0xE8, 0xF0, 0xFF));

    public QuickChatMenuItem? FillInBlankTarget { get; private set; }

    public bool FillInBlankIsAlternate { get; private set; }

    public bool FillInBlankMode { get; private set; }

    public bool UpdateFITBArrow { get; private set; }

    public List<string> FillInBlankEntries { get; } = [];

    public List<StringNames> FillInBlankEntryIDs { get; } = [];

    public List<string> FillInBlankPreviewList { get; } = [];

    public List<byte> FillInBlankPlayerIDs { get; } = [];

    public float BackspaceHeldTimer { get; private set; }

    public float BackspaceRepeatTimer { get; private set; } = BackspaceRepeatDelay;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Opens the menu when closed and closes it when open.</summary>
    public void Toggle()
    {
        var opening = !GameObject.ActiveSelf;
        SendMessageButton?.SetActive(!opening);
        CurrentBlankArrow?.GameObject.SetActive(false);
        if (!opening)
        {
            if (TargetTextBox is { Text.Length: > 0 } && SendButtonGlyph is { Visible: false })
            {
                SendButtonGlyph.Visible = true;
                if (QuickChatGlyph != null)
                {
                    QuickChatGlyph.Visible = false;
                }
            }

            GameObject.SetActive(false);
            return;
        }

        TargetTextBox?.Clear();
        FillInBlankMode = false;
        ClearEntries();
        GameObject.SetActive(true);
        if (!_shownOnce)
        {
            _shownOnce = true;
            PlayerControl.LocalPlayer?.SetPlayerMaterialColors(PlayerHeadSprite);
            if (TopLevelMenu != null)
            {
                DisplayMenu(TopLevelMenu, false);
            }
        }
        else if (TopLevelMenu != null && !ReferenceEquals(CurrentMenu, TopLevelMenu))
        {
            DisplayMenu(TopLevelMenu, false);
        }
        else if (CurrentMenu != null)
        {
            // The same page again: the wheel is laid out afresh, as the window may have been rebuilt under it.
            DisplayMenu(CurrentMenu, ShowingAlternate);
        }
    }

    /// <summary>The quick-chat button: with the gamepad and text in the box it sends; otherwise it opens or closes the menu.</summary>
    public void QuickChatButtonPressed()
    {
        if (ActiveInputManager.CurrentControlType != ActiveInputManager.InputType.Joystick || TargetTextBox is not { Text.Length: > 0 })
        {
            Toggle();
            return;
        }

        ChatController?.SendChat();
    }

    public void ResetGlyphs()
    {
        if (SendButtonGlyph != null)
        {
            SendButtonGlyph.Visible = false;
        }

        if (QuickChatGlyph != null)
        {
            QuickChatGlyph.Visible = true;
        }
    }

    /// <summary>Shows a page with one of its sides.</summary>
    public void DisplayMenu(QuickChatSubmenu menu, bool alternate)
    {
        CurrentMenu = menu;
        ShowingAlternate = alternate;
        foreach (var rebuild in menu.OnWillDisplay)
        {
            rebuild();
        }

        menu.UpdateActiveItems(alternate);
        var buttons = ChildRadialMenu?.CreateButtonsForStrings(menu.GetMenuButtonStrings(alternate));
        if (ChildRadialMenu != null)
        {
            ChildRadialMenu.PrevSelectedButton = -1;
        }

        AlternateTooltipObject?.SetActive(menu.HasAlternateSet);
        var colors = menu.HasCustomColorSet ? menu.CustomColorSet : DefaultColorSet;
        if (menu.HasAlternateSet)
        {
            if (AlternateText != null)
            {
                AlternateText.Text = TranslationController.Instance.GetString(alternate ? menu.PrimarySetName : menu.AlternateSetName);
            }

            if (alternate)
            {
                colors = menu.AlternateColorSet;
            }
        }

        SetColors(colors);
        if (buttons == null)
        {
            return;
        }

        for (var i = 0; i < buttons.Count && i < menu.ActiveMenuItems.Count; i++)
        {
            var item = menu.ActiveMenuItems[i];
            var click = buttons[i].Button.OnClick;
            click.Clear();
            click.AddRange(item.OnClick);
            if (item.Icon != null)
            {
                buttons[i].AddIcon(item.Icon);
            }
        }
    }

    /// <summary>Adds a text to the chat box.</summary>
    public void QuickChat(string text) => TargetTextBox?.AddText(text);

    /// <summary>Picks an item: a phrase or player closes the menu with its message; in a sentence it fills the next blank.</summary>
    public void QuickChat(QuickChatMenuItem item)
    {
        var alternate = ShowingAlternate;
        var text = alternate ? item.AlternateText : item.Text;
        var player = alternate ? item.AlternatePlayerID : item.PlayerID;
        var key = alternate ? item.LocStringAltKey : item.LocStringKey;
        if (!FillInBlankMode)
        {
            TargetTextBox?.AddText(text);
            var data = ChatController?.QuickChatData;
            if (data != null && !item.IsFreeText)
            {
                if (item.PlayerID == QuickChatMenuItem.NoPlayer && item.AlternatePlayerID == QuickChatMenuItem.NoPlayer)
                {
                    data.SetPhrase(key);
                }
                else
                {
                    data.SetName(player);
                }
            }

            Toggle();
            return;
        }

        FillInBlankEntries.Add(text);
        FillInBlankPlayerIDs.Add(player);
        FillInBlankEntryIDs.Add(key == 0 ? StringNames.ANY : key);
        var pages = BlankPages();
        if (FillInBlankEntries.Count < pages.Length)
        {
            DisplayMenu(pages[FillInBlankEntries.Count], false);
            UpdateFillInBlankPreview();
            return;
        }

        CompleteSentence();
    }

    /// <summary>Starts filling a sentence from its first blank's page.</summary>
    public void BeginFillInBlank(QuickChatMenuItem item)
    {
        FillInBlankMode = true;
        ClearEntries();
        FillInBlankTarget = item;
        FillInBlankIsAlternate = ShowingAlternate;
        StashedMenu = CurrentMenu;
        var pages = BlankPages();
        if (pages.Length > 0)
        {
            DisplayMenu(pages[0], false);
        }

        UpdateFillInBlankPreview();
    }

    /// <summary>Back: a blank, the start of a sentence, the parent page, or closing from the top.</summary>
    public void BackPressed()
    {
        if (FillInBlankMode)
        {
            if (FillInBlankEntries.Count > 0)
            {
                var last = FillInBlankEntries.Count - 1;
                FillInBlankEntries.RemoveAt(last);
                FillInBlankEntryIDs.RemoveAt(last);
                FillInBlankPlayerIDs.RemoveAt(last);
                var pages = BlankPages();
                if (last < pages.Length)
                {
                    DisplayMenu(pages[last], false);
                }
            }
            else
            {
                TargetTextBox?.Clear();
                FillInBlankMode = false;
                if (StashedMenu != null)
                {
                    DisplayMenu(StashedMenu, FillInBlankIsAlternate);
                }
            }

            UpdateFillInBlankPreview();
            return;
        }

        if (CurrentMenu?.ParentMenu is { } parent)
        {
            DisplayMenu(parent, false);
        }
        else if (CurrentMenu != null && ReferenceEquals(CurrentMenu, TopLevelMenu))
        {
            Toggle();
        }
    }

    /// <summary>Shows the page's other side, when it has one.</summary>
    public void ToggleAlternateMenu()
    {
        if (CurrentMenu is { HasAlternateSet: true } menu)
        {
            DisplayMenu(menu, !ShowingAlternate);
        }
    }

    /// <summary>The held word-erase: one word at the press, then after 0.6 s one every 0.1 s.</summary>
    public void HandleBackspace(float deltaTime)
    {
        if (BackspaceHeldTimer == 0f)
        {
            TargetTextBox?.ClearLastWord();
        }
        else if (BackspaceHeldTimer > BackspaceHoldUntilRepeatDelay)
        {
            if (BackspaceRepeatTimer >= BackspaceRepeatDelay)
            {
                BackspaceRepeatTimer -= BackspaceRepeatDelay;
                TargetTextBox?.ClearLastWord();
            }

            BackspaceRepeatTimer += deltaTime;
        }

        BackspaceHeldTimer += deltaTime;
    }

    /// <summary>The sentence so far in the box: the entries, the blank being filled, and the blanks still to come.</summary>
    public void UpdateFillInBlankPreview()
    {
        CurrentBlankArrow?.GameObject.SetActive(FillInBlankMode);
        if (!FillInBlankMode || FillInBlankTarget == null)
        {
            return;
        }

        UpdateFITBArrow = true;
        FillInBlankPreviewList.Clear();
        FillInBlankPreviewList.AddRange(FillInBlankEntries);
        var blanks = BlankPages().Length;
        if (FillInBlankPreviewList.Count < blanks)
        {
            FillInBlankPreviewList.Add(FitbCurrentBlank);
        }

        while (FillInBlankPreviewList.Count < blanks)
        {
            FillInBlankPreviewList.Add(FitbBlank);
        }

        var format = FillInBlankIsAlternate ? FillInBlankTarget.AlternateFillInText : FillInBlankTarget.FillInText;
        TargetTextBox?.SetText(Fill(format, FillInBlankPreviewList), string.Empty);
    }

    /// <summary>Sets the wheel's fill and edge colours.</summary>
    public void SetColors(QuickChatSubmenu.QuickChatColorSet colorSet)
    {
        if (RadialMenuRenderer != null)
        {
            RadialMenuRenderer.Properties.SetColor(RadialMenu.ColorProperty, colorSet.FillColor);
            RadialMenuRenderer.Properties.SetColor(RadialMenu.EdgeColorProperty, colorSet.EdgeColor);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (TargetTextBox != null)
        {
            TargetTextBox.LoseFocus();
            TargetTextBox.Enabled = false;
        }
    }

    protected override void OnDisable()
    {
        if (TargetTextBox != null)
        {
            TargetTextBox.Enabled = true;
        }

        base.OnDisable();
    }

    protected override void Update()
    {
        base.Update();
        Step(Time.DeltaTime);
    }

    /// <summary>The frame: the blank arrow, the side flip, the held erase and Back, from the pad, mouse and keys.</summary>
    internal void Step(float deltaTime)
    {
        if (UpdateFITBArrow)
        {
            UpdateFITBArrow = false;
            PlaceArrow();
        }

        var input = World.Input;
        if (InputPlayer.GetButtonDown(InputConsts.Action.TaskConfirmTertiary) || input.WasMousePressed(MouseButton.Middle) || input.WasKeyPressed(Key.Tab))
        {
            ToggleAlternateMenu();
        }

        if (CurrentMenu is { AllowBackspace: true } && (InputPlayer.GetButton(InputConsts.Action.TaskConfirmAlt) || input.IsKeyDown(Key.Backspace)))
        {
            HandleBackspace(deltaTime);
        }
        else
        {
            BackspaceHeldTimer = 0f;
            BackspaceRepeatTimer = BackspaceRepeatDelay;
        }

        if (InputPlayer.GetButtonDown(InputConsts.Action.MenuCancel) || input.WasMousePressed(MouseButton.Right))
        {
            BackPressed();
        }
    }

    private void CompleteSentence()
    {
        var target = FillInBlankTarget!;
        var key = FillInBlankIsAlternate ? target.LocStringAltKey : target.LocStringKey;
        string? format = null;
        if (key != 0)
        {
            format = TranslationController.Instance.GetFITBVariant(key, FillInBlankEntryIDs);
        }

        format ??= FillInBlankIsAlternate ? target.AlternateFillInText : target.FillInText;
        TargetTextBox?.SetText(Fill(format, FillInBlankEntries), string.Empty);
        ChatController?.QuickChatData.SetSentence(key, FillInBlankEntryIDs, FillInBlankPlayerIDs);
        FillInBlankMode = false;
        if (StashedMenu != null)
        {
            DisplayMenu(StashedMenu, FillInBlankIsAlternate);
        }

        StashedMenu = null;
        Toggle();
    }

    private QuickChatSubmenu[] BlankPages() =>
        FillInBlankTarget == null ? []
        : FillInBlankIsAlternate ? FillInBlankTarget.AlternateFillBlankSelectionsInOder : FillInBlankTarget.FillBlankSelectionsInOder;

    private string Fill(string format, List<string> entries)
    {
        _formatArgs.Clear();
        foreach (var entry in entries)
        {
            _formatArgs.Add(entry);
        }

        return QuickChatMenuItem.FormatSafely(format, [.. _formatArgs]);
    }

    private void ClearEntries()
    {
        FillInBlankEntries.Clear();
        FillInBlankEntryIDs.Clear();
        FillInBlankPlayerIDs.Clear();
    }

    private void PlaceArrow()
    {
        if (CurrentBlankArrow == null)
        {
            return;
        }

        if (TargetTextBox?.OutputText is not { } output || !output.GetWordPosition(FitbCurrentBlank, out var bottomLeft, out var topRight))
        {
            CurrentBlankArrow.GameObject.SetActive(false);
            return;
        }

        var a = output.Transform.TransformPoint(bottomLeft);
        var b = output.Transform.TransformPoint(topRight);
        CurrentBlankArrow.GameObject.SetActive(true);
        CurrentBlankArrow.Position = new Vector3((a.X + b.X) / 2f, b.Y, b.Z);
    }
}
