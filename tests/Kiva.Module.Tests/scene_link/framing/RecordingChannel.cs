using System.Net;
using SceneLink.Framing;
using SceneLink.Transport;

namespace Kiva.Module.Tests.SceneLink.Framing;

/// <summary>A channel that keeps a copy of every message it is sent and reports what a test tells it to.</summary>
internal sealed class RecordingChannel : AChannel
{
    private readonly MemoryStream stream = new();

    public RecordingChannel() : base(new NoService(), ChannelType.Connect)
    {
    }

    public List<byte[]> Sent { get; } = new();

    /// <summary>
    /// Reflects disposal of the owning service, not a call to Close, which does nothing here.
    /// </summary>
    public bool Closed => ((NoService)Service).Disposed;

    public override MemoryStream Stream => stream;

    public override void Start()
    {
    }

    /// <summary>
    /// Copies the written length from the start of the buffer, whatever the stream's position. A
    /// copy is needed because the sender may reuse its stream for the next frame.
    /// </summary>
    public override void Send(MemoryStream message) => Sent.Add(message.GetBuffer().AsSpan(0, (int)message.Length).ToArray());

    public override void Close()
    {
    }

    public void ReportConnect(int code) => OnConnect(code);

    /// <summary>
    /// Hands over a fresh stream per frame, with its position left at the end after the write.
    /// </summary>
    public void ReportRead(byte[] frame)
    {
        var received = new MemoryStream();
        received.Write(frame);
        OnRead(received);
    }

    private sealed class NoService : AService
    {
        public bool Disposed { get; private set; }

        public override AChannel? GetChannel() => null;

        public override AChannel ConnectChannel(IPEndPoint ipEndPoint) => throw new NotSupportedException();

        public override AChannel ConnectChannel(string address) => throw new NotSupportedException();

        public override void Update()
        {
        }

        public override void Dispose() => Disposed = true;
    }
}

/// <summary>The session's host object, writing down what it hears.</summary>
internal sealed class RecordingHost : ISessionHost
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Builds a new delegate on each read, so removing a handler by a second read would rely on
    /// delegate equality, not on one stored instance.
    /// </summary>
    public Action<int>? OnConnect => code => Events.Add($"connect {code}");

    public Action<int>? OnError => code => Events.Add($"error {code}");

    /// <summary>
    /// Stays null until a test assigns a dispatcher.
    /// </summary>
    public IMessageDispatcher? MessageDispatcher { get; set; }
}
