using System.Net;

namespace Pellux;

/// <summary>A listener bound to a local network endpoint.</summary>
public abstract class NetworkConnectionListener : ConnectionListener
{
    protected NetworkConnectionListener(IPEndPoint endPoint, IPMode ipMode)
    {
        EndPoint = endPoint;
        IPMode = ipMode;
    }

    /// <summary>The local endpoint that <see cref="ConnectionListener.Start"/> binds.</summary>
    public IPEndPoint EndPoint { get; }

    public IPMode IPMode { get; }
}
