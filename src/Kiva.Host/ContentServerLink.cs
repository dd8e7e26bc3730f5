using System.Net;
using System.Net.Sockets;
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Engine.Catalog;
using Kiva.Servers.Content;

namespace Kiva.Host;

/// <summary>
/// The local content server of the host, started in this process on a loopback port. The content hosts of every
/// environment lead to it. Stopped, they lead to a port it holds bound but never listening, so what the module asks
/// is refused as by a server that is down, and the port is handed to no other socket meanwhile; started again, the server
/// takes a port of its own and they lead there.
/// </summary>
public sealed class ContentServerLink : IDisposable
{
    private readonly List<ContentLocations> _served = [];
    private ContentServer? _server;
    private Socket? _parked;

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
    /// once when <paramref name="running"/> is false.</summary>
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

    private void MoveTo(int port)
    {
        Port = port;
        foreach (var locations in _served) Lead(locations);
    }

    private void Lead(ContentLocations locations)
    {
        foreach (var contentBase in EnvManager.DicCdnUrl.Values) locations.Map(contentBase, Address);
    }

    public void Stop()
    {
        if (_server is not { } server) return;
        _server = null;
        _parked = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _parked.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        MoveTo(((IPEndPoint)_parked.LocalEndPoint!).Port);
        OffMainThread(() => server.DisposeAsync().AsTask());
    }

    public void Start()
    {
        if (_server is not null) return;
        _server = OffMainThread(() => ContentServer.StartAsync(new ContentServerOptions { Root = Root }));
        MoveTo(_server.Port);
        _parked?.Dispose();
        _parked = null;
    }

    public void Dispose()
    {
        Stop();
        _parked?.Dispose();
        _parked = null;
    }

    // The main thread carries the module's own synchronization context, which only its frame loop drains.
    private static T OffMainThread<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    private static void OffMainThread(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();
}
