/*
 * Runs UPnPHelper against a fake gateway on the loopback address and checks the search it sends,
 * the descriptions it accepts and the SOAP requests that follow. Constructing the helper starts
 * discovery, so a test sets up the gateway's replies first and calls NewHelper after that.
 * DeleteForwardingRule then waits for discovery, up to the response deadline, and returns whether
 * the gateway accepted the request. Work that goes on in the background is observed through the
 * gateway's recorded requests and the logger's lines, with WaitUntil where the moment is not
 * fixed.
 */
using System.Text;
using Pellux.Testing;
using Pellux.UPnP;

namespace Pellux.Tests.UPnP;

public sealed class UPnPHelperTests : IDisposable
{
    /// <summary>
    /// The whole envelope for port 22023, compared as exact text, so a change in spacing, attribute
    /// order or element order in the helper fails the test.
    /// </summary>
    private const string ExpectedBody =
        "<?xml version=\"1.0\"?><s:Envelope xmlns:s=\"http://schemas.xmlsoap.org/soap/envelope/\" " +
        "s:encodingStyle=\"http://schemas.xmlsoap.org/soap/encoding/\"><s:Body>" +
        "<u:DeletePortMapping xmlns:u=\"urn:schemas-upnp-org:service:WANIPConnection:1\"><NewRemoteHost></NewRemoteHost>" +
        "<NewExternalPort>22023</NewExternalPort><NewProtocol>UDP</NewProtocol></u:DeletePortMapping></s:Body></s:Envelope>";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the gateway and the log
    /// start out empty and the counts below belong to one case only.
    /// </summary>
    private readonly FakeUPnPGateway _gateway = new();
    private readonly RecordingLogger _logger = new();

    public void Dispose() => _gateway.Dispose();

    [Fact]
    public void SearchIsExactlyTheSixLineRootDeviceQuery()
    {
        using var helper = NewHelper();

        FakeUPnPGateway.WaitUntil(() => _gateway.Searches.Count == 1, "the gateway received the search");
        var expected = Encoding.UTF8.GetBytes(
            "M-SEARCH * HTTP/1.1\r\nHOST: 239.255.255.250:1900\r\nST:upnp:rootdevice\r\nMAN:\"ssdp:discover\"\r\nMX:3\r\n\r\n");
        // The count guards the literal above, including the blank line that ends the query. The
        // HOST line keeps the standard multicast group although SearchTarget sends the datagram to
        // the fake gateway.
        Assert.Equal(98, expected.Length);
        Assert.Equal(expected, _gateway.Searches[0]);
        Assert.Contains("Attempting UPnP discovery", _logger.Lines);
    }

    [Fact]
    public void DeleteSendsTheSoapActionToTheControlAddress()
    {
        using var helper = NewHelper();

        // No wait is needed before this call, because it blocks until discovery has finished or
        // the deadline has passed.
        Assert.True(helper.DeleteForwardingRule(22023));

        var request = Assert.Single(_gateway.SoapRequests);
        Assert.Equal("/ctl/IPConn", request.Path);
        // The quotation marks are part of the header value, and the service type in it must match
        // the namespace used in the body.
        Assert.Equal("\"urn:schemas-upnp-org:service:WANIPConnection:1#DeletePortMapping\"", request.Header("SOAPACTION"));
        Assert.Equal("text/xml; charset=\"utf-8\"", request.Header("Content-Type"));
        Assert.Equal(Encoding.UTF8.GetByteCount(ExpectedBody).ToString(), request.Header("Content-Length"));
        Assert.Equal(ExpectedBody, request.Body);
        Assert.Equal(UPnPStatus.Available, helper.Status);
        Assert.Contains("UPnP service ready", _logger.Lines);
    }

    // The clean-up at start-up may remove only what this device mapped: the gateway is asked whom the port
    // forwards to first, and only this device's own address (here loopback, the gateway's host) is deleted.
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData(" 127.0.0.1 ", true)]
    [InlineData("192.168.1.77", false)]
    [InlineData("127.0.0.2", false)]
    [InlineData("gateway.local", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void DeleteOwnRemovesOnlyAMappingThatForwardsToThisDevice(string? internalClient, bool deleted)
    {
        // Null leaves the gateway without an entry for the port, while the empty string is an
        // entry that names no client. Both must end without a delete.
        if (internalClient != null)
        {
            _gateway.PortMappings[22023] = internalClient;
        }

        using var helper = NewHelper();

        Assert.Equal(deleted, helper.DeleteOwnForwardingRule(22023));

        // The query is sent once in every case, whatever the answer turns out to be.
        var query = Assert.Single(_gateway.SoapRequestsOf("GetSpecificPortMappingEntry"));
        Assert.Equal("/ctl/IPConn", query.Path);
        // Only the part between the Body tags is compared, as the envelope around it is covered by
        // ExpectedBody.
        Assert.Equal(
            "<u:GetSpecificPortMappingEntry xmlns:u=\"urn:schemas-upnp-org:service:WANIPConnection:1\"><NewRemoteHost></NewRemoteHost>" +
            "<NewExternalPort>22023</NewExternalPort><NewProtocol>UDP</NewProtocol></u:GetSpecificPortMappingEntry>",
            query.Body[(query.Body.IndexOf("<s:Body>", StringComparison.Ordinal) + "<s:Body>".Length)..query.Body.IndexOf("</s:Body>", StringComparison.Ordinal)]);
        var deletes = _gateway.SoapRequestsOf("DeletePortMapping");
        // The padded row is deleted too, so the client address is trimmed before it is compared. A
        // host name does not count as this device.
        Assert.Equal(deleted ? [22023] : [], deletes.Select(FakeUPnPGateway.ExternalPortOf));
        // The total rules out any further SOAP action: the query alone, or the query and one
        // delete.
        Assert.Equal(deleted ? 2 : 1, _gateway.SoapRequests.Count);
    }

    [Theory]
    [InlineData("LOCATION")]
    [InlineData("location")]
    [InlineData("Location")]
    [InlineData("lOcAtIoN")]
    public void LocationHeaderIsFoundInAnyLetterCase(string headerName)
    {
        _gateway.SsdpReplies = [FakeUPnPGateway.RootDeviceReply(FakeUPnPGateway.LocationPlaceholder, headerName)];
        using var helper = NewHelper();

        // A different port from the other tests shows that the argument reaches the request.
        Assert.True(helper.DeleteForwardingRule(22024));
        Assert.Contains("<NewExternalPort>22024</NewExternalPort>", Assert.Single(_gateway.SoapRequests).Body);
    }

    [Fact]
    public void RepliesThatAreNotUsableAreSkippedUntilOneIs()
    {
        // In order: a reply for another search target, one with no LOCATION, one that breaks off
        // after the address without a line ending, and a complete one. An unusable reply must not
        // end the listening, or the last would never be read.
        _gateway.SsdpReplies =
        [
            "HTTP/1.1 200 OK\r\nST: urn:other\r\nLOCATION: http://127.0.0.1:1/x\r\n\r\n",
            "HTTP/1.1 200 OK\r\nST: upnp:rootdevice\r\nSERVER: x\r\n\r\n",
            "HTTP/1.1 200 OK\r\nST: upnp:rootdevice\r\nLOCATION: " + FakeUPnPGateway.LocationPlaceholder,
            FakeUPnPGateway.RootDeviceReply(FakeUPnPGateway.LocationPlaceholder),
        ];
        using var helper = NewHelper();

        Assert.True(helper.DeleteForwardingRule(22023));
    }

    [Fact]
    public void PppOnlyGatewayIsAskedThroughThatService()
    {
        // The description offers no WANIPConnection, so the service found here has to appear in
        // the path, the SOAPACTION header and the body namespace alike.
        _gateway.Description = FakeUPnPGateway.GatewayDescription("WANPPPConnection", "/ctl/PPPConn");
        using var helper = NewHelper();

        Assert.True(helper.DeleteForwardingRule(22023));

        Assert.Equal("WANPPPConnection", helper.ServiceName);
        var request = Assert.Single(_gateway.SoapRequests);
        Assert.Equal("/ctl/PPPConn", request.Path);
        Assert.Equal("\"urn:schemas-upnp-org:service:WANPPPConnection:1#DeletePortMapping\"", request.Header("SOAPACTION"));
        Assert.Contains("<u:DeletePortMapping xmlns:u=\"urn:schemas-upnp-org:service:WANPPPConnection:1\">", request.Body);
    }

    /// <summary>
    /// A relative address is resolved against the description's own, a query string is kept and
    /// surrounding spaces are dropped. The {port} mark is filled in at run time because the
    /// gateway's port is not a constant.
    /// </summary>
    [Theory]
    [InlineData("/ctl/IPConn", "/ctl/IPConn")]
    [InlineData("ctl/IPConn", "/ctl/IPConn")]
    [InlineData("/upnp/control.cgi?svc=ip", "/upnp/control.cgi?svc=ip")]
    [InlineData(" http://127.0.0.1:{port}/full/IPConn ", "/full/IPConn")]
    public void ControlAddressIsResolvedAgainstTheDescription(string control, string expectedPath)
    {
        _gateway.Description = FakeUPnPGateway.GatewayDescription("WANIPConnection", control.Replace("{port}", _gateway.HttpPort.ToString()));
        using var helper = NewHelper();

        Assert.True(helper.DeleteForwardingRule(22023));
        Assert.Equal(expectedPath, Assert.Single(_gateway.SoapRequests).Path);
    }

    [Fact]
    public void NoReplyGivesFalseOnceTheDeadlinePassesAndAtOnceAfterwards()
    {
        _gateway.SsdpReplies = [];
        // The short deadline keeps the test quick, since the first delete has to wait all of it.
        using var helper = NewHelper(deadlineMs: 250);

        Assert.False(helper.DeleteForwardingRule(22023));
        Assert.Equal(UPnPStatus.NotAvailable, helper.Status);
        // The failed status is remembered, so this call neither waits nor searches again; the
        // single search below shows the latter.
        Assert.False(helper.DeleteForwardingRule(22024));
        Assert.Single(_gateway.Searches);
        // Requests holds the HTTP traffic, so empty means that not even a description was fetched.
        Assert.Empty(_gateway.Requests);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    public void SoapErrorStatusGivesFalse(int status)
    {
        _gateway.SoapStatus = status;
        // The fault is well-formed XML, so it is the HTTP status that makes the call fail and not
        // a parsing error.
        _gateway.SoapResponse =
            "<?xml version=\"1.0\"?><s:Envelope xmlns:s=\"http://schemas.xmlsoap.org/soap/envelope/\"><s:Body><s:Fault>" +
            "<faultcode>s:Client</faultcode><faultstring>UPnPError</faultstring><detail><UPnPError xmlns=\"urn:schemas-upnp-org:control-1-0\">" +
            "<errorCode>714</errorCode><errorDescription>NoSuchEntryInArray</errorDescription></UPnPError></detail></s:Fault></s:Body></s:Envelope>";
        using var helper = NewHelper();

        Assert.False(helper.DeleteForwardingRule(22023));
        // One request only: an error answer is not tried again.
        Assert.Single(_gateway.SoapRequests);
    }

    [Fact]
    public void SoapAnswerThatIsNotXmlGivesFalse()
    {
        // SoapStatus keeps its default here, so the body alone causes the failure.
        _gateway.SoapResponse = "done";
        using var helper = NewHelper();

        Assert.False(helper.DeleteForwardingRule(22023));
    }

    /// <summary>
    /// The address must be absolute, use http and carry the responder's IP address as its host. The
    /// localhost row is refused even though that name normally means the same machine, so the host
    /// is compared as written.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.2:{port}/rootDesc.xml")]
    [InlineData("http://localhost:{port}/rootDesc.xml")]
    [InlineData("https://127.0.0.1:{port}/rootDesc.xml")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/rootDesc.xml")]
    public void LocationOffTheRespondersAddressIsRefusedWithoutFetching(string location)
    {
        _gateway.SsdpReplies = [FakeUPnPGateway.RootDeviceReply(location.Replace("{port}", _gateway.HttpPort.ToString()))];
        using var helper = NewHelper();

        Assert.False(helper.DeleteForwardingRule(22023));

        // The delete may have given up at the deadline before a loaded machine delivered the reply.
        FakeUPnPGateway.WaitUntil(
            () => _logger.Lines.Any(l => l.StartsWith("Exception while parsing UPnP Service URL: ", StringComparison.Ordinal)),
            "the location was refused",
            timeoutMs: 10_000);
        // Checked only after the refusal is logged; earlier, an empty list might just mean that
        // the reply had not been handled yet.
        Assert.Empty(_gateway.Requests);
    }

    [Theory]
    [InlineData("http://127.0.0.2:{port}/ctl/IPConn")]
    [InlineData("http://10.0.0.1/ctl/IPConn")]
    [InlineData("//127.0.0.2:{port}/ctl/IPConn")]
    [InlineData("https://127.0.0.1:{port}/ctl/IPConn")]
    public void ControlAddressOnAnotherHostIsRefused(string control)
    {
        _gateway.Description = FakeUPnPGateway.GatewayDescription("WANIPConnection", control.Replace("{port}", _gateway.HttpPort.ToString()));
        using var helper = NewHelper();

        // A refusal leaves discovery running, so the delete below gives up only at the deadline; on a loaded
        // machine that can come before the description was even fetched. Waiting for the refusal first makes the
        // false below the refusal's.
        FakeUPnPGateway.WaitUntil(
            () => _logger.Lines.Any(l => l.StartsWith("Exception while parsing UPnP Service URL: ", StringComparison.Ordinal)
                && l.EndsWith("is not on the description's host", StringComparison.Ordinal)),
            "the control address was refused",
            timeoutMs: 10_000);
        Assert.False(helper.DeleteForwardingRule(22023));

        Assert.Empty(_gateway.SoapRequests);
        // The one request is the fetch of the description, which is needed to learn the control
        // address at all.
        Assert.Single(_gateway.Requests);
    }

    /// <summary>
    /// Each row must fail for one reason: wrong device type, no WAN connection service, no device,
    /// not XML, a document type declaration, too large. The 70,000 trailing spaces are legal after
    /// the root element, so only size can rule out the last one.
    /// </summary>
    public static TheoryData<string> UnusableDescriptions => new()
    {
        FakeUPnPGateway.GatewayDescription("WANIPConnection", "/ctl", deviceType: "urn:schemas-upnp-org:device:MediaServer:1"),
        FakeUPnPGateway.GatewayDescription("Layer3Forwarding", "/ctl"),
        "<root xmlns=\"urn:schemas-upnp-org:device-1-0\"/>",
        "not xml at all",
        // Usable but for its document type declaration, which could expand entities or fetch outside files.
        FakeUPnPGateway.GatewayDescription("WANIPConnection", "/ctl/IPConn")
            .Replace("?><root", "?><!DOCTYPE root [<!ENTITY a \"aaaaaaaaaa\">]><root", StringComparison.Ordinal),
        // Usable but larger than the document limit.
        FakeUPnPGateway.GatewayDescription("WANIPConnection", "/ctl/IPConn") + new string(' ', 70_000),
    };

    // Found by fuzzing: a description that is usable but for the version its XML declaration claims. The parser
    // refuses it, and the caller reports that and goes on without a gateway. The other rows break the rest of the
    // declaration: its syntax, an encoding the platform does not have, one it cannot switch to, a bad standalone.
    [Theory]
    [InlineData("version=\"2.0\"")]
    [InlineData("version=\"1.x\"")]
    [InlineData("version=\"\"")]
    [InlineData("")]
    [InlineData("encoding=\"utf-8\"")]
    [InlineData("version=\"1.0\" encoding=\"bogus\"")]
    [InlineData("version=\"1.0\" encoding=\"\"")]
    [InlineData("version=\"1.0\" encoding=\"utf-16\"")]
    [InlineData("version=\"1.0\" standalone=\"maybe\"")]
    public void DescriptionWithABadXmlDeclarationIsLoggedAndGivesFalse(string declaration)
    {
        // Replace finds its text only if GatewayDescription starts with exactly this declaration.
        // If that changes, the description stays usable and the delete below returns true, which
        // fails the test.
        _gateway.Description = FakeUPnPGateway.GatewayDescription("WANIPConnection", "/ctl/IPConn")
            .Replace("<?xml version=\"1.0\"?>", "<?xml " + declaration + "?>", StringComparison.Ordinal);
        using var helper = NewHelper();

        Assert.False(helper.DeleteForwardingRule(22023));
        Assert.Empty(_gateway.SoapRequests);
        Assert.Contains(_logger.Lines, l => l.StartsWith("Exception while parsing UPnP Service URL: ", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(UnusableDescriptions))]
    public void UnusableOrUnsafeDescriptionLeavesTheGatewayUnavailable(string description)
    {
        _gateway.Description = description;
        using var helper = NewHelper();

        // No log line is required here, unlike the declaration test: a description can parse well
        // and simply offer no service to use.
        Assert.False(helper.DeleteForwardingRule(22023));
        Assert.Empty(_gateway.SoapRequests);
    }

    [Fact]
    public void DescriptionThatNeverArrivesIsGivenUpAfterTheHttpLimit()
    {
        _gateway.StallDescription = true;
        // The HTTP limit is set below the deadline, the reverse of the defaults, so the stalled
        // fetch is given up while the delete is still waiting.
        using var helper = NewHelper(deadlineMs: 600, httpTimeoutMs: 200);

        Assert.False(helper.DeleteForwardingRule(22023));

        FakeUPnPGateway.WaitUntil(
            () => _logger.Lines.Any(l => l.StartsWith("Exception while parsing UPnP Service URL: ", StringComparison.Ordinal)),
            "the stalled description fetch was given up");
    }

    [Fact]
    public void DisposeWhileListeningEndsQuietly()
    {
        _gateway.SsdpReplies = [];
        // There is no using here because the test disposes the helper itself, twice, and the
        // second call must do nothing harmful.
        var helper = NewHelper();
        // Waiting for the search makes sure discovery is under way, so that Dispose interrupts the
        // listening and does not come before it.
        FakeUPnPGateway.WaitUntil(() => _gateway.Searches.Count == 1, "the gateway received the search");

        helper.Dispose();
        helper.Dispose();

        Assert.DoesNotContain(_logger.Lines, l => l.StartsWith("Exception listening for UPnP", StringComparison.Ordinal));
    }

    /// <summary>
    /// Set the gateway's properties before calling this, as the search goes out on construction.
    /// The defaults keep waits short; tests that depend on a limit being reached pass their own
    /// values.
    /// </summary>
    private UPnPHelper NewHelper(int deadlineMs = 1000, int httpTimeoutMs = 2000) => new(_logger, new UPnPSettings
    {
        SearchTarget = _gateway.SsdpEndPoint,
        ResponseDeadline = TimeSpan.FromMilliseconds(deadlineMs),
        WaitSlice = TimeSpan.FromMilliseconds(50),
        HttpTimeout = TimeSpan.FromMilliseconds(httpTimeoutMs),
    });

    /// <summary>
    /// Keeps info and error messages in one list, so tests tell them apart by their text alone.
    /// </summary>
    private sealed class RecordingLogger : IUPnPLogger
    {
        private readonly List<string> _lines = [];

        public IReadOnlyList<string> Lines
        {
            get
            {
                // The helper logs from background work while a test polls, so reads and writes
                // share this lock. Returning a copy lets the caller enumerate it while more lines
                // are added.
                lock (_lines)
                {
                    return [.. _lines];
                }
            }
        }

        public void WriteInfo(string message) => Add(message);

        public void WriteError(string message) => Add(message);

        private void Add(string message)
        {
            lock (_lines)
            {
                _lines.Add(message);
            }
        }
    }
}
