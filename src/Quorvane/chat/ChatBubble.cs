using System.Numerics;
using Engine.Drawing;
using Quorvane.Core.Platform;
using Quorvane.Core.Pooling;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Records;
using Quorvane.Ui.Art;
using Quorvane.Ui.Widgets;

namespace Quorvane.Chat;

/// <summary>
/// One line of the chat window: the sender's figure clipped to the bubble, the name and the text, with the dead and
/// voted marks. The window lays it out as another player's line, the local player's own, or a note.
/// </summary>
public sealed class ChatBubble : PoolableBehavior
{
    public const string MaskLayerProperty = "_MaskLayer";

    /// <summary>The mask layers start above the ones the rest of the HUD uses.</summary>
    public const int FirstMaskLayer = 51;

    public const float BackgroundWidth = 5.52f;

    /// <summary>Where the background's centre sits across the bubble; the layouts place the bubble itself.</summary>
    public const float BackgroundX = 2.4f;

    public static readonly Vector3 PlayerMessageScale = new(0.35f, 0.35f, 1f);
    public static readonly Vector3 PlayerNotificationScale = new(0.25f, 0.25f, 1f);

    public static readonly Vector3 LeftPosition = new(-3f, 0f, 0f);
    /// <summary>Own lines end short of the frame's right side, where the quick-chat button stands over the send button.</summary>
    public static readonly Vector3 RightPosition = new(-2.6f, 0f, 0f);
    public static readonly Vector3 NotePosition = new(-2.75f, 0f, 0f);

    public PoolablePlayer? Player { get; set; }

    public Renderer? Xmark { get; set; }

    public Renderer? VotedMark { get; set; }

    public TextRenderer? NameText { get; set; }

    public TextRenderer? TextArea { get; set; }

    public SpriteRenderer? Background { get; set; }

    public MaskRenderer? MaskArea { get; set; }

    public PlatformIdentifierIcon? PlatformIcon { get; set; }

    /// <summary>The layout in use, for tests and for the window's own checks.</summary>
    public ChatBubbleLayout Layout { get; private set; }

    public void SetLeft() => ApplyLayout(ChatBubbleLayout.Left);

    public void SetRight() => ApplyLayout(ChatBubbleLayout.Right);

    public void SetNotification()
    {
        ApplyLayout(ChatBubbleLayout.Note);
        if (TextArea != null)
        {
            TextArea.Text = string.Empty;
        }
    }

    /// <summary>Gives the bubble its own mask layer and dresses the figure as <paramref name="record"/>.</summary>
    public void SetCosmetics(GameData.PlayerInfo record)
    {
        var layer = PoolIndex + FirstMaskLayer;
        MaskArea?.Properties.SetInt(MaskLayerProperty, layer);
        Background?.Properties.SetInt(MaskLayerProperty, layer);
        if (Player == null)
        {
            return;
        }

        Player.Body?.Properties.SetInt(MaskLayerProperty, layer);
        Player.Skin?.Layer?.Properties.SetInt(MaskLayerProperty, layer);
        Player.HatSlot?.FrontLayer?.Properties.SetInt(MaskLayerProperty, layer);
        Player.HatSlot?.BackLayer?.Properties.SetInt(MaskLayerProperty, layer);
        var colorId = Math.Max(0, record.ColorId);
        PlayerControl.SetPlayerMaterialColors(colorId, Player.Body);
        Player.HatSlot?.SetHat(record.HatId, colorId);
        Player.SetSkin(record.SkinId);
    }

    /// <summary>The name as written: a name holding markup is shown, not obeyed.</summary>
    public void SetName(string? playerName, bool isDead, bool voted, Color color)
    {
        if (NameText != null)
        {
            NameText.Text = Engine.Drawing.Text.RichText.Literal(string.IsNullOrEmpty(playerName) ? "..." : playerName);
            NameText.Color = color;
        }

        if (isDead)
        {
            if (Xmark != null)
            {
                Xmark.Visible = true;
            }

            if (Background != null)
            {
                Background.Color = Palette.HalfWhite;
            }
        }

        if (voted && VotedMark != null)
        {
            VotedMark.Visible = true;
        }
    }

    /// <summary>Shows <paramref name="chatText"/> as written and sizes the background to the name and the text.</summary>
    public void SetText(string chatText)
    {
        if (TextArea != null)
        {
            TextArea.Text = Engine.Drawing.Text.RichText.Literal(chatText);
        }

        var height = Height(NameText) + 0.2f + Height(TextArea);
        if (Background != null)
        {
            Background.DrawSize = new Vector2(BackgroundWidth, height);
        }
    }

    /// <summary>Hangs the background from the name line and the mask over it.</summary>
    public void AlignChildren()
    {
        if (Background == null)
        {
            return;
        }

        var height = Background.Size.Y;
        var nameY = NameText?.Transform.LocalPosition.Y ?? 0f;
        var local = Background.Transform.LocalPosition;
        var y = nameY - (height / 2f) + 0.05f;
        Background.Transform.LocalPosition = local with { Y = y };
        if (MaskArea != null)
        {
            MaskArea.Area = Rect.FromCenter(new Vector2(local.X, y + 0.02f), new Vector2(BackgroundWidth, height - 0.03f));
        }
    }

    /// <summary>The background's height, which the stacking of the window adds up.</summary>
    public float BackgroundHeight => Background?.Size.Y ?? 0f;

    public override void Reset()
    {
        base.Reset();
        if (Xmark != null)
        {
            Xmark.Visible = false;
        }

        if (VotedMark != null)
        {
            VotedMark.Visible = false;
        }

        if (Background != null)
        {
            Background.Color = Color.White;
        }
    }

    private static float Height(TextRenderer? text) => text == null || text.Text.Length == 0 ? 0f : text.GetNotDumbRenderedHeight();

    private void ApplyLayout(ChatBubbleLayout layout)
    {
        Layout = layout;
        var right = layout == ChatBubbleLayout.Right;
        Transform.LocalPosition = layout switch
        {
            ChatBubbleLayout.Right => RightPosition,
            ChatBubbleLayout.Note => NotePosition,
            _ => LeftPosition,
        };
        if (Player != null)
        {
            Player.SetFlipX(right);
            Player.Transform.LocalScale = layout == ChatBubbleLayout.Note ? PlayerNotificationScale : PlayerMessageScale;
            Player.Transform.LocalPosition = layout switch
            {
                ChatBubbleLayout.Right => new Vector3(4.75f, -0.08f, 0f),
                ChatBubbleLayout.Note => new Vector3(0f, 0.06f, 0f),
                _ => new Vector3(0.04f, -0.08f, 0f),
            };
        }

        var markX = right ? 0.72f : -0.72f;
        foreach (var mark in new[] { Xmark, VotedMark })
        {
            if (mark != null)
            {
                mark.Transform.LocalPosition = new Vector3(markX, 0.29f, -0.0001f);
            }
        }

        var textX = right ? 4.35f : 0.5f;
        var alignment = right ? TextAlignment.Right : TextAlignment.Left;
        if (NameText != null)
        {
            NameText.Transform.LocalPosition = new Vector3(textX, 0.358f, 0f);
            NameText.Alignment = alignment;
        }

        if (TextArea != null)
        {
            TextArea.Transform.LocalPosition = new Vector3(textX, 0.125f, 0f);
            TextArea.Alignment = alignment;
        }
    }
}
