using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Services;
using Quorvane.Ui.Widgets;

namespace Quorvane.Chat;

/// <summary>
/// The account tab's chat-mode control: each click switches between free chat with quick chat and quick chat only,
/// as far as the account may use free chat; without that permission it stays grey on quick chat only.
/// </summary>
public sealed class ChatModeCycle : Behaviour, IChatModeControl
{
    public const string ObjectName = "ChatModeCycle";

    public static readonly StringNames[] Options = [StringNames.FreeOrQuickChat, StringNames.QuickChatOnly];
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The shown option's text.</summary>
    public TextRenderer? OptionText { get; set; }

    public ButtonRolloverHandler? Rollover { get; set; }

    /// <summary>The control's caption.</summary>
    public TextRenderer? ChatModeText { get; set; }

    public SpriteRenderer? BackgroundSprite { get; set; }

    /// <summary>The option shown: the stored mode less one.</summary>
    public int Selected { get; private set; }

    public void UpdateButton() => UpdateDisplay();

    public void UpdateDisplay()
    {
        var allowed = EOSManager.Instance.IsFreechatAllowed();
        if (!allowed)
        {
            SaveManager.ChatModeType = (int)QuickChatModes.QuickChatOnly;
        }

        var color = allowed ? Color.White : Grey;
        if (Rollover != null)
        {
            Rollover.OverColor = allowed ? Color.Green : Grey;
            Rollover.OutColor = color;
        }

        foreach (var renderer in new Renderer?[] { OptionText, ChatModeText, BackgroundSprite })
        {
            if (renderer != null)
            {
                renderer.Color = color;
            }
        }

        Selected = Math.Clamp(SaveManager.ChatModeType - 1, 0, Options.Length - 1);
        if (OptionText != null)
        {
            OptionText.Text = TranslationController.Instance.GetString(Options[Selected]);
        }
    }

    /// <summary>The click: the two modes alternate while free chat is allowed; otherwise nothing changes.</summary>
    public void CycleChatMode()
    {
        if (!EOSManager.Instance.IsFreechatAllowed())
        {
            return;
        }

        var next = (SaveManager.ChatModeType + 1) % 3;
        SaveManager.ChatModeType = next == 0 ? 1 : next;
        UpdateDisplay();
    }

    /// <summary>A control under <paramref name="parent"/>, for the account tab to place; <paramref name="size"/> is its face's.</summary>
    public static ChatModeCycle Build(Transform parent, Vector2? size = null)
    {
        var face = size ?? ChatArt.CycleFaceSize;
        var node = new GameObject(parent.World, ObjectName);
        node.Transform.SetParent(parent, worldPositionStays: false);
        var background = node.AddComponent<SpriteRenderer>();
        background.Sprite = ChatArt.CycleFace;
        background.DrawSize = face;
        var cycle = node.AddComponent<ChatModeCycle>();
        cycle.BackgroundSprite = background;
        cycle.ChatModeText = ChatBuilder.Caption(node, StringNames.ChatType, new Vector3(0f, (face.Y / 2f) + 0.3f, -0.01f), 0.2f);
        cycle.OptionText = ChatBuilder.Text(node, "Option", 0.2f, Color.White);
        cycle.OptionText.Alignment = TextAlignment.Center;
        cycle.OptionText.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.01f);
        ChatBuilder.Clickable(node, face, cycle.CycleChatMode);
        cycle.Rollover = node.AddComponent<ButtonRolloverHandler>();
        cycle.Rollover.Target = background;

        // Enabled as it was added, before its parts were there; a hidden one shows the mode once it is shown.
        if (cycle.IsActiveAndEnabled)
        {
            cycle.UpdateDisplay();
        }

        return cycle;
    }

    protected override void Awake()
    {
        base.Awake();
        AccountManager.Instance.SetChatModeButtonForUpdates(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateDisplay();
    }
}
