using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pellux.UPnP;

/// <summary>
/// Finds the local internet gateway with an SSDP search and removes UDP port mappings from it over SOAP.
/// Only a gateway on a private or link-local address that serves its own description is used.
/// </summary>
/// <remarks>
/// The constructor sends the search and returns at once; replies are handled on socket completion threads.
/// <see cref="DeleteForwardingRule"/> blocks its caller until a gateway is found or the deadline passes.
/// </remarks>
public sealed partial class UPnPHelper : IDisposable
{
    internal const int SsdpPort = 1900;

    internal static readonly byte[] SearchDatagram = Encoding.UTF8.GetBytes(
        "M-SEARCH * HTTP/1.1\r\nHOST: 239.255.255.250:1900\r\nST:upnp:rootdevice\r\nMAN:\"ssdp:discover\"\r\nMX:3\r\n\r\n");

    private readonly IUPnPLogger? _logger;
    private readonly UPnPSettings _settings;
    private readonly ManualResetEventSlim _discoveryComplete = new(false);
    private readonly Socket _socket;
    private readonly byte[] _buffer = new byte[65535];
    private readonly HttpClient _http;
    private long _discoveryResponseDeadline;
    private int _status;
    private volatile bool _disposed;
    private volatile string? _serviceUrl;
    private volatile string _serviceName = "";

    /// <summary>Searches on the local subnet's broadcast address with the standard timings.</summary>
    /// <exception cref="ArgumentException">There is no network interface to search on.</exception>
    public UPnPHelper(IUPnPLogger? logger)
        : this(logger, new UPnPSettings())
    {
    }

    /// <exception cref="ArgumentException">No <see cref="UPnPSettings.SearchTarget"/> is set and there is no
    /// network interface to search on, or the interface's mask does not fit its address.</exception>
    public UPnPHelper(IUPnPLogger? logger, UPnPSettings settings)
    {
        _logger = logger;
        _settings = settings;
        var target = settings.SearchTarget ?? new IPEndPoint(
            NetUtility.GetBroadcastAddress() ?? throw new ArgumentException("No network interface to search for a UPnP gateway on."),
            SsdpPort);

        _http = CreateHttpClient(settings);
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            _socket.EnableBroadcast = true;
            _socket.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastLoopback, false);
            // No address reuse: on a port the system picks, it would let the system hand this port to another
            // socket that asks for reuse too, and the gateway's unicast reply would then reach only one of them.
            _socket.Bind(new IPEndPoint(IPAddress.Any, 0));
            _ = ListenForUPnP();
            Discover(target);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public UPnPStatus Status
    {
        get => (UPnPStatus)Volatile.Read(ref _status);
        set => Volatile.Write(ref _status, (int)value);
    }

    /// <summary>"WANIPConnection" or "WANPPPConnection" once the gateway is found; empty before.</summary>
    internal string ServiceName => _serviceName;

    /// <summary>The control address of the gateway's connection service once found.</summary>
    internal string? ServiceUrl => _serviceUrl;

    /// <summary>
    /// Asks the gateway to delete the UDP mapping of <paramref name="externalPort"/>, waiting for discovery as
    /// needed. True when the gateway answered the request; false without a gateway or on any error.
    /// </summary>
    public bool DeleteForwardingRule(int externalPort)
    {
        if (!CheckAvailability())
        {
            return false;
        }

        var action = "<u:DeletePortMapping xmlns:u=\"urn:schemas-upnp-org:service:" + _serviceName + ":1\">" +
            "<NewRemoteHost></NewRemoteHost>" +
            "<NewExternalPort>" + externalPort.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</NewExternalPort>" +
            "<NewProtocol>UDP</NewProtocol>" +
            "</u:DeletePortMapping>";
        try
        {
            SOAPRequest(_serviceUrl!, action, "DeletePortMapping");
            return true;
        }
        catch (Exception)
        {
            // A refused connection, an error status, a timeout or an answer that is not XML: the mapping may stay.
            return false;
        }
    }

    /// <summary>
    /// Deletes the UDP mapping of <paramref name="externalPort"/> only when the gateway reports that it forwards
    /// to this device: the address this device reaches the gateway from. Another device's mapping of the same
    /// port is left alone. True when the mapping was this device's and the gateway answered the delete.
    /// </summary>
    public bool DeleteOwnForwardingRule(int externalPort)
    {
        if (!CheckAvailability())
        {
            return false;
        }

        var port = externalPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string? internalClient;
        IPAddress own;
        try
        {
            var answer = SOAPRequest(_serviceUrl!,
                "<u:GetSpecificPortMappingEntry xmlns:u=\"urn:schemas-upnp-org:service:" + _serviceName + ":1\">" +
                "<NewRemoteHost></NewRemoteHost>" +
                "<NewExternalPort>" + port + "</NewExternalPort>" +
                "<NewProtocol>UDP</NewProtocol>" +
                "</u:GetSpecificPortMappingEntry>",
                "GetSpecificPortMappingEntry");
            internalClient = answer.SelectSingleNode("//*[local-name()='NewInternalClient']")?.InnerText.Trim();
            own = OwnAddressTowards(new Uri(_serviceUrl!));
        }
        catch (Exception)
        {
            // No such mapping (the gateway answers with an error status), no answer, or no route to the gateway.
            return false;
        }

        if (internalClient == null || !IPAddress.TryParse(internalClient, out var client) || !SameAddress(client, own))
        {
            _logger?.WriteInfo("UPnP mapping of UDP port " + port + " forwards to " + (internalClient ?? "no client") + ", not to this device; left as it is");
            return false;
        }

        return DeleteForwardingRule(externalPort);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _discoveryComplete.Dispose();
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
        }

        _socket.Dispose();
        _http.Dispose();
    }

    internal bool CheckAvailability()
    {
        switch (Status)
        {
            case UPnPStatus.Available:
                return true;
            case UPnPStatus.NotAvailable:
                return false;
        }

        while (true)
        {
            if (_discoveryComplete.Wait(_settings.WaitSlice))
            {
                return true;
            }

            if (Stopwatch.GetTimestamp() > Volatile.Read(ref _discoveryResponseDeadline))
            {
                // A reply that made the gateway available meanwhile wins over the time-out.
                Interlocked.CompareExchange(ref _status, (int)UPnPStatus.NotAvailable, (int)UPnPStatus.Discovering);
                return Status == UPnPStatus.Available;
            }
        }
    }

    /// <summary>The local address the system would send from to reach <paramref name="gateway"/>'s host; no datagram is sent.</summary>
    internal static IPAddress OwnAddressTowards(Uri gateway)
    {
        var host = IPAddress.Parse(gateway.Host);
        using var probe = new Socket(host.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        probe.Connect(new IPEndPoint(host, gateway.Port));
        return ((IPEndPoint)probe.LocalEndPoint!).Address;
    }

    private static bool SameAddress(IPAddress a, IPAddress b) =>
        (a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : a).Equals(b.IsIPv4MappedToIPv6 ? b.MapToIPv4() : b);

    private void Discover(IPEndPoint target)
    {
        Volatile.Write(ref _discoveryResponseDeadline, Stopwatch.GetTimestamp() + (long)(_settings.ResponseDeadline.TotalSeconds * Stopwatch.Frequency));
        Status = UPnPStatus.Discovering;
        _logger?.WriteInfo("Attempting UPnP discovery");
        _socket.SendTo(SearchDatagram, target);
    }

    private async Task ListenForUPnP()
    {
        while (!_disposed)
        {
            SocketReceiveFromResult result;
            try
            {
                result = await _socket.ReceiveFromAsync(_buffer, SocketFlags.None, new IPEndPoint(IPAddress.Any, SsdpPort))
                    .ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (!_disposed)
                {
                    _logger?.WriteInfo("Exception listening for UPnP: " + e.Message);
                }

                return;
            }

            if (HandleMessage(result.ReceivedBytes, (IPEndPoint)result.RemoteEndPoint))
            {
                return;
            }
        }
    }

    /// <summary>Handles one SSDP reply; true when it led to a usable gateway and listening ends.</summary>
    private bool HandleMessage(int length, IPEndPoint sender)
    {
        var text = Encoding.UTF8.GetString(_buffer, 0, length);
        if (!text.Contains("upnp:rootdevice", StringComparison.Ordinal) && !text.Contains("UPnP/1.0", StringComparison.Ordinal))
        {
            return false;
        }

        var header = text.IndexOf("location:", StringComparison.OrdinalIgnoreCase);
        if (header < 0)
        {
            return false;
        }

        // The value starts one character past the colon (a space); a header without a line end runs to the end.
        var start = Math.Min(header + 10, text.Length);
        var end = text.IndexOf('\r', start);
        var location = text[start..(end < 0 ? text.Length : end)].Trim();
        return ExtractServiceUrl(location, sender.Address);
    }

    private static HttpClient CreateHttpClient(UPnPSettings settings)
    {
        var handler = new SocketsHttpHandler
        {
            // The gateway is on the local network: no proxy, and no redirect may lead the exchange elsewhere.
            UseProxy = false,
            AllowAutoRedirect = false,
            ConnectTimeout = settings.HttpTimeout,
        };
        return new HttpClient(handler)
        {
            Timeout = settings.HttpTimeout,
            MaxResponseContentBufferSize = settings.MaxDocumentBytes,
        };
    }
}
