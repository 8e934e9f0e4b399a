namespace DiscordConnect;

/// <summary>The connection's presence. It belongs to its connection and destroys nothing itself.</summary>
public sealed class ActivitiesManager
{
    public const string MissingApplicationId = "Invalid Activity. Application ID is missing.";
    public const string MissingSessionId = "Invalid Activity. Session ID is missing.";
    public const string MissingPartyId = "Invalid Activity. Party ID is missing.";
    public const string AppNotInstalled = "Discord app not installed";

    private readonly nint _handle;
    private readonly FFIMethods _methods;

    internal ActivitiesManager(IChatServiceLibrary library, nint handle)
    {
        _handle = handle;
        var t = library.ReadMethodTable(handle);
        _methods = new((UpdateActivityMethod)t[0], (HandleAction)t[1], (GetActivityMethod)t[2]);
    }

    /// <summary>Sends the presence; the outcome arrives as a connection event.</summary>
    public void Update(Activity activity) => _methods.Update(_handle, ref activity);

    public void Clear() => _methods.Clear(_handle);

    /// <exception cref="ErrorException">The library could not read the presence.</exception>
    public Activity GetCurrent()
    {
        var activity = default(Activity);
        ErrorException.ThrowIfFailed(_methods.Get(_handle, ref activity));
        return activity;
    }

    /// <summary>Opens the chat app to invite friends to the current presence's party. The message is not used.</summary>
    /// <exception cref="ErrorException">The presence could not be read.</exception>
    /// <exception cref="InvalidOperationException">The presence cannot be shared, or the chat app is missing.</exception>
    public void Share(string message)
    {
        _ = message;
        var current = GetCurrent();
        if (current.ApplicationId == 0)
        {
            throw new InvalidOperationException(MissingApplicationId);
        }

        if (string.IsNullOrEmpty(current.SessionId))
        {
            throw new InvalidOperationException(MissingSessionId);
        }

        if (string.IsNullOrEmpty(current.Party.Id))
        {
            throw new InvalidOperationException(MissingPartyId);
        }

        var phone = ChatServicePlatform.PhoneClass;
        var intent = phone.CreateDiscordSdkIntent(current.ApplicationId, ActionType.Join, current.Party.Id);
        if (intent == null)
        {
            throw new InvalidOperationException(AppNotInstalled);
        }

        phone.StartActivity(intent);
    }

    internal sealed record FFIMethods(UpdateActivityMethod Update, HandleAction Clear, GetActivityMethod Get);
}
