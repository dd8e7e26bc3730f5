using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using _Scripts.Logic;
using Kiva.Engine;
using Net.Http;

namespace Kiva.Host.Actions;

/// <summary>
/// Forwards "network_mapi" to the app server: the gateway of the module's environment maps to
/// <see cref="AppServerAddress"/>, the body is posted as JSON with the session's token, and the server's
/// {code, msg, success, result} goes back. Without an app server, or when it cannot be reached, the answer
/// is the failure {code "-1", msg "network error"}, never a made-up success.
/// </summary>
public sealed class AppServerRelay : IDisposable
{
    /// <summary>The header that carries the session's token to the app server.</summary>
    public const string TokenHeader = "X-AccessToken";

    public const string FailureCode = HttpResult.FailureCode;
    public const string NetworkError = HttpResult.NetworkError;

    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(15) };
    private readonly Lazy<Uri?> appServerAddress;
    private readonly Func<string> accessToken;

    public AppServerRelay(Uri? appServerAddress, string accessToken) : this(new Lazy<Uri?>(() => appServerAddress), () => accessToken)
    {
    }

    /// <param name="appServerAddress">Known once the app server has started: the first call waits for it.</param>
    public AppServerRelay(Lazy<Uri?> appServerAddress, Func<string> accessToken)
    {
        this.appServerAddress = appServerAddress;
        this.accessToken = accessToken;
    }

    public Uri? AppServerAddress => appServerAddress.Value;

    /// <summary>The reply's gameData for a relayed call.</summary>
    public JsonObject Forward(string? url, string? method, JsonElement? body)
    {
        if (url is null || !Uri.TryCreate(url, UriKind.Absolute, out var target) || !IsGateway(target))
        {
            Log.Warning("Host relay: refused an address outside the app-server gateways");
            return Failure("unknown gateway");
        }
        if (!string.Equals(method ?? "POST", "POST", StringComparison.OrdinalIgnoreCase)) return Failure("unsupported method");
        if (AppServerAddress is null) return Failure(NetworkError);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, OnAppServer(target));
            request.Headers.Add(TokenHeader, accessToken());
            request.Content = new StringContent(body?.GetRawText() ?? "{}", Encoding.UTF8, "application/json");
            using var response = http.Send(request);
            using var reader = new StreamReader(response.Content.ReadAsStream());
            var text = reader.ReadToEnd();
            if (JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) is JsonObject reply
                && reply.ContainsKey("code")) return reply;
            Log.Warning("Host relay: the app server answered " + (int)response.StatusCode + " without a result");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or IOException)
        {
            Log.Warning("Host relay: " + e.Message);
        }
        return Failure(NetworkError);
    }

    /// <summary>The gateway address's path and query on the app server. The path is appended, never resolved
    /// against it: a path starting with "//" would otherwise name a host of its own and take the token there.</summary>
    private Uri OnAppServer(Uri target) => new(AppServerAddress!.GetLeftPart(UriPartial.Authority) + target.PathAndQuery);

    private static bool IsGateway(Uri target) =>
        EnvManager.DicEnvUrl.Values.Any(g => Uri.TryCreate(g, UriKind.Absolute, out var gateway)
            && gateway.Scheme == target.Scheme && string.Equals(gateway.Authority, target.Authority, StringComparison.OrdinalIgnoreCase));

    private static JsonObject Failure(string message) => new()
    {
        ["code"] = FailureCode,
        ["msg"] = message,
        ["success"] = false,
        ["result"] = null,
    };

    public void Dispose() => http.Dispose();
}
