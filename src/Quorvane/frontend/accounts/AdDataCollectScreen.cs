/*
 * Asks the player to choose between personalised and non-personalised ads and stores the answer in
 * SaveManager.ShowAdsScreen. Show is a coroutine that opens the screen only while no choice is
 * stored and ends once the object is inactive; ForceShow clears the choice first and returns at
 * once. Either choice is saved and then closes the screen, and OnDisable removes the overlay entry
 * that Open made.
 */
using System.Collections;
using Engine.Core;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Quorvane.Services;

namespace Quorvane.Frontend.Accounts;

/// <summary>The advertising-consent choice; shown only when the options menu reopens it.</summary>
public sealed class AdDataCollectScreen : Behaviour, IAccountScreen
{
    /// <summary>The first selection for gamepad and keyboard.</summary>
    public UiElement? DefaultButton { get; set; }

    public List<UiElement> Selectable { get; } = [];

    public IEnumerator Show()
    {
        if (SaveManager.ShowAdsScreen != ShowAdsState.NotAccepted)
        {
            yield break;
        }

        Open();
        while (GameObject.ActiveSelf)
        {
            // Checked once a frame, so a caller waiting on Show goes on only after the object is
            // really inactive, including any closing transition.
            yield return null;
        }
    }

    /// <summary>Forgets the stored choice and shows the screen, so the player chooses again.</summary>
    public void ForceShow()
    {
        SaveManager.ShowAdsScreen = ShowAdsState.NotAccepted;
        Open();
    }

    public void SetPersonalized()
    {
        SaveManager.ShowAdsScreen = ShowAdsState.Personalized;
        Close();
    }

    public void SetNonPersonalized()
    {
        SaveManager.ShowAdsScreen = ShowAdsState.NonPersonalized;
        Close();
    }

    /// <summary>
    /// Stores nothing itself: closing without a choice leaves NotAccepted in place, so the next
    /// Show opens the screen again.
    /// </summary>
    public void Close()
    {
        var transition = GetComponent<TransitionOpen>();
        if (transition != null && transition.IsActiveAndEnabled)
        {
            transition.Close();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        // Done here rather than in Close, so the overlay is released however the object gets
        // disabled.
        ControllerManager.Instance.CloseOverlayMenu(Name);
        base.OnDisable();
    }

    private void Open()
    {
        GameObject.SetActive(true);
        // The same button serves as both the back button and the first selection.
        ControllerManager.Instance.OpenOverlayMenu(Name, DefaultButton, DefaultButton, Selectable);
    }
}
