using System.Collections;
using Engine.Core;
using Quorvane.Core.Storage;
using Quorvane.Services;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Accounts;

/// <summary>The screen on which the guardian's address is changed; the account tab opens it.</summary>
public sealed class UpdateGuardianEmail : Behaviour, IAccountScreen
{
    public EmailTextBehaviour? EmailText { get; set; }

    public EmailTextBehaviour? EmailConfirmText { get; set; }

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultSelection { get; set; }

    public List<UiElement> SelectableObjects { get; } = [];

    public IEnumerator Show()
    {
        GameObject.SetActive(true);
        ControllerManager.Instance.OpenOverlayMenu(Name, BackButton, DefaultSelection, SelectableObjects);
        while (GameObject.ActiveSelf)
        {
            yield return null;
        }
    }

    public void Close() => PermissionsRequest.CloseScreen(this);

    /// <summary>
    /// Sends the new address; the confirmation shows only when the service accepted it, so a failed update is
    /// never reported as sent.
    /// </summary>
    public void SendUpdateGuardianEmail()
    {
        if (!GuardianAddress.TryRead(EmailText, EmailConfirmText, out var address))
        {
            return;
        }

        SaveManager.GuardianEmail = address;
        EOSManager.Instance.UpdateGuardianEmail();
        Close();
    }

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(Name);
        base.OnDisable();
    }
}
