namespace Quorvane.Services;

/// <summary>The account of a player who has not signed in: online play is refused.</summary>
public sealed class OfflineAccount : IOnlineAccount
{
    public static readonly OfflineAccount Instance = new();

    public bool CanPlayOnline => false;

    public bool HasProductUserId => false;
}
