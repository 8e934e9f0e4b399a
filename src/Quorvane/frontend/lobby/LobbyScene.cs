/*
 * Builds the lobby's interface as a tree of objects in code and connects it to a GameStartManager.
 * Build makes the root and the manager first, because the controls that follow take the manager's
 * methods as click handlers and are stored in its properties. LobbyInput, added last, reads those
 * same properties to decide which keys apply, so a control's active state governs both mouse and
 * keyboard. The drawing helpers at the end give a node its place, text or click area. The class
 * keeps no changing state of its own: a second call to Build makes a second tree.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Lobby;
using Quorvane.Game.Ship.Maps;
using Quorvane.Frontend.Customisation;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Popups;
using Quorvane.Ui.Art;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Lobby;

/// <summary>
/// The lobby's part of the online scene, under the main camera beside the HUD: the start control along the bottom
/// edge (room code and public/private toggle at the left, counter above the Start button in the centre), the
/// countdown in the middle, the minimum-players popup and the game-settings menu with its HUD button.
/// </summary>
public static class LobbyScene
{
    public const string StartButtonName = "StartButton";
    public const string PlayerCounterName = "PlayerCounter";
    public const string RoomCodeName = "RoomCode";
    public const string PublicToggleName = "MakePublicButton";
    public const string CountdownName = "GameStartText";
    public const string PopupName = "GameSizePopup";
    public const string ShareButtonName = "ShareOnDiscordButton";
    /// <summary>
    /// Written to the label as it stands, with no TextTranslator, unlike the Start button's and the
    /// popup's captions.
    /// </summary>
    public const string ShareLabel = "Share";

    /// <summary>The share button's place from the bottom-left corner, beside the public/private toggle.</summary>
    public static readonly Vector3 ShareButtonPlace = new(3.5f, 0.6f, -1f);

    /// <summary>
    /// Serves both the drawn face and the click area. The toggle is also 1.3 wide and its centre
    /// lies 1.4 to the left (2.1 against 3.5), so a gap of 0.1 remains; widening either one means
    /// moving the other.
    /// </summary>
    public static readonly Vector2 ShareButtonSize = new(1.3f, 0.5f);

    /// <summary>The start control's anchor: this far above the bottom edge, centred.</summary>
    public static readonly Vector3 StartControlPlace = new(0f, 1.9f, 0f);

    /// <summary>Where the start button and the counter sit in a game with a room code.</summary>
    public static readonly Vector3 StartButtonPlace = new(0f, 0f, -1f);

    /// <summary>
    /// The Start button reaches 0.3 above its centre, so the counter's origin lies 0.42 above the
    /// button's top edge.
    /// </summary>
    public static readonly Vector3 PlayerCounterPlace = new(0f, 0.72f, -1f);

    public static readonly Vector2 StartButtonSize = new(1.8f, 0.6f);

    /// <summary>The Start button's face; its renderer's colour tints it dim below the minimum.</summary>
    public static readonly Color StartFace = Color.FromBytes(0x2E, 0xA0, 0x4F);

    /// <summary>
    /// Baked into the toggle's shape, but used as the renderer's colour on the share button, whose
    /// hover handler swaps that colour.
    /// </summary>
    private static readonly Color PanelFill = Color.FromBytes(0x24, 0x30, 0x5E);
    private static readonly Color Outline = Color.FromBytes(0xB8, 0xC4, 0xE8);

    /// <summary>Builds the lobby under the main camera (or at the top of the scene when there is none).</summary>
    public static GameStartManager Build()
    {
        // The scope lasts until the method returns, so the popup, the settings menu and the laptop
        // are made inside it too.
        using var scope = World.Current.BeginBuild();
        var root = new GameObject("LobbyUi");
        if (Camera.Main is { } camera)
        {
            root.Transform.SetParent(camera.Transform, worldPositionStays: false);
        }

        // Lower z stands in front in this layout, as with labels over their faces. The value is
        // set after parenting, so it counts from the camera, or from the scene's origin when there
        // is none.
        root.Transform.LocalPosition = new Vector3(0f, 0f, HudBuilder.HudDepth - 0.5f);

        // The manager sits on a child, not on the root. LobbyInput is on the root and outlives the
        // manager's object, which lets it notice that the manager is gone and then destroy the
        // rest.
        var node = Anchored(root, "GameStartManager", AspectPosition.EdgeAlignments.Bottom, StartControlPlace);
        var manager = node.AddComponent<GameStartManager>();

        var start = Child(node, StartButtonName, StartButtonPlace);
        var face = start.AddComponent<ShapeRenderer>();
        face.SetShape(Shape.Polygon(MenuButton.RoundedRectangle(StartButtonSize, 0.18f), StartFace));
        // The outline has its own renderer, so tinting the face leaves its colour alone; as a
        // child of the button it still disappears when the button is deactivated.
        Child(start, "Outline", new Vector3(0f, 0f, -0.05f)).AddComponent<ShapeRenderer>()
            .SetShape(Shape.Polygon(MenuButton.RoundedRectangle(StartButtonSize, 0.18f), Outline, filled: false, thickness: 0.035f));
        var startLabel = Text(start, "StartLabel", new Vector3(0f, 0.18f, -0.1f), 0.3f, TextAlignment.Center);
        startLabel.GameObject.AddComponent<TextTranslator>().TargetText = StringNames.StartLabel;
        Button(start, StartButtonSize, manager.BeginGame);
        // LobbyInput looks at this renderer's object: while it is active Return starts the game,
        // otherwise Return is left to the chat.
        manager.StartButton = face;
        manager.StartLabelText = startLabel;

        manager.PlayerCounter = Text(node, PlayerCounterName, PlayerCounterPlace, 0.28f, TextAlignment.Center);

        var code = Anchored(root, RoomCodeName, AspectPosition.EdgeAlignments.LeftBottom, new Vector3(0.25f, 0.85f, -1f));
        manager.GameRoomName = Text(code, "Text", Vector3.Zero, 0.26f, TextAlignment.Left);

        manager.MakePublicButton = BuildToggle(root, manager);
        // Placed by a plain offset from the root instead of an edge, so it keeps its distance from
        // the centre of the view whatever the window's shape.
        manager.GameStartText = Text(root, CountdownName, new Vector3(0f, 0.6f, -1f), 0.45f, TextAlignment.Center);

        manager.ShareOnDiscordButton = BuildShareButton(root, manager);

        manager.GameSizePopup = BuildPopup(root, manager);
        var settings = GameSettingsMenuBuilder.Build(root);
        var input = root.AddComponent<LobbyInput>();
        // Must happen before the first update: a LobbyInput without a start control takes the
        // match as begun and destroys this whole tree.
        input.Set(manager, settings);
        if (Laptop() is { } laptop)
        {
            // The laptop does not hang under the root, so destroying the root would leave it
            // standing; this list makes LobbyInput destroy it as well.
            input.AlsoRemoved.Add(laptop.GameObject);
        }

        return manager;
    }

    /// <summary>The customisation laptop at the lobby layout's place; a scene object, so the match's start removes it with the lobby's interface.</summary>
    private static OptionsConsole? Laptop()
    {
        // Reading the map is inside the try because that is where a broken layout can throw. Only
        // MapLoadException is absorbed, and the lobby is then built without a laptop, just as when
        // the layout gives no place for one.
        try
        {
            return LobbyTemplate.Map.OptionsConsole is { } at ? OptionsConsole.Create(new Vector2(at.X, at.Y)) : null;
        }
        catch (MapLoadException)
        {
            // The lobby object reports the broken layout when it is built.
            return null;
        }
    }

    /// <summary>
    /// Globe and padlock occupy the same spot and both go to the manager. Nothing here hides either
    /// of them or fills in the label; that is left to the holder of those properties.
    /// </summary>
    private static Renderer BuildToggle(GameObject root, GameStartManager manager)
    {
        var size = new Vector2(1.3f, 0.5f);
        var node = Anchored(root, PublicToggleName, AspectPosition.EdgeAlignments.LeftBottom, new Vector3(2.1f, 0.6f, -1f));
        var background = node.AddComponent<ShapeRenderer>();
        background.SetShape(Shape.Polygon(MenuButton.RoundedRectangle(size, 0.12f), PanelFill));
        var globe = Child(node, "PublicGameImage", new Vector3(-0.4f, 0f, -0.05f)).AddComponent<ShapeRenderer>();
        globe.Shapes.Add(Shape.Circle(Vector2.Zero, 0.15f, Color.FromBytes(0x3C, 0xA0, 0xDC)));
        globe.Shapes.Add(Shape.Line(new Vector2(-0.15f, 0f), new Vector2(0.15f, 0f), Color.White, 0.02f));
        globe.Shapes.Add(Shape.Line(new Vector2(0f, -0.15f), new Vector2(0f, 0.15f), Color.White, 0.02f));
        var padlock = Child(node, "PrivateGameImage", new Vector3(-0.4f, 0f, -0.05f)).AddComponent<ShapeRenderer>();
        padlock.Shapes.Add(Shape.Rectangle(new Vector2(0f, -0.05f), new Vector2(0.26f, 0.2f), Color.FromBytes(0xE6, 0xC8, 0x2A)));
        // The ring reaches from 0.16 down to -0.02, while the body's top is at 0.05. Its lower
        // part merges into the body, which has the same colour, and the rest reads as the shackle.
        padlock.Shapes.Add(Shape.Circle(new Vector2(0f, 0.07f), 0.09f, Color.FromBytes(0xE6, 0xC8, 0x2A), filled: false, thickness: 0.04f));
        manager.PublicGameImage = globe;
        manager.PrivateGameImage = padlock;
        manager.PrivatePublicText = Text(node, "Label", new Vector3(0.15f, 0.12f, -0.05f), 0.22f, TextAlignment.Center);
        Button(node, size, manager.MakePublic);
        return background;
    }

    /// <summary>Right of the public/private toggle; hidden until the start control finds the lobby shareable.</summary>
    private static GameObject BuildShareButton(GameObject root, GameStartManager manager)
    {
        var node = Anchored(root, ShareButtonName, AspectPosition.EdgeAlignments.LeftBottom, ShareButtonPlace);
        var background = node.AddComponent<ShapeRenderer>();
        // The shape is white because the renderer's colour tints it: the hover handler's colours
        // then appear unchanged. The starting colour equals OutColor, so the button looks right
        // before any pointer has touched it.
        background.SetShape(Shape.Polygon(MenuButton.RoundedRectangle(ShareButtonSize, 0.12f), Color.White));
        background.Color = PanelFill;
        var glyph = Child(node, "Glyph", new Vector3(-0.4f, 0f, -0.05f)).AddComponent<ShapeRenderer>();
        ChatServiceGlyph.Draw(glyph, Vector2.Zero, 0.18f);
        var label = Text(node, "Label", new Vector3(0.15f, 0.12f, -0.05f), 0.22f, TextAlignment.Center);
        label.Text = ShareLabel;
        Button(node, ShareButtonSize, manager.ShareGameInvite);
        var rollover = node.AddComponent<ButtonRolloverHandler>();
        rollover.Target = background;
        rollover.OutColor = PanelFill;
        rollover.OverColor = MenuButton.HoverFill;
        node.AddComponent<PointerHover>();
        // Being inactive also switches off the share key and pad button, since LobbyInput checks
        // this object's ActiveSelf.
        node.SetActive(false);
        return node;
    }

    /// <summary>
    /// Builds the minimum-players popup and returns it hidden. While it is active LobbyInput
    /// handles only the popup's keys. Its z of -3 puts it in front of the controls at -1.
    /// </summary>
    private static GameObject BuildPopup(GameObject root, GameStartManager manager)
    {
        var node = Child(root, PopupName, new Vector3(0f, 0f, -3f));
        var size = new Vector2(5.4f, 2.6f);
        node.AddComponent<ShapeRenderer>().SetShape(Shape.Polygon(MenuButton.RoundedRectangle(size, 0.2f), Color.FromBytes(0x10, 0x14, 0x28, 0xF0)));
        Child(node, "Outline", new Vector3(0f, 0f, -0.05f)).AddComponent<ShapeRenderer>()
            .SetShape(Shape.Polygon(MenuButton.RoundedRectangle(size, 0.2f), Outline, filled: false, thickness: 0.035f));
        var box = node.AddComponent<InfoTextBox>();
        box.BodyText = Text(node, "Body", new Vector3(0f, 0.85f, -0.1f), 0.24f, TextAlignment.Center);
        // The number is read once, while the popup is being built; nothing here rewrites the text
        // if MinPlayers changes later.
        box.BodyText.Text = "Games of " + manager.MinPlayers + " players have few suspects.\nStart anyway?";
        // The rows keep a margin inside the panel's edge (1.3 below the centre); the Cancel row once crossed it.
        box.Button1 = PopupButton(node, "StartAnyway", new Vector2(-1.35f, -0.35f), StringNames.StartLabel, () => manager.ReallyBegin(false));
        // Each of the two buttons is 2.4 wide and centred 1.35 from the middle, so it spans 0.15
        // to 2.55. That leaves 0.3 between them and 0.15 to the panel's edge at 2.7.
        box.Button2 = PopupButton(node, "DontShowAgain", new Vector2(1.35f, -0.35f), StringNames.OkayDontShow, () => manager.ReallyBegin(true));
        // Centred at -0.95 and 0.4 high, this row runs from -0.75 to -1.15: 0.15 below the row
        // above, which ends at -0.6, and 0.15 inside the panel's edge.
        PopupButton(node, "Cancel", new Vector2(0f, -0.35f - 0.6f), StringNames.Cancel, manager.CancelBegin, new Vector2(1.4f, 0.4f));
        node.SetActive(false);
        return node;
    }

    private static PassiveButton PopupButton(GameObject parent, string name, Vector2 place, StringNames label, Action onClick, Vector2? size = null)
    {
        // Without a size the button is 2.4 by 0.5. The same extent shapes the face and the click
        // area, so the two cannot drift apart.
        var extent = size ?? new Vector2(2.4f, 0.5f);
        var node = Child(parent, name, new Vector3(place, -0.1f));
        var face = node.AddComponent<ShapeRenderer>();
        face.SetShape(Shape.Polygon(MenuButton.RoundedRectangle(extent, 0.12f), Color.White));
        face.Color = MenuButton.Fill;
        var text = Text(node, "Label", new Vector3(0f, 0.13f, -0.05f), 0.22f, TextAlignment.Center);
        text.GameObject.AddComponent<TextTranslator>().TargetText = label;
        var button = Button(node, extent, onClick);
        var rollover = node.AddComponent<ButtonRolloverHandler>();
        rollover.Target = face;
        rollover.OutColor = MenuButton.Fill;
        rollover.OverColor = MenuButton.HoverFill;
        return button;
    }

    /// <summary>
    /// Makes a node clickable but draws nothing; the caller supplies the face and should pass the
    /// size it drew.
    /// </summary>
    internal static PassiveButton Button(GameObject node, Vector2 size, Action onClick)
    {
        node.AddComponent<PointerArea>().Size = size;
        var button = node.AddComponent<PassiveButton>();
        button.OnClick.Add(onClick);
        return button;
    }

    internal static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var child = new GameObject(name);
        // The local position is set after parenting, so it is an offset from the parent, and the
        // child follows when the parent moves.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = local;
        return child;
    }

    /// <summary>
    /// The text itself is left unset: the caller, a TextTranslator or the holder of the returned
    /// renderer provides it.
    /// </summary>
    internal static TextRenderer Text(GameObject parent, string name, Vector3 local, float size, TextAlignment alignment)
    {
        var text = Child(parent, name, local).AddComponent<TextRenderer>();
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = Color.White;
        return text;
    }

    /// <summary>
    /// The node starts at its parent's origin and AspectPosition places it from the edge. To move
    /// such a node change its distance, not its local position; its children keep ordinary offsets
    /// from it.
    /// </summary>
    internal static GameObject Anchored(GameObject parent, string name, AspectPosition.EdgeAlignments edge, Vector3 distance)
    {
        var node = Child(parent, name, Vector3.Zero);
        var anchor = node.AddComponent<AspectPosition>();
        anchor.Alignment = edge;
        anchor.DistanceFromEdge = distance;
        return node;
    }
}
