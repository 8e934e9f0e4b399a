namespace Quorvane.Services.Accounts;

/// <summary>The two credential kinds a Connect login is made with; the numbers are the account service's own.</summary>
public enum ExternalCredentialType
{
    DeviceIdAccessToken = 10,
    GoogleIdToken = 12,
}
