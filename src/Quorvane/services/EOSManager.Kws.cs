using System.Collections;
using System.Globalization;
using Engine.Diagnostics;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Services.Accounts;

namespace Quorvane.Services;

// The age and guardian side of the flow: age of consent, birth date, the minor check, the guardian's permissions
// and address, and the two rules drawn from them (free chat, custom names).
public sealed partial class EOSManager
{
    public const string FreeChatKey = "freeChat";
    public const string CustomDisplayNameKey = "customDisplayName";

    /// <summary>
    /// The age of consent assumed while the service has not given one: an unanswered query must not let a child
    /// count as an adult.
    /// </summary>
    public const int UnknownAgeOfConsent = 18;

    private bool _permissionsNotifyRegistered;

    /// <summary>The current time as UTC, from the world's calendar, which tests script.</summary>
    public static DateTimeOffset UtcNow => Constants.Calendar.Value.GetUtcNow();

    public void StartAgeGateQuery()
    {
        ShowWaiting();
        Services.AgeVerification.QueryAgeGate(KWSQueryAgeGateCallback);
    }

    /// <summary>The age gate, then the dispatch on the stored status.</summary>
    public IEnumerator ShowAgePrompt()
    {
        yield return Accounts.ShowAgeGate();
        CheckAgeAndLoginStatus();
    }

    /// <summary>
    /// True when the stored birth date plus the age of consent (29 February moving to the 28th in a common year) lies
    /// after now, UTC. An age of consent of 0, which means the service never answered, counts as
    /// <see cref="UnknownAgeOfConsent"/>.
    /// </summary>
    public bool IsMinor()
    {
        var year = Math.Clamp(SaveManager.BirthDateYear, 1, 9999);
        var month = Math.Clamp(SaveManager.BirthDateMonth, 1, 12);
        var day = Math.Clamp(SaveManager.BirthDateDay, 1, DateTime.DaysInMonth(year, month));
        var consent = AgeOfConsent > 0 ? AgeOfConsent : UnknownAgeOfConsent;
        var birth = new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc);
        var adulthood = year + consent <= 9999 ? birth.AddYears(consent) : DateTime.MaxValue;
        return adulthood > UtcNow.UtcDateTime;
    }

    public void CheckKWSPermissionsOnPlatformLogin()
    {
        ShowWaiting();
        Services.AgeVerification.QueryPermissions(_userId, KWSQueryPermissionsOnPlatformLoginCallback);
    }

    /// <summary>Reads both permissions and sets the status from them; <paramref name="isLoggingIn"/> changes nothing.</summary>
    public void UpdatePermissionKeys(bool isLoggingIn = false)
    {
        Log.Info("KWS User ID " + LogMask.ShortHash(KwsUserId));
        var accounts = Accounts;
        var kws = Services.AgeVerification;
        var freeChat = accounts.FreeChatAllowed;
        var result = kws.GetPermissionByKey(_userId, FreeChatKey, ref freeChat);
        accounts.FreeChatAllowed = freeChat;
        if (result != EosResult.Success)
        {
            Log.Info("freeChat Update: " + result);
        }

        var names = accounts.CustomDisplayName;
        result = kws.GetPermissionByKey(_userId, CustomDisplayNameKey, ref names);
        accounts.CustomDisplayName = names;
        if (result != EosResult.Success)
        {
            Log.Info("custom display name Update: " + result);
        }

        accounts.UpdateKidAccountDisplay();
        if (accounts.FreeChatAllowed == KwsPermissionStatus.Pending && accounts.CustomDisplayName == KwsPermissionStatus.Pending)
        {
            SaveManager.AccountLoginStatus = AccountLoginStatus.WaitingForParent;
            FinishLoginFlow();
            return;
        }

        if (SaveManager.AccountLoginStatus is AccountLoginStatus.LoggedIn or AccountLoginStatus.WaitingForParent)
        {
            SaveManager.AccountLoginStatus = AccountLoginStatus.LoggedIn;
            FinishLoginFlow();
            return;
        }

        SaveManager.AccountLoginStatus = AccountLoginStatus.LoggedIn;
        HideWaiting();
        if (IsFreechatAllowed())
        {
            SaveManager.ChatModeType = (int)QuickChatModes.FreeChatOrQuickChat;
        }

        accounts.SignInSuccess(FinishLoginFlow);
    }

    /// <summary>Creates the age-verification user with the birth date and the stored guardian address.</summary>
    public void CreateKWSUer()
    {
        var email = SaveManager.GuardianEmail;
        if (string.IsNullOrEmpty(email))
        {
            HideWaiting();
            Accounts.SignInFail(EOS_ERRORS.InvalidParentEmail, LogInToDeviceIDForGuestMode);
            return;
        }

        ShowWaiting();
        Services.AgeVerification.CreateUser(_userId, BirthDateText(), email, CreateKWSUserCallback);
    }

    /// <summary>Sends the stored guardian address to the service for the account.</summary>
    public void UpdateGuardianEmail()
    {
        ShowWaiting();
        Services.AgeVerification.UpdateParentEmail(_userId, SaveManager.GuardianEmail, UpdateGuardianEmailSettingsCallback);
    }

    /// <summary>
    /// The one free-chat rule: a signed-in adult, or a signed-in minor whose guardian granted it. Any other answer
    /// also stores quick chat only.
    /// </summary>
    public bool IsFreechatAllowed()
    {
        if (SaveManager.AccountLoginStatus == AccountLoginStatus.LoggedIn
            && (!IsMinor() || Accounts.FreeChatAllowed == KwsPermissionStatus.Granted))
        {
            return true;
        }

        SaveManager.ChatModeType = (int)QuickChatModes.QuickChatOnly;
        return false;
    }

    internal static string BirthDateText() =>
        string.Create(CultureInfo.InvariantCulture, $"{SaveManager.BirthDateYear}-{SaveManager.BirthDateMonth:D2}-{SaveManager.BirthDateDay:D2}");

    private void KWSQueryAgeGateCallback(AgeGateInfo info)
    {
        HideWaiting();
        Log.Info("country " + info.CountryCode + " consent " + info.AgeOfConsent);
        AgeOfConsent = (int)Math.Min(info.AgeOfConsent, 200u);

        // The current year is refused by the gate, so a stored one is no answer: the gate asks again.
        if (SaveManager.GetLocalDoB() && SaveManager.BirthDateYear < UtcNow.UtcDateTime.Year)
        {
            CheckAgeAndLoginStatus();
            return;
        }

        StartCoroutine(ShowAgePrompt());
    }

    private void KWSQueryPermissionsOnPlatformLoginCallback(PermissionsInfo info)
    {
        HideWaiting();
        if (!string.IsNullOrEmpty(info.KwsUserId) && info.DateOfBirth != null)
        {
            var parts = info.DateOfBirth.Split('-');
            if (parts.Length == 3
                && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var year)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var month)
                && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var day))
            {
                SaveManager.BirthDateYear = year;
                SaveManager.BirthDateMonth = month;
                SaveManager.BirthDateDay = day;
            }
        }

        KwsUserId = info.KwsUserId;
        if (IsMinor())
        {
            Log.Info("is minor");
            if (!_permissionsNotifyRegistered)
            {
                _permissionsNotifyRegistered = true;
                Services.AgeVerification.AddNotifyPermissionsUpdateReceived(KWSPermissionsUpdatedCallback);
            }

            if (!string.IsNullOrEmpty(KwsUserId))
            {
                UpdatePermissionKeys(true);
                return;
            }

            SaveManager.AccountLoginStatus = AccountLoginStatus.WaitingForParent;
            Accounts.ShowPermissionsRequestForm();
            return;
        }

        Log.Info("is adult");
        if (SaveManager.AccountLoginStatus == AccountLoginStatus.LoggedIn)
        {
            Log.Info("were logged in");
            SaveManager.AccountLoginStatus = AccountLoginStatus.LoggedIn;
            FinishLoginFlow();
            return;
        }

        Log.Info("weren't logged in before");
        SaveManager.AccountLoginStatus = AccountLoginStatus.LoggedIn;
        SaveManager.ChatModeType = (int)QuickChatModes.FreeChatOrQuickChat;
        Accounts.SignInSuccess(FinishLoginFlow);
    }

    private void KWSPermissionsUpdatedCallback()
    {
        if (SaveManager.AccountLoginStatus is AccountLoginStatus.LoggedIn or AccountLoginStatus.WaitingForParent)
        {
            UpdatePermissionKeys();
        }
    }

    // A failed creation used to go on as if the user existed; now it is reported and the guest login is offered.
    private void CreateKWSUserCallback(EosResult result)
    {
        if (result != EosResult.Success)
        {
            Log.Warning("Failed to create the guardian permission request: " + result);
            HideWaiting();
            Accounts.SignInFail(EOS_ERRORS.InvalidParentEmail, LogInToDeviceIDForGuestMode);
            return;
        }

        UpdatePermissionKeys();
    }

    // A failed update used to be logged and confirmed as a success.
    private void UpdateGuardianEmailSettingsCallback(EosResult result)
    {
        if (result != EosResult.Success)
        {
            Log.Warning("Failed to update guardian email: " + result);
            HideWaiting();
            Accounts.HideGuardianEmailSentConfirm();
            Accounts.SignInFail(EOS_ERRORS.GenericLoginError, FinishLoginFlow);
            return;
        }

        Log.Info("Successfully updated guardian email");
        SaveManager.AccountLoginStatus = AccountLoginStatus.WaitingForParent;
        Accounts.ShowGuardianEmailSentConfirm();
        FinishLoginFlow();
    }
}
