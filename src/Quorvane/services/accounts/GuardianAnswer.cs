namespace Quorvane.Services.Accounts;

/// <summary>What the offline stand-in's guardian answers to a permission request.</summary>
public enum GuardianAnswer
{
    /// <summary>The guardian never answers; the minor keeps waiting.</summary>
    None = 0,
    Grant = 1,
    Refuse = 2,

    /// <summary>Free chat granted, custom names refused.</summary>
    FreeChatOnly = 3,
}
