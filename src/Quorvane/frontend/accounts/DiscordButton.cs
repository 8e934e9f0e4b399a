/*
 * Builds a round button that starts the chat-service login, and lends its popup to the long-lived
 * DiscordManager. Build assembles the disc, face, caption, pointer area and rollover, then adds
 * this component and wires the click to LinkToDiscord. The popup is handed over in Start and again
 * on each click, because the manager may still hold one destroyed along with an earlier menu.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Popups;
using Quorvane.Services.ChatService;
using Quorvane.Ui.Art;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Accounts;

/// <summary>
/// The account tab's button that links the chat-service account. The link manager outlives the menus while its
/// popup belongs to the menus' screens, so the button hands the popup over before each login.
/// </summary>
public sealed class DiscordButton : Behaviour
{
    public const string ButtonName = "DiscordButton";
    public const string CaptionText = "Discord";
    public const float Radius = 0.22f;

    /// <summary>The text popup the manager shows when the account is already linked.</summary>
    public GenericPopup? Popup { get; set; }

    public void LinkToDiscord()
    {
        // Without a living manager the click does nothing.
        if (!DiscordManager.InstanceExists)
        {
            return;
        }

        var manager = DiscordManager.Instance;
        // Must come before the login, so that the manager has a living popup by the time it needs
        // to show one.
        HandOverPopup(manager);
        manager.LoginWithDiscord();
    }

    /// <summary>A round button under <paramref name="parent"/> at <paramref name="local"/>, with its caption below.</summary>
    public static PassiveButton Build(Transform parent, Vector3 local, GenericPopup? popup)
    {
        var node = new GameObject(parent.World, ButtonName);
        node.Transform.SetParent(parent, worldPositionStays: false);
        node.Transform.LocalPosition = local;

        var disc = node.AddComponent<ShapeRenderer>();
        // Drawn in white and coloured through the renderer's Color, which is what the rollover
        // below swaps between its out and over colours.
        disc.SetShape(Shape.Circle(Vector2.Zero, Radius, Color.White));
        disc.Color = ChatServiceGlyph.DiscColor;
        var face = new GameObject(parent.World, ButtonName + "Face");
        face.Transform.SetParent(node.Transform, worldPositionStays: false);
        face.Transform.LocalPosition = new Vector3(0f, 0f, -0.05f);
        ChatServiceGlyph.AddFace(face.AddComponent<ShapeRenderer>(), Vector2.Zero, Radius);

        var caption = new GameObject(parent.World, ButtonName + "Caption");
        caption.Transform.SetParent(node.Transform, worldPositionStays: false);
        // Puts the caption 0.03 below the disc's lower edge, at y -0.25 for a radius of 0.22.
        caption.Transform.LocalPosition = new Vector3(0f, -Radius - 0.03f, -0.05f);
        var text = caption.AddComponent<TextRenderer>();
        text.Text = CaptionText;
        text.FontSize = 0.14f;
        text.Alignment = TextAlignment.Center;
        text.Color = Color.White;

        // The area is a square as wide as the disc, 0.44 on each side, so it takes in the corners
        // around the circle as well.
        node.AddComponent<PointerArea>().Size = new Vector2(Radius * 2f, Radius * 2f);
        var button = node.AddComponent<PassiveButton>();
        node.AddComponent<PointerHover>();
        var rollover = node.AddComponent<ButtonRolloverHandler>();
        rollover.Target = disc;
        rollover.OutColor = ChatServiceGlyph.DiscColor;
        rollover.OverColor = MenuButton.HoverFill;

        var link = node.AddComponent<DiscordButton>();
        link.Popup = popup;
        // The handler is bound to the component just added, so the click uses that component's
        // Popup.
        button.OnClick.Add(link.LinkToDiscord);
        return button;
    }

    protected override void Start()
    {
        base.Start();
        if (DiscordManager.InstanceExists)
        {
            HandOverPopup(DiscordManager.Instance);
        }
    }

    private void HandOverPopup(DiscordManager manager)
    {
        // Replaces the manager's popup only when this button's own one still exists and the
        // manager holds none, one of another type or a destroyed one. A living popup from another
        // screen is kept.
        if (Popup != null && Exists(Popup) && (manager.DiscordPopup is not GenericPopup held || !Exists(held)))
        {
            manager.DiscordPopup = Popup;
        }
    }
}
