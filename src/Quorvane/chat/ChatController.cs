using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Core.Pooling;
using Quorvane.Core.Storage;
using Quorvane.Chat.QuickChat;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Records;
using Quorvane.Game.Seams;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Chat;

/// <summary>
/// The HUD's chat window: the chat button with its unread dot, and the body with one bubble per line, the typing row,
/// the rate limit between sends, the pending quick-chat message and the kick, ban and report panel. It is there in
/// the lobby, for the dead during a match, and in meetings, where it docks under the meeting screen.
/// </summary>
public sealed partial class ChatController : Behaviour
{
    /// <summary>The least time in seconds between two sends; every receiver holds a sender to it too.</summary>
    public const float MaxChatSendRate = PlayerControl.ChatSendLimitSeconds;

    public const float OpenSeconds = 0.15f;
    public const float DotBounceSeconds = 0.3f;
    public const float DotBounceHeight = 0.15f;
    public const int CharacterLimit = PlayerControl.MaxChatLength;

    // In front of the meeting's screen, which stands 20 behind the hub's origin (the chat at 10 behind it was drawn
    // under the screen, so living players saw no chat button in a meeting).
    public static readonly Vector3 MeetingDock = new(3.1f, 2.2f, Game.Players.Meetings.MeetingTemplate.ScreenZ - 10f);

    /// <summary>Whether Return opens the closed chat; a screen that gives Return a job of its own turns it off.</summary>
    public bool ReturnOpens { get; set; } = true;

    private readonly List<ChatBubble> _stack = [];
    private int _rateSecondsShown = -1;
    private bool _navigationPaused;
    private Transform? _hudParent;

    public ObjectPoolBehavior? ChatBubPool { get; set; }

    /// <summary>The typing row; it moves down as the input grows.</summary>
    public Transform? TypingArea { get; set; }

    /// <summary>The input's background; its height follows the typed text.</summary>
    public SpriteRenderer? TextBubble { get; set; }

    public TextBox? TextArea { get; set; }

    public TextRenderer? CharCount { get; set; }

    public int MaxChat { get; set; } = 15;

    public Scroller? Scroller { get; set; }

    /// <summary>The window body; the window is open while it is shown.</summary>
    public GameObject? Content { get; set; }

    public SpriteRenderer? BackgroundImage { get; set; }

    public SpriteRenderer? ChatNotifyDot { get; set; }

    public TextRenderer? SendRateMessage { get; set; }

    public Vector3 SourcePos { get; set; } = new(0f, 0f, -10f);

    public Vector3 TargetPos { get; set; } = new(-0.35f, 0.02f, -10f);

    public float TimeSinceLastMessage { get; set; } = MaxChatSendRate;

    public AudioClip? MessageSound { get; set; }

    public bool Animating { get; private set; }

    public Coroutine? NotificationRoutine { get; private set; }

    public BanMenu? BanButton { get; set; }

    /// <summary>The pending quick-chat message; None when there is none.</summary>
    public QuickChatNetData QuickChatData { get; } = new();

    public GameObject? OpenKeyboardButton { get; set; }

    /// <summary>The phrase picker, opened by the quick-chat button.</summary>
    public QuickChatMenu? QuickChatMenu { get; set; }

    public PassiveButton? QuickChatButton { get; set; }

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    /// <summary>The meeting the window is docked under, or null.</summary>
    public IChatMeeting? Meeting { get; private set; }

    public bool IsOpen => Content != null && Content.ActiveSelf;

    /// <summary>The bubbles in use, oldest first.</summary>
    public IReadOnlyList<PoolableBehavior> Bubbles => ChatBubPool?.ActiveChildren ?? [];

    /// <summary>The chat button's action: opens or closes the window, or, with text typed, only clears it.</summary>
    public void Toggle()
    {
        var local = PlayerControl.LocalPlayer;
        if (Animating || local == null || local.NetTransform == null)
        {
            return;
        }

        if (TextArea != null && TextArea.Text.Length > 0)
        {
            TextArea.SetText(string.Empty, string.Empty);
            ResetGlyphs();
            return;
        }

        StopAllCoroutines();
        NotificationRoutine = null;
        if (IsOpen)
        {
            StartCoroutine(CoClose());
        }
        else
        {
            Content?.SetActive(true);
            local.NetTransform.Halt();
            StartCoroutine(CoOpen());
        }
    }

    /// <summary>The keyboard button's action.</summary>
    public void GiveFocus() => TextArea?.GiveFocus();

    public IEnumerator CoOpen()
    {
        Animating = true;
        if (Content != null)
        {
            Content.Transform.LocalScale = Vector3.One;
        }

        BanButton?.Hide();
        BanButton?.SetVisible(true);
        var size = TargetScale();
        for (var timer = 0f; ; )
        {
            timer += Time.DeltaTime;
            if (timer >= OpenSeconds)
            {
                break;
            }

            Place(Easing.SmoothStep(Math.Clamp(timer / OpenSeconds, 0f, 1f)), size);
            yield return null;
        }

        Place(1f, size);
        if (ChatNotifyDot != null)
        {
            ChatNotifyDot.Visible = false;
        }

        Animating = false;
        ConsoleJoystick.SetMode_QuickChat();
        ControllerManager.Instance.OpenOverlayMenu(Name, BackButton, DefaultButtonSelected, ControllerSelectable);
        ResetGlyphs();
    }

    public IEnumerator CoClose()
    {
        Animating = true;
        BanButton?.Hide();
        if (Content != null)
        {
            Content.Transform.LocalScale = Vector3.One;
        }

        var size = TargetScale();
        Place(1f, size);
        for (var timer = 0f; ; )
        {
            yield return null;
            timer += Time.DeltaTime;
            if (timer >= OpenSeconds)
            {
                break;
            }

            Place(1f - Easing.SmoothStep(Math.Clamp(timer / OpenSeconds, 0f, 1f)), size);
        }

        BanButton?.SetVisible(false);
        CloseQuickChat();
        TextArea?.LoseFocus();
        Content?.SetActive(false);
        Animating = false;
        ConsoleJoystick.SetMode_Menu();
        ControllerManager.Instance.CloseOverlayMenu(Name);
    }

    /// <summary>Closes at once from any state; the next unread line bounces the dot again.</summary>
    public void ForceClosed()
    {
        StopAllCoroutines();
        NotificationRoutine = null;
        CloseQuickChat();
        TextArea?.LoseFocus();
        Content?.SetActive(false);
        BanButton?.SetVisible(false);
        BanButton?.Hide();
        Animating = false;
        ConsoleJoystick.SetMode_Menu();
        ControllerManager.Instance.CloseOverlayMenu(Name);
    }

    /// <summary>Shows or hides the whole chat, button included, closing the window first.</summary>
    public void SetVisible(bool visible)
    {
        Log.Info("Chat is hidden: " + !visible);
        ForceClosed();
        GameObject.SetActive(visible);
    }

    /// <summary>Docks under <paramref name="meeting"/>, or back under the HUD, where its edge anchor places it anew.</summary>
    public void SetPosition(IChatMeeting? meeting)
    {
        Meeting = meeting;
        if (meeting != null)
        {
            _hudParent ??= Transform.Parent;
            Transform.SetParent(meeting.Transform, worldPositionStays: false);
            Transform.LocalPosition = MeetingDock;
            return;
        }

        if (_hudParent != null)
        {
            Transform.SetParent(_hudParent, worldPositionStays: false);
        }

        GetComponent<AspectPosition>()?.AdjustPosition();
    }

    /// <summary>A meeting screen has started: the chat shows and docks under it.</summary>
    public void OnMeetingStarted(IChatMeeting meeting)
    {
        GameObject.SetActive(true);
        SetPosition(meeting);
    }

    /// <summary>The meeting has closed: back under the HUD, shown only to the dead.</summary>
    public void OnMeetingClosed()
    {
        SetPosition(null);
        SetVisible(PlayerControl.LocalPlayer?.Data is { IsDead: true });
        BanButton?.Hide();
    }

    /// <summary>
    /// What the quick-chat menu does when a line is picked: the text goes into the box first, then the message is
    /// set, so only later edits by hand drop it.
    /// </summary>
    public void ChooseQuickChat(string text, Action<QuickChatNetData> fill)
    {
        TextArea?.SetText(text, string.Empty);
        fill(QuickChatData);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (GetComponentInChildren<SpecialInputHandler>() is { } handler)
        {
            handler.DisableVirtualCursor = true;
        }
    }

    protected override void OnDisable()
    {
        ResumeNavigation();
        base.OnDisable();
    }

    protected override void Update()
    {
        base.Update();
        Step(Time.DeltaTime);
        HandleKeys();
    }

    /// <summary>The per-frame step: the chat mode's hold on the box, the send timer and the rate label.</summary>
    internal void Step(float deltaTime)
    {
        if (SaveManager.ChatModeType == (int)QuickChatModes.QuickChatOnly)
        {
            if (OpenKeyboardButton != null && OpenKeyboardButton.ActiveSelf)
            {
                OpenKeyboardButton.SetActive(false);
            }

            if (TextArea != null && TextArea.Enabled)
            {
                TextArea.LoseFocus();
                TextArea.Enabled = false;
            }
        }

        TimeSinceLastMessage += deltaTime;
        if (SendRateMessage == null || !SendRateMessage.GameObject.ActiveSelf)
        {
            return;
        }

        var left = MaxChatSendRate - TimeSinceLastMessage;
        if (left < 0f)
        {
            SendRateMessage.GameObject.SetActive(false);
            _rateSecondsShown = -1;
            return;
        }

        ShowRateSeconds((int)MathF.Ceiling(left));
    }

    private void ShowRateSeconds(int seconds)
    {
        // The label is rebuilt only when its number changes, so a steady wait makes no text per frame.
        if (SendRateMessage == null || seconds == _rateSecondsShown)
        {
            return;
        }

        _rateSecondsShown = seconds;
        SendRateMessage.Text = TranslationController.Instance.GetString(StringNames.ChatRateLimit, seconds);
    }

    // Typing keys would also steer the menu navigation (WASD, Space), so it pauses while the box has focus.
    private void HandleKeys()
    {
        var input = World.Input;
        var typing = TextArea != null && TextArea.HasFocus;
        if (typing != _navigationPaused)
        {
            if (typing)
            {
                _navigationPaused = true;
                ControllerManager.Instance.Enabled = false;
            }
            else
            {
                ResumeNavigation();
            }
        }

        if (typing)
        {
            if (input.WasKeyPressed(Key.Escape))
            {
                TextArea!.LoseFocus();
            }

            return;
        }

        // While the quick-chat menu is open, Escape is its Back; Tab (with the menu closed) and the pad's right
        // trigger are its button.
        var menuOpen = QuickChatMenu is { IsOpen: true } || RadialMenu.HoldsInput;
        var tabOpens = !menuOpen && input.WasKeyPressed(Key.Tab);
        if (IsOpen && QuickChatMenu != null && (tabOpens || InputPlayer.GetButtonDown(InputConsts.Action.MenuRT)))
        {
            QuickChatMenu.QuickChatButtonPressed();
        }

        var escape = IsOpen && !menuOpen && input.WasKeyPressed(Key.Escape) && !ControllerManager.Instance.CancelHandledThisFrame
            && ControllerManager.Instance.IsMenuActiveAtAll(Name) && !(BanButton?.IsOpen ?? false);
        var chatButton = escape || InputPlayer.GetButtonDown(InputConsts.Action.ButtonChat)
            || (ReturnOpens && !IsOpen && !ControllerManager.IsMenuNavigationActive && input.WasKeyPressed(Key.Return));
        if (chatButton)
        {
            Toggle();
        }
    }

    private void ResumeNavigation()
    {
        if (_navigationPaused)
        {
            _navigationPaused = false;
            ControllerManager.Instance.Enabled = true;
        }
    }

    private float TargetScale() =>
        BackgroundImage?.Sprite is { } sprite ? AspectSize.CalculateSize(Transform.LocalPosition, sprite) : 1f;

    private void Place(float a, float size)
    {
        if (Content != null)
        {
            var scale = float.Lerp(0.1f, size, a);
            Content.Transform.LocalScale = new Vector3(scale, scale, 1f);
            Content.Transform.LocalPosition = size * Vector3.Lerp(SourcePos, TargetPos, a);
        }

        if (BanButton != null)
        {
            BanButton.Transform.LocalPosition = new Vector3(0f, -0.75f * a, -20f);
        }
    }

    // The quick-chat menu's glyphs on the box.
    private void ResetGlyphs()
    {
        if (TextArea?.QuickChatGlyph != null)
        {
            TextArea.QuickChatGlyph.Visible = false;
        }

        QuickChatMenu?.ResetGlyphs();
    }

    private void CloseQuickChat()
    {
        if (QuickChatMenu is { IsOpen: true })
        {
            QuickChatMenu.Toggle();
        }
    }
}
