using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace SceneLink.Login;

/// <summary>
/// The HTTPS client of the conversation request. It trusts what the system trusts, and besides that only the
/// one certificate pinned in <see cref="NetworkConfig.EntryCertificatePin"/>, and only for the name it was made for.
/// </summary>
public static class EntryClient
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    public static HttpClient Create(string pin)
    {
        var handler = new SocketsHttpHandler();
        handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) => Trusted(certificate, errors, pin);
        return new HttpClient(handler) { Timeout = Timeout };
    }

    public static bool Trusted(X509Certificate? certificate, SslPolicyErrors errors, string pin)
    {
        if (errors == SslPolicyErrors.None)
            return true;
        // A pinned certificate stands in for a trusted root; it does not excuse a wrong name or a missing certificate.
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || certificate is null || string.IsNullOrEmpty(pin))
            return false;
        return string.Equals(Fingerprint(certificate), pin, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>SHA-256 of the certificate's bytes, in hexadecimal.</summary>
    public static string Fingerprint(X509Certificate certificate) => Convert.ToHexString(SHA256.HashData(certificate.GetRawCertData()));
}
