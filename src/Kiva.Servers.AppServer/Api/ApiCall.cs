namespace Kiva.Servers.AppServer.Api;

/// <summary>One call being answered: whose it is (from the token, never from the body) and what it sent.</summary>
public sealed record ApiCall(long Uid, RequestBody Body, AppServices Services);

/// <summary>An endpoint: its id, its path, the code that answers it and the largest body it reads.</summary>
public sealed record ApiRoute(int HttpId, string Path, Func<ApiCall, ApiReply> Handle, long MaxBodyBytes = ApiRoute.DefaultMaxBodyBytes)
{
    /// <summary>Room for the longest lists of the longest texts any call but the model upload sends.</summary>
    public const long DefaultMaxBodyBytes = 1024 * 1024;
}
