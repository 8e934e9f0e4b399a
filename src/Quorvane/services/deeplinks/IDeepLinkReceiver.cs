namespace Quorvane.Services.DeepLinks;

/// <summary>
/// Links to the game opened from outside it. Each opened link raises <see cref="LinkActivated"/> once, on the main
/// thread, with the link's full text and its query split into decoded name-value pairs.
/// </summary>
public interface IDeepLinkReceiver
{
    event Action<string, IReadOnlyDictionary<string, string>>? LinkActivated;
}
