/*
 * Assembles the main menu in one pass of Build: backdrop and camera, buttons, music, then the
 * MainMenuManager that runs the start-up and keeps navigation registered. The order matters, since
 * the options menu takes the camera made by the backdrop, and the manager's selection list and the
 * free-play popover need objects made before them. Buttons that lead to another scene go through
 * Changer, while Options, Free Play and Quit get click handlers.
 */
using System.Numerics;
using Engine.Core;
using Quorvane.Core.Audio;
using Quorvane.Frontend.Accounts;
using Quorvane.Frontend.FreePlay;
using Quorvane.Frontend.Online;
using Quorvane.Frontend.Options;
using Quorvane.Frontend.Popups;
using Quorvane.Client;
using Quorvane.Ui.Input.Sticks;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.MainMenu;

/// <summary>The main menu: the backdrop, a column of buttons, the music and the start-up.</summary>
public static class MainMenuScene
{
    /// <summary>
    /// MenuButton.Create uses each name for the button's object and derives its children from it,
    /// as in PlayOnlineButtonLabel.
    /// </summary>
    public const string OnlineButtonName = "PlayOnlineButton";
    public const string LocalButtonName = "PlayLocalButton";
    public const string QuitButtonName = "QuitButton";
    public const string FreePlayButtonName = "FreePlayButton";
    public const string OptionsButtonName = "OptionsButton";
    public const string HowToPlayButtonName = "HowToPlayButton";

    /// <summary>The world y of each button's centre, top to bottom; all are centred on x = 0.</summary>
    public const float OnlineButtonY = 0.55f;
    /// <summary>
    /// Rows are 0.9 apart; with the default button height of 0.62 that leaves a gap of 0.28.
    /// </summary>
    public const float LocalButtonY = -0.35f;
    public const float FreePlayButtonY = -1.25f;
    public const float QuitButtonY = -2.15f;

    public static void Build()
    {
        // Has to come first: it creates the camera that Camera.Main is read for below.
        MenuBackdrop.Build();
        KeyboardControls();

        var online = MenuButton.Create(OnlineButtonName, "Online", new Vector2(0f, OnlineButtonY));
        Changer(online, FrontEnd.OnlineMenuScene);
        var local = MenuButton.Create(LocalButtonName, "Local", new Vector2(0f, LocalButtonY));
        Changer(local, FrontEnd.LocalMenuScene);
        var freePlay = MenuButton.Create(FreePlayButtonName, "Free Play", new Vector2(0f, FreePlayButtonY));
        var quit = MenuButton.Create(QuitButtonName, "Quit", new Vector2(0f, QuitButtonY));
        // The side buttons share rows with the main column. At x = 2.7 and 1.9 wide they start at
        // 1.75, clear of the main buttons, which end at 1.3.
        var options = MenuButton.Create(OptionsButtonName, "Options", new Vector2(2.7f, QuitButtonY), new Vector2(1.9f, 0.62f));
        var settings = OptionsMenuArt.Build(Engine.Drawing.Camera.Main?.Transform);
        options.OnClick.Add(settings.Open);
        var howToPlay = MenuButton.Create(HowToPlayButtonName, "How to Play", new Vector2(2.7f, FreePlayButtonY), new Vector2(1.9f, 0.62f));
        Changer(howToPlay, HowToPlay.HowToPlayController.SceneName);
        quit.OnClick.Add(() => SceneChanger.ExitGame(quit.World));

        var music = new GameObject("MainMenuMusic").AddComponent<SoundStarter>();
        music.Name = MenuMusic.ClipName;
        // The first read in a world synthesises the loop; later reads reuse the stored clip.
        music.SoundToPlay = MenuMusic.Clip;
        music.StopAll = true;

        var menu = new GameObject("MainMenuManager");
        var manager = menu.AddComponent<MainMenuManager>();
        manager.GooglePlayAssetHandler = GooglePlayAssetHandler.Create();
        manager.DefaultButtonSelected = online;
        manager.ControllerSelectable.AddRange([online, local, freePlay, quit, options, howToPlay]);
        // Passes the manager's own list, already holding the six buttons above, and the heights of
        // the Local, Free Play and Quit rows.
        manager.Announcement = OnlineMenuArt.BuildMainMenu(manager.ControllerSelectable, -2.7f, [LocalButtonY, FreePlayButtonY, QuitButtonY]);
        // Without a client instance the ship count is 0. The popover takes the manager, so Free
        // Play can only get its click handler after both exist.
        var popover = FreeplayPopoverBuilder.Build(QuorvaneClient.Instance?.ShipBlueprints.Count ?? 0, manager);
        freePlay.OnClick.Add(popover.Show);
        ScenePopups.Build();

        var accounts = AccountScreens.EnsureBuilt();
        // Stays null when the accounts' screen is of another type, in which case the options entry
        // gets no handler below either.
        manager.AdsPolicy = accounts.AdsPolicy as AdDataCollectScreen;

        // The options menu's advertising entry closes the menu, then asks for the consent again.
        if (settings.PersonalizedAdButton?.GetComponent<PassiveButton>() is { } adsEntry && accounts.AdsPolicy is AdDataCollectScreen ads)
        {
            adsEntry.OnClick.Add(ads.ForceShow);
        }
    }

    /// <summary>The keyboard and gamepad way through menus, made in every front-end scene.</summary>
    internal static void KeyboardControls() => new GameObject("KeyboardJoystick").AddComponent<KeyboardJoystick>();

    internal static SceneChanger Changer(PassiveButton button, string target)
    {
        // The component sits on the button's own object, so it goes away together with the button.
        var changer = button.GameObject.AddComponent<SceneChanger>();
        changer.TargetScene = target;
        return changer;
    }
}
