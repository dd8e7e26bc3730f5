using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Kiva.Servers.Scene.Entry;

/// <summary>Access tokens admitted in this process, held in memory only.</summary>
public sealed class TokenTable : IAccessTokens
{
    private readonly ConcurrentDictionary<string, long> users = new(StringComparer.Ordinal);

    /// <summary>Lets a token that someone else issued (the host's session token) stand for its user.</summary>
    public void Admit(string token, long roleId)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        users[token] = roleId;
    }

    /// <summary>A new random token for the user.</summary>
    public string Grant(long roleId)
    {
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        users[token] = roleId;
        return token;
    }

    public ValueTask<long?> ResolveAsync(string token, CancellationToken cancel) =>
        ValueTask.FromResult<long?>(users.TryGetValue(token, out var roleId) ? roleId : null);
}
