/*
 * Turns a result code of the console runtime into readable text for a log line. GetHrErrorCode
 * reinterprets the signed number as the unsigned enum and looks it up in ErrorMessages, which is
 * built once when the class is first used. A hit gives the member's name and its message, and a
 * miss gives the number itself, so an unknown code does not throw. A new code needs both an enum
 * member and a dictionary entry, because the lookup goes by the dictionary alone.
 */
using System.Globalization;

namespace GameCore;

/// <summary>The console runtime's result codes with their English explanations, for log lines.</summary>
public static class HrErrorCode
{
    /// <summary>
    /// The values have the top bit set, which marks a failure in an HRESULT, and so exceed
    /// int.MaxValue; that is why the enum is based on uint. They come in blocks: 0x892401xx for the
    /// runtime, 0x892451xx for users, 0x892452xx for packages and 0x892454xx for streaming. The
    /// member names appear in the log text, so renaming one changes the output.
    /// </summary>
    public enum ErrorCode : uint
    {
        E_GAMERUNTIME_NOT_INITIALIZED = 0x89240100,
        E_GAMERUNTIME_DLL_NOT_FOUND = 0x89240101,
        E_GAMERUNTIME_VERSION_MISMATCH = 0x89240102,
        E_GAMEUSER_MAX_USERS_ADDED = 0x89245100,
        E_GAMEUSER_SIGNED_OUT = 0x89245101,
        E_GAMEUSER_RESOLVE_USER_ISSUE_REQUIRED = 0x89245102,
        E_GAMEUSER_DEFERRAL_NOT_AVAILABLE = 0x89245103,
        E_GAMEUSER_USER_NOT_FOUND = 0x89245104,
        E_GAMEUSER_NO_TOKEN_REQUIRED = 0x89245105,
        E_GAMEUSER_NO_DEFAULT_USER = 0x89245106,
        E_GAMEUSER_FAILED_TO_RESOLVE = 0x89245107,
        E_GAMEUSER_NO_TITLE_ID = 0x89245108,
        E_GAMEUSER_UNKNOWN_GAME_IDENTITY = 0x89245109,
        /// <summary>
        /// The numbering is hexadecimal and jumps here from 0x89245109 to 0x89245110; the six
        /// values 0x8924510A to 0x8924510F have no member and are reported as unknown.
        /// </summary>
        E_GAMEUSER_NO_PACKAGE_IDENTITY = 0x89245110,
        E_GAMEUSER_FAILED_TO_GET_TOKEN = 0x89245111,
        E_GAMEPACKAGE_APP_NOT_PACKAGED = 0x89245200,
        E_GAMEPACKAGE_NO_INSTALLED_LANGUAGES = 0x89245201,
        E_GAMESTREAMING_NOT_INITIALIZED = 0x89245400,
        E_GAMESTREAMING_CLIENT_NOT_CONNECTED = 0x89245401,
        E_GAMESTREAMING_NO_DATA = 0x89245402,
        E_GAMESTREAMING_NO_DATACENTER = 0x89245403,
        E_GAMESTREAMING_NOT_STREAMING_CONTROLLER = 0x89245404,
    }

    /// <summary>
    /// Holds one message for each enum member. The indexer form of the initializer lets a repeated
    /// key silently replace the earlier text, where an Add would throw.
    /// </summary>
    public static IReadOnlyDictionary<ErrorCode, string> ErrorMessages { get; } = new Dictionary<ErrorCode, string>
    {
        [ErrorCode.E_GAMERUNTIME_NOT_INITIALIZED] = "The game runtime has not yet been initialized.",
        [ErrorCode.E_GAMERUNTIME_DLL_NOT_FOUND] = "The game runtime DLL was not found.",
        [ErrorCode.E_GAMERUNTIME_VERSION_MISMATCH] = "The game runtime DLL does not support this version of the Microsoft Game Development Kit (GDK).",
        [ErrorCode.E_GAMEUSER_MAX_USERS_ADDED] = "Can’t add this user because the max number of users has been added.",
        [ErrorCode.E_GAMEUSER_SIGNED_OUT] = "Can’t perform the operation because the user is signed out.",
        [ErrorCode.E_GAMEUSER_RESOLVE_USER_ISSUE_REQUIRED] = "Needs UI to resolve an issue with this user. In general, if you’re getting E_GAMEUSER_RESOLVE_USER_ISSUE_REQUIRED (and this can happen from multiple APIs), you should call XUserResolveIssueWithUiAsync. If you got this error when you called XUserAddAsync(AddDefaultUsersSilently, …), this means you’re still trying to get a user and will need to call XUserAddAsync again without AddDefaultUserSilently.",
        [ErrorCode.E_GAMEUSER_DEFERRAL_NOT_AVAILABLE] = "Not an appropriate time to request deferral.",
        [ErrorCode.E_GAMEUSER_USER_NOT_FOUND] = "User matching the id was not found.",
        [ErrorCode.E_GAMEUSER_NO_TOKEN_REQUIRED] = "No token is required for this call.",
        [ErrorCode.E_GAMEUSER_NO_DEFAULT_USER] = "There is no current default user. If you’re getting this error, it likely means that you called XUserAddAsync(AddDefaultUsersSilently, …). To fix the issue, you should call XUserAddAsync again, this time without AddDefaultUserSilently to get a user.",
        [ErrorCode.E_GAMEUSER_FAILED_TO_RESOLVE] = "Failed to resolve the given privilege.",
        [ErrorCode.E_GAMEUSER_NO_TITLE_ID] = "An Xbox live title id must be configured.",
        [ErrorCode.E_GAMEUSER_UNKNOWN_GAME_IDENTITY] = "The game identity is not recognized. This error happens when the <MSAAppId> and <TitleId> don’t match the ones associated to the game.",
        [ErrorCode.E_GAMEUSER_NO_PACKAGE_IDENTITY] = "A package identity must be configured.",
        [ErrorCode.E_GAMEUSER_FAILED_TO_GET_TOKEN] = "The token request failed.",
        [ErrorCode.E_GAMEPACKAGE_APP_NOT_PACKAGED] = "The game is not packaged in a container.",
        [ErrorCode.E_GAMEPACKAGE_NO_INSTALLED_LANGUAGES] = "The game uses Intelligent Delivery to selectively install languages, but none of the languages are installed.",
        [ErrorCode.E_GAMESTREAMING_NOT_INITIALIZED] = "The XGameStreaming runtime has not been initialized. Call XGameStreamingInitialize before calling other APIs.",
        [ErrorCode.E_GAMESTREAMING_CLIENT_NOT_CONNECTED] = "The specified client is not connected.",
        [ErrorCode.E_GAMESTREAMING_NO_DATA] = "The requested data is not available. The data may be available later.",
        [ErrorCode.E_GAMESTREAMING_NO_DATACENTER] = "The current machine is not running in a datacenter.",
        [ErrorCode.E_GAMESTREAMING_NOT_STREAMING_CONTROLLER] = "The current reading didn’t come from a streaming controller.",
    };

    /// <summary>The code's name and message; an unknown code is written as the signed number the runtime returned.</summary>
    public static string GetHrErrorCode(int hresult)
    {
        // Keeps the 32 bits and changes only their reading: -1994129152 becomes 0x89240100,
        // E_GAMERUNTIME_NOT_INITIALIZED. The unchecked keeps a negative input from throwing if the
        // project is built with overflow checks.
        var code = (ErrorCode)unchecked((uint)hresult);
        // For example, -1994108671 gives "E_GAMEUSER_SIGNED_OUT - " and its message, while 0 gives
        // "0 not in Error code list". The invariant culture keeps the minus sign the same on every
        // machine's locale.
        return ErrorMessages.TryGetValue(code, out var message)
            ? $"{code} - {message}"
            : hresult.ToString(CultureInfo.InvariantCulture) + " not in Error code list";
    }
}
