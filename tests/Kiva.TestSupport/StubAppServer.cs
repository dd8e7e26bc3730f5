/*
 * Runs a Kestrel server inside the test process: the constructor maps one catch-all POST route,
 * starts the app and reads back the address it got. A request is queued in Received before Reply
 * goes out, so once a call has been answered its record is there to inspect.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kiva.TestSupport;

/// <summary>A loopback app server that answers every call with <see cref="Reply"/> and records what it was sent.</summary>
public sealed class StubAppServer : IDisposable
{
    private readonly WebApplication app;

    public StubAppServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so the address is known only after the start.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.MapPost("/{**path}", async (HttpContext context) =>
        {
            using var reader = new StreamReader(context.Request.Body);
            // A request without the token header is recorded with an empty string.
            Received.Enqueue(new Call(context.Request.Path, context.Request.Headers["X-AccessToken"].ToString(), await reader.ReadToEndAsync()));
            // Read on each request, so a changed Reply applies from the next answer on.
            return Results.Text(Reply, "application/json");
        });
        app.StartAsync().GetAwaiter().GetResult();
        Address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
    }

    public Uri Address { get; }

    public string Reply { get; set; } = "{\"code\":\"8000\",\"msg\":\"ok\",\"success\":true,\"result\":{}}";

    public ConcurrentQueue<Call> Received { get; } = new();

    public void Dispose() => app.DisposeAsync().AsTask().GetAwaiter().GetResult();

    public sealed record Call(string Path, string Token, string Body);
}
