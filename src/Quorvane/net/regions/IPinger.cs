namespace Quorvane.Net.Regions;

/// <summary>Echo requests (ping) to dotted IPv4 addresses.</summary>
public interface IPinger
{
    /// <summary>Sends one echo request; the answer is polled once per frame.</summary>
    IPingRequest Start(string address);
}
