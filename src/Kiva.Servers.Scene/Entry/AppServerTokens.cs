using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;

namespace Kiva.Servers.Scene.Entry;

/// <summary>
/// Tokens checked with the app server that issued them, the way the app's own sign-in stands behind the scene:
/// POST /service/session/verify {token} with the host key answers the token's user, or a refusal.
/// </summary>
public sealed class AppServerTokens(Uri appServer, string hostKey) : IAccessTokens, IDisposable
{
    public const string HostKeyHeader = "X-Host-Key";
    private const string Success = "8000";

    private readonly HttpClient http = new() { BaseAddress = appServer, Timeout = TimeSpan.FromSeconds(10) };

    public async ValueTask<long?> ResolveAsync(string token, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/service/session/verify") { Content = JsonContent.Create(new Dictionary<string, string> { ["token"] = token }) };
        request.Headers.Add(HostKeyHeader, hostKey);
        try
        {
            using var response = await http.SendAsync(request, cancel);
            using var reply = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(cancel), cancellationToken: cancel);
            var root = reply.RootElement;
            if (root.TryGetProperty("code", out var code) && code.ValueKind == JsonValueKind.String && code.GetString() == Success
                && root.TryGetProperty("result", out var result) && result.TryGetProperty("uid", out var uid)
                && long.TryParse(uid.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var roleId))
                return roleId;
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException or InvalidOperationException)
        {
            // The app server cannot vouch for the token, so nobody does.
        }
        return null;
    }

    public void Dispose() => http.Dispose();
}
