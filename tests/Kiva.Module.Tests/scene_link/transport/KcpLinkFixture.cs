using SceneLink.Transport;
using SceneLink.Transport.Kcp.Simulation;

namespace Kiva.Module.Tests.SceneLink.Transport;

/// <summary>A client KCP service and channel against a <see cref="ScenePeer"/>, on the virtual clock of an
/// in-memory network, with every channel report written down in order.</summary>
internal sealed class KcpLinkFixture : IDisposable
{
    public const uint Conv = 4242;
    public const string ServerAddress = "127.0.0.2:9999";

    /// <param name="channelAt">when, after the service was made, its channel is made</param>
    public KcpLinkFixture(LinkConditions? conditions = null, long channelAt = 0)
    {
        Network = new InMemoryNetwork(conditions);
        ClientSocket = Network.Open("127.0.0.1:50000");
        Service = new KService(ClientSocket, () => 1_700_000_000_000 + Network.Now);
        Network.Now = channelAt;
        Service.Update();
        Channel = Service.ConnectChannel(ServerAddress, Conv);
        Channel.ConnectCallback = (channel, code) => Events.Add($"connect {code}");
        Channel.ErrorCallback = (channel, code) => Events.Add($"error {code}");
        Channel.ReadCallback = stream => Events.Add($"read {Convert.ToHexString(stream.GetBuffer(), 0, (int)stream.Length)}");
        Server = new ScenePeer(Network, Network.Open(ServerAddress), ClientSocket.LocalEndPoint, Conv);
        Channel.Start();
    }

    public InMemoryNetwork Network { get; }
    public InMemorySocket ClientSocket { get; }
    public KService Service { get; }
    public KChannel Channel { get; }
    public ScenePeer Server { get; }
    public List<string> Events { get; } = new();

    /// <summary>Sets the clock to <paramref name="ms"/> after the start and runs one service update (one frame).</summary>
    public void UpdateAt(long ms)
    {
        Network.Now = ms;
        Service.Update();
        Server.Pump();
    }

    /// <summary>Runs frames of 33 ms from the current time up to <paramref name="ms"/>.</summary>
    public void RunUntil(long ms)
    {
        for (long t = Network.Now + 33; t < ms; t += 33)
            UpdateAt(t);
        UpdateAt(ms);
    }

    public void SendFromClient(byte[] message)
    {
        var stream = new MemoryStream();
        stream.Write(message);
        Channel.Send(stream);
    }

    public void Dispose() => Service.Dispose();
}
