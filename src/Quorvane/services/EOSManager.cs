namespace Quorvane.Services;

/// <summary>The account service link. So far only its login states, which the preferences keep.</summary>
public sealed class EOSManager
{
    public enum AccountLoginStatus
    {
        Offline = 0,
        Guest = 1,
        LoggedIn = 2,
        WaitingForParent = 3,
    }
}
