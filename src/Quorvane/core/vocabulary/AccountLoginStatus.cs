namespace Quorvane.Core.Vocabulary;

/// <summary>The stored login state of the account service; the preference file keeps its number.</summary>
public enum AccountLoginStatus
{
    Offline = 0,
    Guest = 1,
    LoggedIn = 2,
    WaitingForParent = 3,
}
