using System.Net;
using SceneLink.Framing;
using SceneLink.Transport;

namespace Network;

/// <summary>
/// The pump's transport members, through which the scene link opens its channel, sends its messages and hears
/// of connects and errors. Idle unless the scene link drives them: then the pump steps the service each frame.
/// </summary>
public sealed partial class NetworkManager : ISessionHost
{
    /// <summary>The transport service; stepped once per frame while set.</summary>
    public AService? Service { get; private set; }

    public Session? Session { get; private set; }

    public IMessagePacker? MessagePacker { get; set; }

    public IMessageDispatcher? MessageDispatcher { get; set; }

    public Action<int>? OnConnect { get; set; }

    public Action<int>? OnError { get; set; }

    /// <summary>Makes the service of <paramref name="protocol"/>: KCP, or TCP with a size prefix of
    /// <paramref name="packetSize"/> bytes, or WebSocket. Another value leaves the service as it is.</summary>
    public void InitService(NetworkProtocol protocol, int packetSize)
    {
        AService? service = protocol switch
        {
            NetworkProtocol.KCP => CreateKcpService(),
            NetworkProtocol.TCP => new TService(packetSize),
            NetworkProtocol.WebSocket => new WService(),
            _ => null,
        };
        if (service is null)
            return;
        // A replaced service would go on reporting into this pump's events through its old session.
        ReplaceSession(null);
        Service?.Dispose();
        Service = service;
    }

    /// <summary>Opens the channel: towards "host:port" with the conversation id for KCP, towards the service's own
    /// address form otherwise; wraps it in a new session and starts it.</summary>
    public void Connect(string address, uint conv)
    {
        var service = Service ?? throw new InvalidOperationException("no transport service: call InitService first");
        var channel = service is KService kcp ? kcp.ConnectChannel(NetworkHelper.ToIPEndPoint(address), conv) : service.ConnectChannel(address);
        StartSession(channel);
    }

    public void Connect(IPEndPoint endpoint, uint conv)
    {
        var service = Service ?? throw new InvalidOperationException("no transport service: call InitService first");
        var channel = service is KService kcp ? kcp.ConnectChannel(endpoint, conv) : service.ConnectChannel(endpoint);
        StartSession(channel);
    }

    /// <summary>Frames and sends one message. Any failure of the send is reported as 102012 through
    /// <see cref="OnError"/>, never thrown.</summary>
    public void Send(int opCode, MemoryStream stream)
    {
        if (Session is null)
            return;
        try
        {
            Session.Send(opCode, stream);
        }
        catch (Exception e)
        {
            Debugger.LogError("scene link send failed: {0}", e.Message);
            OnError?.Invoke(ErrorCode.ERR_Disconnect);
        }
    }

    public void Dispose() => ReplaceSession(null);

    /// <summary>The pump goes with the program: its link and its socket go with it.</summary>
    protected override void OnDestroy()
    {
        ReplaceSession(null);
        Service?.Dispose();
        Service = null;
    }

    /// <summary>The KCP service this pump makes; tests put one on their own clock here.</summary>
    public static Func<KService> CreateKcpService { get; set; } = () => new KService();

    private void StartSession(AChannel channel)
    {
        var session = new Session(channel, this);
        ReplaceSession(session);
        session.Start();
    }

    private void ReplaceSession(Session? next)
    {
        var previous = Session;
        Session = next;
        if (previous is null)
            return;
        // A replaced session must go quiet, or its channel would go on reporting into this pump's events. When
        // the new channel lives on the same service, only the old channel goes; otherwise its service goes too.
        if (next is not null && ReferenceEquals(previous.Channel.Service, next.Channel.Service))
            previous.Channel.Close();
        else
            previous.Dispose();
    }
}
