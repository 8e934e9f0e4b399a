namespace Quorvane.Services.Accounts;

/// <summary>The answer to a Connect user creation.</summary>
public sealed record ConnectCreateUserInfo(EosResult Result, string? LocalUserId);
