using System.Collections;
using Engine.Core;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Quorvane.Services;

namespace Quorvane.Frontend.Accounts;

/// <summary>The privacy notice the login shows first until the current policy version is accepted.</summary>
public sealed class PrivacyPolicyScreen : Behaviour, IAccountScreen
{
    /// <summary>The accept button: back button and first selection for gamepad and keyboard.</summary>
    public UiElement? BackButton { get; set; }

    /// <summary>Shows the notice unless accepted; ends once the screen is hidden.</summary>
    public IEnumerator Show()
    {
        if (SaveManager.AcceptedPrivacyPolicy == Constants.PrivacyPolicyVersion)
        {
            yield break;
        }

        GameObject.SetActive(true);
        ControllerManager.Instance.OpenOverlayMenu(Name, BackButton, BackButton, BackButton != null ? [BackButton] : null);
        while (GameObject.ActiveSelf)
        {
            yield return null;
        }
    }

    /// <summary>Records the acceptance and plays the closing transition, whose end hides the screen.</summary>
    public void Close()
    {
        SaveManager.AcceptedPrivacyPolicy = Constants.PrivacyPolicyVersion;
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
        ControllerManager.Instance.CloseOverlayMenu(Name);
        base.OnDisable();
    }
}
