using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Kiva.Servers.AppServer.Auth;

/// <summary>The access tokens of this run: random, held in memory only, so a restart signs everybody out.</summary>
public sealed class SessionTokens
{
    private readonly ConcurrentDictionary<string, long> _users = new(StringComparer.Ordinal);

    /// <summary>Issues a new token for the user.</summary>
    public string Issue(long uid)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
            .TrimEnd('=').Replace('+', '-').Replace('/', '_');
        _users[token] = uid;
        return token;
    }

    /// <summary>The user of a token, or null for a missing or unknown one.</summary>
    public long? Resolve(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        return _users.TryGetValue(token, out var uid) ? uid : null;
    }
}
