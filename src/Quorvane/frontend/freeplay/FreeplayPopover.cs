using System.Numerics;
using Engine.Core;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.MainMenu;
using Quorvane.Client;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.FreePlay;

/// <summary>
/// The main menu's map chooser for free play: one button per map, stacked around the middle. With a single map
/// there is nothing to choose, so the free-play button hosts at once.
/// </summary>
public sealed class FreeplayPopover : Behaviour
{
    /// <summary>The y of the middle button and the step between buttons.</summary>
    public const float CentreY = 0.15f;
    public const float StepY = -0.65f;

    /// <summary>The visible content: backdrop, panel, map buttons and the back button.</summary>
    public GameObject? Content { get; set; }

    /// <summary>One button per map, indexed by map id; inactive buttons are skipped.</summary>
    public List<PassiveButton> MapButtons { get; } = [];

    /// <summary>The free-play host button that starts this device's game once a map is chosen.</summary>
    public HostGameButton? HostButton { get; set; }

    /// <summary>Replaces <see cref="HostButton"/> where a test only counts the hosting.</summary>
    public Action<World>? HostGame { get; set; }

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    /// <summary>The main menu, whose asset-pack prompt must have been accepted first.</summary>
    public MainMenuManager? MainMenu { get; set; }

    public bool IsShown => Content != null && Content.ActiveSelf;

    /// <summary>The local y of active button <paramref name="k"/> of <paramref name="count"/> buttons.</summary>
    public static float ButtonY(int k, int count) => CentreY + ((k - ((count - 1) * 0.5f)) * StepY);

    public void Show()
    {
        var packs = MainMenu?.GooglePlayAssetHandler;
        if (packs != null && packs.RejectedDownload())
        {
            packs.StartCoroutine(packs.PromptUser());
            return;
        }

        var count = MapButtons.Count;
        var k = 0;
        foreach (var button in MapButtons)
        {
            if (!button.GameObject.ActiveSelf)
            {
                continue;
            }

            var place = button.Transform.LocalPosition;
            button.Transform.LocalPosition = new Vector3(place.X, ButtonY(k, count), place.Z);
            k++;
        }

        if (count == 1)
        {
            Host();
            return;
        }

        Content?.SetActive(true);
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, DefaultButtonSelected, ControllerSelectable, gridNav: false);
    }

    public void Close()
    {
        Content?.SetActive(false);
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
    }

    public void PlayMap(int mapId)
    {
        if (QuorvaneClient.Instance is QuorvaneClient client)
        {
            client.TutorialMapId = mapId;
        }

        Host();
    }

    private void Host()
    {
        if (HostGame != null)
        {
            HostGame(World);
            return;
        }

        HostButton?.OnClick();
    }
}
