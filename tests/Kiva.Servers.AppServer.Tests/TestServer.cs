/*
 * Runs a real app server for tests and talks to it over HTTP as one signed-in user. StartAsync
 * boots the server, wraps it and logs in, which leaves the token that CallAsync sends by default.
 * CallAsync turns an endpoint id into a path and goes through PostAsync, which parses the reply,
 * and SendAsync, which builds the request. RestartAsync replaces server, client and token while
 * the data folder stays, so nothing read from the old ones may be kept across it.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Kiva.Servers.AppServer.Auth;

namespace Kiva.Servers.AppServer.Tests;

/// <summary>A real app server on a free loopback port over a fresh data folder, with a signed-in user.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const long Self = 100001;

    private TestServer(AppServer server, string dataDir)
    {
        Server = server;
        DataDir = dataDir;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
    }

    public AppServer Server { get; private set; }
    public string DataDir { get; }
    public HttpClient Http { get; private set; }
    public string Token { get; private set; } = "";

    public static async Task<TestServer> StartAsync(string? dataDir = null, string? world = null, long user = Self)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "kiva-appserver-tests", Guid.NewGuid().ToString("N"));
        var server = await AppServer.StartAsync(new AppServerOptions { Port = 0, DataDir = dataDir, World = world });
        var t = new TestServer(server, dataDir);
        // Login needs the HTTP client, which exists only once the object is built, so the token is
        // filled in afterwards.
        t.Token = await t.LoginAsync(user);
        return t;
    }

    /// <summary>Stops the server and starts a new one on the same data folder, signing the user in again.</summary>
    public async Task RestartAsync(long user = Self)
    {
        await Server.DisposeAsync();
        Http.Dispose();
        Server = await AppServer.StartAsync(new AppServerOptions { Port = 0, DataDir = DataDir });
        // Port 0 lets the system pick again, so the old address may no longer hold and the client
        // is rebuilt.
        Http = new HttpClient { BaseAddress = new Uri(Server.BaseAddress) };
        Token = await LoginAsync(user);
    }

    public async Task<string> LoginAsync(long uid)
    {
        // Login is authorised by the host key, as there is no token yet. The uid travels as a JSON
        // string: {"uid":"100001"}.
        var reply = await PostAsync("/session/login", $$"""{"uid":"{{uid}}"}""", headers: [(HostKey.Header, Server.HostKey.Value)]);
        Assert.Equal("8000", (string?)reply["code"]);
        return (string)reply["result"]!["token"]!;
    }

    /// <summary>Calls an endpoint by id, as the signed-in user.</summary>
    public Task<JsonObject> CallAsync(int httpId, string? body = null, string? token = null) =>
        PostAsync(PathOf(httpId), body, headers: [(AppServer.TokenHeader, token ?? Token)]);

    /// <summary>
    /// Single throws on an unknown id and also on two routes that share one.
    /// </summary>
    public static string PathOf(int httpId) => AppServer.Routes.Single(r => r.HttpId == httpId).Path;

    public async Task<JsonObject> PostAsync(string path, string? body, params (string Name, string Value)[] headers)
    {
        using var response = await SendAsync(path, body, headers);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
    }

    /// <summary>
    /// The caller owns the response and must dispose it; a null body sends a request without
    /// content.
    /// </summary>
    public async Task<HttpResponseMessage> SendAsync(string path, string? body, (string Name, string Value)[] headers,
        CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
        foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
        return await Http.SendAsync(request, cancel);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        // A file still held must not fail a test that has already passed, so the folder may be
        // left behind.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
