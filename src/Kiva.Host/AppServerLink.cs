using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Kiva.Servers.AppServer;
using Kiva.Servers.AppServer.Auth;

namespace Kiva.Host;

/// <summary>
/// The host's way to the app server: by default one started in this process on a free loopback port over the
/// host's data folder, otherwise the one at a given address. Either way the host signs its user in with the
/// host key and keeps the token of this run.
/// </summary>
public sealed class AppServerLink : IDisposable
{
    /// <summary>The folder under the host's data folder that a server started here keeps its data (and host key) in.</summary>
    public const string InProcessFolder = "appserver";

    private readonly AppServer? _inProcess;

    private AppServerLink(Uri address, string token, AppServer? inProcess)
    {
        Address = address;
        Token = token;
        _inProcess = inProcess;
    }

    public Uri Address { get; }

    /// <summary>The signed-in user's access token; never logged.</summary>
    public string Token { get; }

    /// <summary>The server started by this host, or null when an outside one is used.</summary>
    public AppServer? InProcess => _inProcess;

    /// <param name="outside">The address of a server to use instead of starting one.</param>
    /// <param name="hostKeyFile">That server's host key file; for the server started here, its own key.</param>
    public static AppServerLink Open(string uid, string dataDir, Uri? outside = null, string? hostKeyFile = null)
    {
        AppServer? server = null;
        try
        {
            string key;
            Uri address;
            if (outside is null)
            {
                var options = new AppServerOptions { Port = 0, DataDir = Path.Combine(dataDir, InProcessFolder), Warn = Kiva.Engine.Log.Warning };
                server = OffMainThread(() => AppServer.StartAsync(options));
                address = new Uri(server.BaseAddress);
                key = server.HostKey.Value;
            }
            else
            {
                address = outside;
                key = File.ReadAllText(hostKeyFile ?? throw new ArgumentException("an outside app server needs its host key file"))
                    .Trim();
            }
            return new AppServerLink(address, SignIn(address, key, uid), server);
        }
        catch
        {
            if (server is not null) OffMainThread(() => server.DisposeAsync().AsTask());
            throw;
        }
    }

    private static string SignIn(Uri address, string key, string uid)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(15) };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/session/login") { Content = JsonContent.Create(new { uid }) };
        request.Headers.Add(HostKey.Header, key);
        using var response = http.Send(request);
        var reply = JsonNode.Parse(response.Content.ReadAsStream());
        if ((string?)reply?["code"] != "8000" || (string?)reply["result"]?["token"] is not { Length: > 0 } token)
            throw new InvalidOperationException($"the app server refused to sign in user {uid}: {(string?)reply?["msg"] ?? response.StatusCode.ToString()}");
        return token;
    }

    // The main thread carries the module's own synchronization context, which only its frame loop drains: waiting
    // there for the server's continuations would never end, so the server is started and stopped on the pool.
    private static T OffMainThread<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    private static void OffMainThread(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    public void Dispose()
    {
        if (_inProcess is { } server) OffMainThread(() => server.DisposeAsync().AsTask());
    }
}
