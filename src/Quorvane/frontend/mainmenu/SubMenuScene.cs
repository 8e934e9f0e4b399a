/*
 * Creates the objects of the online and local menus. Both entry points first run Build, which lays
 * the backdrop, keyboard controls, heading and Back button, and then add a menu manager whose
 * ControllerSelectable list is handed to the hosting builders. The online path passes that same
 * list on to the region, create and find builders, and BuildCreate must follow BuildRegion because
 * it takes the region button from its result.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.Online;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.MainMenu;

/// <summary>
/// The online and local menus: the backdrop, the menu's heading, a back button, and the name box, host button and
/// join controls of <see cref="HostingMenus"/> (a room-code box online, the local-network list locally).
/// </summary>
public static class SubMenuScene
{
    public const string BackButtonName = "BackButton";
    public const string HelpName = "OnlineHelp";
    public const string HelpText = "Host a game, or join a friend's with its code.\nEscape or Back returns to the main menu.";
    public const float HelpY = -1.15f;
    public const float BackButtonY = -2.1f;

    public static void BuildOnline()
    {
        var back = Build("Online");
        var help = new GameObject(HelpName);
        // Larger Z lies farther back, so -0.5 keeps the help text in front of the heading's depth
        // of 0.
        help.Transform.Position = new Vector3(0f, HelpY, -0.5f);
        var text = help.AddComponent<TextRenderer>();
        text.Text = HelpText;
        text.FontSize = 0.24f;
        text.Alignment = TextAlignment.Center;
        text.Color = Color.FromBytes(0xE8, 0xEC, 0xFA);
        var manager = new GameObject("MMOnline").AddComponent<MMOnlineManager>();
        manager.HelpMenu = help;
        manager.BackButton = back;
        manager.DefaultButtonSelected = back;
        // Back is put in before the builders run, so it stays ahead of anything they append to
        // this list.
        manager.ControllerSelectable.Add(back);
        HostingMenus.BuildOnline(manager.ControllerSelectable);
        var region = OnlineMenuArt.BuildRegion(manager.ControllerSelectable);
        OnlineMenuArt.BuildCreate(manager.ControllerSelectable, region.RegionButton);
        OnlineMenuArt.BuildFind(manager.ControllerSelectable);
    }

    public static void BuildLocal()
    {
        var back = Build("Local");
        var menu = new GameObject("MatchMaking").AddComponent<LocalMenuManager>();
        menu.BackButton = back;
        menu.ControllerSelectable.Add(back);
        HostingMenus.BuildLocal(menu.ControllerSelectable);
    }

    private static PassiveButton Build(string heading)
    {
        MenuBackdrop.Build(withTagline: false);
        MainMenuScene.KeyboardControls();
        var label = new GameObject("Heading");
        label.Transform.Position = new Vector3(0f, 1.3f, 0f);
        var text = label.AddComponent<TextRenderer>();
        text.Text = heading;
        text.FontSize = 0.45f;
        text.Alignment = TextAlignment.Center;
        text.Color = Color.FromBytes(0xB8, 0xC4, 0xE8);

        var back = MenuButton.Create(BackButtonName, "Back", new Vector2(0f, BackButtonY));
        // Back is a plain scene change to the main menu; the button is returned so that each
        // caller can register it with its own manager.
        MainMenuScene.Changer(back, FrontEnd.MainMenuScene);
        return back;
    }
}
