namespace Quorvane.Services.Accounts;

/// <summary>The answer to a permission query: the age-verification user (empty when none) and its date of birth as "yyyy-MM-dd".</summary>
public sealed record PermissionsInfo(EosResult Result, string? KwsUserId, string? DateOfBirth);
