using System.Globalization;
using System.Net;

namespace SceneLink.Transport;

public static class NetworkHelper
{
    /// <summary>Parses "host:port", split at the last colon. The host must be an IP address literal: no name is
    /// looked up.</summary>
    public static IPEndPoint ToIPEndPoint(string address)
    {
        int colon = address.LastIndexOf(':');
        if (colon < 0)
            throw new FormatException($"no port in address: {address}");
        return ToIPEndPoint(address[..colon], int.Parse(address[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture));
    }

    public static IPEndPoint ToIPEndPoint(string host, int port) => new(IPAddress.Parse(host), port);
}
