using Kiva.Servers.Scene.Entry;
using Kiva.Servers.Scene.Streams;

namespace Kiva.Servers.Scene;

/// <summary>The scene link's two servers together: the entry service (HTTPS) and the scene server (KCP, and TCP
/// and WebSocket endpoints when asked for), sharing the table of issued conversation ids.</summary>
public sealed class SceneServers : IAsyncDisposable
{
    private readonly TcpEndpoint? tcp;
    private readonly WebSocketEndpoint? webSocket;

    private SceneServers(EntryService entry, SceneServer scene, TcpEndpoint? tcp, WebSocketEndpoint? webSocket, TokenTable? tokens)
    {
        Entry = entry;
        Scene = scene;
        this.tcp = tcp;
        this.webSocket = webSocket;
        Tokens = tokens;
    }

    public EntryService Entry { get; }

    public SceneServer Scene { get; }

    public Conversations Conversations => Scene.Conversations;

    /// <summary>The in-process token table, when the options named no other way to check tokens.</summary>
    public TokenTable? Tokens { get; }

    public int? TcpPort => tcp?.Port;

    public string? WebSocketUrl => webSocket?.Url;

    public static async Task<SceneServers> StartAsync(SceneServerOptions options)
    {
        var table = options.Tokens is null ? new TokenTable() : null;
        var conversations = new Conversations(options.Clock);
        var scene = new SceneServer(options, conversations);
        EntryService? entry = null;
        TcpEndpoint? tcp = null;
        try
        {
            entry = await EntryService.StartAsync(options.EntryPort, options.Tokens ?? table!, conversations);
            tcp = options.TcpPort is { } tcpPort ? new TcpEndpoint(scene, tcpPort, options.TcpPacketSizeLength) : null;
            var webSocket = options.WebSocketPort is { } wsPort ? await WebSocketEndpoint.StartAsync(scene, wsPort) : null;
            return new SceneServers(entry, scene, tcp, webSocket, table);
        }
        catch
        {
            if (tcp is not null)
                await tcp.DisposeAsync();
            if (entry is not null)
                await entry.DisposeAsync();
            scene.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The scene closes every link first, so that each client is told before the endpoints go.
        Scene.Dispose();
        if (webSocket is not null)
            await webSocket.DisposeAsync();
        if (tcp is not null)
            await tcp.DisposeAsync();
        await Entry.DisposeAsync();
    }
}
