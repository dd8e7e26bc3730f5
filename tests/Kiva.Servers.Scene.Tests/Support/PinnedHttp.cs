using System.Net.Security;
using System.Security.Cryptography;

namespace Kiva.Servers.Scene.Tests.Support;

/// <summary>HTTPS clients for the entry service: one that trusts its certificate by pin, one that trusts only
/// what the system trusts.</summary>
public static class PinnedHttp
{
    public static HttpClient Trusting(string pin)
    {
        var handler = new SocketsHttpHandler();
        handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
            errors == SslPolicyErrors.None
            || (errors == SslPolicyErrors.RemoteCertificateChainErrors && certificate is not null
                && Convert.ToHexString(SHA256.HashData(certificate.GetRawCertData())) == pin);
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
    }

    public static HttpClient SystemTrustOnly() => new() { Timeout = TimeSpan.FromSeconds(10) };
}
