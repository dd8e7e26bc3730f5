/*
 * Runs a small web server that maps a picture name in the path to a file through
 * PictureStore.FileOf and answers 404 when that gives null. PictureStore starts it when the first
 * picture is stored, builds addresses with AddressOf and disposes it.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kiva.Host.Actions;

/// <summary>Serves stored pictures on a loopback port the system picks.</summary>
public sealed class PictureServer : IDisposable
{
    public const string PathPrefix = "/uploads/";

    private readonly WebApplication app;
    private readonly string baseAddress;

    private PictureServer(WebApplication app, string baseAddress)
    {
        this.app = app;
        this.baseAddress = baseAddress;
    }

    public static PictureServer Start(PictureStore store)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, and binding to loopback keeps the server
        // reachable from this machine only.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapGet(PathPrefix + "{name}", (string name) =>
            store.FileOf(name) is { } file ? Results.File(file, "image/png") : Results.NotFound());
        app.StartAsync().GetAwaiter().GetResult();
        // Read only after the start, because the chosen port is not known before Kestrel has bound
        // it.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new PictureServer(app, address.TrimEnd('/'));
    }

    public string AddressOf(string name) => baseAddress + PathPrefix + name;

    public void Dispose() => app.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
