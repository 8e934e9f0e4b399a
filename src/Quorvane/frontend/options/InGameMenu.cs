using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Options;

/// <summary>
/// The HUD's menu button, left of the map button, and the settings overlay it opens; Escape (when nothing else is
/// open) opens it too, and the gamepad's pause button (Start) opens and closes it through the HUD's gamepad
/// handling. A scene without the real HUD gets nothing.
/// </summary>
public sealed class InGameMenu : Behaviour
{
    public const string ButtonName = "MenuButton";

    /// <summary>Distance of the button's centre from the top-right corner.</summary>
    public static readonly Vector3 ButtonPlace = new(1.4f, 0.55f, -1f);

    public OptionsMenuBehaviour? Menu { get; set; }

    /// <summary>The HUD whose chat window, when open, takes Escape first.</summary>
    public HudManager? Hud { get; set; }

    /// <summary>Gives the world's HUD its menu button and overlay; returns the overlay, or null without a HUD.</summary>
    public static OptionsMenuBehaviour? Attach()
    {
        // The HUD is built inside a build block and registers only once that ends, so it is found, not asked for.
        var hud = World.Current.FindObjectOfType<HudManager>();
        if (hud == null)
        {
            return null;
        }

        var menu = OptionsMenuArt.Build(hud.UICamera?.Transform);
        hud.GameMenu = menu;

        var node = new GameObject(ButtonName);
        node.Transform.SetParent(hud.Transform, worldPositionStays: false);
        var anchor = node.AddComponent<AspectPosition>();
        anchor.Alignment = AspectPosition.EdgeAlignments.RightTop;
        anchor.DistanceFromEdge = ButtonPlace;
        var face = node.AddComponent<ShapeRenderer>();
        face.Shapes.Add(Shape.Rectangle(Vector2.Zero, new Vector2(0.7f), Color.FromBytes(0x3C, 0x44, 0x5C)));
        for (var i = -1; i <= 1; i++)
        {
            face.Shapes.Add(Shape.Line(new Vector2(-0.2f, 0.15f * i), new Vector2(0.2f, 0.15f * i), Color.White, 0.06f));
        }

        node.AddComponent<PointerArea>().Size = new Vector2(0.7f);
        node.AddComponent<PassiveButton>().OnClick.Add(menu.Open);
        var opener = node.AddComponent<InGameMenu>();
        opener.Menu = menu;
        opener.Hud = hud;
        return menu;
    }

    private bool _othersOpenLastFrame;

    protected override void Update()
    {
        if (Menu == null || Menu.IsOpen)
        {
            return;
        }

        var input = World.Input;

        // Escape first closes whatever stands in front; the state of the frame before tells whether it did.
        if (input.WasKeyPressed(Key.Escape) && !_othersOpenLastFrame)
        {
            Menu.Open();
        }
    }

    protected override void LateUpdate()
    {
        _othersOpenLastFrame = Quorvane.Screens.Tasks.Minigame.Instance != null
            || World.GetService<Quorvane.Game.Seams.ICustomPlayerMenu>() != null
            || World.GetService<Quorvane.Game.Seams.IMapBehaviour>() is { IsOpen: true }
            || Quorvane.Frontend.Lobby.LobbyInput.IsOverlayOpen(World)
            || Hud?.Chat is { IsOpen: true };
    }
}
