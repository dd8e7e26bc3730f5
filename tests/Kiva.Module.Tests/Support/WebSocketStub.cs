/*
 * Hosts a minimal Kestrel app on a free loopback port and accepts WebSocket clients at its root
 * path. For each client the given script runs first; afterwards the server reads until the client
 * closes and keeps the close status and description. These two properties belong to the stub as a
 * whole, so a later client overwrites what an earlier one left.
 */
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kiva.Module.Tests.Support;

/// <summary>A loopback WebSocket server that runs a script against each client: for messages cut into parts, or
/// sizes and closes that the scene server does not make.</summary>
public sealed class WebSocketStub : IDisposable
{
    private readonly WebApplication app;

    public WebSocketStub(Func<WebSocket, Task> script)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(1));
        app = builder.Build();
        app.UseWebSockets();
        // Ends a pending read when the host stops, so a client that never closes does not hold up
        // `Dispose`.
        var stopping = app.Lifetime.ApplicationStopping;
        app.Map("/", async (HttpContext http) =>
        {
            using var socket = await http.WebSockets.AcceptWebSocketAsync();
            await script(socket);
            CloseStatus = await ReadUntilClosed(socket, stopping);
        });
        // Run on the thread pool so that blocking here cannot deadlock with a synchronization
        // context of the caller.
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        // Read only after the start, because port 0 is replaced by the real port once Kestrel has
        // bound.
        Url = "ws://" + new Uri(app.Urls.First()).Authority + "/";
    }

    public string Url { get; }

    /// <summary>How the client closed, once it has.</summary>
    public WebSocketCloseStatus? CloseStatus { get; private set; }

    public string? CloseDescription { get; private set; }

    private async Task<WebSocketCloseStatus?> ReadUntilClosed(WebSocket socket, CancellationToken stopping)
    {
        var buffer = new byte[1024];
        try
        {
            while (true)
            {
                // Data messages that arrive after the script are read and dropped; only a close
                // frame ends the loop normally.
                var result = await socket.ReceiveAsync(buffer, stopping);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // Set before the status is returned, so a test that sees `CloseStatus` filled
                    // finds the description in place too.
                    CloseDescription = result.CloseStatusDescription;
                    return result.CloseStatus;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // Null stands for an end without a close frame: a broken connection or the host
            // stopping.
            return null;
        }
    }

    public void Dispose() => Task.Run(async () =>
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }).GetAwaiter().GetResult();
}
