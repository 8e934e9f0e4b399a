namespace Quorvane.Services.Accounts;

/// <summary>The answer to a Connect login: the result, the account's id on success, a continuance token when the identity has no account.</summary>
public sealed record ConnectLoginInfo(EosResult Result, string? LocalUserId, ContinuanceToken? ContinuanceToken);
