using System.Net;
using Kiva.Servers.Scene.Peers;

namespace Kiva.Servers.Scene.Tests.Support;

/// <summary>Both servers on ports of the system's choosing, recording what clients send, with wire clients
/// that log in through conversation ids issued for them.</summary>
public sealed class TestServers : IAsyncLifetime
{
    private readonly List<SceneWireClient> clients = new();
    private readonly SceneServerOptions options;

    public TestServers(SceneServerOptions? options = null)
    {
        this.options = (options ?? SceneServerOptions.AnyPorts) with { RecordFrames = true };
    }

    public SceneServers Running { get; private set; } = null!;

    public SceneServer Scene => Running.Scene;

    public IPEndPoint KcpEndPoint => new(IPAddress.Loopback, Scene.KcpPort);

    public async Task InitializeAsync() => Running = await SceneServers.StartAsync(options);

    /// <summary>A client for the role on a conversation issued to <paramref name="issuedTo"/> (the role itself unless given).</summary>
    public RecordingClient Client(long roleId, long? issuedTo = null)
    {
        var conv = Running.Conversations.Issue(issuedTo ?? roleId);
        var client = new RecordingClient(new SceneWireClient(KcpEndPoint, conv, roleId), conv);
        clients.Add(client.Wire);
        return client;
    }

    public async Task DisposeAsync()
    {
        foreach (var client in clients)
            client.Dispose();
        await Running.DisposeAsync();
    }
}
