using System.Globalization;
using _Scripts.Logic;
using Message.Frames;

namespace Network;

/// <summary>
/// The battle server's address by the environment: "ws://" and port 80 in the test environment, "wss://" and
/// port 443 otherwise. The gateway from the app server must be a plain host name or address, with a port of its
/// own if it has one; the token and uid travel escaped, so neither can change the address or add query keys.
/// </summary>
public static class BattleUrl
{
    /// <summary>The URL, or none when the gateway is not a plain host (with optional port).</summary>
    public static Uri? Build(string env, string? gateway, string? accessToken, string? uid, int portOverride = 0)
    {
        if (Host(gateway) is not var (host, gatewayPort)) return null;
        var test = env == EnvManager.TEST;
        var port = portOverride > 0 ? portOverride : gatewayPort ?? (test ? 80 : 443);
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{(test ? "ws" : "wss")}://{host}:{port}/g?token={Uri.EscapeDataString(accessToken ?? "")}&uid={Uri.EscapeDataString(uid ?? "")}&gameId={BattleFrameFormat.GameId}");
        return Uri.TryCreate(text, UriKind.Absolute, out var url) ? url : null;
    }

    /// <summary>"host" or "host:port" (an IPv6 address in brackets); anything with a scheme, path, query, user or space is refused.</summary>
    public static (string Host, int? Port)? Host(string? gateway)
    {
        if (string.IsNullOrEmpty(gateway) || gateway.Length > 255) return null;
        string host = gateway;
        int? port = null;
        var colon = gateway.LastIndexOf(':');
        if (colon > 0 && gateway.IndexOf(':') == colon || colon > 0 && gateway[0] == '[' && gateway[colon - 1] == ']')
        {
            if (!int.TryParse(gateway.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var p) || p is < 1 or > 65535)
                return null;
            host = gateway[..colon];
            port = p;
        }
        var bare = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        return Uri.CheckHostName(bare) switch
        {
            UriHostNameType.Dns or UriHostNameType.IPv4 => (host, port),
            UriHostNameType.IPv6 when host.StartsWith('[') => (host, port),
            _ => null,
        };
    }
}
