/*
 * Covers the age rules of the account flow: who counts as a minor, how the birth date is entered,
 * and when free chat is permitted. Each test builds an AccountHost with a fixed calendar and a
 * stored profile, then asks the EOSManager directly or steps the login flow through its screens.
 * Results are read back from SaveManager, which the screens and the manager both write to. What a
 * test stores in the prepare callback is therefore its starting state, and it has to be in place
 * before the login starts.
 */
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend.Accounts;
using Quorvane.Services.Accounts;
using Status = Quorvane.Core.Vocabulary.AccountLoginStatus;

namespace Quorvane.Tests.Services;

public sealed class AgeGateTests
{
    /// <summary>
    /// Someone born on 29 February 2008 with a consent age of 13 stops being a minor at 00:00 on 28
    /// February 2021, as that year has no 29th. A consent age of 0 counts as 18: on 15 June 2026 a
    /// 2011 birth gives 15, a minor, and a 2007 birth gives 19, not one. The last row repeats the
    /// 2011 birth with 13, and the answer flips.
    /// </summary>
    [Theory]
    [InlineData(2008, 2, 29, 13, "2021-02-27T23:59:59Z", true)]
    [InlineData(2008, 2, 29, 13, "2021-02-28T00:00:00Z", false)]
    [InlineData(2011, 1, 1, 0, "2026-06-15T12:00:00Z", true)]
    [InlineData(2007, 1, 1, 0, "2026-06-15T12:00:00Z", false)]
    [InlineData(2011, 1, 1, 13, "2026-06-15T12:00:00Z", false)]
    public void MinorUntilTheAgeOfConsentCountingAnUnknownOneAsEighteen(int year, int month, int day, int consent, string now, bool minor)
    {
        using var host = new AccountHost(now: DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        SaveManager.SaveLocalDoB(year, month, day);
        host.Eos.AgeOfConsent = consent;

        Assert.Equal(minor, host.Eos.IsMinor());
    }

    [Fact]
    public void YearListOpenedIn2026RunsFrom2026To1901()
    {
        using var host = new AccountHost(now: new DateTimeOffset(2026, 1, 1, 0, 30, 0, TimeSpan.Zero));
        var years = host.Find(AccountScreens.YearFieldName + "List").GetComponent<NumberSetter>()!;

        var values = years.Values();

        // Both ends are included: 2026 - 1901 + 1 = 126, newest first.
        Assert.Equal(126, values.Count);
        Assert.Equal("2026", values[0]);
        Assert.Equal("1901", values[^1]);
    }

    [Fact]
    public void FebruaryAfterDayThirtyOneClampsTheDay()
    {
        // 31 January is stored because 31 does not exist in February, and 2011 is not a leap year,
        // so the day must fall to 28.
        using var host = new AccountHost(() => SaveManager.SaveLocalDoB(2011, 1, 31));
        var gate = ((AgeGateScreen)host.Accounts.EnterDateOfBirthScreen!);
        host.Eos.StartCoroutine(gate.Show());
        host.Host.Step();
        host.Press(AccountScreens.DayFieldName);
        host.Press(AccountScreens.MonthFieldName);
        host.Host.Step();
        var months = host.Find(AccountScreens.MonthFieldName + "List").GetComponent<NumberSetter>()!;

        // The buttons are counted from zero, so index 1 is February.
        months.SetData(months.AllButtons[1]);
        host.Host.Step();

        Assert.Equal(2, SaveManager.BirthDateMonth);
        Assert.Equal(28, SaveManager.BirthDateDay);
        Assert.Equal("28", gate.DayText!.Text);
        // The day list itself must shrink too, or days 29 to 31 could still be picked.
        var days = host.Find(AccountScreens.DayFieldName + "List").GetComponent<NumberSetter>()!;
        Assert.Equal(28, days.AllButtons.Length);
    }

    [Fact]
    public void TheCurrentUtcYearSwaysAndAStoredCurrentYearBringsTheGate()
    {
        // Late on New Year's Eve west of Greenwich it is already the new year in UTC: the gate and the stored-date test agree.
        using var host = new AccountHost(() =>
        {
            SaveManager.AcceptedPrivacyPolicy = 2;
            // The stored birth year equals the calendar's year, so the gate appears although a
            // date is already saved.
            SaveManager.SaveLocalDoB(2027, 1, 1);
        }, now: new DateTimeOffset(2027, 1, 1, 3, 0, 0, TimeSpan.Zero));
        host.StartLogin();
        host.RunUntil(() => host.IsShown(AccountScreens.AgeGateName), "the age gate");
        host.Host.Step();

        // Confirming with the current year is refused: the gate stays open and shakes.
        host.Press(AccountScreens.AgeGateConfirmName);
        Assert.True(host.IsShown(AccountScreens.AgeGateName));
        Assert.Contains(host.Find(AccountScreens.AgeGateName).Transform, Quorvane.Ui.Effects.Effects.ActiveShakesOfWorld);

        ((AgeGateScreen)host.Accounts.EnterDateOfBirthScreen!).YearText!.Text = "2026";
        // With the year label changed to 2026, a year before the calendar's, the same button
        // closes the gate and the flow moves on.
        host.Press(AccountScreens.AgeGateConfirmName);
        host.RunUntil(() => !host.IsShown(AccountScreens.AgeGateName), "the gate closed");
        host.RunUntil(() => host.IsShown(AccountScreens.ChoiceName), "the choice screen");
    }

    /// <summary>
    /// Columns are login status, adult, guardian permission and expected answer. A logged-in adult
    /// is allowed even when the permission is Rejected, a logged-in minor needs Granted, and the
    /// other statuses are refused whatever the rest says.
    /// </summary>
    public static TheoryData<Status, bool, KwsPermissionStatus, bool> FreeChatRows() => new()
    {
        { Status.LoggedIn, true, KwsPermissionStatus.Rejected, true },
        { Status.LoggedIn, false, KwsPermissionStatus.Granted, true },
        { Status.LoggedIn, false, KwsPermissionStatus.Rejected, false },
        { Status.LoggedIn, false, KwsPermissionStatus.Pending, false },
        { Status.Guest, true, KwsPermissionStatus.Granted, false },
        { Status.Offline, true, KwsPermissionStatus.Granted, false },
        { Status.WaitingForParent, false, KwsPermissionStatus.Granted, false },
    };

    [Theory]
    [MemberData(nameof(FreeChatRows))]
    public void FreeChatRuleStoresQuickChatOnlyWheneverItRefuses(Status status, bool adult, KwsPermissionStatus permission, bool allowed)
    {
        using var host = new AccountHost(() =>
        {
            SaveManager.AccountLoginStatus = status;
            SaveManager.SaveLocalDoB(adult ? 1990 : 2016, 3, 3);
            // Starts from the permissive mode, so a refusal is visible as a change.
            SaveManager.ChatModeType = (int)QuickChatModes.FreeChatOrQuickChat;
        });
        // At 13 on the host's default date in 2026, the 2016 birth is a minor of 10 and the 1990
        // birth an adult.
        host.Eos.AgeOfConsent = 13;
        host.Accounts.FreeChatAllowed = permission;

        Assert.Equal(allowed, host.Eos.IsFreechatAllowed());
        // This relies on the call just above: asking whether free chat is allowed is also what
        // stores the restricted mode.
        Assert.Equal(allowed ? QuickChatModes.FreeChatOrQuickChat : QuickChatModes.QuickChatOnly, (QuickChatModes)SaveManager.ChatModeType);
    }

    public static TheoryData<string, QuickChatModes> ChatModeWrites() => new()
    {
        { "guest finish", QuickChatModes.QuickChatOnly },
        { "missing library", QuickChatModes.QuickChatOnly },
        { "new adult", QuickChatModes.FreeChatOrQuickChat },
        { "new minor with free chat", QuickChatModes.FreeChatOrQuickChat },
        { "new minor without free chat", QuickChatModes.QuickChatOnly },
    };

    [Theory]
    [MemberData(nameof(ChatModeWrites))]
    public void TheFlowWritesTheChatMode(string row, QuickChatModes expected)
    {
        // Starts from the opposite of the expected mode, so a flow that writes nothing fails the
        // test.
        var start = expected == QuickChatModes.QuickChatOnly ? QuickChatModes.FreeChatOrQuickChat : QuickChatModes.QuickChatOnly;
        using var host = new AccountHost(() =>
        {
            AccountHost.ReturningAdult(row == "guest finish" ? Status.Guest : Status.Offline);
            if (row.StartsWith("new minor", StringComparison.Ordinal))
            {
                // Must follow ReturningAdult, which has just stored a 1990 birth date.
                SaveManager.SaveLocalDoB(2016, 3, 3);
            }

            SaveManager.ChatModeType = (int)start;
        }, services: row == "missing library" ? () => new AccountServices(new MissingAccountPlatform(), new MissingAgeVerification(), new MissingPlatformSignIn()) : null);
        if (row == "new minor without free chat")
        {
            // The permission is read during the flow, so the rejection has to be scripted before
            // StartLogin.
            host.Kws.Permissions["freeChat"] = (EosResult.Success, KwsPermissionStatus.Rejected);
        }

        host.StartLogin();
        // Only the rows of new players stop at the choice screen and the success dialog; the other
        // two finish without a button press.
        if (row.StartsWith("new", StringComparison.Ordinal))
        {
            host.Press(AccountScreens.SignInButtonName);
            host.RunUntil(() => host.DialogShown, "the success dialog");
            host.Press(AccountScreens.InfoCloseName);
        }

        host.Finish();
        Assert.Equal(expected, (QuickChatModes)SaveManager.ChatModeType);
    }

    [Fact]
    public void AnAdultAlreadyLoggedInGetsNoDialogAndKeepsTheChatMode()
    {
        using var host = new AccountHost(() =>
        {
            AccountHost.ReturningAdult(Status.LoggedIn);
            SaveManager.ChatModeType = (int)QuickChatModes.QuickChatOnly;
        });
        host.StartLogin();
        host.Finish();

        // In contrast to the new adult above, who ends with free chat, a returning one keeps the
        // restricted mode chosen earlier.
        Assert.False(host.DialogShown);
        Assert.Equal(QuickChatModes.QuickChatOnly, (QuickChatModes)SaveManager.ChatModeType);
    }
}
