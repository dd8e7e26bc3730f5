/*
 * Hosts a small loopback web application whose one route upgrades requests to WebSockets and runs
 * a WebSocketTransport on each. StartAsync is the only way to get an instance, and it returns with
 * the application listening and Port set. DisposeAsync stops the application, which also cancels
 * the transports.
 */
using Kiva.Servers.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Kiva.Servers.Scene.Streams;

/// <summary>The scene server's WebSocket endpoint: ws://127.0.0.1:port/scene on loopback.</summary>
internal sealed class WebSocketEndpoint : IAsyncDisposable
{
    public const string Path = "/scene";

    private readonly WebApplication app;

    private WebSocketEndpoint(WebApplication app)
    {
        this.app = app;
    }

    public int Port { get; private set; }

    public string Url => $"ws://127.0.0.1:{Port}{Path}";

    public static async Task<WebSocketEndpoint> StartAsync(SceneServer server, int port)
    {
        var app = LoopbackHost.CreateBuilder(port).Build();
        app.UseWebSockets();
        // Cancelled when StopAsync begins, so that open connections end their reads instead of
        // holding up the shutdown.
        var stopping = app.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
        app.Map(Path, async (HttpContext http) =>
        {
            if (!http.WebSockets.IsWebSocketRequest)
            {
                http.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            using var socket = await http.WebSockets.AcceptWebSocketAsync();
            // Awaited because the WebSocket lives only as long as its request: returning earlier
            // would end the connection.
            await new WebSocketTransport(server, socket).RunAsync(stopping);
        });
        var endpoint = new WebSocketEndpoint(app);
        await app.StartAsync();
        // Known only once the application has started, as port 0 lets the system choose.
        endpoint.Port = LoopbackHost.PortOf(app);
        return endpoint;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
