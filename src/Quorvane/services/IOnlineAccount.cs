using Engine.Core;

namespace Quorvane.Services;

/// <summary>
/// What the account service says about online play. The world's service answers; without one,
/// <see cref="OfflineAccount"/> answers no, so no online game starts before an account allows it.
/// </summary>
public interface IOnlineAccount
{
    /// <summary>The player may host and join online games.</summary>
    bool CanPlayOnline { get; }

    /// <summary>The account has the identity the matchmaking servers ask for.</summary>
    bool HasProductUserId { get; }

    /// <summary>The world's account, or the offline one when none is registered.</summary>
    static IOnlineAccount Current => World.Current.GetService<IOnlineAccount>() ?? OfflineAccount.Instance;
}
