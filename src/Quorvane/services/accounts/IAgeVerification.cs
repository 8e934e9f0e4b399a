namespace Quorvane.Services.Accounts;

/// <summary>
/// The age-verification service (age of consent, guardian permissions). Completions and notifications arrive
/// inside the account platform's tick.
/// </summary>
public interface IAgeVerification
{
    void QueryAgeGate(Action<AgeGateInfo> completion);

    void QueryPermissions(string? localUserId, Action<PermissionsInfo> completion);

    /// <summary>Immediate: writes the permission's status into <paramref name="status"/> and answers the lookup's result.</summary>
    EosResult GetPermissionByKey(string? localUserId, string key, ref KwsPermissionStatus status);

    void AddNotifyPermissionsUpdateReceived(Action callback);

    void CreateUser(string? localUserId, string dateOfBirth, string parentEmail, Action<EosResult> completion);

    void UpdateParentEmail(string? localUserId, string parentEmail, Action<EosResult> completion);
}
