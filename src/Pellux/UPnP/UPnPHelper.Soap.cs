using System.Text;
using System.Xml;

namespace Pellux.UPnP;

public sealed partial class UPnPHelper
{
    /// <summary>Posts <paramref name="soap"/> in a SOAP 1.1 envelope as the action <paramref name="function"/> and reads the answer.</summary>
    /// <exception cref="HttpRequestException">The exchange failed or the gateway answered with an error status.</exception>
    /// <exception cref="XmlException">The answer is not an XML document.</exception>
    internal XmlDocument SOAPRequest(string url, string soap, string function)
    {
        var body = Encoding.UTF8.GetBytes(
            "<?xml version=\"1.0\"?>" +
            "<s:Envelope xmlns:s=\"http://schemas.xmlsoap.org/soap/envelope/\" s:encodingStyle=\"http://schemas.xmlsoap.org/soap/encoding/\">" +
            "<s:Body>" + soap + "</s:Body></s:Envelope>");
        using var request = new HttpRequestMessage(HttpMethod.Post, url);
        request.Headers.TryAddWithoutValidation("SOAPACTION", "\"urn:schemas-upnp-org:service:" + _serviceName + ":1#" + function + "\"");
        var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", "text/xml; charset=\"utf-8\"");
        content.Headers.ContentLength = body.Length;
        request.Content = content;

        using var response = _http.Send(request);
        response.EnsureSuccessStatusCode();
        using var answer = response.Content.ReadAsStream();
        return LoadXml(answer);
    }
}
