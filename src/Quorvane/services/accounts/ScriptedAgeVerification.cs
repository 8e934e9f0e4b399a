/*
 * Plays the age-verification service for a test and notes the calls made to it. A method with a
 * completion takes the next queued answer, or the fallback once the queue is empty, and posts the
 * completion to the CompletionQueue. The answer is picked during the call, so refilling a queue or
 * changing a default afterwards does not alter a completion already posted. GetPermissionByKey
 * answers at once, through its return value and ref argument.
 */
namespace Quorvane.Services.Accounts;

/// <summary>An age-verification service answering from what a test sets; records every call. Completions wait for the platform's tick.</summary>
public sealed class ScriptedAgeVerification(CompletionQueue completions) : IAgeVerification
{
    /// <summary>
    /// Holds one callback: a later registration replaces the earlier one. It is read when the tick
    /// comes, not when UpdatePermissions is called, and null then means nothing happens.
    /// </summary>
    private Action? _permissionsUpdated;

    public Queue<AgeGateInfo> AgeGates { get; } = new();

    /// <summary>Answers once <see cref="AgeGates"/> is empty.</summary>
    public AgeGateInfo DefaultAgeGate { get; set; } = new(EosResult.Success, "GB", 13);

    public Queue<PermissionsInfo> PermissionQueries { get; } = new();

    public PermissionsInfo DefaultPermissions { get; set; } = new(EosResult.Success, "kws-user", null);

    /// <summary>Each key's lookup result and status.</summary>
    public Dictionary<string, (EosResult Result, KwsPermissionStatus Status)> Permissions { get; } = new(StringComparer.Ordinal)
    {
        ["freeChat"] = (EosResult.Success, KwsPermissionStatus.Granted),
        ["customDisplayName"] = (EosResult.Success, KwsPermissionStatus.Granted),
    };

    public Queue<EosResult> CreateUsers { get; } = new();

    public Queue<EosResult> ParentEmailUpdates { get; } = new();

    public List<string> Calls { get; } = [];

    public void QueryAgeGate(Action<AgeGateInfo> completion)
    {
        Calls.Add("QueryAgeGate");
        var answer = AgeGates.Count > 0 ? AgeGates.Dequeue() : DefaultAgeGate;
        completions.Post(() => completion(answer));
    }

    public void QueryPermissions(string? localUserId, Action<PermissionsInfo> completion)
    {
        Calls.Add("QueryPermissions " + (localUserId ?? "none"));
        var answer = PermissionQueries.Count > 0 ? PermissionQueries.Dequeue() : DefaultPermissions;
        completions.Post(() => completion(answer));
    }

    /// <summary>
    /// A key missing from Permissions gives NotFound and leaves the caller's status as it was; a
    /// key that is present overwrites status even when its Result is a failure.
    /// </summary>
    public EosResult GetPermissionByKey(string? localUserId, string key, ref KwsPermissionStatus status)
    {
        Calls.Add("GetPermissionByKey " + key);
        if (!Permissions.TryGetValue(key, out var answer))
        {
            return EosResult.NotFound;
        }

        status = answer.Status;
        return answer.Result;
    }

    public void AddNotifyPermissionsUpdateReceived(Action callback)
    {
        Calls.Add("AddNotifyPermissionsUpdateReceived");
        _permissionsUpdated = callback;
    }

    /// <summary>Delivers the guardian's permission change in the next tick.</summary>
    public void UpdatePermissions() => completions.Post(() => _permissionsUpdated?.Invoke());

    /// <summary>
    /// An empty queue means Success. Calls gets the method name only, so a test cannot check the
    /// birth date or e-mail through it.
    /// </summary>
    public void CreateUser(string? localUserId, string dateOfBirth, string parentEmail, Action<EosResult> completion)
    {
        Calls.Add("CreateUser");
        var answer = CreateUsers.Count > 0 ? CreateUsers.Dequeue() : EosResult.Success;
        completions.Post(() => completion(answer));
    }

    public void UpdateParentEmail(string? localUserId, string parentEmail, Action<EosResult> completion)
    {
        Calls.Add("UpdateParentEmail");
        var answer = ParentEmailUpdates.Count > 0 ? ParentEmailUpdates.Dequeue() : EosResult.Success;
        completions.Post(() => completion(answer));
    }
}
