using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Engine.Catalog;
using Kiva.Servers.Content;

namespace Kiva.Host;

/// <summary>
/// The local content server of the host, started in this process on a loopback port. The content hosts of every
/// environment lead to it; started again, it takes a port of its own and they are led to that one, because the
/// port it gave up may since have been taken.
/// </summary>
public sealed class ContentServerLink : IDisposable
{
    private readonly List<ContentLocations> _served = [];
    private ContentServer? _server;

    private ContentServerLink(string root, int port)
    {
        Root = root;
        Port = port;
    }

    public string Root { get; }

    public int Port { get; private set; }

    public string Address => "http://127.0.0.1:" + Port;

    public bool Running => _server is not null;

    /// <summary>The server itself while it runs.</summary>
    public ContentServer? Server => _server;

    /// <summary>Starts the server over <paramref name="root"/> (the built content by default); stopped again at
    /// once when <paramref name="running"/> is false, leaving the address it had for the content hosts to lead to.</summary>
    public static ContentServerLink Open(string? root = null, bool running = true)
    {
        var options = new ContentServerOptions { Root = root ?? ContentServerOptions.DefaultRoot };
        var server = OffMainThread(() => ContentServer.StartAsync(options));
        var link = new ContentServerLink(server.Root, server.Port) { _server = server };
        if (!running) link.Stop();
        return link;
    }

    /// <summary>Sends the content hosts of every environment to this server in the engine's content service.</summary>
    public void Serve(GameEngine engine)
    {
        var locations = engine.GetSystem<ContentService>().Locations;
        _served.Add(locations);
        Lead(locations);
    }

    private void Lead(ContentLocations locations)
    {
        foreach (var contentBase in EnvManager.DicCdnUrl.Values) locations.Map(contentBase, Address);
    }

    public void Stop()
    {
        if (_server is not { } server) return;
        _server = null;
        OffMainThread(() => server.DisposeAsync().AsTask());
    }

    public void Start()
    {
        if (_server is not null) return;
        _server = OffMainThread(() => ContentServer.StartAsync(new ContentServerOptions { Root = Root }));
        Port = _server.Port;
        foreach (var locations in _served) Lead(locations);
    }

    public void Dispose() => Stop();

    // The main thread carries the module's own synchronization context, which only its frame loop drains.
    private static T OffMainThread<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    private static void OffMainThread(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();
}
