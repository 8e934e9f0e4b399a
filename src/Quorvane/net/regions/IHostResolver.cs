using System.Net;

namespace Quorvane.Net.Regions;

/// <summary>Name lookup of a host name to its IPv4 addresses. Called from any thread.</summary>
public interface IHostResolver
{
    /// <summary>The host's IPv4 addresses in the order the lookup returned them; faults when the lookup fails.</summary>
    Task<IPAddress[]> ResolveAsync(string hostName);
}
