/*
 * Leaves the game through the running client, or loads the main menu scene when there is no
 * client. Awake connects OnClick to the button component, and OnEnable switches the object off
 * again when there is no HUD.
 */
using Engine.Core;
using Quorvane.Client;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Frontend.MainMenu;

/// <summary>The in-game button that leaves the game; outside a game it hides itself.</summary>
public sealed class ExitGameButton : Behaviour
{
    public void OnClick()
    {
        if (QuorvaneClient.Instance is { } client)
        {
            client.ExitGame(DisconnectReasons.ExitGame);
        }
        else
        {
            World.Scenes.LoadScene(FrontEnd.MainMenuScene);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // Without a PassiveButton nothing is connected, and OnClick runs only if other code calls
        // it.
        if (GetComponent<PassiveButton>() is { } button)
        {
            button.OnClick.Add(OnClick);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!HudManager.InstanceExists)
        {
            GameObject.SetActive(false);
        }
    }
}
