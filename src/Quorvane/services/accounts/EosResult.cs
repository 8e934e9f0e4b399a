namespace Quorvane.Services.Accounts;

/// <summary>The account service's result codes that the login flow tests by number; any other value is a plain failure.</summary>
public enum EosResult
{
    Success = 0,
    NoConnection = 1,
    InvalidParameters = 2,
    InvalidUser = 6,
    TokenNotAccount = 7,
    AlreadyConfigured = 15,
    NotFound = 18,
    AuthInvalidRefreshToken = 1003,
    AuthInvalidToken = 1004,
    AuthAuthenticationFailure = 1005,
    AuthInvalidPlatformToken = 1006,
    ConnectExternalTokenValidationFailed = 7000,
    ConnectUserAlreadyExists = 7001,
    ConnectUnsupportedTokenType = 7004,
}
