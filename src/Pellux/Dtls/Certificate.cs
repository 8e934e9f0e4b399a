using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Pellux.Dtls;

/// <summary>The server's Certificate body: the list length, then the first certificate's length and DER bytes.</summary>
public static class Certificate
{
    /// <summary>
    /// Reads the first certificate of the list; later ones are not read. False when the lengths do not fit the body
    /// or the X.509 parser refuses the bytes.
    /// </summary>
    public static bool Parse(out X509Certificate2? certificate, ByteSpan span)
    {
        certificate = null;
        if (span.Length < 6)
        {
            return false;
        }

        var listLength = span.ReadBigEndian24(0);
        if (span.Length - 3 < listLength)
        {
            return false;
        }

        var certificateLength = span.ReadBigEndian24(3);
        if (span.Length - 6 < certificateLength)
        {
            return false;
        }

        try
        {
            certificate = X509CertificateLoader.LoadCertificate(span.Slice(6, (int)certificateLength).AsReadOnlySpan());
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }
}
