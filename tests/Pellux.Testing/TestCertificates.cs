using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Pellux.Testing;

/// <summary>
/// Self-signed RSA-2048 certificates for the test DTLS server. Made once per process, since key generation is slow;
/// they are never changed after creation, so sharing them between test classes is safe.
/// </summary>
public static class TestCertificates
{
    private static readonly Lazy<X509Certificate2> PinnedLazy = new(() => Create("CN=quorvane-test-auth"));
    private static readonly Lazy<X509Certificate2> OtherLazy = new(() => Create("CN=quorvane-test-other"));

    /// <summary>The certificate tests pin and the server offers by default.</summary>
    public static X509Certificate2 Pinned => PinnedLazy.Value;

    /// <summary>A second certificate, never pinned: what an impostor server would offer.</summary>
    public static X509Certificate2 Other => OtherLazy.Value;

    /// <summary>The public part alone, as a client holds it.</summary>
    public static X509Certificate2 PublicOnly(X509Certificate2 certificate) => X509CertificateLoader.LoadCertificate(certificate.RawData);

    /// <summary>The certificate in PEM text with CR LF line breaks, beginning and ending with a line break.</summary>
    public static string ToPem(X509Certificate2 certificate)
    {
        var base64 = Convert.ToBase64String(certificate.RawData);
        var lines = new List<string> { string.Empty, "-----BEGIN CERTIFICATE-----" };
        for (var i = 0; i < base64.Length; i += 64)
        {
            lines.Add(base64.Substring(i, Math.Min(64, base64.Length - i)));
        }

        lines.Add("-----END CERTIFICATE-----");
        lines.Add(string.Empty);
        return string.Join("\r\n", lines);
    }

    private static X509Certificate2 Create(string subject)
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest(subject, rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var notBefore = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
        return request.CreateSelfSigned(notBefore, notBefore.AddYears(50));
    }
}
