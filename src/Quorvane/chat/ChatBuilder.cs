/*
 * Creates the chat window's node tree and connects it to a ChatController. Build lays out the
 * button, content and frame, then lets BuildView add the scrolling area and bubble pool and
 * BuildTypingRow the input row, before quick chat and the ban menu are attached. The helpers pass
 * their results on through the controller's properties, so the order of these calls matters.
 * BuildBubble is not called here but given to the pool as its blueprint. Child, Clickable and
 * Caption are also used by BanMenuBuilder.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Chat.QuickChat;
using Quorvane.Core.Localisation;
using Quorvane.Core.Platform;
using Quorvane.Core.Pooling;
using Quorvane.Core.Util;
using Quorvane.Ui.Art;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Chat;

/// <summary>
/// Builds the chat window in code under the HUD: the chat button at the top right (left of the map button) with its
/// unread dot, the body hanging down and left from it, the typing row at its foot, and the ban icon under the button.
/// </summary>
public static class ChatBuilder
{
    /// <summary>The chat button's distance from the top-right corner, left of the map and menu buttons.</summary>
    public static readonly Vector3 ButtonPlace = new(2.35f, 0.55f, -30f);

    /// <summary>The frame the bubbles and the typing row are placed in, from the body's top-right corner.</summary>
    public static readonly Vector3 FramePlace = new(-3.4f, -1.85f, -0.1f);

    /// <summary>
    /// Shared by the scroller's pointer area and its mask, so the region that takes input is the
    /// region that shows bubbles. In the 6.8 wide panel it leaves 0.1 free on each side.
    /// </summary>
    public static readonly Vector2 ViewSize = new(6.6f, 3.4f);
    public static readonly Vector2 BoxSize = new(4.4f, 0.62f);
    /// <summary>
    /// With a width of 4.4 the box runs from -2.65 to 1.75, between the keyboard button, which ends
    /// at -2.75, and the counter's back, which starts at 1.9.
    /// </summary>
    public const float BoxX = -0.45f;
    /// <summary>
    /// ChatBubble derives its mask layer from its pool index plus FirstMaskLayer, so a larger pool
    /// can also mean more mask layers in use.
    /// </summary>
    public const int PoolSize = 20;

    /// <summary>
    /// Returns the controller with the window closed: content inactive, unread dot and ban icon
    /// hidden. The root node itself is the chat button, so it stays active.
    /// </summary>
    public static ChatController Build(GameObject hudRoot)
    {
        var root = Child(hudRoot, "ChatUi", Vector3.Zero);
        var anchor = root.AddComponent<AspectPosition>();
        anchor.Alignment = AspectPosition.EdgeAlignments.RightTop;
        anchor.DistanceFromEdge = ButtonPlace;
        var chat = root.AddComponent<ChatController>();
        root.AddComponent<SpriteRenderer>().Sprite = ChatArt.ChatButton;
        var toggle = Clickable(root, new Vector2(0.7f), chat.Toggle);
        chat.MessageSound = ChatArt.MessageSound;

        chat.ChatNotifyDot = Child(root, "ChatNotifyDot", new Vector3(0.26f, 0.24f, -0.1f)).AddComponent<SpriteRenderer>();
        chat.ChatNotifyDot.Sprite = ChatArt.Dot;
        chat.ChatNotifyDot.Visible = false;

        // Placed at the controller's SourcePos, so the controller has to be added before this.
        var content = Child(root, "Content", chat.SourcePos);
        chat.Content = content;
        chat.BackgroundImage = content.AddComponent<SpriteRenderer>();
        chat.BackgroundImage.Sprite = ChatArt.Panel;
        var frame = Child(content, "Frame", FramePlace);
        BuildView(frame, chat);
        var keyboard = BuildTypingRow(frame, chat);
        var rate = Child(frame, "SendRateMessage", new Vector3(0f, -1.45f, -0.3f)).AddComponent<TextRenderer>();
        rate.Alignment = TextAlignment.Center;
        rate.FontSize = 0.22f;
        rate.Color = Color.Yellow;
        chat.SendRateMessage = rate;
        // Switched off as a whole node, unlike the unread dot, whose renderer alone is hidden.
        rate.GameObject.SetActive(false);

        // Needs chat.TypingArea, which BuildTypingRow has just set. It also has to come before the
        // selectable list below, which reads chat.QuickChatButton.
        QuickChatBuilder.Build(chat, frame, chat.TypingArea!.GameObject);
        // Attached to the root, not to content, so closing the window does not hide it; that is
        // why it gets its own SetVisible call at the end.
        chat.BanButton = BanMenuBuilder.Build(root);
        chat.BackButton = toggle;
        chat.DefaultButtonSelected = keyboard;
        chat.ControllerSelectable.Add(keyboard);
        // The send button is looked up by node name because BuildTypingRow returns only the
        // keyboard button. Renaming that node would make this lookup fail.
        chat.ControllerSelectable.Add(chat.TypingArea!.Find("SendButton")!.GameObject.GetComponent<PassiveButton>()!);
        chat.ControllerSelectable.Add(chat.BanButton.IconButton!);
        chat.ControllerSelectable.Add(chat.QuickChatButton!);
        chat.ControllerSelectable.Add(toggle);
        content.SetActive(false);
        chat.BanButton.SetVisible(false);
        return chat;
    }

    /// <summary>One bubble: background, name band, text, and the figure clipped to the bubble by its own mask.</summary>
    public static GameObject BuildBubble()
    {
        var root = new GameObject("ChatBubble");
        var bubble = root.AddComponent<ChatBubble>();
        bubble.Background = Child(root, "Background", new Vector3(ChatBubble.BackgroundX, 0f, 0.02f)).AddComponent<SpriteRenderer>();
        bubble.Background.Sprite = ChatArt.White;
        // Only a starting height; SetText replaces it with one measured from the name and the
        // text.
        bubble.Background.DrawSize = new Vector2(ChatBubble.BackgroundWidth, 0.6f);
        // The band spans 0.2 to 0.408. AlignChildren hangs the background's top at the name's
        // 0.358 + 0.05 = 0.408, so both tops meet; moving the name line means moving the band too.
        var band = Child(root, "NameBand", new Vector3(ChatBubble.BackgroundX, 0.304f, 0.01f)).AddComponent<SpriteRenderer>();
        band.Sprite = ChatArt.White;
        band.DrawSize = new Vector2(ChatBubble.BackgroundWidth, 0.208f);
        band.Color = ChatArt.NameBand;
        bubble.MaskArea = Child(root, "MaskArea", Vector3.Zero).AddComponent<MaskRenderer>();
        bubble.Player = PoolablePlayer.Create(root.World, bubble.MaskArea.Transform);
        // The figure's own name is switched off because the bubble shows the name in its own
        // NameText.
        bubble.Player.NameText?.GameObject.SetActive(false);
        // Both marks are children of the figure, so they shrink with it when a layout scales it to
        // 0.35 or 0.25.
        bubble.Xmark = Mark(bubble.Player.GameObject, "Xmark", Shape.Line(new Vector2(-0.3f, -0.3f), new Vector2(0.3f, 0.3f), Color.Red, 0.15f));
        bubble.VotedMark = Mark(bubble.Player.GameObject, "VotedMark", Shape.Circle(Vector2.Zero, 0.3f, Color.FromBytes(0x3C, 0xC8, 0x50)));
        bubble.NameText = Text(root, "NameText", 0.18f, Color.White);
        var icon = Child(bubble.NameText.GameObject, "PlatformIcon", new Vector3(0f, -0.09f, 0f));
        icon.AddComponent<SpriteRenderer>();
        bubble.PlatformIcon = icon.AddComponent<PlatformIdentifierIcon>();
        bubble.TextArea = Text(root, "TextArea", 0.2f, ChatArt.Ink);
        bubble.TextArea.MaxWidth = 3.7f;
        // Comes last because the layout skips parts that are still null. It also moves the name
        // and text away from the origin, where Text leaves them.
        bubble.SetLeft();
        return root;
    }

    private static void BuildView(GameObject frame, ChatController chat)
    {
        var view = Child(frame, "Scroller", Vector3.Zero);
        var area = view.AddComponent<PointerArea>();
        area.Size = ViewSize;
        var scroller = view.AddComponent<Scroller>();
        scroller.Colliders.Add(area);
        scroller.ClickMask = area;
        scroller.AllowY = true;
        // An empty range: there is nothing to scroll until the bounds are widened.
        scroller.YBounds = new FloatRange(0f, 0f);
        var mask = Child(view, "Mask", new Vector3(0f, 0f, -0.01f));
        mask.AddComponent<MaskRenderer>().Area = Rect.FromCenter(Vector2.Zero, ViewSize);
        // Inner hangs below the mask, so scrolling moves the content while the mask stays where it
        // is.
        scroller.Inner = Child(mask, "Inner", Vector3.Zero).Transform;
        view.AddComponent<ManualScrollHelper>();
        chat.Scroller = scroller;

        var pool = Child(frame, "ChatBubPool", Vector3.Zero);
        var bubbles = pool.AddComponent<ObjectPoolBehavior>();
        bubbles.PoolSize = PoolSize;
        bubbles.Blueprint = new Template(nameof(ChatBubble), BuildBubble);
        chat.ChatBubPool = bubbles;
    }

    /// <summary>
    /// Builds the row from left to right: keyboard button, text box, counter, send button. Returns
    /// the keyboard button, which Build makes the default selection.
    /// </summary>
    private static PassiveButton BuildTypingRow(GameObject frame, ChatController chat)
    {
        var row = Child(frame, "TypingArea", new Vector3(0f, -2.08f, -0.1f));
        chat.TypingArea = row.Transform;

        var keyboard = Child(row, "OpenKeyboardButton", new Vector3(-3.0f, 0f, 0f));
        keyboard.AddComponent<SpriteRenderer>().Sprite = ChatArt.KeyboardIcon;
        var keyboardButton = Clickable(keyboard, new Vector2(0.5f), chat.GiveFocus);
        chat.OpenKeyboardButton = keyboard;

        chat.TextBubble = Child(row, "TextBubble", new Vector3(BoxX, 0f, 0.01f)).AddComponent<SpriteRenderer>();
        chat.TextBubble.Sprite = ChatArt.White;
        chat.TextBubble.DrawSize = BoxSize;
        var boxNode = Child(row, "TextArea", new Vector3(BoxX, 0f, 0f));
        boxNode.AddComponent<PointerArea>().Size = BoxSize;
        // The text starts 0.12 inside the box's left edge, at -2.2 + 0.12 = -2.08, and the
        // MaxWidth of 4.16 keeps the same margin on the right.
        var output = Child(boxNode, "Text", new Vector3((-BoxSize.X / 2f) + 0.12f, 0.12f, -0.01f)).AddComponent<TextRenderer>();
        output.FontSize = 0.22f;
        output.Color = ChatArt.Ink;
        output.MaxWidth = BoxSize.X - 0.24f;
        var pipe = Child(output.GameObject, "Pipe", Vector3.Zero).AddComponent<ShapeRenderer>();
        // Centred at -0.12 with a height of 0.24, the caret reaches from the text's origin down to
        // -0.24. As a child of the output text it is placed relative to that origin.
        pipe.SetShape(Shape.Rectangle(new Vector2(0.02f, -0.12f), new Vector2(0.03f, 0.24f), ChatArt.Ink));
        var box = boxNode.AddComponent<TextBox>();
        box.OutputText = output;
        box.Pipe = pipe;
        box.CharacterLimit = ChatController.CharacterLimit;
        box.AllowSymbols = true;
        box.OnChange.Add(chat.UpdateCharCount);
        // Enter goes through SendFromKeyboard, while the send button below calls SendChat
        // directly.
        box.OnEnter.Add(chat.SendFromKeyboard);
        chat.TextArea = box;

        chat.CharCount = Child(row, "CharCount", new Vector3(2.2f, 0.1f, 0f)).AddComponent<TextRenderer>();
        chat.CharCount.Alignment = TextAlignment.Center;
        chat.CharCount.FontSize = 0.16f;
        chat.CharCount.Color = Color.Black;
        // A literal starting text, not built from ChatController.CharacterLimit; a new limit has
        // to be entered here as well.
        chat.CharCount.Text = "0/100";
        var countBack = Child(chat.CharCount.GameObject, "Back", new Vector3(0f, -0.08f, 0.01f)).AddComponent<SpriteRenderer>();
        countBack.Sprite = ChatArt.White;
        countBack.DrawSize = new Vector2(0.6f, 0.26f);

        var send = Child(row, "SendButton", new Vector3(2.95f, 0f, 0f));
        send.AddComponent<SpriteRenderer>().Sprite = ChatArt.SendIcon;
        Clickable(send, new Vector2(0.55f), chat.SendChat);
        return keyboardButton;
    }

    /// <summary>
    /// Creates the node in the parent's world. The local position is set after parenting, so it is
    /// read relative to the parent.
    /// </summary>
    internal static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var child = new GameObject(parent.World, name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = local;
        return child;
    }

    /// <summary>
    /// Adds a click area and a button to a node that already exists; call it once per node, since
    /// each call adds both components again.
    /// </summary>
    internal static PassiveButton Clickable(GameObject node, Vector2 size, Action onClick)
    {
        var area = node.AddComponent<PointerArea>();
        area.Size = size;
        var button = node.AddComponent<PassiveButton>();
        button.OnClick.Add(onClick);
        return button;
    }

    internal static TextRenderer Text(GameObject parent, string name, float size, Color color)
    {
        var text = Child(parent, name, Vector3.Zero).AddComponent<TextRenderer>();
        text.FontSize = size;
        text.Color = color;
        return text;
    }

    /// <summary>
    /// Sets no text itself: the key goes to a TextTranslator on the same node.
    /// </summary>
    internal static TextRenderer Caption(GameObject parent, StringNames key, Vector3 local, float size)
    {
        var text = Child(parent, "Label", local).AddComponent<TextRenderer>();
        text.FontSize = size;
        text.Alignment = TextAlignment.Center;
        text.GameObject.AddComponent<TextTranslator>().TargetText = key;
        return text;
    }

    /// <summary>
    /// Starts at the left layout's place; ApplyLayout flips the x for own lines. It stays hidden
    /// until SetName shows it, and Reset hides it again before the bubble is reused.
    /// </summary>
    private static Renderer Mark(GameObject figure, string name, Shape shape)
    {
        var mark = Child(figure, name, new Vector3(-0.72f, 0.29f, -0.0001f)).AddComponent<ShapeRenderer>();
        mark.SetShape(shape);
        mark.Visible = false;
        return mark;
    }
}
