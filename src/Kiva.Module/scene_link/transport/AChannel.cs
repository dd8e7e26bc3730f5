using System.Net;

namespace SceneLink.Transport;

/// <summary>A transport channel: one connection of a service, reporting connects, received messages and errors
/// through the callbacks its session sets.</summary>
public abstract class AChannel : IDisposable
{
    protected AChannel(AService service, ChannelType channelType)
    {
        Service = service;
        ChannelType = channelType;
    }

    public ChannelType ChannelType { get; }

    public AService Service { get; }

    /// <summary>0 until the channel fails; then the code of its first failure.</summary>
    public int Error { get; set; }

    public IPEndPoint? RemoteAddress { get; protected set; }

    public Action<AChannel, int>? ConnectCallback { get; set; }

    public Action<AChannel, int>? ErrorCallback { get; set; }

    /// <summary>Receives one whole message; the stream is reused for the next one.</summary>
    public Action<MemoryStream>? ReadCallback { get; set; }

    /// <summary>The channel's reusable stream, in which the session stages each frame it sends.</summary>
    public abstract MemoryStream Stream { get; }

    public abstract void Start();

    public abstract void Send(MemoryStream stream);

    /// <summary>Releases what the channel itself holds; its service calls this when it is disposed.</summary>
    public abstract void Close();

    protected void OnConnect(int code) => ConnectCallback!(this, code);

    protected void OnRead(MemoryStream stream) => ReadCallback!(stream);

    /// <summary>Records a failure and reports it. Only the first failure is reported: the session tears the link
    /// down at that report, and later ones would be echoes of the same fault.</summary>
    public void OnError(int code)
    {
        if (Error != 0)
            return;
        Error = code;
        ErrorCallback?.Invoke(this, code);
    }

    /// <summary>Disposes the owning service, which closes this channel with it.</summary>
    public void Dispose() => Service.Dispose();
}
