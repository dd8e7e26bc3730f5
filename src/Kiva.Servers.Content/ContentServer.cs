using Kiva.Servers.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Kiva.Servers.Content;

/// <summary>
/// The local content server: the files of its root folder over HTTP GET on loopback, nothing else. Requests
/// for paths outside the folder (also through links), under hidden folders, for folders, ending in a slash or
/// with any other method find nothing.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly RequestLog _requests = new();

    private ContentServer(WebApplication app, string root)
    {
        _app = app;
        Root = root;
    }

    public string Root { get; }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseAddress { get; private set; } = "";

    public int Port { get; private set; }

    /// <summary>The path of each of the latest requests, in order of arrival.</summary>
    public IReadOnlyCollection<string> Requests => _requests;

    public static async Task<ContentServer> StartAsync(ContentServerOptions options, CancellationToken cancel = default)
    {
        var root = Path.GetFullPath(options.Root);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException("no content folder at " + root);
        var app = LoopbackHost.CreateBuilder(options.Port).Build();
        var server = new ContentServer(app, root);
        app.Use(async (http, next) =>
        {
            server._requests.Add(http.Request.Path.Value ?? "");
            if (!HttpMethods.IsGet(http.Request.Method) && !HttpMethods.IsHead(http.Request.Method))
            {
                http.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                http.Response.Headers.Allow = "GET, HEAD";
                return;
            }
            // Ranges are understood in bytes only: one in another unit is ignored and the whole file sent.
            if (http.Request.GetTypedHeaders().Range is { } range && !string.Equals(range.Unit.Value, "bytes", StringComparison.OrdinalIgnoreCase))
                http.Request.Headers.Range = default;
            await next(http);
        });
        // Only plain files inside the root, none hidden and none through a link that leaves it; the rest is 404.
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new RootedFileProvider(root),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        app.Run(http =>
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        await app.StartAsync(cancel).ConfigureAwait(false);
        server.BaseAddress = LoopbackHost.BaseAddressOf(app);
        server.Port = LoopbackHost.PortOf(app);
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
