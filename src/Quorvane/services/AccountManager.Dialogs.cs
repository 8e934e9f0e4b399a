using System.Collections;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;

namespace Quorvane.Services;

// The result dialogs and the screens the login flow shows and hides.
public sealed partial class AccountManager
{
    /// <summary>The failure dialog's line naming the error; {0} is the member's name.</summary>
    public const string ErrorSuffix = "\n(Error {0})";

    /// <summary>The success dialog; its button runs <paramref name="continuation"/>, and the sign-in choice screen goes.</summary>
    public void SignInSuccess(Action continuation)
    {
        var tr = TranslationController.Instance;
        ShowDialog(tr.GetString(StringNames.Success), tr.GetString(StringNames.SuccessLogIn), continuation);
        if (SignInGuestOffline != null && SignInGuestOffline.GameObject.ActiveSelf)
        {
            SignInGuestOffline.Close();
        }
    }

    /// <summary>The failure dialog, naming <paramref name="error"/>; its button runs <paramref name="continuation"/>.</summary>
    public void SignInFail(EOSManager.EOS_ERRORS error, Action continuation)
    {
        var tr = TranslationController.Instance;
        ShowDialog(tr.GetString(StringNames.Failed), tr.GetString(StringNames.ErrorLogIn) + string.Format(System.Globalization.CultureInfo.InvariantCulture, ErrorSuffix, error), continuation);
    }

    /// <summary>Shows or hides the wait animation of service calls.</summary>
    public void SetWaiting(bool shown) => PostLoadWaiting?.SetActive(shown);

    /// <summary>Shows or hides the start-up waiting text.</summary>
    public void SetWaitingText(bool shown) => WaitingText?.SetActive(shown);

    public void HidePrivacyBackdrop() => PrivacyPolicyBg?.SetActive(false);

    /// <summary>The privacy notice; ends at once when the current version is accepted or there is no notice.</summary>
    public IEnumerator ShowPrivacyPolicy()
    {
        if (PrivacyPolicy == null || SaveManager.AcceptedPrivacyPolicy == Constants.PrivacyPolicyVersion)
        {
            yield break;
        }

        PrivacyPolicyBg?.SetActive(true);
        yield return PrivacyPolicy.Show();
    }

    /// <summary>The sign-in choice screen with its three buttons bound afresh.</summary>
    public void ShowSignInChoice(Action signIn, Action guest, Action offline)
    {
        if (SignInGuestOffline == null)
        {
            return;
        }

        SignInGuestOffline.Bind(signIn, guest, offline);
        SignInGuestOffline.Open();
    }

    private void ShowDialog(string title, string body, Action continuation)
    {
        var box = GenericInfoDisplayBox;
        if (box == null)
        {
            return;
        }

        box.ShowOneButton(title, body, TranslationController.Instance.GetString(StringNames.Close), continuation);
    }
}
