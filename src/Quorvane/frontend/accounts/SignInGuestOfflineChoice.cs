using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Quorvane.Services;

namespace Quorvane.Frontend.Accounts;

/// <summary>The sign-in choice: sign in, continue as a guest, or continue offline. Any button closes it.</summary>
public sealed class SignInGuestOfflineChoice : Behaviour, ILoginChoice
{
    public PassiveButton? SignInButton { get; set; }

    public PassiveButton? ContinueGuestButton { get; set; }

    public PassiveButton? ContinueOfflineButton { get; set; }

    public TextRenderer? SignInButtonText { get; set; }

    public TextRenderer? MainTextText { get; set; }

    /// <summary>Replaces every listener of the three buttons.</summary>
    public void Bind(Action signIn, Action guest, Action offline)
    {
        Rebind(SignInButton, signIn);
        Rebind(ContinueGuestButton, guest);
        Rebind(ContinueOfflineButton, offline);
    }

    public void Open()
    {
        // Reopened while its closing transition still runs, it must not be hidden by that transition's end.
        var transition = GetComponent<TransitionOpen>();
        if (transition != null && GameObject.ActiveSelf)
        {
            transition.StopAllCoroutines();
            transition.HandleEnable();
        }

        GameObject.SetActive(true);
        List<UiElement> buttons = [.. new UiElement?[] { SignInButton, ContinueGuestButton, ContinueOfflineButton }.OfType<UiElement>()];
        ControllerManager.Instance.OpenOverlayMenu(Name, null, SignInButton, buttons);
    }

    public void Close() => PermissionsRequest.CloseScreen(this);

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(Name);
        base.OnDisable();
    }

    private void Rebind(PassiveButton? button, Action action)
    {
        if (button == null)
        {
            return;
        }

        button.OnClick.Clear();
        button.OnClick.Add(Close);
        button.OnClick.Add(action);
    }
}
