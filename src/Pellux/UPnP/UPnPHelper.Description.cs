/*
 * Fetches and parses a gateway's XML description, then records the name and control address of its
 * connection service. ExtractServiceUrl runs CheckedLocation before FetchXml, so a refused
 * location is never requested, and then passes the control address through CombineUrls. An
 * exception in these steps ends there as a log entry and a false result. SOAPRequest puts the
 * recorded name in its action header and parses answers through the same LoadXml.
 */
using System.Net;
using System.Net.Sockets;
using System.Xml;

namespace Pellux.UPnP;

public sealed partial class UPnPHelper
{
    private const string DeviceNamespace = "urn:schemas-upnp-org:device-1-0";

    /// <summary>
    /// Reads the gateway's description at <paramref name="location"/> and takes the control address of its
    /// connection service. The description must be served over HTTP by <paramref name="responder"/> itself, on a
    /// private, link-local or loopback address, and the control address must stay on that host.
    /// </summary>
    internal bool ExtractServiceUrl(string location, IPAddress responder)
    {
        try
        {
            var description = CheckedLocation(location, responder);
            var document = FetchXml(description);
            var names = new XmlNamespaceManager(document.NameTable);
            names.AddNamespace("tns", DeviceNamespace);

            var deviceType = document.SelectSingleNode("//tns:device/tns:deviceType/text()", names)?.Value
                ?? throw new InvalidDataException("the description names no device type");
            if (!deviceType.Contains("InternetGatewayDevice", StringComparison.Ordinal))
            {
                return false;
            }

            // WANIPConnection is tried first, so it wins when the description offers both.
            foreach (var name in (ReadOnlySpan<string>)["WANIPConnection", "WANPPPConnection"])
            {
                var control = document.SelectSingleNode(
                    "//tns:service[tns:serviceType='urn:schemas-upnp-org:service:" + name + ":1']/tns:controlURL/text()", names)?.Value;
                if (control == null)
                {
                    continue;
                }

                // A refused control address throws to the catch below, so the remaining name is
                // not tried.
                var serviceUrl = CombineUrls(description, control)
                    ?? throw new InvalidDataException("the control address " + control + " is not on the description's host");
                // Name and address are stored before the status changes and the event is set, so
                // code that waits for discovery finds them filled in.
                _serviceName = name;
                _serviceUrl = serviceUrl.AbsoluteUri;
                _logger?.WriteInfo("UPnP service ready");
                Status = UPnPStatus.Available;
                _discoveryComplete.Set();
                return true;
            }

            return false;
        }
        catch (Exception e)
        {
            _logger?.WriteError("Exception while parsing UPnP Service URL: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// <paramref name="subUrl"/> resolved against the description's address; null when the result is not an HTTP
    /// address on the description's host.
    /// </summary>
    internal static Uri? CombineUrls(Uri gatewayUrl, string subUrl)
    {
        // Against a description at /desc/root.xml, "ctl/ip" resolves to /desc/ctl/ip and "/ctl/ip"
        // stays /ctl/ip. Host leaves out the port, so the two ports may differ.
        if (!Uri.TryCreate(gatewayUrl, subUrl.Trim(), out var combined) ||
            combined.Scheme != Uri.UriSchemeHttp ||
            !string.Equals(combined.Host, gatewayUrl.Host, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        return combined;
    }

    /// <summary>Whether <paramref name="address"/> can only be a device on this network: private, link-local or loopback.</summary>
    internal static bool IsLocalAddress(IPAddress address)
    {
        // A mapped private IPv4 address reports the IPv6 family and would fail the IPv6 tests
        // below, so it is unwrapped first.
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (IPAddress.IsLoopback(address))
        {
            return true;
        }

        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            return address.IsIPv6LinkLocal || address.IsIPv6UniqueLocal;
        }

        var b = address.GetAddressBytes();
        // The mask keeps the high four bits, so second bytes 16 to 31 match after 172: 20 & 0xF0
        // is 16, but 32 & 0xF0 is 32.
        return b[0] == 10 ||
            (b[0] == 172 && (b[1] & 0xF0) == 16) ||
            (b[0] == 192 && b[1] == 168) ||
            (b[0] == 169 && b[1] == 254);
    }

    private static Uri CheckedLocation(string location, IPAddress responder)
    {
        if (!Uri.TryCreate(location, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
        {
            throw new InvalidDataException("the location " + location + " is not an HTTP address");
        }

        // IPAddress.Equals treats the mapped and plain forms as different, so the responder is
        // unwrapped before the comparison.
        if (responder.IsIPv4MappedToIPv6)
        {
            responder = responder.MapToIPv4();
        }

        // TryParse accepts only a literal address, so a host name is refused without a DNS lookup.
        if (!IPAddress.TryParse(uri.Host, out var host) || !host.Equals(responder))
        {
            throw new InvalidDataException("the location " + location + " is not on the responder " + responder);
        }

        if (!IsLocalAddress(host))
        {
            throw new InvalidDataException("the responder " + responder + " is not on a local address");
        }

        return uri;
    }

    private XmlDocument FetchXml(Uri address)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        // LoadXml builds the whole document before the using declarations dispose the stream and
        // response.
        using var response = _http.Send(request);
        response.EnsureSuccessStatusCode();
        using var body = response.Content.ReadAsStream();
        return LoadXml(body);
    }

    private XmlDocument LoadXml(Stream body)
    {
        // A DOCTYPE, or more characters than the limit, makes Load throw XmlException.
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = _settings.MaxDocumentBytes,
            MaxCharactersFromEntities = 0,
        };
        using var reader = XmlReader.Create(body, settings);
        var document = new XmlDocument { XmlResolver = null };
        document.Load(reader);
        return document;
    }
}
