using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.MainMenu;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.FreePlay;

/// <summary>Draws the map chooser: a dimmed screen, a panel with a heading, a button per map and a back button.</summary>
public static class FreeplayPopoverBuilder
{
    public const string PopoverName = "FreeplayPopover";
    public const string BackButtonName = "FreeplayBackButton";

    /// <summary>The depth of the content: in front of every main-menu button.</summary>
    public const float Depth = -5f;

    public static readonly Vector2 PanelSize = new(3.4f, 5.3f);

    private static readonly Color PanelFill = Color.FromBytes(0x14, 0x1A, 0x38);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>The name of the button of map <paramref name="mapId"/>.</summary>
    public static string MapButtonName(int mapId) => "FreeplayMap" + mapId;

    /// <summary>Builds the popover, hidden, with one button per map id below <paramref name="mapCount"/>.</summary>
    public static FreeplayPopover Build(int mapCount, MainMenuManager? menu)
    {
        var root = new GameObject(PopoverName);
        var popover = root.AddComponent<FreeplayPopover>();
        popover.MainMenu = menu;

        // On the root, which stays active: a single map hosts without the content ever being shown.
        var host = root.AddComponent<HostGameButton>();
        host.GameMode = GameModes.FreePlay;
        host.TargetScene = QuorvaneClient.TutorialSceneName;
        host.FillScreen = HostingMenus.FillScreen();
        host.IntroMusic = MenuMusic.Clip;
        popover.HostButton = host;
        var content = new GameObject("FreeplayContent");
        content.Transform.SetParent(root.Transform, worldPositionStays: false);
        content.Transform.LocalPosition = new Vector3(0f, 0f, Depth);
        popover.Content = content;

        // The dim layer takes clicks, so the menu behind cannot be pressed through the popover.
        var dim = Child(content, "FreeplayDim", new Vector3(0f, 0f, 0f));
        dim.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(40f, 40f), Dim));
        dim.AddComponent<PointerArea>().Size = new Vector2(40f, 40f);
        dim.AddComponent<PassiveButton>();

        var panel = Child(content, "FreeplayPanel", new Vector3(0f, 0f, -0.1f));
        panel.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, PanelSize, PanelFill));
        var heading = Child(content, "FreeplayHeading", new Vector3(0f, 2.3f, -0.2f)).AddComponent<TextRenderer>();
        heading.Text = "Free Play";
        heading.FontSize = 0.3f;
        heading.Alignment = TextAlignment.Center;
        heading.Color = Color.White;

        for (var map = 0; map < mapCount; map++)
        {
            var mapId = map;
            var button = MenuButton.Create(MapButtonName(map), GameOptionsData.MapLabel(map), Vector2.Zero);
            Attach(button, content);
            button.OnClick.Add(() => popover.PlayMap(mapId));
            popover.MapButtons.Add(button);
            popover.ControllerSelectable.Add(button);
        }

        var back = MenuButton.Create(BackButtonName, "Back", Vector2.Zero);
        Attach(back, content);
        back.Transform.LocalPosition = new Vector3(0f, -2.0f, -1f);
        back.OnClick.Add(popover.Close);
        popover.BackButton = back;
        popover.ControllerSelectable.Add(back);
        popover.DefaultButtonSelected = popover.MapButtons.Count > 0 ? popover.MapButtons[0] : back;
        content.SetActive(false);
        return popover;
    }

    private static void Attach(PassiveButton button, GameObject content)
    {
        button.Transform.SetParent(content.Transform, worldPositionStays: false);
        button.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
    }

    private static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = position;
        return child;
    }
}
