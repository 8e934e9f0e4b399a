namespace Quorvane.Services.Accounts;

/// <summary>Which account services the app runs on.</summary>
public enum AccountServiceProvider
{
    /// <summary>The offline stand-in that keeps its accounts in the data folder.</summary>
    LocalFake = 0,

    /// <summary>No account service at all: the game runs offline.</summary>
    Missing = 1,
}
