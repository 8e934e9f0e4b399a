using Engine.Core;
using Quorvane.Ui.Effects;

namespace Quorvane.Frontend.Accounts;

/// <summary>A sign-in screen with three pages that scenes may use; no account step opens it.</summary>
public sealed class SignIn : Behaviour
{
    public GameObject? MainScreen { get; set; }

    public GameObject? SignInScreen { get; set; }

    public GameObject? CreateAccountScreen { get; set; }

    public void Open() => GetComponent<TransitionOpen>()?.HandleEnable();

    public void Close() => GetComponent<TransitionOpen>()?.Close();
}
