namespace Kiva.Servers.Scene.Entry;

/// <summary>Says whose an access token is.</summary>
public interface IAccessTokens
{
    /// <summary>The user (the role id in the scene) of a token, or null for an unknown one.</summary>
    ValueTask<long?> ResolveAsync(string token, CancellationToken cancel);
}
