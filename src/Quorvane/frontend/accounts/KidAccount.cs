/*
 * Switches the visible buttons of a minor's account panel. The two sign-in setters write the same
 * sign-in, permission and create-account objects, so whichever ran last decides them, while the
 * name setter touches only the two name buttons. A null button is skipped.
 */
using Engine.Core;

namespace Quorvane.Frontend.Accounts;

/// <summary>A panel for minors that scenes may use; no account step drives it.</summary>
public sealed class KidAccount : Behaviour
{
    public GameObject? SignInButton { get; set; }

    public GameObject? CreateAccountButton { get; set; }

    public GameObject? RandomizeNameButton { get; set; }

    public GameObject? EditNameButton { get; set; }

    public GameObject? RequestPermission { get; set; }

    public GameObject? LogOutButton { get; set; }

    public void CanSetCustomName(bool canSetName)
    {
        // The name buttons are opposites: true shows edit and hides randomise, false does the
        // reverse.
        RandomizeNameButton?.SetActive(!canSetName);
        EditNameButton?.SetActive(canSetName);
    }

    public void CanSignIntoAccount(bool canSignIn)
    {
        SignInButton?.SetActive(canSignIn);
        RequestPermission?.SetActive(!canSignIn);
        CreateAccountButton?.SetActive(false);
    }

    public void HasSignedIntoAccount(bool hasSignedIn)
    {
        SignInButton?.SetActive(!hasSignedIn);
        LogOutButton?.SetActive(hasSignedIn);
        RequestPermission?.SetActive(false);
        CreateAccountButton?.SetActive(false);
    }
}
