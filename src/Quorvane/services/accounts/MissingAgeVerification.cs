namespace Quorvane.Services.Accounts;

/// <summary>No age-verification service: nothing is ever answered, as nothing can be asked without the account platform.</summary>
public sealed class MissingAgeVerification : IAgeVerification
{
    public void QueryAgeGate(Action<AgeGateInfo> completion)
    {
    }

    public void QueryPermissions(string? localUserId, Action<PermissionsInfo> completion)
    {
    }

    public EosResult GetPermissionByKey(string? localUserId, string key, ref KwsPermissionStatus status) => EosResult.NotFound;

    public void AddNotifyPermissionsUpdateReceived(Action callback)
    {
    }

    public void CreateUser(string? localUserId, string dateOfBirth, string parentEmail, Action<EosResult> completion)
    {
    }

    public void UpdateParentEmail(string? localUserId, string parentEmail, Action<EosResult> completion)
    {
    }
}
