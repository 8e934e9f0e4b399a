namespace Quorvane.Services.Accounts;

/// <summary>The age-verification service's answer to the age-gate query.</summary>
public sealed record AgeGateInfo(EosResult Result, string CountryCode, uint AgeOfConsent);
