/*
 * Plays an internet gateway for tests and records what clients send it. The constructor binds both
 * sockets and starts two background loops, one answering search datagrams and one accepting HTTP
 * connections, each of which gets a task of its own. A client follows the location in a search
 * reply to the description, then posts to a control URL. The loops read the settable properties
 * anew for each search or request, so a test can change the script midway, and they share two
 * concurrent queues with the test's thread. Disposal cancels the one token that the waits on both
 * sides observe.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Xunit;

namespace Pellux.Testing;

/// <summary>
/// An internet gateway on loopback: an SSDP responder, its device description over HTTP and a SOAP control
/// endpoint, all bound to 127.0.0.1 on ports the system picks. Tests point the UPnP search at
/// <see cref="SsdpEndPoint"/> and script the replies.
/// </summary>
public sealed class FakeUPnPGateway : IDisposable
{
    public const string DescriptionPath = "/rootDesc.xml";
    /// <summary>
    /// Stands in for the description URL in a scripted reply, as the HTTP port is known only once
    /// the listener runs.
    /// </summary>
    public const string LocationPlaceholder = "{location}";

    private readonly Socket _ssdp;
    private readonly TcpListener _http;
    /// <summary>
    /// Observed by both loops, by each read and write, and by a stalled description request.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<byte[]> _searches = new();
    private readonly ConcurrentQueue<FakeGatewayRequest> _requests = new();

    public FakeUPnPGateway()
    {
        // Both sockets are bound and the default replies set before the loops start, because the
        // loops read these at once and clients need the real ports.
        _ssdp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _ssdp.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _http = new TcpListener(IPAddress.Loopback, 0);
        _http.Start();
        SsdpReplies = [RootDeviceReply(LocationPlaceholder)];
        Description = GatewayDescription("WANIPConnection", "/ctl/IPConn");
        _ = Task.Run(RespondToSearches);
        _ = Task.Run(ServeHttp);
    }

    public IPEndPoint SsdpEndPoint => (IPEndPoint)_ssdp.LocalEndPoint!;

    /// <summary>
    /// Holds the port the system picked only because the constructor has started the listener;
    /// before that it would be 0.
    /// </summary>
    public int HttpPort => ((IPEndPoint)_http.LocalEndpoint).Port;

    public string DescriptionUrl => "http://127.0.0.1:" + HttpPort + DescriptionPath;

    /// <summary>Sent, in order, to whoever searches; <see cref="LocationPlaceholder"/> becomes <see cref="DescriptionUrl"/>. Empty: silence.</summary>
    public IReadOnlyList<string> SsdpReplies { get; set; }

    /// <summary>The document served at <see cref="DescriptionPath"/>.</summary>
    public string Description { get; set; }

    /// <summary>When set, description requests are never answered (the connection stays open until disposal).</summary>
    public bool StallDescription { get; set; }

    /// <summary>
    /// The gateway's UDP mappings, external port to internal client; they answer GetSpecificPortMappingEntry, and a
    /// port missing here gets the fault for no such entry. Other actions get <see cref="SoapStatus"/> and <see cref="SoapResponse"/>.
    /// </summary>
    public ConcurrentDictionary<int, string> PortMappings { get; } = new();

    /// <summary>
    /// Any status but 200 goes out with the reason phrase "Error". GetSpecificPortMappingEntry
    /// ignores this value.
    /// </summary>
    public int SoapStatus { get; set; } = 200;

    public string SoapResponse { get; set; } =
        "<?xml version=\"1.0\"?><s:Envelope xmlns:s=\"http://schemas.xmlsoap.org/soap/envelope/\"><s:Body>" +
        "<u:DeletePortMappingResponse xmlns:u=\"urn:schemas-upnp-org:service:WANIPConnection:1\"/></s:Body></s:Envelope>";

    /// <summary>Search datagrams received, in order.</summary>
    public IReadOnlyList<byte[]> Searches => [.. _searches];

    /// <summary>HTTP requests received, in order.</summary>
    public IReadOnlyList<FakeGatewayRequest> Requests => [.. _requests];

    public IReadOnlyList<FakeGatewayRequest> SoapRequests => [.. _requests.Where(r => r.Method == "POST")];

    /// <summary>The SOAP requests of one action, such as "DeletePortMapping", in order.</summary>
    public IReadOnlyList<FakeGatewayRequest> SoapRequestsOf(string action) =>
        [.. SoapRequests.Where(r => r.Header("SOAPACTION")?.EndsWith("#" + action + "\"", StringComparison.Ordinal) == true)];

    /// <summary>The external port a SOAP request names.</summary>
    public static int ExternalPortOf(FakeGatewayRequest request)
    {
        // Expects the element without prefix or attributes. With the tag at index 100, start is
        // 117; for "22023" the next '<' is at 122, and the slice between them is the port.
        var start = request.Body.IndexOf("<NewExternalPort>", StringComparison.Ordinal) + "<NewExternalPort>".Length;
        return int.Parse(request.Body[start..request.Body.IndexOf('<', start)], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The blank line at the end closes the header block. Only the name of the location line varies
    /// with headerName.
    /// </summary>
    public static string RootDeviceReply(string location, string headerName = "LOCATION") =>
        "HTTP/1.1 200 OK\r\nCACHE-CONTROL: max-age=120\r\nST: upnp:rootdevice\r\nUSN: uuid:fake::upnp:rootdevice\r\n" +
        "SERVER: Fake/1.0 UPnP/1.0 Gateway/1.0\r\n" + headerName + ": " + location + "\r\n\r\n";

    /// <summary>A root device description whose embedded WAN connection device offers one service.</summary>
    public static string GatewayDescription(
        string serviceName, string controlUrl, string deviceType = "urn:schemas-upnp-org:device:InternetGatewayDevice:1") =>
        "<?xml version=\"1.0\"?><root xmlns=\"urn:schemas-upnp-org:device-1-0\">" +
        "<device><deviceType>" + deviceType + "</deviceType><friendlyName>Fake gateway</friendlyName>" +
        "<serviceList><service><serviceType>urn:schemas-upnp-org:service:Layer3Forwarding:1</serviceType>" +
        "<controlURL>/ctl/L3F</controlURL></service></serviceList>" +
        "<deviceList><device><deviceType>urn:schemas-upnp-org:device:WANDevice:1</deviceType>" +
        "<deviceList><device><deviceType>urn:schemas-upnp-org:device:WANConnectionDevice:1</deviceType>" +
        "<serviceList><service><serviceType>urn:schemas-upnp-org:service:" + serviceName + ":1</serviceType>" +
        "<serviceId>urn:upnp-org:serviceId:" + serviceName + "</serviceId><controlURL>" + controlUrl + "</controlURL>" +
        "<SCPDURL>/scpd.xml</SCPDURL></service></serviceList></device></deviceList></device></deviceList></device></root>";

    /// <summary>Waits until <paramref name="condition"/> holds; fails the test naming <paramref name="what"/> when it never does.</summary>
    public static void WaitUntil(Func<bool> condition, string what, int timeoutMs = 5000)
    {
        // Blocks the calling thread and may evaluate the condition many times, so the condition
        // should have no side effects.
        if (!SpinWait.SpinUntil(condition, timeoutMs))
        {
            Assert.Fail("Timed out after " + timeoutMs + " ms waiting until " + what);
        }
    }

    public void Dispose()
    {
        // Cancelling comes first so that pending waits, a stalled description among them, end
        // through the token. The background tasks are not awaited, so one may still be finishing
        // when this returns.
        _stop.Cancel();
        _ssdp.Dispose();
        _http.Stop();
    }

    private async Task RespondToSearches()
    {
        // Large enough for any UDP datagram, so none is cut short.
        var buffer = new byte[65535];
        while (!_stop.IsCancellationRequested)
        {
            SocketReceiveFromResult received;
            try
            {
                // The endpoint passed in only states the address family; the actual sender comes
                // back in the result and is where the replies go.
                received = await _ssdp.ReceiveFromAsync(buffer, SocketFlags.None, new IPEndPoint(IPAddress.Any, 0), _stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            // The range makes a copy, which matters because the next receive overwrites the
            // buffer. Queued before any reply leaves, so a client that has its answer finds its
            // search already recorded.
            _searches.Enqueue(buffer[..received.ReceivedBytes]);
            foreach (var reply in SsdpReplies)
            {
                // Replaced at each send; a reply without the placeholder goes out unchanged, which
                // lets a test announce some other location.
                var bytes = Encoding.UTF8.GetBytes(reply.Replace(LocationPlaceholder, DescriptionUrl, StringComparison.Ordinal));
                try
                {
                    await _ssdp.SendToAsync(bytes, SocketFlags.None, received.RemoteEndPoint, _stop.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
                {
                    return;
                }
            }
        }
    }

    private async Task ServeHttp()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _http.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            // Not awaited, so a stalled or slow connection does not keep the next client from
            // being accepted.
            _ = Task.Run(() => ServeConnection(client));
        }
    }

    private async Task ServeConnection(TcpClient client)
    {
        // One request per connection: leaving this block closes it, as the "Connection: close"
        // header announces.
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                if (request == null)
                {
                    return;
                }

                // Recorded before the answer is chosen, so stalled and 404 requests show up too,
                // and a client holding its answer is sure to be in the list.
                _requests.Enqueue(request);
                if (request.Method == "GET" && request.Path == DescriptionPath)
                {
                    if (StallDescription)
                    {
                        // Ends only by cancellation, which throws into the catch below, so the
                        // description is not sent. Clearing StallDescription later does not
                        // release a request already waiting here.
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                    }

                    await WriteResponse(stream, 200, Description);
                }
                else if (request.Method == "POST" && request.Header("SOAPACTION")?.EndsWith("#GetSpecificPortMappingEntry\"", StringComparison.Ordinal) == true)
                {
                    var answer = PortMappings.TryGetValue(ExternalPortOf(request), out var internalClient)
                        ? (200, "<?xml version=\"1.0\"?><s:Envelope xmlns:s=\"http://schemas.xmlsoap.org/soap/envelope/\"><s:Body>" +
                            "<u:GetSpecificPortMappingEntryResponse xmlns:u=\"urn:schemas-upnp-org:service:WANIPConnection:1\">" +
                            "<NewInternalPort>22023</NewInternalPort><NewInternalClient>" + internalClient + "</NewInternalClient>" +
                            "<NewEnabled>1</NewEnabled><NewPortMappingDescription>game</NewPortMappingDescription><NewLeaseDuration>0</NewLeaseDuration>" +
                            "</u:GetSpecificPortMappingEntryResponse></s:Body></s:Envelope>")
                        : (500, "<?xml version=\"1.0\"?><s:Envelope xmlns:s=\"http://schemas.xmlsoap.org/soap/envelope/\"><s:Body><s:Fault>" +
                            "<faultcode>s:Client</faultcode><faultstring>UPnPError</faultstring><detail><UPnPError xmlns=\"urn:schemas-upnp-org:control-1-0\">" +
                            "<errorCode>714</errorCode><errorDescription>NoSuchEntryInArray</errorDescription></UPnPError></detail></s:Fault></s:Body></s:Envelope>");
                    await WriteResponse(stream, answer.Item1, answer.Item2);
                }
                else if (request.Method == "POST")
                {
                    await WriteResponse(stream, SoapStatus, SoapResponse);
                }
                else
                {
                    // Also the answer to a GET of the /scpd.xml path that the default description
                    // names.
                    await WriteResponse(stream, 404, "");
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // The client went away or the gateway was disposed.
            }
        }
    }

    /// <summary>
    /// Returns null when the client closes before the whole request has arrived; such a request is
    /// not recorded.
    /// </summary>
    private async Task<FakeGatewayRequest?> ReadRequest(NetworkStream stream)
    {
        var data = new List<byte>();
        var buffer = new byte[4096];
        int headEnd;
        // Searches all bytes gathered so far, since TCP may split the request anywhere, even
        // inside the blank line.
        while ((headEnd = IndexOfHeadEnd(data)) < 0)
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0)
            {
                return null;
            }

            data.AddRange(buffer.AsSpan(0, read));
        }

        // Stops short of the blank line, so the split yields no empty last line.
        var head = Encoding.ASCII.GetString([.. data.Take(headEnd)]);
        var lines = head.Split("\r\n");
        var requestLine = lines[0].Split(' ');
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers.Add(new(line[..colon].Trim(), line[(colon + 1)..].Trim()));
        }

        // Without the header the default pair has a null value, so the length is 0 and no body is
        // awaited.
        var length = int.Parse(
            headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value ?? "0",
            System.Globalization.CultureInfo.InvariantCulture);
        // Skips the four bytes of the blank line. With headEnd 120 and length 300 the body starts
        // at 124, and reading goes on until 424 bytes are there; some may have come with the head.
        var bodyStart = headEnd + 4;
        while (data.Count < bodyStart + length)
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0)
            {
                return null;
            }

            data.AddRange(buffer.AsSpan(0, read));
        }

        // Cut by bytes and decoded only once complete, so a multi-byte character split between two
        // reads stays intact.
        var body = Encoding.UTF8.GetString([.. data.Skip(bodyStart).Take(length)]);
        return new FakeGatewayRequest(requestLine[0], requestLine[1], headers, body);
    }

    private static int IndexOfHeadEnd(List<byte> data)
    {
        // Gives the index of the first '\r' of the blank line. With fewer than four bytes the loop
        // does not run and the result is -1.
        for (var i = 0; i + 3 < data.Count; i++)
        {
            if (data[i] == '\r' && data[i + 1] == '\n' && data[i + 2] == '\r' && data[i + 3] == '\n')
            {
                return i;
            }
        }

        return -1;
    }

    private async Task WriteResponse(NetworkStream stream, int status, string body)
    {
        // Encoded first because Content-Length counts bytes, not characters: "é" is one character
        // but two bytes.
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = "HTTP/1.1 " + status + (status == 200 ? " OK" : " Error") + "\r\nContent-Type: text/xml; charset=\"utf-8\"\r\n" +
            "Content-Length: " + bytes.Length + "\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
        await stream.WriteAsync(bytes, _stop.Token);
    }
}
