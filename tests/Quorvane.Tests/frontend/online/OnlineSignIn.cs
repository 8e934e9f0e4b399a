using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Net.Regions;
using Quorvane.Services;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Frontend.Online;

/// <summary>What a test client needs before an online connect: a guest account and a chosen server.</summary>
internal static class OnlineSignIn
{
    /// <summary>
    /// Signs the client in as a guest, whose product user id is its device account's. No exchange server runs in
    /// these tests, so a connect goes on without a join nonce, as it does whenever the exchange fails.
    /// </summary>
    public static void Guest(GameClientHost client, LogCapture log)
    {
        log.Expect(LogLevel.Error, "AuthManager: no pinned server certificate is configured");
        client.In(() =>
        {
            _ = EOSManager.Instance;
            SaveManager.AccountLoginStatus = AccountLoginStatus.Guest;
            EOSManager.Instance.LogInToDeviceIDForGuestMode();
        });
        client.StepUntil(() => client.In(() => EOSManager.Instance.ProductUserId) != null, "the guest's device account signed in");
        Assert.True(client.In(() => AccountManager.Instance.CanPlayOnline()));
    }

    /// <summary>Waits for the first region choice to end, then makes one server at <paramref name="ip"/> the current one.</summary>
    public static void ChooseServer(GameClientHost client, string ip, ushort port)
    {
        client.StepUntil(() => client.In(() => ServerManager.Instance.State) != ServerManager.UpdateState.Connecting, "the first region choice ended");
        client.In(() => ServerManager.Instance.SetRegion(new StaticRegionInfo("Test", StringNames.NoTranslation, ip, [new ServerInfo("Test-1", ip, port)])));
    }
}
