using System.Net;

namespace Pellux.UPnP;

/// <summary>Where <see cref="UPnPHelper"/> searches and how long it waits.</summary>
public sealed class UPnPSettings
{
    /// <summary>Where the search is sent; when null, port 1900 of <see cref="NetUtility.GetBroadcastAddress"/>.</summary>
    public IPEndPoint? SearchTarget { get; init; }

    /// <summary>How long after the search a gateway may still answer before callers give up; 6 s.</summary>
    public TimeSpan ResponseDeadline { get; init; } = TimeSpan.FromSeconds(6);

    /// <summary>How long a waiting caller sleeps between deadline checks; 1 s.</summary>
    public TimeSpan WaitSlice { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The limit of each HTTP exchange with the gateway, from connecting to the last body byte; 5 s.</summary>
    public TimeSpan HttpTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The largest description or SOAP answer accepted, in bytes; 64 KiB.</summary>
    public int MaxDocumentBytes { get; init; } = 64 * 1024;
}
