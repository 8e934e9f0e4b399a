using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Services.Accounts;
using Status = Quorvane.Core.Vocabulary.AccountLoginStatus;

namespace Quorvane.Tests.Services;

/// <summary>What the sign-in writes to the log: never an account id or a sign-in token.</summary>
public sealed class AccountLogTests
{
    private const string KwsUser = "kws-7c1e0d94-user";

    // A minor's sign-in reads the guardian's permissions under the age-verification user id; an adult's does not
    // reach that read, but passes the same id through the permission query.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASignInLogsNoAccountIdOrToken(bool minor)
    {
        using var host = new AccountHost(() =>
        {
            AccountHost.ReturningAdult(Status.LoggedIn);
            if (minor)
            {
                SaveManager.SaveLocalDoB(2016, 3, 3);
            }
        });
        host.Kws.DefaultPermissions = new PermissionsInfo(EosResult.Success, KwsUser, minor ? "2016-03-03" : "1990-05-04");

        host.StartLogin();
        host.Finish();

        Assert.Equal(Status.LoggedIn, SaveManager.AccountLoginStatus);
        Assert.Contains("QueryPermissions " + ScriptedAccountPlatform.DefaultPlatformUser, host.Kws.Calls);
        if (minor)
        {
            Assert.Contains("KWS User ID " + LogMask.ShortHash(KwsUser), host.Messages);
        }

        foreach (var secret in new[] { KwsUser, ScriptedAccountPlatform.DefaultPlatformUser, ScriptedAccountPlatform.DefaultDeviceUser, ScriptedPlatformSignIn.DefaultToken })
        {
            Assert.DoesNotContain(host.Messages, m => m.Contains(secret, StringComparison.Ordinal));
        }
    }
}
