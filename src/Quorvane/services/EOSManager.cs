using System.Collections;
using Engine.Core;
using Engine.Diagnostics;

namespace Quorvane.Services;

/// <summary>The account service link: its login states, which the preferences keep, and the login flow.</summary>
/// <remarks>TODO: the accounts issue brings the sign-in, privacy notice and age gate into <see cref="RunLogin"/>.</remarks>
public sealed class EOSManager
{
    private static readonly WorldLocal<EOSManager> Instances = new(() => new EOSManager());

    public enum AccountLoginStatus
    {
        Offline = 0,
        Guest = 1,
        LoggedIn = 2,
        WaitingForParent = 3,
    }

    public static EOSManager Instance => Instances.Value;

    /// <summary>Whether the account may use free chat.</summary>
    /// <remarks>TODO: the accounts issue answers this from the account's permissions; until then every account may.</remarks>
    public bool FreechatPermission { get; set; } = true;

    /// <summary>The one free-chat rule: where it answers false, only quick chat is stored and offered.</summary>
    public bool IsFreechatAllowed() => FreechatPermission;

    /// <summary>True once the login flow ran to its end in this world; the menus hold navigation back until then.</summary>
    public bool LoginFlowFinished { get; private set; }

    /// <summary>How many times the flow ran (not counting the visits that skipped it).</summary>
    public int LoginRuns { get; private set; }

    /// <summary>The login flow; a later visit to the menu finds it finished and skips it.</summary>
    public IEnumerator RunLogin()
    {
        if (LoginFlowFinished)
        {
            yield break;
        }

        Log.Info("EOSManager::RunLogin");
        LoginRuns++;
        LoginFlowFinished = true;
    }

    /// <summary>Ends once the login flow has finished; checks once per frame.</summary>
    public IEnumerator WaitForLoginFlow()
    {
        while (!LoginFlowFinished)
        {
            yield return null;
        }
    }
}
