using Engine.Core;

namespace Quorvane.Frontend.Accounts;

/// <summary>A menu of sign-in providers that scenes may use; picking one only closes it.</summary>
public sealed class AccountsMenu : Behaviour
{
    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    public void SetValue(string val) => Close();
}
