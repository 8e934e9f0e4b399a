using Quorvane.Services;

namespace Quorvane.Testing.Frontend;

/// <summary>An account that may play online, for tests of what the front end does once online play is allowed.</summary>
public sealed class GrantedOnlineAccount : IOnlineAccount
{
    public bool CanPlayOnline => true;

    public bool HasProductUserId => true;
}
