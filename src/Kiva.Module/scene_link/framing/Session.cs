using System.Net;
using SceneLink.Transport;

namespace SceneLink.Framing;

/// <summary>
/// Wraps the host object's one channel: frames every send behind the 11-byte header, reports the channel's
/// connect and error to the host object and hands every received frame to its dispatcher. After an error it
/// disposes the channel (and with it the service) and drops every later send.
/// </summary>
public sealed class Session : IDisposable
{
    private readonly AChannel channel;
    private readonly byte[] protoBufHeader = new byte[SceneFrame.HeaderSize];
    private bool isDisconnect;
    private byte msgOrderIndex;
    private bool disposed;

    public Session(AChannel channel, ISessionHost network)
    {
        this.channel = channel;
        Network = network;
        channel.ConnectCallback = OnChannelConnect;
        channel.ErrorCallback = OnChannelError;
        channel.ReadCallback = OnChannelRead;
    }

    public ISessionHost Network { get; }

    internal AChannel Channel => channel;

    public int Error
    {
        get => channel.Error;
        set => channel.Error = value;
    }

    public IPEndPoint? RemoteAddress => channel.RemoteAddress;

    public ChannelType ChannelType => channel.ChannelType;

    public MemoryStream Stream => channel.Stream;

    /// <summary>The order byte of the last frame sent: 1 for the first, wrapping from 255 to 0.</summary>
    public byte MsgOrderIndex => msgOrderIndex;

    public void Start() => channel.Start();

    /// <summary>Frames the first <c>body.Length</c> bytes of <paramref name="body"/>'s buffer and sends them. The body
    /// stream is left as it was, so one stream can be sent again and again.</summary>
    public void Send(int opcode, MemoryStream body)
    {
        if (isDisconnect)
            return;
        msgOrderIndex = unchecked((byte)(msgOrderIndex + 1));
        int bodyLength = (int)body.Length;
        SceneFrame.WriteHeader(protoBufHeader, bodyLength, opcode, msgOrderIndex);

        var staging = channel.Stream;
        staging.Position = 0;
        staging.SetLength(SceneFrame.HeaderSize + bodyLength);
        // Copied into the buffer, not written: the staging stream stays at position 0 for the channel to read.
        var target = staging.GetBuffer();
        protoBufHeader.CopyTo(target, 0);
        BodyOf(body).CopyTo(target.AsSpan(SceneFrame.HeaderSize));
        channel.Send(staging);
    }

    /// <summary>Hands a ready stream to the channel unchanged.</summary>
    public void Send(MemoryStream stream)
    {
        if (isDisconnect)
            return;
        channel.Send(stream);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        isDisconnect = true;
        if (channel.Error != 0)
            Debugger.LogError("session dispose: ErrorCode: {0}, please see ErrorCode!", channel.Error);
        channel.Dispose();
    }

    private static ReadOnlySpan<byte> BodyOf(MemoryStream body) =>
        body.TryGetBuffer(out var segment)
            ? segment.AsSpan(0, (int)body.Length)
            : body.ToArray();

    private void OnChannelConnect(AChannel source, int code)
    {
        isDisconnect = false;
        Network.OnConnect?.Invoke(0);
    }

    private void OnChannelError(AChannel source, int code)
    {
        isDisconnect = true;
        Network.OnError?.Invoke(code);
        Debugger.LogError("OnError:{0}", code);
        Dispose();
    }

    private void OnChannelRead(MemoryStream stream)
    {
        try
        {
            Network.MessageDispatcher?.Dispatch(this, stream);
        }
        catch (Exception e)
        {
            // One bad frame must not stop the ones behind it.
            Debugger.LogError("dispatch failed: {0}", e);
        }
    }
}
