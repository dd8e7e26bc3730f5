using System.Text;
using Kiva.Servers.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Kiva.Servers.HotUpdate;

/// <summary>
/// The local update server: the files of its root over HTTP GET (and HEAD) on loopback ("version.txt", the manifests and
/// the bundles, as the packer lays them out), and the update-permission request, which it always allows. Paths
/// that leave the root, hidden folders and folders find nothing. Faults can be switched on at any time
/// (<see cref="Faults"/>), and files can be sent slowly so a download can be watched.
/// </summary>
public sealed class HotUpdateServer : IAsyncDisposable
{
    public const string PermissionPath = "/api/v2/hotupdate/limit/valid";

    private const int ChunkBytes = 4096;

    private readonly WebApplication _app;
    private readonly RequestLog _requests = new();
    private readonly int _bytesPerSecond;
    private int _holding;

    private HotUpdateServer(WebApplication app, string root, int bytesPerSecond)
    {
        _app = app;
        Root = root;
        _bytesPerSecond = bytesPerSecond;
    }

    public string Root { get; }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseAddress { get; private set; } = "";

    public int Port { get; private set; }

    public HotUpdateFaults Faults { get; } = new();

    /// <summary>The method and path of each of the latest requests, in order of arrival ("GET /keshkivamain/...").</summary>
    public IReadOnlyCollection<string> Requests => _requests;

    /// <summary>Requests held open by the stall fault right now.</summary>
    public int Holding => Volatile.Read(ref _holding);

    public static async Task<HotUpdateServer> StartAsync(HotUpdateServerOptions options, CancellationToken cancel = default)
    {
        // "dir/" names the same folder as "dir": without its separator, so that paths below it compare as below it.
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.Root));
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException("no update folder at " + root);
        var app = LoopbackHost.CreateBuilder(options.Port).Build();
        var server = new HotUpdateServer(app, root, options.BytesPerSecond);
        foreach (var rule in options.Faults) server.Faults.Add(rule);
        app.Run(server.Serve);
        await app.StartAsync(cancel).ConfigureAwait(false);
        server.BaseAddress = LoopbackHost.BaseAddressOf(app);
        server.Port = LoopbackHost.PortOf(app);
        return server;
    }

    /// <summary>Allows every device; the identification posted is read, never kept or logged.</summary>
    private async Task Permission(HttpContext http)
    {
        if (Faults.Take(PermissionPath) is HotUpdateFault.Fail)
        {
            http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        if (!await Identifies(http.Request))
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        await http.Response.WriteAsJsonAsync(new { code = 100, msg = "ok", data = new { code = 1 } }, http.RequestAborted);
    }

    /// <summary>Whether the request is a form naming the device; a form that does not parse (no boundary, cut
    /// short, over the form limits) names nothing.</summary>
    private static async Task<bool> Identifies(HttpRequest request)
    {
        if (!request.HasFormContentType) return false;
        try
        {
            return (await request.ReadFormAsync(request.HttpContext.RequestAborted)).ContainsKey("mac_addr");
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return false;
        }
    }

    private async Task Serve(HttpContext http)
    {
        var path = http.Request.Path.Value ?? "";
        _requests.Add(http.Request.Method + " " + path);
        if (path == PermissionPath && HttpMethods.IsPost(http.Request.Method))
        {
            await Permission(http);
            return;
        }
        var head = HttpMethods.IsHead(http.Request.Method);
        if (!HttpMethods.IsGet(http.Request.Method) && !head)
        {
            http.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            http.Response.Headers.Allow = path == PermissionPath ? "POST" : "GET, HEAD";
            return;
        }
        if (FileFor(path) is not { } file)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var fault = Faults.Take(path);
        if (fault is HotUpdateFault.Fail)
        {
            http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        var bytes = fault is HotUpdateFault.MalformedVersion ? Encoding.UTF8.GetBytes("newest app and resources\r\nno colon here\r\n") : await File.ReadAllBytesAsync(file);
        if (fault is HotUpdateFault.WrongBytes && bytes.Length > 0) bytes[bytes.Length / 2] ^= 0x5A;
        http.Response.ContentType = "application/octet-stream";
        http.Response.ContentLength = bytes.Length;
        // HEAD gets the headers its GET would get, and no body.
        if (head) return;
        if (fault is HotUpdateFault.Stall)
        {
            await Hold(http);
            return;
        }
        await Send(http, bytes);
    }

    /// <summary>Headers out, then nothing until the client goes away or the server stops.</summary>
    private async Task Hold(HttpContext http)
    {
        Interlocked.Increment(ref _holding);
        try
        {
            await http.Response.StartAsync(http.RequestAborted);
            await http.Response.Body.FlushAsync(http.RequestAborted);
            await Task.Delay(Timeout.Infinite, http.RequestAborted);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            Interlocked.Decrement(ref _holding);
        }
    }

    private async Task Send(HttpContext http, byte[] bytes)
    {
        if (_bytesPerSecond <= 0)
        {
            await http.Response.Body.WriteAsync(bytes, http.RequestAborted);
            return;
        }
        var began = DateTime.UtcNow;
        try
        {
            for (var at = 0; at < bytes.Length; at += ChunkBytes)
            {
                var length = Math.Min(ChunkBytes, bytes.Length - at);
                await http.Response.Body.WriteAsync(bytes.AsMemory(at, length), http.RequestAborted);
                await http.Response.Body.FlushAsync(http.RequestAborted);
                var due = began.AddSeconds((at + length) / (double)_bytesPerSecond) - DateTime.UtcNow;
                if (due > TimeSpan.Zero) await Task.Delay(due, http.RequestAborted);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>The file a request path names inside the root, or null for anything else.</summary>
    private string? FileFor(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || path.EndsWith('/') || parts.Any(p => p is "." or ".." || p.StartsWith('.') || p.Contains('\\') || p.Contains(':'))) return null;
        var full = Path.GetFullPath(Path.Combine([Root, .. parts]));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return null;
        // A link could lead outside the root: only plain files are served.
        for (var at = new FileInfo(full) as FileSystemInfo; at.FullName.Length > Root.Length; at = Directory.GetParent(at.FullName)!)
            if (at.LinkTarget is not null) return null;
        return full;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
