/*
 * Runs the account login from start-up to a settled status: guest, offline, waiting for a guardian
 * or logged in. RunLogin shows the privacy notice, logs in with the device ID and goes on to the
 * age gate, after which CheckAgeAndLoginStatus picks the next step from the stored status. The
 * steps are chained by service callbacks and dialog buttons, not by return values. They share the
 * user ids, the continuance token and the repeat count, and they end in FinishLoginFlow, which
 * sets the flag RunLogin waits on.
 */
using System.Collections;
using Engine.Diagnostics;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Services.Accounts;

namespace Quorvane.Services;

// The start-up login, the sign-in choice, account creation and linking, guest and offline modes.
public sealed partial class EOSManager
{
    /// <summary>
    /// Results after which the platform token is cleared from memory and from the preference; other
    /// failures leave it stored.
    /// </summary>
    private static readonly HashSet<EosResult> TokenDroppingResults =
    [
        EosResult.TokenNotAccount,
        EosResult.AuthInvalidRefreshToken,
        EosResult.AuthInvalidToken,
        EosResult.AuthInvalidPlatformToken,
        EosResult.ConnectExternalTokenValidationFailed,
        EosResult.ConnectUnsupportedTokenType,
    ];

    private AccountServices Services => _services ??= AccountServices.Of(World);

    /// <summary>The whole start-up login; a later visit to the menu ends at once.</summary>
    public IEnumerator RunLogin()
    {
        // Stands before the has-run check, so a later visit to the menu while offline still
        // switches online play off.
        if (SaveManager.AccountLoginStatus == AccountLoginStatus.Offline)
        {
            IsAllowedOnline(false);
        }

        if (_hasRunLoginFlow)
        {
            Accounts.HidePrivacyBackdrop();
            Accounts.SetWaitingText(false);
            yield break;
        }

        // Set before the first yield, so a second call made while the privacy notice is open ends
        // at once instead of starting another login.
        _hasRunLoginFlow = true;
        if (SaveManager.AcceptedPrivacyPolicy != Core.Util.Constants.PrivacyPolicyVersion)
        {
            yield return Accounts.ShowPrivacyPolicy();
        }

        Accounts.HidePrivacyBackdrop();
        if (_platformInitialized)
        {
            LoginForKWS(true);
        }
        else
        {
            // This already goes through FinishLoginFlow, so the dialog shown after it is not what
            // ends the login; its button runs the finishing step again.
            ContinueInOfflineMode();
            Accounts.SetDLLErrorMode();
            Accounts.SignInFail(EOS_ERRORS.InterfaceInitFail, FinishLoginFlow);
        }

        // Waits a frame at a time, without a time limit, until some callback or button has reached
        // FinishLoginFlow.
        while (!LoginFlowFinished)
        {
            yield return null;
        }
    }

    /// <summary>Begins the flow proper; <paramref name="allowOffline"/> changes nothing.</summary>
    public void LoginForKWS(bool allowOffline)
    {
        // Lets ShowSignInScreen offer the choice again before it creates an account or repeats the
        // sign-in by itself.
        _hasShownSigninScreen = false;
        if (_platformInitialized)
        {
            BeginLoginFlow();
            return;
        }

        Accounts.SetWaitingText(false);
        Accounts.SetDLLErrorMode();
        Accounts.SignInFail(EOS_ERRORS.InterfaceInitFail, FinishLoginFlow);
    }

    /// <summary>
    /// Goes straight to the age gate, without the device login that BeginLoginFlow makes first.
    /// </summary>
    public void ReallyBeginFlow() => PlatformAuthReturn();

    public void LoginFromAccountTab() => LoginWithCorrectPlatform();

    /// <summary>A sign-in the player asked for: the automatic-repeat count starts again.</summary>
    public void LoginWithCorrectPlatform()
    {
        _automaticRepeats = 0;
        ShowWaiting();
        LoginWithCorrectPlatformImpl();
    }

    public void LoginToGuestModeFromAccountTab() => LogInToDeviceIDForGuestMode();

    public void LogOutOfGuestModeFromAccountTab() => ContinueInOfflineMode();

    public void GoOfflineFromPermissionsWindow() => ContinueInOfflineMode();

    /// <summary>
    /// Drops both copies of the token, the one in memory and the stored preference.
    /// </summary>
    public void ClearAuthToken()
    {
        _platformAuthToken = string.Empty;
        TokenPreference.Delete(World);
    }

    /// <summary>Resets the account to offline with the default birth date; tells the service to forget the device when there is one.</summary>
    public void DeleteDeviceID()
    {
        SaveManager.BirthDateYear = 2021;
        SaveManager.GuardianEmail = string.Empty;
        SaveManager.AccountLoginStatus = AccountLoginStatus.Offline;
        SaveManager.SaveLocalDoB(2021, 1, 1);
        if (_platformInterface != null)
        {
            _platformInterface.DeleteDeviceId(_ => Log.Info("Device ID Deleted"));
        }
    }

    /// <summary>
    /// Makes the player a guest through the device ID. The outcome of CreateDeviceId is ignored,
    /// because the login that follows decides: success stores the device user and finishes the
    /// flow, failure shows a dialog whose button goes offline.
    /// </summary>
    public void LogInToDeviceIDForGuestMode()
    {
        ShowWaiting();
        var platform = Services.Platform;
        platform.CreateDeviceId(World.Platform.DeviceId, _ =>
            platform.Login(ExternalCredentialType.DeviceIdAccessToken, null, SaveManager.PlayerName, info =>
            {
                if (info.Result == EosResult.Success)
                {
                    _deviceIDuserID = info.LocalUserId;
                    SaveManager.AccountLoginStatus = AccountLoginStatus.Guest;
                    FinishLoginFlow();
                    return;
                }

                Log.Error($"EOS Device ID login callback - FAILURE: {info.Result}");
                HideWaiting();
                Accounts.SignInFail(EOS_ERRORS.GuestModeAuthFail, ContinueInOfflineMode);
            }));
    }

    /// <summary>
    /// The status must be stored before FinishLoginFlow runs, since that method reads it and would
    /// switch online play on for any status but offline.
    /// </summary>
    public void ContinueInOfflineMode()
    {
        Log.Warning("Continuing in offline mode");
        SaveManager.AccountLoginStatus = AccountLoginStatus.Offline;
        IsAllowedOnline(false);
        _userId = string.Empty;
        FinishLoginFlow();
    }

    /// <summary>
    /// An account can be made only from a continuance token, which a failed platform login hands
    /// over; without one the sign-in is repeated.
    /// </summary>
    public void CreateAccountWithPlatformAuth()
    {
        ShowWaiting();
        if (_continuanceToken == null)
        {
            RepeatPlatformSignIn();
            return;
        }

        LinkToDeviceIDAndRegenDeviceID();
    }

    /// <summary>
    /// The common end of the login paths, which may run more than once. It acts on the stored
    /// status, so callers set that first. A guest is held to quick chat and gets a new name if the
    /// generator could not have made the stored one.
    /// </summary>
    public void FinishLoginFlow()
    {
        var status = SaveManager.AccountLoginStatus;
        Log.Info("finishing flow, login status " + status);
        if (status == AccountLoginStatus.Guest)
        {
            SaveManager.ChatModeType = (int)QuickChatModes.QuickChatOnly;
            Accounts.CheckAndRegenerateName();
        }

        if (status != AccountLoginStatus.Offline)
        {
            IsAllowedOnline(true);
        }

        Accounts.SetWaitingText(false);
        HideWaiting();
        Accounts.UpdateVisuals();
        // Set last, so RunLogin resumes after the displays are up to date.
        LoginFlowFinished = true;
    }

    private void BeginLoginFlow()
    {
        var platform = Services.Platform;
        platform.CreateDeviceId(World.Platform.DeviceId, _ => StartupDeviceLogin());
    }

    private void StartupDeviceLogin() =>
        Services.Platform.Login(ExternalCredentialType.DeviceIdAccessToken, null, SaveManager.PlayerName, LogInToDeviceIDOnStartupCallback);

    /// <summary>
    /// A first failure creates a user from the continuance token and logs in once more. The flag is
    /// set before that retry, so a second failure goes on to the age gate without a device user
    /// instead of looping.
    /// </summary>
    private void LogInToDeviceIDOnStartupCallback(ConnectLoginInfo info)
    {
        if (info.Result == EosResult.Success)
        {
            _deviceIDuserID = info.LocalUserId;
            PlatformAuthReturn();
            return;
        }

        Log.Info("Device ID Login Failure " + info.Result);
        if (!_hasTriedStartupDeviceID)
        {
            _hasTriedStartupDeviceID = true;
            Services.Platform.CreateUser(info.ContinuanceToken, _ => StartupDeviceLogin());
            return;
        }

        PlatformAuthReturn();
    }

    private void PlatformAuthReturn()
    {
        Accounts.SetWaitingText(false);
        // A set flag skips the age gate for this one call and is then cleared, so the next call
        // queries it again.
        if (!_authExpiredCallbackTriggered)
        {
            StartAgeGateQuery();
        }

        _authExpiredCallbackTriggered = false;
    }

    /// <summary>Stores the birth date in the secure file, then goes on by the stored status.</summary>
    private void CheckAgeAndLoginStatus()
    {
        SaveManager.SaveLocalDoB(SaveManager.BirthDateYear, SaveManager.BirthDateMonth, SaveManager.BirthDateDay);
        // Guests log in by device again, and accounts that were logged in or waiting for a
        // guardian repeat the platform sign-in. Any other status, such as offline, leads to the
        // sign-in screen.
        switch (SaveManager.AccountLoginStatus)
        {
            case AccountLoginStatus.Guest:
                LogInToDeviceIDForGuestMode();
                break;
            case AccountLoginStatus.WaitingForParent:
                Accounts.UpdateGuardianEmailDisplay();
                ShowWaiting();
                LoginWithCorrectPlatformImpl();
                break;
            case AccountLoginStatus.LoggedIn:
                ShowWaiting();
                LoginWithCorrectPlatformImpl();
                break;
            default:
                ShowSignInScreen();
                break;
        }
    }

    /// <summary>
    /// The argument of the Authenticate callback is ignored; the id token decides. An empty one
    /// counts as a failed sign-in, and the dialog's button then leads to guest mode.
    /// </summary>
    private void LoginWithCorrectPlatformImpl()
    {
        var signIn = Services.SignIn;
        signIn.Authenticate(_ =>
        {
            _platformAuthToken = signIn.GetIdToken();
            if (string.IsNullOrEmpty(_platformAuthToken))
            {
                Log.Error("EOS Failed to get google auth: token empty");
                Accounts.SignInFail(EOS_ERRORS.GoogleAuthNoToken, LogInToDeviceIDForGuestMode);
                return;
            }

            Services.Platform.Login(ExternalCredentialType.GoogleIdToken, _platformAuthToken, SaveManager.PlayerName, EOSConnectPlatformLoginCallback);
        });
    }

    private void EOSConnectPlatformLoginCallback(ConnectLoginInfo info)
    {
        if (info.Result == EosResult.Success)
        {
            Log.Info("login is success");
            _automaticRepeats = 0;
            // Must be stored before the permission query, which passes this id to the service.
            _userId = info.LocalUserId;
            CheckKWSPermissionsOnPlatformLogin();
            return;
        }

        Log.Info("EOS Connect platform Login Callback " + info.Result);
        if (TokenDroppingResults.Contains(info.Result))
        {
            ClearAuthToken();
        }

        _continuanceToken ??= info.ContinuanceToken;
        ShowSignInScreen();
    }

    /// <summary>
    /// Three cases in order: a choice not yet shown is offered, a held continuance token leads to
    /// account creation, and otherwise the sign-in repeats within its bound.
    /// </summary>
    private void ShowSignInScreen()
    {
        if (!_hasShownSigninScreen)
        {
            OfferSignInChoice();
            return;
        }

        if (_continuanceToken != null)
        {
            CreateAccountWithPlatformAuth();
            return;
        }

        RepeatPlatformSignIn();
    }

    private void OfferSignInChoice()
    {
        _hasShownSigninScreen = true;
        // The sign-in button depends on the token held at this moment: with one it creates the
        // account, without one it signs in. Both handlers reset the repeat count, as the player
        // asked for the attempt.
        Accounts.ShowSignInChoice(
            _continuanceToken == null ? LoginWithCorrectPlatform : CreateAccountWithPlatformAuthFromButton,
            LogInToDeviceIDForGuestMode,
            ContinueInOfflineMode);
    }

    private void CreateAccountWithPlatformAuthFromButton()
    {
        _automaticRepeats = 0;
        CreateAccountWithPlatformAuth();
    }

    // The sign-in repeats by itself after a failure without a continuance token and after a creation that finds
    // the account already there; past the bound the player chooses again, so a service that keeps refusing
    // cannot hold the flow in a loop.
    private void RepeatPlatformSignIn()
    {
        // The count rises before the test, so with a bound of 3 the first three calls sign in
        // again and the fourth resets the count and shows the choice.
        if (++_automaticRepeats > MaxAutomaticSignInRepeats)
        {
            _automaticRepeats = 0;
            OfferSignInChoice();
            return;
        }

        ShowWaiting();
        LoginWithCorrectPlatformImpl();
    }

    /// <summary>
    /// Tries to attach the platform account to the device's user. On success the device ID is
    /// deleted and its user id cleared before signing in again, now expecting the linked account.
    /// If linking fails, a separate user is created from the same token.
    /// </summary>
    private void LinkToDeviceIDAndRegenDeviceID()
    {
        ShowWaiting();
        var platform = Services.Platform;
        platform.LinkAccount(_continuanceToken, _deviceIDuserID, result =>
        {
            Log.Info("linked accounts");
            if (result == EosResult.Success)
            {
                platform.DeleteDeviceId(_ =>
                {
                    _deviceIDuserID = string.Empty;
                    RepeatPlatformSignIn();
                });
                return;
            }

            platform.CreateUser(_continuanceToken, EOSConnectCreateUserCallback);
        });
    }

    /// <summary>
    /// A new user goes on to the permission check just as after a platform login. An account that
    /// already exists is signed in to instead, and that attempt counts towards the repeat bound.
    /// Other failures offer guest mode.
    /// </summary>
    private void EOSConnectCreateUserCallback(ConnectCreateUserInfo info)
    {
        if (info.Result == EosResult.Success)
        {
            _userId = info.LocalUserId;
            CheckKWSPermissionsOnPlatformLogin();
            return;
        }

        if (info.Result == EosResult.ConnectUserAlreadyExists)
        {
            Log.Info("Account exists already - why are we here...just try to log in again");
            RepeatPlatformSignIn();
            return;
        }

        Log.Error($"EOS Failed to create account: {info.Result}");
        HideWaiting();
        Accounts.SignInFail(EOS_ERRORS.AccountCreationFail, LogInToDeviceIDForGuestMode);
    }
}
