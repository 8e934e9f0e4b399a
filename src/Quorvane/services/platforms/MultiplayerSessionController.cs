namespace Quorvane.Services.Platforms;

/// <summary>A console session object; it holds nothing to release on this build.</summary>
public class MultiplayerSessionController : IDisposable
{
    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
