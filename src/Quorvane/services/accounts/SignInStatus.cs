namespace Quorvane.Services.Accounts;

/// <summary>How a phone-platform sign-in ended.</summary>
public enum SignInStatus
{
    Success = 0,
    Canceled = 1,
    InternalError = 2,
}
