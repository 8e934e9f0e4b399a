/*
 * Assembles the quick-chat nodes and wires the menu and the chat controller to each other. Build
 * makes a hidden root, hangs the wheel, its arrow, glyph and head, and the hint beneath it, then
 * puts the blank arrow on the frame and the button in the typing row. The page tree is loaded
 * last, against the wired menu, and only then does chat receive the menu.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Widgets;

namespace Quorvane.Chat.QuickChat;

/// <summary>
/// Builds the quick-chat menu into a chat window: the wheel over the bubbles with its stick arrow and confirm
/// glyph, the hint of a second side, the arrow over the blank being filled, and the quick-chat button above the
/// send button. The tree comes from the authored file.
/// </summary>
public static class QuickChatBuilder
{
    /// <summary>The wheel's centre in the window's frame.</summary>
    public static readonly Vector3 WheelPlace = new(0f, 0.15f, -0.6f);

    public const float WheelScale = 1.45f;

    /// <summary>The quick-chat button's place in the typing row, above the send button.</summary>
    public static readonly Vector3 ButtonPlace = new(2.95f, 0.62f, 0f);

    public static QuickChatMenu Build(ChatController chat, GameObject frame, GameObject typingRow, string? treePath = null)
    {
        var root = Child(frame, "QuickChatMenu", Vector3.Zero);
        // Deactivated before any component is added, so the menu starts closed and its parts are
        // not enabled while their references are still unset.
        root.SetActive(false);
        var menu = root.AddComponent<QuickChatMenu>();
        menu.ChatController = chat;
        menu.TargetTextBox = chat.TextArea;
        // Stays null when the typing row has no SendButton child, so the row should be built
        // before this runs.
        menu.SendMessageButton = typingRow.Transform.Find("SendButton")?.GameObject;

        var wheelNode = Child(root, "RadialMenu", WheelPlace);
        wheelNode.Transform.LocalScale = new Vector3(WheelScale, WheelScale, 1f);
        var mesh = wheelNode.AddComponent<MeshRenderer>();
        mesh.Shader = MeshShader.RadialSlices;
        var wheel = wheelNode.AddComponent<RadialMenu>();
        wheel.Mr = mesh;
        menu.ChildRadialMenu = wheel;
        menu.RadialMenuRenderer = mesh;

        // Turning and stretching sit on separate nodes, the stretch inside the turn, so the arrow
        // lengthens along its own direction whatever its angle.
        var rotate = Child(wheelNode, "ArrowRotate", new Vector3(0f, 0f, -0.05f));
        var scale = Child(rotate, "ArrowScale", Vector3.Zero);
        // A zero X scale gives the arrow no length at first. Its sprite pivots at the left end, so
        // stretching grows it outwards from the wheel's centre.
        scale.Transform.LocalScale = new Vector3(0f, 1f, 0f);
        var arrow = Child(scale, "Arrow", Vector3.Zero).AddComponent<SpriteRenderer>();
        arrow.Sprite = QuickChatArt.Arrow;
        arrow.Color = new Color(1f, 1f, 1f, 0.7f);
        wheel.ArrowRotateHandle = rotate.Transform;
        wheel.ArrowScaleHandle = scale.Transform;
        var glyph = Child(wheelNode, "InputGlyph", new Vector3(0f, 0f, -0.06f));
        glyph.AddComponent<SpriteRenderer>().Sprite = QuickChatArt.ConfirmGlyph;
        // Cancels the wheel's enlargement: 1.45 times 1 / 1.45 is 1, so the glyph keeps its drawn
        // size.
        glyph.Transform.LocalScale = new Vector3(1f / WheelScale, 1f / WheelScale, 1f);
        glyph.SetActive(false);
        wheel.InputGlyph = glyph.Transform;

        // The depth of -0.055 falls between the arrow's -0.05 and the glyph's -0.06.
        var head = Child(wheelNode, "PlayerHead", new Vector3(0f, 0f, -0.055f));
        menu.PlayerHeadSprite = head.AddComponent<SpriteRenderer>();
        menu.PlayerHeadSprite.Sprite = QuickChatArt.PlayerHead;

        var hint = Child(root, "AlternateTooltip", new Vector3(2.3f, 1.45f, -0.7f));
        var hintText = hint.AddComponent<TextRenderer>();
        hintText.FontSize = 0.2f;
        hintText.Alignment = TextAlignment.Center;
        hintText.Color = Color.White;
        menu.AlternateTooltipObject = hint;
        menu.AlternateText = hintText;
        hint.SetActive(false);

        // A child of the frame rather than of the root, so showing or hiding the root does not
        // affect it.
        var blankArrow = Child(frame, "CurrentBlankArrow", new Vector3(0f, -1.8f, -0.7f));
        blankArrow.AddComponent<SpriteRenderer>().Sprite = QuickChatArt.BlankArrow;
        blankArrow.SetActive(false);
        menu.CurrentBlankArrow = blankArrow.Transform;

        var button = Child(typingRow, "QuickChatButton", ButtonPlace);
        button.AddComponent<SpriteRenderer>().Sprite = QuickChatArt.Button;
        var area = button.AddComponent<Ui.Input.PointerArea>();
        area.Size = new Vector2(0.55f);
        var passive = button.AddComponent<PassiveButton>();
        passive.OnClick.Add(menu.QuickChatButtonPressed);
        chat.QuickChatButton = passive;

        var tree = QuickChatTree.LoadFor(menu, treePath);
        menu.Tree = tree;
        menu.TopLevelMenu = tree.TopLevel;
        // A tree without a colour set leaves the menu's own default in place.
        if (tree.DefaultColorSet is { } colors)
        {
            menu.DefaultColorSet = colors;
        }

        chat.QuickChatMenu = menu;
        return menu;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var child = new GameObject(parent.World, name);
        // The place is local to the parent, so offsets under the wheel are scaled with it.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = local;
        return child;
    }
}
