namespace DiscordConnect;

/// <summary>The signed-in account; the game does not use it.</summary>
public sealed class UsersManager
{
    private readonly nint _handle;
    private readonly GetCurrentUserMethod _getCurrent;

    internal UsersManager(IChatServiceLibrary library, nint handle)
    {
        _handle = handle;
        _getCurrent = (GetCurrentUserMethod)library.ReadMethodTable(handle)[0];
    }

    public User GetCurrent() => _getCurrent(_handle);
}
