namespace Kiva.Servers.AppServer.Api;

/// <summary>One call being answered: whose it is (from the token, never from the body) and what it sent.</summary>
public sealed record ApiCall(long Uid, RequestBody Body, AppServices Services);

/// <summary>An endpoint: its id, its path and the code that answers it.</summary>
public sealed record ApiRoute(int HttpId, string Path, Func<ApiCall, ApiReply> Handle);
