/*
 * Runs the create-game panel as coroutines over one shared cover, Foreground: a transition fades
 * it to black, swaps what lies beneath and fades it out again. Show turns away players who may not
 * play online or are banned before it starts CoShow, and Hide runs CoHide, which deactivates the
 * object as its last step. Confirm registers the panel with the matchmaker as the connecting
 * button; CoStartGame then prepares the client, connects, waits for the outcome and releases that
 * registration.
 */
using System.Collections;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Storage;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.MainMenu;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Net.Regions;
using Quorvane.Services;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Frontend.Online;

/// <summary>
/// The create-game panel of the online menu: it opens and closes with a short fade, and its confirm creates the game
/// on the chosen server with the saved host options. A failed attempt fades the panel back in, so it never stays black.
/// </summary>
public sealed class CreateGameOptions : Behaviour, IConnectButton
{
    public const float PanelFadeSeconds = 0.1f;
    public const float ConfirmFadeSeconds = 0.2f;

    /// <summary>
    /// Black with zero alpha, so a fade between this and Color.Black changes only the opacity and
    /// never the tint.
    /// </summary>
    private static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public GameObject? Content { get; set; }

    /// <summary>The full-panel cover the fades run on.</summary>
    public Renderer? Foreground { get; set; }

    public ConnectingIcon? ConnectIcon { get; set; }

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    /// <summary>The online menu's region button, hidden while the panel is open.</summary>
    public GameObject? RegionButton { get; set; }

    public void StartIcon() => ConnectIcon?.Play();

    public void StopIcon() => ConnectIcon?.Stop();

    public void Show()
    {
        if (!AccountManager.Instance.CanPlayOnline())
        {
            ConnectRefusals.Refuse(DisconnectReasons.NotAuthorized);
            return;
        }

        if (StatsManager.Instance.AmBanned)
        {
            ConnectRefusals.Refuse(DisconnectReasons.IntentionalLeaving);
            return;
        }

        GameObject.SetActive(true);
        // The content stays hidden until CoShow has the cover fully black, otherwise it would be
        // seen popping in before the fade.
        Content?.SetActive(false);
        StartCoroutine(CoShow());
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf)
        {
            StartCoroutine(CoHide());
        }
    }

    public void Confirm()
    {
        // Without a matchmaker, or when it answers false for this panel, the press does nothing.
        if (MatchMaker.InstanceExists && MatchMaker.Instance.Connecting(this))
        {
            StartCoroutine(CoStartGame());
        }
    }

    private IEnumerator CoShow()
    {
        yield return Fade(Clear, Color.Black, PanelFadeSeconds);
        Content?.SetActive(true);
        RegionButton?.SetActive(false);
        yield return null;
        // The menu is opened under the object's name and CoHide closes it by the same name, so the
        // object must not be renamed while the panel is open.
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, DefaultButtonSelected, ControllerSelectable, gridNav: true);
        yield return Fade(Color.Black, Clear, PanelFadeSeconds);
        HideForeground();
    }

    private IEnumerator CoHide()
    {
        yield return Fade(Clear, Color.Black, PanelFadeSeconds);
        Content?.SetActive(false);
        yield return Fade(Color.Black, Clear, PanelFadeSeconds);
        HideForeground();
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        RegionButton?.SetActive(true);
        // Comes last because this routine runs on the very object it turns off.
        GameObject.SetActive(false);
    }

    private IEnumerator CoStartGame()
    {
        if (SoundManager.InstanceExists)
        {
            SoundManager.Instance.CrossFadeSound(MenuMusic.ClipName, null, 0.5f, 1.5f);
        }

        yield return Fade(Clear, Color.Black, ConfirmFadeSeconds);
        var client = QuorvaneClient.Instance;
        // A missing client or server only reports the refusal; the steps below still run, so the
        // matchmaker is released and the panel fades back in.
        if (client == null || !ServerManager.InstanceExists || !ServerManager.Instance.HasServer)
        {
            ConnectRefusals.RefuseNoServer();
        }
        else
        {
            client.GameMode = GameModes.OnlineGame;

            // The matchmaking servers take games on this port whatever the server record says, as the host button does.
            client.SetEndpoint(ServerManager.Instance.OnlineNetAddress, ServerManager.Instance.OnlineGamePort);
            // The scene names, like the mode and endpoint above, are set before Connect so that
            // the attempt starts with them.
            client.MainMenuScene = FrontEnd.OnlineMenuScene;
            client.OnlineScene = VornNetClient.OnlineSceneName;
            client.Connect(MatchMakerModes.HostAndClient);
            yield return client.WaitForConnectionOrFail();
        }

        // Reached after success, failure and refusal alike; skipping it on one path would leave
        // the matchmaker holding this panel as connecting.
        if (MatchMaker.InstanceExists)
        {
            MatchMaker.Instance.NotConnecting();
        }

        // A mode of None after the wait means the connection did not come about. On success the
        // cover is left black.
        if (client == null || client.Mode == MatchMakerModes.None)
        {
            // Failed: the panel comes back instead of staying black.
            yield return Fade(Color.Black, Clear, ConfirmFadeSeconds);
            HideForeground();
        }
    }

    /// <summary>
    /// Steps the cover's colour once per frame. With 0.1 seconds and frames of 0.04, it shows 0%,
    /// 40% and 80% of the way, then the loop ends at 0.12. Without a cover it finishes at once, and
    /// the calling routine goes on with its other steps.
    /// </summary>
    private IEnumerator Fade(Color from, Color to, float seconds)
    {
        if (Foreground == null)
        {
            yield break;
        }

        Foreground.GameObject.SetActive(true);
        Foreground.Visible = true;
        for (var t = 0f; t < seconds; t += Time.DeltaTime)
        {
            Foreground.Color = Color.Lerp(from, to, t / seconds);
            yield return null;
        }

        // The loop stops before the fraction reaches 1, so the end colour has to be set exactly
        // here.
        Foreground.Color = to;
    }

    private void HideForeground()
    {
        if (Foreground != null)
        {
            Foreground.GameObject.SetActive(false);
        }
    }
}
