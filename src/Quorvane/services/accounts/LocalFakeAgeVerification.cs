/*
 * Keeps the guardian's answers in the local account store and posts completions to the queue that
 * the account platform's tick drains. CreateUser records a user with both permissions pending;
 * once its completion has run, AnswerAsGuardian writes the configured answer and posts the update
 * notification. GetPermissionByKey bypasses the queue and reads the store directly.
 */
namespace Quorvane.Services.Accounts;

/// <summary>
/// The age-verification service without a network: country and age of consent are settings, users live in
/// <see cref="LocalAccountStore"/>, and no mail is ever sent. When the settings name a guardian answer, the
/// guardian answers a request right after it, with the notification in the next tick.
/// </summary>
public sealed class LocalFakeAgeVerification(AccountServiceSettings settings, LocalAccountStore store, CompletionQueue completions) : IAgeVerification
{
    private Action? _permissionsUpdated;

    public void QueryAgeGate(Action<AgeGateInfo> completion)
    {
        var answer = new AgeGateInfo(EosResult.Success, settings.Country, settings.AgeOfConsent);
        completions.Post(() => completion(answer));
    }

    public void QueryPermissions(string? localUserId, Action<PermissionsInfo> completion)
    {
        store.Load();
        // An unknown user also gets Success, with an empty id and no date of birth, so callers
        // must tell "no user" by the id and not by the result.
        var answer = localUserId != null && store.KwsUsers.TryGetValue(localUserId, out var record)
            ? new PermissionsInfo(EosResult.Success, record.KwsUserId, record.DateOfBirth)
            : new PermissionsInfo(EosResult.Success, "", null);
        completions.Post(() => completion(answer));
    }

    public EosResult GetPermissionByKey(string? localUserId, string key, ref KwsPermissionStatus status)
    {
        // On NotFound the caller's status is left untouched, so it is only meaningful after
        // Success.
        if (localUserId == null || !store.KwsUsers.TryGetValue(localUserId, out var record))
        {
            return EosResult.NotFound;
        }

        switch (key)
        {
            case "freeChat":
                status = record.FreeChat;
                return EosResult.Success;
            case "customDisplayName":
                status = record.CustomDisplayName;
                return EosResult.Success;
            default:
                return EosResult.NotFound;
        }
    }

    public void AddNotifyPermissionsUpdateReceived(Action callback) => _permissionsUpdated = callback;

    public void CreateUser(string? localUserId, string dateOfBirth, string parentEmail, Action<EosResult> completion)
    {
        if (string.IsNullOrEmpty(localUserId) || string.IsNullOrEmpty(parentEmail))
        {
            completions.Post(() => completion(EosResult.InvalidParameters));
            return;
        }

        // A repeated call for the same account replaces its record: a new id, and both permissions
        // back to Pending. The address is only tested for being present.
        store.KwsUsers[localUserId] = new LocalAccountStore.KwsRecord(
            "kws" + Guid.NewGuid().ToString("N"), dateOfBirth, KwsPermissionStatus.Pending, KwsPermissionStatus.Pending);
        store.Save();
        completions.Post(() =>
        {
            // The completion runs before the guardian answers, so the caller learns of the new
            // user while its permissions are still Pending. With Grant, one tick runs this and
            // stores Granted, and the next delivers the notification.
            completion(EosResult.Success);
            AnswerAsGuardian(localUserId);
        });
    }

    public void UpdateParentEmail(string? localUserId, string parentEmail, Action<EosResult> completion)
    {
        // Decided at the time of the call, not in the tick; a null or unknown user and an empty
        // address all end as InvalidUser.
        var known = localUserId != null && store.KwsUsers.ContainsKey(localUserId) && !string.IsNullOrEmpty(parentEmail);
        completions.Post(() =>
        {
            completion(known ? EosResult.Success : EosResult.InvalidUser);
            if (known)
            {
                AnswerAsGuardian(localUserId!);
            }
        });
    }

    private void AnswerAsGuardian(string localUserId)
    {
        // With None the record keeps its present statuses and no notification is posted.
        if (settings.Guardian == GuardianAnswer.None || !store.KwsUsers.TryGetValue(localUserId, out var record))
        {
            return;
        }

        // FreeChatOnly gives Granted and Rejected, saved as 0 and 1. None has already returned, so
        // the last case takes Refuse and any undefined value.
        var (chat, names) = settings.Guardian switch
        {
            GuardianAnswer.Grant => (KwsPermissionStatus.Granted, KwsPermissionStatus.Granted),
            GuardianAnswer.FreeChatOnly => (KwsPermissionStatus.Granted, KwsPermissionStatus.Rejected),
            _ => (KwsPermissionStatus.Rejected, KwsPermissionStatus.Rejected),
        };
        // Copies the record, keeping its id and date of birth; earlier answers are overwritten.
        store.KwsUsers[localUserId] = record with { FreeChat = chat, CustomDisplayName = names };
        store.Save();
        completions.Post(() => _permissionsUpdated?.Invoke());
    }
}
