using Engine.Core;
using Quorvane.Core.Storage;
using Quorvane.Services;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Accounts;

/// <summary>The form that asks a minor without a guardian request for the guardian's address, or lets them go on as a guest.</summary>
public sealed class PermissionsRequest : Behaviour, IPermissionsForm
{
    public EmailTextBehaviour? EmailText { get; set; }

    public EmailTextBehaviour? EmailConfirmText { get; set; }

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultSelection { get; set; }

    public List<UiElement> SelectableObjects { get; } = [];

    public void Show()
    {
        GameObject.SetActive(true);
        ControllerManager.Instance.OpenOverlayMenu(Name, BackButton, DefaultSelection, SelectableObjects);
    }

    public void Close() => CloseScreen(this);

    /// <summary>Checks both fields and their match; the first failing check sways its field and stops the send.</summary>
    public void SendEmail()
    {
        if (!GuardianAddress.TryRead(EmailText, EmailConfirmText, out var address))
        {
            return;
        }

        SaveManager.GuardianEmail = address;
        AccountManager.Instance.UpdateGuardianEmailDisplay();
        EOSManager.Instance.CreateKWSUer();
        Close();
    }

    public void ContinueWithout()
    {
        EOSManager.Instance.LogInToDeviceIDForGuestMode();
        Close();
    }

    internal static void CloseScreen(Behaviour screen)
    {
        var transition = screen.GetComponent<TransitionOpen>();
        if (transition != null && transition.IsActiveAndEnabled)
        {
            transition.Close();
        }
        else
        {
            screen.GameObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(Name);
        base.OnDisable();
    }
}
