using Engine.Core;
using Quorvane.Game.Players;
using Quorvane.Client;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Frontend.MainMenu;

/// <summary>The in-game button that leaves the game; outside a game it hides itself.</summary>
/// <remarks>TODO: the HUD issue's HudManager.InstanceExists replaces the local-player test.</remarks>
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
        if (GetComponent<PassiveButton>() is { } button)
        {
            button.OnClick.Add(OnClick);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayerControl.LocalPlayer == null)
        {
            GameObject.SetActive(false);
        }
    }
}
