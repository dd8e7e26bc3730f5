using System.Net;

namespace Kiva.Servers.Battle.Bots;

/// <summary>The server refused the upgrade (for example 401 for a bad token).</summary>
public sealed class BotConnectException(HttpStatusCode status, Exception inner)
    : Exception($"battle server refused the connection: {(int)status}", inner)
{
    public HttpStatusCode Status { get; } = status;
}
