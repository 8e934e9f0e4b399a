namespace Quorvane.Services.Accounts;

/// <summary>A guardian's answer to one permission, as the age-verification service reports it.</summary>
public enum KwsPermissionStatus
{
    Granted = 0,
    Rejected = 1,
    Pending = 2,
}
